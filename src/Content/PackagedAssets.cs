/*
 * Walks a folder tree and enters its .png and .wav files in the resource registry as pictures and
 * clips that keep their file path. Register picks the reader by extension, and each reader checks
 * the file's signature before trusting its header fields. A malformed file throws and ends the
 * walk, with the files before it already registered.
 */
using System.Buffers.Binary;
using TumbleCrate.Engine.Audio;
using TumbleCrate.Engine.Content;

namespace TumbleCrate.Content;

/// <summary>
/// Registers every packaged picture (.png) and sound (.wav) under its path without extension
/// ("UITexture/coin", "audios/roll"). Sizes and lengths are read from the file headers.
/// </summary>
public static class PackagedAssets
{
    /// <summary>
    /// Returns how many files were registered, which is 0 for a folder holding neither kind.
    /// </summary>
    public static int Register(ResourceRegistry resources, string folder)
    {
        if (!Directory.Exists(folder)) throw new DirectoryNotFoundException($"Packaged assets are missing: {folder}");
        var count = 0;
        foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
        {
            var ext = Path.GetExtension(file).ToLowerInvariant();
            if (ext is not (".png" or ".wav")) continue;
            // Backslashes become forward slashes so that keys match on Windows too:
            // UITexture\coin.png gives UITexture/coin.
            var path = Path.ChangeExtension(Path.GetRelativePath(folder, file), null).Replace('\\', '/');
            resources.Register(path, ext == ".png" ? ReadPicture(path, file) : ReadClip(path, file));
            count++;
        }
        return count;
    }

    private static Picture ReadPicture(string path, string file)
    {
        Span<byte> head = stackalloc byte[24];
        using (var s = File.OpenRead(file))
            if (s.Read(head) < 24 || BinaryPrimitives.ReadUInt64BigEndian(head) != 0x89504E470D0A1A0A)
                throw new InvalidDataException($"{file} is not a PNG picture.");
        // The 8-byte signature is followed by the IHDR chunk's length and type, so width starts at
        // byte 16 and height at 20.
        var (width, height) = (BinaryPrimitives.ReadInt32BigEndian(head[16..]), BinaryPrimitives.ReadInt32BigEndian(head[20..]));
        if (width is < 1 or > Picture.MaxSide || height is < 1 or > Picture.MaxSide)
            throw new InvalidDataException($"{file} is {width} × {height}: a picture must be between 1 and {Picture.MaxSide} pixels on each side.");
        return new Picture(path, file, width, height);
    }

    // Walks the chunk headers only: the length comes from the format and the data chunk's size, so a long
    // music file is not read through at start-up.
    private static AudioClip ReadClip(string path, string file)
    {
        using var s = File.OpenRead(file);
        Span<byte> head = stackalloc byte[12];
        if (s.Read(head) < 12 || BinaryPrimitives.ReadUInt32BigEndian(head) != 0x52494646 || BinaryPrimitives.ReadUInt32BigEndian(head[8..]) != 0x57415645)
            throw new InvalidDataException($"{file} is not a WAV sound.");
        Span<byte> chunk = stackalloc byte[24];
        int byteRate = 0;
        long dataBytes = -1;
        while (s.Position + 8 <= s.Length)
        {
            var at = s.Position;
            if (s.Read(chunk[..8]) < 8) break;
            var id = BinaryPrimitives.ReadUInt32BigEndian(chunk);
            var size = BinaryPrimitives.ReadInt32LittleEndian(chunk[4..]);
            if (size < 0) break;
            // The format body is read in at offset 8, which puts its byte rate, 8 bytes into the
            // body, at 16.
            if (id == 0x666D7420 && size >= 16 && s.Read(chunk[8..24]) == 16) byteRate = BinaryPrimitives.ReadInt32LittleEndian(chunk[16..]);
            // Capping at the bytes left keeps a truncated file's length to what is present.
            if (id == 0x64617461) { dataBytes = Math.Min(size, s.Length - at - 8); break; }
            // Chunks are padded to even length: one at 100 with size 5 leads to 114.
            s.Position = at + 8 + size + (size & 1);
        }
        if (byteRate <= 0 || dataBytes < 0) throw new InvalidDataException($"{file} has no readable format or data chunk.");
        return new AudioClip(Path.GetFileName(path), path, (float)dataBytes / byteRate, file);
    }
}
