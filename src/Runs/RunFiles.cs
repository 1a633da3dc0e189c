using Microsoft.Extensions.Logging;
using TumbleCrate.Engine.Storage;

namespace TumbleCrate.Runs;

/// <summary>The player's last run and best run, kept as record files in the data folder.</summary>
public static class RunFiles
{
    public const string LastRun = "last-run.tcrun";
    public const string BestRun = "best-run.tcrun";

    // The score of the best run as last read or written, with the file's time then: the end of a run reads that
    // file again only when something else has written it since. Replaced whole, so any thread reads one that matches.
    private sealed record KeptBest(string Path, DateTime Written, int Score);

    private static KeptBest? kept;

    // The bytes of the run being kept, in a buffer kept from run to run (each thread its own: tests keep runs side by side).
    [ThreadStatic] private static MemoryStream? encoded;

    /// <summary>Keeps <paramref name="record"/> as the last run, and as the best when it beats the one kept (or none is).</summary>
    public static void Keep(string folder, RunRecord record, ILogger log)
    {
        var buffer = encoded ??= new MemoryStream();
        buffer.SetLength(0);
        RunRecordCodec.Write(record, buffer);
        var bytes = buffer.GetBuffer().AsSpan(0, (int)buffer.Length);
        try
        {
            DurableFile.Write(Path.Combine(folder, LastRun), bytes);
            var bestPath = Path.Combine(folder, BestRun);
            if (BestScore(bestPath) is not { } best || best < record.Result.Score)
            {
                DurableFile.Write(bestPath, bytes);
                kept = new KeptBest(bestPath, File.GetLastWriteTimeUtc(bestPath), record.Result.Score);
            }
        }
        catch (IOException e)
        {
            log.LogWarning("The run could not be kept in {Folder}: {Reason}", folder, e.Message);
        }
    }

    private static int? BestScore(string path)
    {
        var written = File.GetLastWriteTimeUtc(path);
        if (kept is { } known && known.Path == path && known.Written == written) return known.Score;
        if (Read(path) is not { } best) return null;
        kept = new KeptBest(path, written, best.Result.Score);
        return best.Result.Score;
    }

    /// <summary>The record in <paramref name="path"/>, or null when there is none or it cannot be read.</summary>
    public static RunRecord? Read(string path)
    {
        try
        {
            return RunRecordCodec.Read(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or RunRecordFormatException)
        {
            return null;
        }
    }
}
