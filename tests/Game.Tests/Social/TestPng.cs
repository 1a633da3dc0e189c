using System.Buffers.Binary;
using System.IO.Compression;

namespace TumbleCrate.Game.Tests.Social;

/// <summary>Small PNG files built chunk by chunk, whole or broken on purpose.</summary>
public static class TestPng
{
    /// <summary>An 8-bit black picture of one colour type (2 RGB, 3 palette, 6 RGBA); <paramref name="extraDataBytes"/> pads its image data past what the size needs.</summary>
    public static byte[] Make(int width, int height, byte colorType = 6, bool palette = true, int extraDataBytes = 0, bool interlaced = false)
    {
        var channels = colorType switch { 2 => 3, 3 => 1, 6 => 4, _ => throw new ArgumentOutOfRangeException(nameof(colorType)) };
        // All zero: every row's filter byte is "none" and every pixel black.
        var raw = new byte[(interlaced ? InterlacedSize(width, height, channels) : height * (1 + width * channels)) + extraDataBytes];
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;
        header[9] = colorType;
        header[12] = (byte)(interlaced ? 1 : 0);
        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        Chunk(png, "IHDR", header);
        if (colorType == 3 && palette) Chunk(png, "PLTE", [0, 0, 0, 255, 255, 255]);
        Chunk(png, "IDAT", Deflate(raw));
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static int InterlacedSize(int width, int height, int channels)
    {
        // The seven passes of Adam7, each a smaller picture with rows of its own.
        var total = 0;
        foreach (var (x0, y0, dx, dy) in new[] { (0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2) })
        {
            var w = (width - x0 + dx - 1) / dx;
            var h = (height - y0 + dy - 1) / dy;
            if (w > 0 && h > 0) total += h * (1 + w * channels);
        }
        return total;
    }

    private static byte[] Deflate(byte[] raw)
    {
        using var packed = new MemoryStream();
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true)) z.Write(raw);
        return packed.ToArray();
    }

    private static void Chunk(Stream png, string type, byte[] body)
    {
        var typed = new byte[4 + body.Length];
        for (var i = 0; i < 4; i++) typed[i] = (byte)type[i];
        body.CopyTo(typed, 4);
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, body.Length);
        png.Write(word);
        png.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32(typed));
        png.Write(word);
    }

    private static uint Crc32(byte[] bytes)
    {
        var crc = uint.MaxValue;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var bit = 0; bit < 8; bit++) crc = (crc >> 1) ^ (0xEDB88320u & (uint)-(int)(crc & 1));
        }
        return ~crc;
    }
}
