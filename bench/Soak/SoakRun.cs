using Microsoft.Extensions.Logging;
using TumbleCrate.Bench.Play;
using TumbleCrate.Desktop.Hosting;
using TumbleCrate.Desktop.Launch;
using TumbleCrate.Engine;

namespace TumbleCrate.Bench.Soak;

/// <summary>
/// <c>soak --simulated-minutes M --seed S [--skill K] [--disk real|failing]</c>: M minutes of fixed 1/60 s frames of
/// the real game, headless, with the desktop's service stand-ins, played by the autopilot and the restless player
/// together; with <c>--disk</c> progress is saved to a real data folder, one that fails every other ten seconds with
/// <c>failing</c>, and what the disk holds at the end is checked against the game. Ends with one line
/// <c>soak: frames=N exceptions=E errors=L warnings=W objects_max=O heap_growth_pct=H</c> and exits 1 when anything
/// was thrown or logged as an error or an unexpected warning, an invariant broke, or live objects or the heap kept growing.
/// </summary>
internal static class SoakRun
{
    private const int FramesPerMinute = 3600;

    /// <summary>Live objects and the heap after a full collection are sampled every ten simulated seconds.</summary>
    private const int FramesPerSample = 600;

    /// <summary>Growth of the last third's ceiling over the earlier one, in per cent, above which memory keeps growing.</summary>
    private const double GrowthLimitPct = 25;

    /// <summary>The game's heap is a few megabytes: swings smaller than this are the map and screens of the moment.</summary>
    private const double HeapGrowthFloor = 2e6;

    /// <summary>Nothing on the screens or in the score has changed for this long: the game is stuck.</summary>
    private const int FramesStuck = 2 * FramesPerMinute;

    // A player back with the coins of earlier play, so that the shop's buys go through, and its choices follow; on a
    // new computer, where the first start shows how to steer.
    private static readonly Dictionary<string, int> ReturningPlayer = new()
    {
        ["isteach"] = 0,
        ["maxscore"] = 150,
        ["gold"] = 40000,
        ["m_curDay"] = 0,
        ["adscount"] = 0,
        ["rateScore"] = 50,
        ["roles"] = 1,
        ["roles2"] = 0,
    };

