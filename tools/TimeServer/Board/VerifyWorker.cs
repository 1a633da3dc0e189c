using System.Text.Json;
using TumbleCrate.Runs;

namespace TumbleCrate.TimeServer.Board;

/// <summary>What a worker found for one record, as one JSON line.</summary>
public sealed record WorkerAnswer(bool Accepted, string? Reason, int Score, int Coins, string? Cause, int Frames, double Milliseconds);

/// <summary>
/// The worker side of verification: a process of its own (the game's class-level state is the process's)
/// that reads records from standard input, each as a 4-byte little-endian length and the bytes, replays
/// them one at a time and answers each with one JSON line on standard output.
/// </summary>
public static class VerifyWorker
{
    public const string Argument = "--verify-worker";

    public static int Run(Stream input, Stream output)
    {
        using var writer = new StreamWriter(output) { AutoFlush = true };
        var length = new byte[4];
        while (true)
        {
            if (input.ReadAtLeast(length, 4, throwOnEndOfStream: false) < 4) return 0;
            var n = BitConverter.ToInt32(length);
            if (n < 0 || n > BoardLimits.MaxRecordBytesCeiling) return 1;
            var bytes = new byte[n];
            if (input.ReadAtLeast(bytes, n, throwOnEndOfStream: false) < n) return 1;
            var v = RunVerifier.Verify(bytes);
            var r = v.Replayed;
            writer.WriteLine(JsonSerializer.Serialize(new WorkerAnswer(v.Accepted, v.Reason, r?.Score ?? 0, r?.Coins ?? 0, r?.Cause.ToString(),
                r?.Frames ?? 0, v.Elapsed.TotalMilliseconds)));
        }
    }
}
