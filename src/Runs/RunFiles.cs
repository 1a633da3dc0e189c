using Microsoft.Extensions.Logging;
using TumbleCrate.Engine.Storage;

namespace TumbleCrate.Runs;

/// <summary>The player's last run and best run, kept as record files in the data folder.</summary>
public static class RunFiles
{
    public const string LastRun = "last-run.tcrun";
    public const string BestRun = "best-run.tcrun";

    /// <summary>Keeps <paramref name="record"/> as the last run, and as the best when it beats the one kept (or none is).</summary>
    public static void Keep(string folder, RunRecord record, ILogger log)
    {
        var bytes = RunRecordCodec.Write(record);
        try
        {
            DurableFile.Write(Path.Combine(folder, LastRun), bytes);
            if (Read(Path.Combine(folder, BestRun)) is not { } best || best.Result.Score < record.Result.Score)
                DurableFile.Write(Path.Combine(folder, BestRun), bytes);
        }
        catch (IOException e)
        {
            log.LogWarning("The run could not be kept in {Folder}: {Reason}", folder, e.Message);
        }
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
