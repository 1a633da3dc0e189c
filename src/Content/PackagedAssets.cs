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
    public static int Register(ResourceRegistry resources, string folder)
    {
        if (!Directory.Exists(folder)) throw new DirectoryNotFoundException($"Packaged assets are missing: {folder}");
        var count = 0;
        foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
        {
            var ext = Path.GetExtension(file).ToLowerInvariant();
            if (ext is not (".png" or ".wav")) continue;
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
        return new Picture(path, file, BinaryPrimitives.ReadInt32BigEndian(head[16..]), BinaryPrimitives.ReadInt32BigEndian(head[20..]));
    }

    private static AudioClip ReadClip(string path, string file)
    {
        var bytes = File.ReadAllBytes(file);
        if (bytes.Length < 12 || BinaryPrimitives.ReadUInt32BigEndian(bytes) != 0x52494646 || BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(8)) != 0x57415645)
            throw new InvalidDataException($"{file} is not a WAV sound.");
        int byteRate = 0, dataBytes = -1;
        for (var at = 12; at + 8 <= bytes.Length;)
        {
            var id = BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(at));
            var size = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(at + 4));
            if (size < 0) break;
            if (id == 0x666D7420 && size >= 16) byteRate = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(at + 16));
            if (id == 0x64617461) { dataBytes = Math.Min(size, bytes.Length - at - 8); break; }
            at += 8 + size + (size & 1);
        }
        if (byteRate <= 0 || dataBytes < 0) throw new InvalidDataException($"{file} has no readable format or data chunk.");
        return new AudioClip(Path.GetFileName(path), path, (float)dataBytes / byteRate, file);
    }
}
