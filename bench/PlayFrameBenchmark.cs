using BenchmarkDotNet.Attributes;
using TumbleCrate.Bench.Play;

namespace TumbleCrate.Bench;

/// <summary>
/// A second of full play in the real game scene: the autopilot steering, the window of tiles scrolling and
/// refilling from the pool, creatures and the chaser moving, the score and coin texts, physics contacts. Runs
/// are begun afresh between iterations so that every measured second is ordinary play of a run under way.
/// </summary>
[MemoryDiagnoser]
public class PlayFrameBenchmark
{
    private const int FramesPerSecond = 60;
    // Fresh runs stay in the first stretch of the course, which a run has been through once in the warm-up.
    private const int RestartAboveScore = 300;

    private PlaySession session = null!;

    [GlobalSetup]
    public void Setup()
    {
        session = new PlaySession(seed: 3, skillLevel: PilotSkill.MaxLevel);
        if (!session.PlayUntilRunning(600)) throw new InvalidOperationException("The pilot did not start a run.");
        while (session.Playing && Global.Score <= RestartAboveScore) session.Frame();
        FreshRunWhenDone();
    }

    [IterationSetup]
    public void FreshRunWhenDone()
    {
        if (session.Playing && Global.Score <= RestartAboveScore) return;
        // A run gone far is left for the menu; a dead one is revived or retried by the pilot on its screens.
        session.LeaveRun();
        if (!session.PlayUntilRunning(60 * 30)) throw new InvalidOperationException("The pilot did not get back into a run.");
        // The new map starts and fills its window in its first frames.
        for (var i = 0; i < 30; i++) session.Frame();
    }

    [Benchmark(OperationsPerInvoke = FramesPerSecond)]
    [InvocationCount(16)]
    public void Frame()
    {
        for (var i = 0; i < FramesPerSecond; i++) session.Frame();
    }
}
