using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using TumbleCrate.Engine.Storage;
using TumbleCrate.Runs;

namespace TumbleCrate.Bench.Kill;

/// <summary>
/// <c>kill-campaign --trials N [--seed S] [--jobs J] [--program PATH]</c>: the real program, in its window on a
/// virtual display, launched N times on real data folders, driven through its save points by its own input script
/// or autopilot and killed with SIGKILL: at the moment it begins a write (seen in the folder), at a random moment, or
/// in the middle of the save of a quit. After each kill the folder must read whole and never behind what it held
/// before the launch, the score owed to the leaderboard still pending or posted, the folder's lock free, and the next
/// launch must clear the unfinished writes and find nothing damaged. J lines of trials run side by side, each with
/// its own display and folder. Ends with <c>kill-campaign: trials=N kills_mid_save=M failures=F</c>; exits 1 on a failure.
/// </summary>
internal static class KillCampaign
{
    /// <summary>The longest a trial waits for its chosen write before it kills anyway (the script may have run out of saves).</summary>
    private static readonly TimeSpan WriteWait = TimeSpan.FromSeconds(8);

    /// <summary>The longest an aimed kill waits for its file's write: a run record comes only once the run's results show.</summary>
    private static readonly TimeSpan AimedWriteWait = TimeSpan.FromSeconds(25);

    private static readonly TimeSpan StartWait = TimeSpan.FromSeconds(60);

    // What the next launch must never say of the folder a kill left.
    private static readonly string[] DamageWords =
        ["damaged", "could not be read", "cannot be read", "not usable", "Another copy", " fail: ", " crit: ", "stopped on an error"];

    private sealed record Outcome(TrialPlan Plan, bool MidSave, IReadOnlyList<string> Unfinished, IReadOnlyList<string> Problems)
    {
        /// <summary>From the launch to its start-up done, and to the kill; zero when it never got through its start-up.</summary>
        public TimeSpan ToStarted { get; init; }
        public TimeSpan ToKill { get; init; }
    }

    public static int Run(string[] args)
    {
        if (!TryParse(args, out var trials, out var seed, out var jobs, out var program))
        {
            Console.Error.WriteLine("usage: kill-campaign --trials N [--seed S] [--jobs 1-5] [--program PATH]");
            return 2;
        }
        program ??= BuiltProgram();
        if (!File.Exists(program))
        {
            Console.Error.WriteLine($"kill-campaign: the program {program} is not built");
            return 2;
        }
        var work = Directory.CreateTempSubdirectory("tumblecrate-kill-").FullName;
        var outcomes = new ConcurrentBag<Outcome>();
        var finalProblems = new ConcurrentBag<string>();
        var next = -1;
        var clock = Stopwatch.StartNew();
        try
        {
            var lines = Enumerable.Range(0, Math.Min(jobs, trials)).Select(line => new Thread(() =>
            {
                var folder = Path.Combine(work, $"data-{line}");
                using var display = VirtualDisplay.Start(320, 480);
                DataFolder.Reset(folder, DataFolder.ReturningPlayer);
                for (var trial = Interlocked.Increment(ref next); trial < trials; trial = Interlocked.Increment(ref next))
                {
                    var outcome = RunTrial(program, display.Name, Path.Combine(work, $"script-{line}.txt"), folder, TrialPlan.Draw(trial, seed));
                    outcomes.Add(outcome);
                    if (outcome.Problems.Count > 0) Report(outcome);
                    // A folder found damaged starts again, so that one fault is not counted again in every later trial.
                    if (outcome.Problems.Count > 0) DataFolder.Reset(folder, DataFolder.ReturningPlayer);
                }
                foreach (var problem in FinalLaunch(program, display.Name, folder)) finalProblems.Add($"final launch on {folder}: {problem}");
            })).ToList();
            foreach (var t in lines) t.Start();
            foreach (var t in lines) t.Join();
        }
        finally
        {
            try { Directory.Delete(work, recursive: true); } catch (IOException) { }
        }
        foreach (var problem in finalProblems) Console.Error.WriteLine(problem);
        var all = outcomes.ToList();
        var midSave = all.Count(o => o.MidSave);
        var failures = all.Count(o => o.Problems.Count > 0) + finalProblems.Count;
        foreach (var mode in Enum.GetValues<KillMode>())
        {
            var these = all.Where(o => o.Plan.Mode == mode).ToList();
            if (these.Count == 0) continue;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {mode}: {these.Count} kills, {these.Count(o => o.MidSave)} in the middle of a save, {these.Average(o => o.ToKill.TotalSeconds):F1} s from launch to kill on average"));
        }
        // Every kind of file, those no kill caught in the middle too, so that a gap in the coverage shows.
        var caught = all.SelectMany(o => o.Unfinished.Select(DataFolder.WrittenFile).Distinct()).ToList();
        Console.WriteLine("  kills in the middle of a save, by file: " + string.Join(", ",
            DataFolder.Files.Concat(caught.Except(DataFolder.Files)).Select(f => $"{f} {caught.Count(c => c == f)}")));
        var aimed = all.Where(o => o.Plan.Aim is not null).GroupBy(o => o.Plan.Aim!).OrderBy(g => Array.IndexOf(DataFolder.Files, g.Key));
        Console.WriteLine("  kills aimed at a file's write: " + string.Join(", ", aimed.Select(g =>
            $"{g.Key} {g.Count(o => o.Unfinished.Any(u => DataFolder.WrittenFile(u) == g.Key))} of {g.Count()}")));
        var doings = all.SelectMany(o => o.Plan.Doings.Split(", ")).GroupBy(d => d).OrderBy(g => g.Key, StringComparer.Ordinal);
        Console.WriteLine("  trials that went through: " + string.Join(", ", doings.Select(g => $"{g.Key} {g.Count()}")));
        var starts = all.Where(o => o.ToStarted > TimeSpan.Zero).Select(o => o.ToStarted.TotalSeconds).DefaultIfEmpty(0);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  wall time {clock.Elapsed.TotalSeconds:F0} s with {jobs} lines side by side; start-up {starts.Average():F1} s on average"));
        Console.WriteLine($"kill-campaign: trials={all.Count} kills_mid_save={midSave} failures={failures}");
        // A campaign whose kills never caught a save in the middle has not tried what it is for.
        if (midSave == 0) Console.Error.WriteLine("kill-campaign: no kill came in the middle of a save");
        return failures > 0 || midSave == 0 ? 1 : 0;
    }

