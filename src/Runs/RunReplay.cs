using TumbleCrate.Engine;

namespace TumbleCrate.Runs;

/// <summary>
/// Plays a run record back in a world: rebuilds the run's start (the game scene, the role, the coins, the
/// chaser's speed, the map made from the recorded random state), begins the run as the start button does and
/// then, step by step, reports each recorded host event in the step it was taken in. The world records the
/// replay as it goes; <see cref="Outcome"/> is what the replayed run came to.
/// </summary>
public sealed class RunReplay
{
    private readonly RunRecord record;
    private readonly RunRecorder recorder = new();
    private long firstFrame;
    private int next;

    private RunReplay(RunRecord record) => this.record = record;

    /// <summary>The replayed run's own record, once its results showed.</summary>
    public RunRecord? Replayed { get; private set; }

    /// <summary>The replay has run past the recorded end without the run ending there.</summary>
    public bool Overran { get; private set; }

    public bool Done => Replayed is not null || Overran;

    /// <summary>
    /// Sets <paramref name="world"/> up for <paramref name="record"/>: a world with the game's content registered, its
    /// preferences in memory and no scene loaded yet. The game's class-level state is taken over for the replay.
    /// </summary>
    /// <exception cref="ArgumentException">The record names a map or a role this build does not have.</exception>
    public static RunReplay Start(GameEngine world, RunRecord record)
    {
        if (!world.Resources.Contains(record.Map)) throw new ArgumentException($"The record's map '{record.Map}' is not in this build.", nameof(record));
        var replay = new RunReplay(record);
        var settings = world.Outside().Settings;
        settings.RewardedVideoAvailable = record.VideoAvailable;
        settings.RewardedVideoFailsToShow = record.VideoFailsToShow;
        settings.RewardedVideoLength = TimeSpan.FromSeconds(record.VideoSeconds);
        Global.ResetToClassDefaults(world.Preferences);
        rotate.ResetToClassDefaults();
        ShopView.ResetToClassDefaults();
        world.Preferences.SetInt("isteach", 1);
        world.Outside().Runs = replay.recorder;
        replay.recorder.Finished += r => replay.Replayed = r;

        Global.m_curUsedRoldIdx = record.Role;
        world.LoadSceneNow(LogoView.GameScene);
        var view = BattleView.s_instance!;
        if (record.Role < 0 || record.Role >= view.m_rolePrefabs.Length)
            throw new ArgumentException($"The record's role {record.Role} is not in this build.", nameof(record));
        // The order in which the map and the cube came decides which of them steps first in every frame.
        if (record.MapWithScene) world.Random.Restore(record.RandomAtMap);
        world.Tick(0);
        if (!record.MapWithScene)
        {
            world.Destroy(Global.m_mapLayer!.GameObject);
            world.Random.Restore(record.RandomAtMap);
            view.makeMap();
        }
        // A run begins once the title logos have gone from over the screen: they take the pointer while they stand.
        world.Tweens.Kill(view.m_logo2);
        view.removeLogo();
        Global.m_bigSnake!.GetComponent<move>()!.m_moveSpd = record.ChaserSpeed;
        // The map fills its tiles and an old one leaves while nothing moves, as before a run's first step. A map
        // that came with the scene has stood through the menu (a coin under the cube was taken then); a retry's
        // map meets the cube in the run's first step.
        world.Tick(record.MapWithScene ? 1f / 60f : 0);
        // Begun inside a step, as a press of the start button is.
        // The coins are the run's from here: a coin lying where the cube stands was taken before the run began.
        world.MainThread.Post(() =>
        {
            Global.Gold = record.GoldAtStart;
            view.keyStart();
        });
        replay.firstFrame = world.Time.FrameCount + 1;
        return replay;
    }

    /// <summary>Reports the next step's recorded events; call before each step of the world.</summary>
    public void BeforeStep(GameEngine world)
    {
        if (Done) return;
        var frame = world.Time.FrameCount + 1 - firstFrame;
        if (frame > record.Result.Frames)
        {
            Overran = true;
            return;
        }
        // The first step may have drawn for the last run's map, which this world never had.
        if (frame == 1) world.Random.Restore(record.RandomAfterStart);
        var events = record.Events;
        while (next < events.Count && events[next].Frame <= frame) world.Report(events[next++].Event);
    }

    /// <summary>What differs between the record's claimed result and the replay's, or null when they agree.</summary>
    public string? Difference()
    {
        if (Replayed is { } r)
            return r.Map != record.Map || r.RandomAtMap != record.RandomAtMap ? $"the replay made its map '{r.Map}' from another start than '{record.Map}'"
                : record.Result.Difference(r.Result);
        return Overran ? $"the run did not end within its {record.Result.Frames} steps" : "the replay has not finished";
    }
}
