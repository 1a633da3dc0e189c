/*
 * Checks one recorded run from the command line: it reads the whole file, has RunVerifier replay
 * it, and prints what the record claims and then what the replay gave. The exit code is 0 for an
 * accepted run, 1 for a refused one and 2 for wrong usage or an unreadable file.
 */
using TumbleCrate.Runs;

namespace TumbleCrate.Bench;

/// <summary><c>verify FILE</c>: replays a run record headless and prints the score it comes to; exit 1 when it does not match its claim.</summary>
internal static class Verify
{
    public static int Run(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: verify FILE");
            return 2;
        }
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(args[0]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"{args[0]}: {e.Message}");
            return 2;
        }
        var result = RunVerifier.Verify(bytes);
        // The claim comes before the verdict, so a refused record can still show it. The floor of
        // 1/60 minute keeps the bytes per minute finite for an empty run.
        if (result.Claimed is { } claimed)
            Console.WriteLine($"{claimed.Map}, role {claimed.Role}, version {claimed.GameVersion}: {claimed.Result.Frames / 60.0:F1} s of play, {bytes.Length} bytes ({bytes.Length / Math.Max(claimed.Minutes, 1 / 60.0):F0} per minute)");
        if (!result.Accepted)
        {
            Console.WriteLine($"refused: {result.Reason}");
            return 1;
        }
        var r = result.Replayed!.Value;
        // 3600 frames replayed in half a second give 120.
        var speed = r.Frames / 60.0 / Math.Max(result.Elapsed.TotalSeconds, 1e-6);
        Console.WriteLine($"score {r.Score}, coins {r.Coins}, ended by {r.Cause}, revives {r.GoldRevives} with coins and {r.VideoRevives} by video");
        Console.WriteLine($"replayed in {result.Elapsed.TotalMilliseconds:F0} ms ({speed:F0} x real time)");
        return 0;
    }
}