    private static Outcome RunTrial(string program, string display, string scriptFile, string folder, TrialPlan plan)
    {
        var problems = new List<string>();
        if (plan.FreshPlayer) DataFolder.Reset(folder, DataFolder.ReturningPlayer);
        if (plan.NewDay || plan.ScoreOwed)
        {
            var saved = DataFolder.Read(folder, problems);
            var progress = saved.Progress.ToDictionary();
            // Saved on an earlier day: the start-up's day check saves at once.
            if (plan.NewDay) progress["m_curDay"] = 1;
            // Signed in, with a new best marked and not yet on the board (a post of no more than the board holds
            // changes nothing in the database): the start-up's sign-in posts it.
            if (plan.ScoreOwed)
            {
                var best = (int)Math.Max(saved.Get("maxscore"), Math.Max(saved.Get(PendingScorePost.Key), saved.BoardBest)) + 10;
                progress["useGameplay"] = 1;
                progress["maxscore"] = best;
                progress[PendingScorePost.Key] = best;
            }
            DataFolder.Write(folder, progress);
        }
        if (plan.NoRunsKept)
            foreach (var run in (ReadOnlySpan<string>)[RunFiles.LastRun, RunFiles.BestRun]) File.Delete(Path.Combine(folder, run));
        var before = DataFolder.Read(folder, problems);
        if (problems.Count > 0) return new Outcome(plan, false, [], problems.Select(p => "before the launch: " + p).ToList());
        File.WriteAllText(scriptFile, plan.Script);
        var unfinishedBefore = DataFolder.UnfinishedWrites(folder);

        var launched = Stopwatch.StartNew();
        var launch = GameLaunch.Start(program, display, plan.Arguments(folder, scriptFile), folder, plan.KillDelay);
        using (launch)
        {
            // A kill aimed at a file waits for its write from the launch on (the sign-in at the start-up may post at once);
            // every other comes some time after the start-up, one at a write at the first begun from then on.
            if (plan.Aim is not null) launch.KillAtNextWrite(plan.Aim);
            if (launch.WaitStarted(StartWait) && launch.Wait(plan.KillAfter))
            {
                if (plan.Mode != KillMode.AtRandom) launch.KillAtNextWrite(plan.Aim);
                if (plan.Mode == KillMode.DuringQuit) launch.Terminate();
                if (plan.Mode == KillMode.AtRandom || !launch.WaitKilledAtWrite(plan.Aim is null ? WriteWait : AimedWriteWait)) launch.Kill();
            }
            else launch.Kill();
            var exit = launch.WaitForExit();
            var toKill = launched.Elapsed;
            var output = launch.Output;
            // A quit asked for by SIGTERM may end cleanly before the kill; anything else that ends by itself is a fault.
            if (launch.EndedByItself && exit != 0) problems.Add($"the game ended by itself with exit code {exit}");
            if (!launch.Started) problems.Add("the game did not get through its start-up");
            foreach (var line in output.Where(l => DamageWords.Any(w => l.Contains(w, StringComparison.Ordinal))))
                problems.Add("the game said: " + line);
            // The start-up clears the temporary files earlier kills left (a launch killed before that leaves them to the
            // next). A database journal is SQLite's own: it rolls a hot one back and discards an empty one at its next write.
            if (launch.Started)
                foreach (var old in unfinishedBefore.Where(f => DataFolder.ClearedAtStart(f) && File.Exists(Path.Combine(folder, f))))
                    problems.Add($"{old}, left by an earlier kill, is still there after the next start");
            var unfinished = DataFolder.UnfinishedWrites(folder).Except(unfinishedBefore).ToList();
            if (FolderLock.TryTake(folder, out var held) != FolderLock.Outcome.Taken) problems.Add("the data folder's lock is still held after the kill");
            held?.Dispose();
            DataFolder.Read(folder, problems).CheckAgainst(before, problems);
            if (problems.Count > 0) problems.AddRange(output.TakeLast(12).Select(l => "  | " + l));
            return new Outcome(plan, unfinished.Count > 0, unfinished, problems) { ToStarted = launch.StartedAfter, ToKill = toKill };
        }
    }

