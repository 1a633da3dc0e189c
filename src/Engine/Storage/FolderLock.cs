namespace TumbleCrate.Engine.Storage;

/// <summary>
/// One running game per data folder: a lock file in the folder held open without sharing for as long as the game
/// runs. The operating system holds the lock for the open file and lets it go when the process ends in any way,
/// a kill included, so a crash never locks the player out.
/// </summary>
public sealed class FolderLock : IDisposable
{
    public const string FileName = ".lock";

    private readonly FileStream file;

    private FolderLock(FileStream file) => this.file = file;

    public enum Outcome { Taken, HeldElsewhere, FolderUnusable }

    /// <summary>Takes the lock of <paramref name="folder"/>; <paramref name="held"/> is the lock when it was taken.</summary>
    public static Outcome TryTake(string folder, out FolderLock? held)
    {
        held = null;
        var path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (DurableFile.IsStorageFailure(e))
        {
            return Outcome.FolderUnusable;
        }
        try
        {
            held = new FolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
            return Outcome.Taken;
        }
        catch (IOException) when (File.Exists(path))
        {
            return Outcome.HeldElsewhere;
        }
        catch (Exception e) when (DurableFile.IsStorageFailure(e))
        {
            return Outcome.FolderUnusable;
        }
    }

    public void Dispose() => file.Dispose();
}