    public static int Run(string[] args)
    {
        if (!TryParse(args, out var minutes, out var seed, out var skill, out var disk))
        {
            Console.Error.WriteLine("usage: soak --simulated-minutes M --seed S [--skill 1-10] [--disk real|failing]");
            return 2;
        }
        var dataFolder = Path.Combine(Path.GetTempPath(), $"tumblecrate-soak-{Environment.ProcessId}");
        Directory.CreateDirectory(dataFolder);
        var exceptions = 0;
        var firstException = "";
        TaskScheduler.UnobservedTaskException += (_, e) =>
        {
            Interlocked.Increment(ref exceptions);
            e.SetObserved();
        };
        var counter = new LogCounter();
        // A failing folder is one that stands blocked (a file in its place) every other sample period.
        var blocked = false;
        if (disk == Disk.Failing)
            counter.IsExpected = line => line.StartsWith("Progress could not be saved", StringComparison.Ordinal) || line.Contains(" could not be written to ", StringComparison.Ordinal);
        try
        {
            using var loggers = LoggerFactory.Create(b => b.SetMinimumLevel(LogLevel.Warning).AddProvider(counter));
            var settings = new GameSettings();
            DesktopSettings.Apply(DesktopSettings.Load(AppContext.BaseDirectory), dataFolder, settings);
            var session = new PlaySession(seed, skill, loggers, engine =>
            {
                engine.Outside().Settings = settings;
                DesktopServices.Attach(engine);
            }, ReturningPlayer, preferencesFile: disk == Disk.Memory ? null : Path.Combine(dataFolder, "prefs.json"));
            var player = new SoakPlayer(session, seed);
            // The window's focus as the desktop host feels it: without it the world stands still and a run pauses.
            var focus = new FocusGate(session.Engine, _ => { }, runUnfocused: false);
            var invariants = new PlayInvariants(counter.Record);
            var heap = new List<Sample>();
            var objects = new List<Sample>();
            var objectsMax = 0;
            var runs = 0;
            var state = Global.m_gameState;
            var score = Global.Score;
            var movedAt = 0L;
            var tally = new Tally();
            var frames = (long)minutes * FramesPerMinute;
            for (var frame = 1L; frame <= frames; frame++)
            {
                try
                {
                    player.Drive();
                    if (focus.Update(player.Focused)) session.Engine.Tick(PlaySession.FrameSeconds);
                }
                catch (Exception e)
                {
                    if (exceptions++ == 0) firstException = e.ToString();
                }
                invariants.Check(frame);
                if (state != game_state.game_state_play && Global.m_gameState == game_state.game_state_play && Global.Score == 0) runs++;
                if (state != Global.m_gameState || score != Global.Score) movedAt = frame;
                else if (frame - movedAt == FramesStuck) counter.Record($"frame {frame}: nothing has moved for {FramesStuck / FramesPerMinute} minutes in {state}; up: {OnScreen()}");
                tally.Look();
                state = Global.m_gameState;
                score = Global.Score;
                objectsMax = Math.Max(objectsMax, session.Engine.LiveObjectCount);

                if (frame % FramesPerSample == 0)
                {
                    if (disk == Disk.Failing) blocked = Block(dataFolder, !blocked);
                    // What is live depends on the map of the moment: each sample is compared with those of its own map.
                    var map = Global.m_mapLayer?.GameObject.Name ?? "";
                    objects.Add(new Sample(map, session.Engine.LiveObjectCount));
                    heap.Add(new Sample(map, GC.GetTotalMemory(forceFullCollection: true)));
                }
            }
            if (!player.TaughtAndDismissed) counter.Record("the teaching picture was never shown and taken away");
            var (heapGrowth, heapBytes) = Growth(heap);
            var (objectGrowth, _) = Growth(objects);
            Console.WriteLine($"played: {string.Join(", ", player.Done.OrderBy(d => d.Key).Select(d => $"{d.Key} {d.Value}"))}; " +
                              $"runs {runs}, {tally}, best score {Global.MaxScore}, coins {Global.Gold}, " +
                              $"live objects {objects.Min(o => o.Value)} to {objects.Max(o => o.Value)}, heap {heap.Min(h => h.Value) / 1e6:F1} to {heap.Max(h => h.Value) / 1e6:F1} MB");
            if (disk != Disk.Memory) Block(dataFolder, false);
            if (disk != Disk.Memory) Console.WriteLine(DiskReport(session, dataFolder, counter));
            foreach (var line in counter.First) Console.Error.WriteLine("error: " + line);
            foreach (var line in counter.FirstWarnings) Console.Error.WriteLine("warning: " + line);
            if (firstException.Length > 0) Console.Error.WriteLine("first exception: " + firstException);
            Console.WriteLine($"soak: frames={frames} exceptions={exceptions} errors={counter.Errors} warnings={counter.Warnings} objects_max={objectsMax} heap_growth_pct={heapGrowth:F1}");
            var growing = (heapGrowth > GrowthLimitPct && heapBytes > HeapGrowthFloor) || objectGrowth > GrowthLimitPct;
            if (growing) Console.Error.WriteLine($"memory keeps growing: heap {heapGrowth:F1} %, live objects {objectGrowth:F1} %");
            return exceptions > 0 || counter.Errors > 0 || counter.Warnings > 0 || growing ? 1 : 0;
        }
        finally
        {
            Block(dataFolder, false);
            try { Directory.Delete(dataFolder, recursive: true); } catch (IOException) { }
        }
    }

    private enum Disk { Memory, Real, Failing }

    // Puts a file where the data folder is (the folder itself kept aside), or the folder back.
    private static bool Block(string dataFolder, bool block)
    {
        var aside = dataFolder + ".aside";
        if (block && Directory.Exists(dataFolder))
        {
            Directory.Move(dataFolder, aside);
            File.WriteAllText(dataFolder, "the data folder is blocked");
        }
        else if (!block && Directory.Exists(aside))
        {
            File.Delete(dataFolder);
            Directory.Move(aside, dataFolder);
        }
        return block;
    }