    // One last launch on each folder that quits by itself: it must start, clear every unfinished write, and end with 0.
    private static List<string> FinalLaunch(string program, string display, string folder)
    {
        var problems = new List<string>();
        using var launch = GameLaunch.Start(program, display, ["--scene", "GameScene", "--fixed-step", "--frames", "30", "--windowed", "135x240", "--data-dir", folder],
            folder, TimeSpan.Zero);
        var exit = launch.WaitForExit();
        if (exit != 0) problems.Add($"exit code {exit}");
        foreach (var line in launch.Output.Where(l => DamageWords.Any(w => l.Contains(w, StringComparison.Ordinal)))) problems.Add("the game said: " + line);
        foreach (var left in DataFolder.UnfinishedWrites(folder).Where(DataFolder.ClearedAtStart)) problems.Add($"{left} is still there");
        DataFolder.Read(folder, problems);
        return problems;
    }

    private static void Report(Outcome outcome)
    {
        lock (Console.Error)
        {
            var p = outcome.Plan;
            Console.Error.WriteLine($"trial {p.Trial} (seed {p.Seed}, {p.Mode} {p.KillAfter.TotalMilliseconds:F0} ms after the start-up; {p.Doings}) failed:");
            foreach (var problem in outcome.Problems) Console.Error.WriteLine("  " + problem);
        }
    }

    // The window program built beside this one: src/Desktop/bin/CONFIGURATION/FRAMEWORK/TumbleCrate.dll of the same checkout.
    private static string BuiltProgram()
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var framework = here.Name;
        var configuration = here.Parent!.Name;
        var root = here;
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "TumbleCrate.slnx"))) root = root.Parent;
        return Path.Combine(root?.FullName ?? ".", "src", "Desktop", "bin", configuration, framework, "TumbleCrate.dll");
    }

    private static bool TryParse(string[] args, out int trials, out int seed, out int jobs, out string? program)
    {
        trials = 0;
        seed = 1;
        jobs = 4;
        program = null;
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            if (args[i] == "--program")
            {
                program = Path.GetFullPath(args[i + 1]);
                continue;
            }
            if (!int.TryParse(args[i + 1], out var value)) return false;
            switch (args[i])
            {
                case "--trials" when value >= 1: trials = value; break;
                case "--seed": seed = value; break;
                // Five benchmark processes at most beside everything else the machine runs.
                case "--jobs" when value is >= 1 and <= 5: jobs = value; break;
                default: return false;
            }
        }
        return trials >= 1 && args.Length % 2 == 0;
    }
}
