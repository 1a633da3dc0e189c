using System.Diagnostics;
using System.Globalization;
using TumbleCrate.Bench.Play;
using TumbleCrate.Content;
using TumbleCrate.Engine;
using TumbleCrate.Engine.Physics;

namespace TumbleCrate.Bench.Quality;

/// <summary>
/// <c>quality --runs N --skills 1,3,5,7,10 [--chaser-speed S] [--jobs J]</c>: N headless runs, one life each, per
/// skill level on every map that play draws, once from a fresh start and once with the chaser already at speed S
/// (1.5 when left out), played by the autopilot. Prints per condition and skill the score's p10, median and p90,
/// the seconds survived, the causes of death and how many runs reached the 20-minute cap, and last one line
/// <c>quality: ratio_10_1=R ratio_7_3=Q ratio_10_1_at_S=P ratio_7_3_at_S=T warmup_s=W impassable=K capped=C</c>.
/// The game's state is process-wide, so the runs are spread over child processes, one per map, skill and condition.
/// </summary>
internal static class QualityRun
{
    public const string WorkerVerb = "quality-worker";

    private const int CapFrames = 20 * 60 * 60;
    private const float FreshSpeed = 1f;

    public static int Run(string[] args)
    {
        if (!TryParse(args, out var runs, out var skills, out var speed, out var jobs))
        {
            Console.Error.WriteLine("usage: quality --runs N --skills 1,3,5,7,10 [--chaser-speed S] [--jobs J]");
            return 2;
        }
        var maps = MapCatalogue.Paths.Take(MapCatalogue.Paths.Count - 1).ToList();
        float[] speeds = [FreshSpeed, speed];
        var work = (from s in speeds from m in maps from k in skills select (Map: m, Skill: k, Speed: s)).ToList();
        var results = new List<Result>[work.Count];
        var clock = Stopwatch.StartNew();
        Parallel.For(0, work.Count, new ParallelOptions { MaxDegreeOfParallelism = jobs }, i =>
        {
            var (map, skill, s) = work[i];
            results[i] = Worker(map, skill, s, runs);
        });
        var all = work.Zip(results, (w, r) => r.Select(x => x with { Map = w.Map, Skill = w.Skill, Speed = w.Speed })).SelectMany(x => x).ToList();

        Console.WriteLine($"{runs} runs per map and skill on {string.Join(", ", maps.Select(Name))}, one life each, capped at 20 min of play ({clock.Elapsed.TotalSeconds:F0} s)");
        foreach (var s in speeds)
        {
            Console.WriteLine();
            Console.WriteLine(s == FreshSpeed ? "fresh start (chaser speed 1.0, growing)" : $"chaser already at {s:0.0#}");
            Console.WriteLine("| map | skill | score p10 | median | p90 | seconds median | deaths: hole / trap / creature / shot / chaser | capped |");
            Console.WriteLine("|---|---|---|---|---|---|---|---|");
            foreach (var map in maps.Append("all"))
                foreach (var k in skills)
                {
                    var rs = all.Where(r => r.Speed == s && r.Skill == k && (map == "all" || r.Map == map)).ToList();
                    var scores = rs.Select(r => (double)r.Score).ToList();
                    Console.WriteLine($"| {(map == "all" ? "all" : Name(map))} | {k} | {Pct(scores, 10):0} | {Pct(scores, 50):0} | {Pct(scores, 90):0} | " +
                                      $"{Pct(rs.Select(r => r.Seconds).ToList(), 50):0} | " +
                                      $"{string.Join(" / ", Causes.Select(c => rs.Count(r => r.Cause == c)))} | {rs.Count(r => r.Capped)} |");
                }
        }

        double Median(float s, int k) => Pct(all.Where(r => r.Speed == s && r.Skill == k).Select(r => (double)r.Score).ToList(), 50);
        string Ratio(float s, int hi, int lo) =>
            skills.Contains(hi) && skills.Contains(lo) ? (Median(s, hi) / Math.Max(1, Median(s, lo))).ToString("F2", CultureInfo.InvariantCulture) : "n/a";
        var warmup = Pct(all.Where(r => r.WarmupSeconds >= 0).Select(r => r.WarmupSeconds).ToList(), 50);
        var impassable = MapFiles.CheckAll().Count(p => p.Row is not null && maps.Any(m => p.File == MapCatalogue.FileOf(m)));
        var at = speed.ToString("0.0#", CultureInfo.InvariantCulture);
        Console.WriteLine();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"quality: ratio_10_1={Ratio(FreshSpeed, 10, 1)} ratio_7_3={Ratio(FreshSpeed, 7, 3)} ratio_10_1_at_{at}={Ratio(speed, 10, 1)} " +
            $"ratio_7_3_at_{at}={Ratio(speed, 7, 3)} warmup_s={warmup:F1} impassable={impassable} capped={all.Count(r => r.Capped)}"));
        return 0;
    }

    private static readonly string[] Causes = ["hole", "trap", "creature", "shot", "chaser"];

    private static string Name(string path) => path[(path.LastIndexOf('/') + 1)..].Replace("map_", "", StringComparison.Ordinal);

    private static double Pct(List<double> values, int pct)
    {
        if (values.Count == 0) return 0;
        values.Sort();
        var at = (values.Count - 1) * pct / 100.0;
        var lo = (int)Math.Floor(at);
        var hi = Math.Min(values.Count - 1, lo + 1);
        return values[lo] + (values[hi] - values[lo]) * (at - lo);
    }

    /// <summary>One run's outcome; <see cref="WarmupSeconds"/> is -1 when no lethal hazard came level with the cube.</summary>
    private sealed record Result(int Score, double Seconds, string Cause, bool Capped, double WarmupSeconds)
    {
        public string Map { get; init; } = "";
        public int Skill { get; init; }
        public float Speed { get; init; }

        public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Score} {Seconds:F2} {Cause} {(Capped ? 1 : 0)} {WarmupSeconds:F2}");

        public static Result Parse(string line)
        {
            var f = line.Split(' ');
            return new Result(int.Parse(f[0], CultureInfo.InvariantCulture), double.Parse(f[1], CultureInfo.InvariantCulture), f[2], f[3] == "1",
                double.Parse(f[4], CultureInfo.InvariantCulture));
        }
    }

    // Starts a child process of this program for one map, skill and chaser speed and reads one line per run.
    private static List<Result> Worker(string map, int skill, float speed, int runs)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Started as `dotnet bench.dll` the process is the host and the program its first argument.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet") start.ArgumentList.Add(Environment.GetCommandLineArgs()[0]);
        foreach (var a in (string[])[WorkerVerb, map, $"{skill}", speed.ToString(CultureInfo.InvariantCulture), $"{runs}"]) start.ArgumentList.Add(a);
        using var child = Process.Start(start)!;
        var errors = child.StandardError.ReadToEndAsync();
        var results = new List<Result>();
        while (child.StandardOutput.ReadLine() is { } line) results.Add(Result.Parse(line));
        child.WaitForExit();
        if (child.ExitCode != 0 || results.Count != runs)
            throw new InvalidOperationException($"the runs on {map} at skill {skill} failed: {errors.Result}");
        return results;
    }

    /// <summary>The child's side: <c>quality-worker MAP SKILL SPEED RUNS</c>, one line per run on standard output.</summary>
    public static int RunWorker(string[] args)
    {
        var map = args[0];
        var skill = int.Parse(args[1], CultureInfo.InvariantCulture);
        var speed = float.Parse(args[2], CultureInfo.InvariantCulture);
        var runs = int.Parse(args[3], CultureInfo.InvariantCulture);
        for (var seed = 1; seed <= runs; seed++) Console.WriteLine(PlayOne(map, skill, speed, seed));
        return 0;
    }

    private static Result PlayOne(string map, int skill, float speed, int seed)
    {
        var session = new PlaySession(seed * 7919 + skill, skill, mapPath: map);
        if (!session.PlayUntilRunning(60 * 30)) throw new InvalidOperationException("no run began");
        if (speed != FreshSpeed) Global.m_bigSnake!.GetComponent<move>()!.m_moveSpd = speed;
        var cube = Global.m_role!;
        var witness = cube.AddComponent<DeathWitness>();
        var layer = Global.m_mapLayer!.m_tileLayer;
        var warmup = -1.0;
        var frames = 0;
        while (session.Playing && frames < CapFrames)
        {
            session.Frame();
            frames++;
            if (warmup < 0 && HazardLevelWithCube(layer, cube.Transform.Position)) warmup = frames / 60.0;
        }
        var capped = session.Playing;
        var cause = capped ? "none" : cube.GetComponent<rotate>()!.m_waterEft?.ActiveSelf == true ? "hole" : cube.ActiveSelf ? "chaser" : witness.Cause;
        return new Result(Global.Score, frames / 60.0, cause, capped, warmup);
    }

    // A hole, trap or creature in the cube's row, among the columns on the screen.
    private static bool HazardLevelWithCube(TileLayer layer, System.Numerics.Vector3 at)
    {
        for (var dx = -Autopilot.HalfWidth; dx <= Autopilot.HalfWidth; dx++)
        {
            var tile = layer.getTilebyPos(at + new System.Numerics.Vector3(dx * 0.5f, 0, 0));
            if (tile is null) continue;
            if (tile.m_isnone) return true;
            var content = tile.m_gameObject;
            if (content is { IsDestroyed: false, ActiveInHierarchy: true } && (content.CompareTag("trap") || content.CompareTag("monster"))) return true;
        }
        return false;
    }

    private static bool TryParse(string[] args, out int runs, out int[] skills, out float speed, out int jobs)
    {
        runs = 0;
        skills = [1, 3, 5, 7, 10];
        speed = 1.5f;
        jobs = Math.Max(1, Environment.ProcessorCount / 2);
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            var v = args[i + 1];
            switch (args[i])
            {
                case "--runs" when int.TryParse(v, out var n) && n >= 1: runs = n; break;
                case "--jobs" when int.TryParse(v, out var j) && j >= 1: jobs = j; break;
                case "--chaser-speed" when float.TryParse(v, CultureInfo.InvariantCulture, out var s) && s is > 0 and <= 10: speed = s; break;
                case "--skills":
                    var parsed = v.Split(',').Select(x => int.TryParse(x, out var k) && k is >= PilotSkill.MinLevel and <= PilotSkill.MaxLevel ? k : 0).ToArray();
                    if (parsed.Length == 0 || parsed.Contains(0)) return false;
                    skills = parsed;
                    break;
                default: return false;
            }
        }
        return runs >= 1 && args.Length % 2 == 0;
    }
}

/// <summary>Sits on the cube and remembers what it touched last: the cause of a death by contact.</summary>
internal sealed class DeathWitness : Component
{
    public string Cause { get; private set; } = "creature";

    protected override void OnContactBegin(in Contact contact)
    {
        var other = contact.OtherObject;
        if (other.CompareTag("trap")) Cause = "trap";
        else if (other.CompareTag("monster")) Cause = other.GetComponent<ShootItem>() is null ? "creature" : "shot";
    }
}