    // What the disk holds at the end must be what the game holds: a failed save never loses progress.
    private static string DiskReport(PlaySession session, string dataFolder, LogCounter counter)
    {
        Global.saveData();
        var saved = new TumbleCrate.Engine.Storage.FilePreferenceStore(Path.Combine(dataFolder, "prefs.json"),
            Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance);
        foreach (var (key, value) in new[] { ("gold", Global.Gold), ("maxscore", Global.MaxScore), ("roles", Global.m_roles), ("roles2", Global.m_curUsedRoldIdx) })
            if (saved.GetInt(key, -1) != value) counter.Record($"the disk holds {key}={saved.GetInt(key, -1)} where the game holds {value}");
        return $"disk: saves {session.Preferences.SaveCount}, failed-save warnings {counter.ExpectedWarnings}, left in the folder: " +
               string.Join(" ", Directory.GetFiles(dataFolder).Select(Path.GetFileName).Order());
    }

    // The panels and overlays shown, for telling where a run got stuck.
    private static string OnScreen()
    {
        var view = BattleView.s_instance;
        if (view is null) return "no battle view";
        var up = new List<string>();
        foreach (var panel in (ReadOnlySpan<GameObject>)[view.m_mainView, view.m_gameView, view.m_faildPanel, view.m_setView, view.m_shopPanel, view.m_exitView, view.m_rateView, view.m_rewardPanel])
            if (panel.ActiveSelf) up.Add(panel.Name);
        foreach (var root in view.Engine!.RootObjects)
            if (root.ActiveSelf && root.GetComponent<TumbleCrate.Engine.UI.Canvas>() is not null && root != view.GameObject.Transform.Parent?.GameObject)
                up.Add(root.Name);
        return string.Join(", ", up);
    }

    private readonly record struct Sample(string Map, long Value);

    // What the pilot and the player got done through the screens, counted from the changes they leave behind.
    private sealed class Tally
    {
        private int goldRevives, videoRevives, lastGold, lastVideo, bought, chosen, roles = Global.m_roles, role = Global.m_curUsedRoldIdx;

        public void Look()
        {
            var view = BattleView.s_instance;
            if (view is null) return;
            // The counts go back to 0 at a retry; each rise is one revive.
            if (view.m_goldRelifeCount > lastGold) goldRevives++;
            if (view.m_adsRelifeCount > lastVideo) videoRevives++;
            (lastGold, lastVideo) = (view.m_goldRelifeCount, view.m_adsRelifeCount);
            if (Global.m_roles != roles) bought++;
            if (Global.m_curUsedRoldIdx != role) chosen++;
            (roles, role) = (Global.m_roles, Global.m_curUsedRoldIdx);
        }

        public override string ToString() =>
            $"revives by coins {goldRevives}, by video {videoRevives}, roles bought {bought}, roles chosen {chosen}";
    }

    // How far the highest sample of the last third of the run (the first minute left out as warm-up) lies above the
    // highest of the same map before it, in per cent, for the map where it rose most: the screen of the moment
    // moves the numbers, and a leak raises the ceiling. 0 when no map was sampled in both parts.
    private static (double Pct, double Amount) Growth(List<Sample> samples)
    {
        var settled = samples.Skip(FramesPerMinute / FramesPerSample).ToList();
        var split = settled.Count - settled.Count / 3;
        (double Pct, double Amount) most = (0, 0);
        foreach (var map in settled.Select(x => x.Map).Distinct())
        {
            var before = settled.Take(split).Where(x => x.Map == map).Select(x => (double)x.Value).DefaultIfEmpty(0).Max();
            var after = settled.Skip(split).Where(x => x.Map == map).Select(x => (double)x.Value).DefaultIfEmpty(0).Max();
            if (before <= 0 || after <= 0) continue;
            var pct = (after - before) / before * 100;
            if (pct > most.Pct) most = (pct, after - before);
        }
        return most;
    }

    private static bool TryParse(string[] args, out int minutes, out int seed, out int skill, out Disk disk)
    {
        minutes = 0;
        seed = 1;
        skill = PilotSkill.DefaultLevel;
        disk = Disk.Memory;
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            if (args[i] == "--disk")
            {
                if (!Enum.TryParse(args[i + 1], ignoreCase: true, out disk) || disk == Disk.Memory) return false;
                continue;
            }
            if (!int.TryParse(args[i + 1], out var value)) return false;
            switch (args[i])
            {
                case "--simulated-minutes" when value >= 1: minutes = value; break;
                case "--seed": seed = value; break;
                case "--skill" when value is >= PilotSkill.MinLevel and <= PilotSkill.MaxLevel: skill = value; break;
                default: return false;
            }
        }
        return minutes >= 1 && args.Length % 2 == 0;
    }
}
