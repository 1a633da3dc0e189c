using BenchmarkDotNet.Attributes;
using TumbleCrate.Bench.Play;
using TumbleCrate.Content;
using TumbleCrate.Engine;
using TumbleCrate.Engine.Storage;
using TumbleCrate.Runs;

namespace TumbleCrate.Bench;

/// <summary>
/// The game's logic frame on its own, as a server replaying runs would step it: a recorded run (recorded once with
/// the autopilot, then read back from its bytes) is played back by <see cref="RunReplay"/>, the recorded input
/// reported step by step, no pilot deciding anything. Each iteration starts the replay afresh.
/// </summary>
[MemoryDiagnoser]
public class LogicFrameBenchmark
{
    private const int FramesPerInvoke = 60;
    private const int Invocations = 16;
    private const int LongEnough = FramesPerInvoke * Invocations + 120;

    private RunRecord record = null!;
    private GameEngine world = null!;
    private RunReplay replay = null!;

    [GlobalSetup]
    public void Setup()
    {
        // A middling pilot: its runs end (the best one plays on for many minutes) and most last long enough.
        var session = new PlaySession(seed: 3, skillLevel: 4);
        var recorder = new RunRecorder();
        session.Engine.Outside().Runs = recorder;
        RunRecord? recorded = null;
        recorder.Finished += r => recorded ??= r.Result.Frames >= LongEnough ? r : null;
        for (var frame = 0; frame < 60 * 60 * 20 && recorded is null; frame++) session.Frame();
        if (recorded is null) throw new InvalidOperationException($"The pilot played no run of {LongEnough} steps in twenty minutes.");
        record = RunRecordCodec.Read(RunRecordCodec.Write(recorded));
    }

    [IterationSetup]
    public void StartReplay()
    {
        world = new GameEngine(new EngineOptions { Seed = 0, Audio = new SilentAudio(), Preferences = new MemoryPreferenceStore() });
        GameContent.Register(world);
        replay = RunReplay.Start(world, record);
    }

    [Benchmark(OperationsPerInvoke = FramesPerInvoke)]
    [InvocationCount(Invocations)]
    public void Frame()
    {
        for (var i = 0; i < FramesPerInvoke; i++)
        {
            replay.BeforeStep(world);
            world.Tick(PlaySession.FrameSeconds);
        }
    }

    [IterationCleanup]
    public void EndReplay()
    {
        if (replay.Done) throw new InvalidOperationException("The replay ended inside the measured steps; the record is too short.");
    }
}
