using System.Runtime.InteropServices;

namespace TumbleCrate.Engine.Storage;

/// <summary>
/// The one way the game writes its files. The bytes go to a temporary file of a name unique to this write,
/// beside the target; it is flushed to the disk and renamed over the target, then the folder itself is
/// flushed so the rename survives a power cut. A write cut off at any point leaves the old file or the new
/// one, whole, plus at most a temporary file that <see cref="RemoveLeftovers"/> clears at the next start.
/// </summary>
public static partial class DurableFile
{
    private const string TempSuffix = ".tmp";
    private const string ProbeName = ".write-check";

    /// <summary>Writes <paramref name="bytes"/> as the whole content of <paramref name="path"/>.</summary>
    /// <exception cref="IOException">The folder or the file cannot be written (disk full, read-only, no permission).</exception>
    public static void Write(string path, ReadOnlySpan<byte> bytes) => Write(path, bytes, ownerOnly: false);

    /// <summary>Writes <paramref name="bytes"/> as the whole content of <paramref name="path"/>, readable and writable by its owner alone.</summary>
    /// <exception cref="IOException">The folder or the file cannot be written.</exception>
    public static void WritePrivate(string path, ReadOnlySpan<byte> bytes) => Write(path, bytes, ownerOnly: true);

    // Made once (a save point comes in play) and never changed. Unbuffered: the bytes go in one write, and a buffer
    // would be made for every save only to be copied through.
    private static readonly FileStreamOptions PlainFile = NewFileOptions(ownerOnly: false), PrivateFile = NewFileOptions(ownerOnly: true);

    private static FileStreamOptions NewFileOptions(bool ownerOnly)
    {
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None, BufferSize = 0 };
        // Made so from the start: the file is never readable by others, not even for a moment.
        if (ownerOnly && !OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        return options;
    }

    private static void Write(string path, ReadOnlySpan<byte> bytes, bool ownerOnly)
    {
        var target = Begin(path);
        try
        {
            using (var stream = new FileStream(target.Temp, ownerOnly ? PrivateFile : PlainFile))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            Commit(target, path);
        }
        catch (Exception e) when (IsStorageFailure(e))
        {
            Abandon(target.Temp);
            throw AsIOException(path, e);
        }
    }

    /// <summary>Deletes the temporary files that writes of <paramref name="path"/> cut off by a kill left behind; returns how many.</summary>
    public static int RemoveLeftovers(string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full)!;
        if (!Directory.Exists(folder)) return 0;
        var removed = 0;
        try
        {
            // Earlier builds used one fixed temporary name.
            if (File.Exists(full + TempSuffix) && TryDelete(full + TempSuffix)) removed++;
            foreach (var leftover in Directory.EnumerateFiles(folder, Path.GetFileName(full) + ".*" + TempSuffix))
            {
                if (TryDelete(leftover)) removed++;
            }
        }
        catch (Exception e) when (IsStorageFailure(e))
        {
            // A folder that cannot be listed is reported by the first write into it.
        }
        return removed;
    }

    /// <summary>
    /// Why files cannot be kept in <paramref name="folder"/> (it cannot be made, is a file, or refuses a new file), or null
    /// when a file can be written there. Leaves nothing behind.
    /// </summary>
    public static string? ProblemWithFolder(string folder)
    {
        var probe = Path.Combine(folder, ProbeName + "." + Guid.NewGuid().ToString("N") + TempSuffix);
        try
        {
            Directory.CreateDirectory(folder);
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            // A kill between a probe's creation and its deletion leaves it behind; the next check clears it.
            RemoveLeftovers(Path.Combine(folder, ProbeName));
            return null;
        }
        catch (Exception e) when (IsStorageFailure(e))
        {
            return e.Message;
        }
    }

    /// <summary>The failures of the disk and the file system, as opposed to faults of the program.</summary>
    public static bool IsStorageFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException;

    // A save point happens in play: the names are made once a write, the folder only when missing.
    private static (string Temp, string Folder) Begin(string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full)!;
        try
        {
            if (!Directory.Exists(folder)) Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (IsStorageFailure(e))
        {
            throw AsIOException(full, e);
        }
        Span<char> unique = stackalloc char[32];
        Guid.NewGuid().TryFormat(unique, out _, "N");
        return (string.Concat(full, ".", unique, TempSuffix), folder);
    }

    private static void Commit((string Temp, string Folder) target, string path)
    {
        File.Move(target.Temp, path, overwrite: true);
        FlushFolder(target.Folder);
    }

    private static void Abandon(string temp) => TryDelete(temp);

    private static bool TryDelete(string file)
    {
        try
        {
            File.Delete(file);
            return true;
        }
        catch (Exception e) when (IsStorageFailure(e))
        {
            return false;
        }
    }

    private static IOException AsIOException(string path, Exception e) =>
        e as IOException ?? new IOException($"{path} cannot be written: {e.Message}", e);

    // The rename is an entry of the folder; until the folder is flushed a power cut may bring back the old entry.
    private static void FlushFolder(string folder)
    {
        if (OperatingSystem.IsWindows()) return;
        var fd = Posix.Open(folder, Posix.ReadOnly);
        if (fd < 0) return;
        try
        {
            // Some file systems cannot flush a folder (EINVAL); the rename itself has happened, so that is no failure.
            if (Posix.Fsync(fd) != 0 && Marshal.GetLastPInvokeError() is var error && error != Posix.Einval)
                throw new IOException($"The folder {folder} could not be flushed to disk (error {error}).");
        }
        finally
        {
            _ = Posix.Close(fd);
        }
    }

    private static partial class Posix
    {
        public const int ReadOnly = 0;
        public const int Einval = 22;

        [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
        public static partial int Open(string path, int flags);

        [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
        public static partial int Fsync(int fd);

        [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
        public static partial int Close(int fd);
    }
}
