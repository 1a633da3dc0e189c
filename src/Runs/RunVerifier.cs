using System.Diagnostics;
using TumbleCrate.Content;
using TumbleCrate.Engine;
using TumbleCrate.Engine.Storage;

namespace TumbleCrate.Runs;

/// <summary>What a verification found: the replayed result when it agrees with the claim, else the reason it does not.</summary>
public sealed record Verification(bool Accepted, string? Reason, RunRecord? Claimed, RunOutcome? Replayed, TimeSpan Elapsed)
{
    public static Verification Refused(string reason, RunRecord? claimed = null, RunOutcome? replayed = null, TimeSpan elapsed = default) =>
        new(false, reason, claimed, replayed, elapsed);
}

/// <summary>
/// Replays a run record headless, as fast as the machine steps it, and compares the outcome with the record's
/// claim. The game's class-level state is the process's: verify one record at a time per process.
/// </summary>
public static class RunVerifier
{
    private const float StepSeconds = 1f / 60f;

    public static Verification Verify(ReadOnlySpan<byte> bytes)
    {
        RunRecord record;
        try
        {
            record = RunRecordCodec.Read(bytes);
        }
        catch (RunRecordFormatException e)
        {
            return Verification.Refused(e.Message);
        }
        return Verify(record);
    }

    public static Verification Verify(RunRecord record)
    {
        if (record.GameVersion != RunRecord.CurrentGameVersion)
            return Verification.Refused($"The run was made by game version {record.GameVersion}; this verifier is version {RunRecord.CurrentGameVersion}.", record);
        var clock = Stopwatch.StartNew();
        var world = new GameEngine(new EngineOptions { Seed = 0, Audio = new SilentAudio(), Preferences = new MemoryPreferenceStore() });
        GameContent.Register(world);
        try
        {
            var replay = RunReplay.Start(world, record);
            while (!replay.Done)
            {
                replay.BeforeStep(world);
                if (!replay.Done) world.Tick(StepSeconds);
            }
            var difference = replay.Difference();
            return difference is null
                ? new Verification(true, null, record, replay.Replayed!.Result, clock.Elapsed)
                : Verification.Refused($"The replay does not match the record: {difference}.", record, replay.Replayed?.Result, clock.Elapsed);
        }
        catch (ArgumentException e)
        {
            return Verification.Refused(e.Message, record);
        }
    }
}
