/// <summary>How the social layer writes its files under the data folder.</summary>
public static class SocialFiles
{
    /// <summary>Writes beside the target and renames over it, so the file is either the old one or the whole new one.</summary>
    public static void WriteAtomically(string file, ReadOnlySpan<byte> bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        var temp = file + "." + Guid.NewGuid().ToString("N") + ".tmp";
        using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, file, overwrite: true);
    }
}
