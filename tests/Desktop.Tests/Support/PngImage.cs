/*
 * Reads and writes PNG pictures in plain C#, so that tests can look at single pixels without an
 * image library. Decode gathers the compressed chunks, inflates them, undoes the row filters and
 * widens the samples to RGBA. Encode goes the other way with a chosen filter, and both use the
 * same Paeth predictor. The counting methods work on the decoded pixels.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace TumbleCrate.Desktop.Tests.Support;

public readonly record struct Rgba(byte R, byte G, byte B, byte A)
{
    /// <summary>
    /// Plain sum from 0 to 765, with alpha left out.
    /// </summary>
    public int Brightness => R + G + B;
}

/// <summary>An 8-bit RGBA picture read from (or written as) a non-interlaced PNG: enough to check the program's frames.</summary>
public sealed class PngImage
{
    private static readonly byte[] Signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>
    /// Keeps the given array without copying it, so later changes to the array show in the picture.
    /// </summary>
    public PngImage(int width, int height, Rgba[] pixels)
    {
        if (pixels.Length != width * height) throw new ArgumentException("Pixel count does not match the size.", nameof(pixels));
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Rows from the top.</summary>
    public Rgba[] Pixels { get; }

    /// <summary>
    /// x must stay below Width: the index runs on through the rows, so x = Width would land on the
    /// first pixel of the next row.
    /// </summary>
    public Rgba this[int x, int y] => Pixels[y * Width + x];

    public static PngImage Load(string file) => Decode(File.ReadAllBytes(file));

    /// <summary>
    /// Throws InvalidDataException for a wrong signature, an unsupported format, a missing header
    /// or an unknown row filter.
    /// </summary>
    public static PngImage Decode(byte[] png)
    {
        if (png.Length < 8 || !png.AsSpan(0, 8).SequenceEqual(Signature)) throw new InvalidDataException("Not a PNG file.");
        int width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        // Walks the chunks from just after the signature: a 4-byte big-endian length, a 4-byte
        // type, the data, then a 4-byte checksum.
        for (var at = 8; at + 8 <= png.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            var data = png.AsSpan(at + 8, length);
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    // Byte 8 of the header is the bit depth and byte 12 the interlace method.
                    // Unfilter works on whole bytes in plain row order, so other forms are refused
                    // here.
                    if (data[8] != 8 || data[12] != 0) throw new InvalidDataException("Only 8-bit, non-interlaced pictures are read.");
                    // Samples per pixel for grey, RGB, grey with alpha, and RGBA. Palette pictures
                    // (type 3) are refused.
                    channels = data[9] switch
                    {
                        0 => 1,
                        2 => 3,
                        4 => 2,
                        6 => 4,
                        _ => throw new InvalidDataException($"Colour type {data[9]} is not read."),
                    };
                    break;
                // A picture's data may be split over several IDAT chunks that form one zlib
                // stream, so they are joined before inflating.
                case "IDAT": idat.Write(data); break;
                // Moving to the end and continuing skips the step below and ends the loop.
                case "IEND": at = png.Length; continue;
            }
            // The 12 bytes are the length, type and checksum around the data; chunk types not
            // handled above are stepped over.
            at += 12 + length;
        }
        if (width <= 0 || height <= 0) throw new InvalidDataException("The picture has no header.");
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        var stride = width * channels;
        // Each row is preceded by one byte naming its filter, hence stride + 1.
        var raw = new byte[(stride + 1) * height];
        // Throws if the stream ends before the rows are full, so a cut-off picture is not returned
        // half empty.
        z.ReadExactly(raw);
        var rows = Unfilter(raw, stride, height, channels);
        var pixels = new Rgba[width * height];
        for (var i = 0; i < pixels.Length; i++)
        {
            var p = i * channels;
            pixels[i] = channels switch
            {
                1 => new Rgba(rows[p], rows[p], rows[p], 255),
                2 => new Rgba(rows[p], rows[p], rows[p], rows[p + 1]),
                3 => new Rgba(rows[p], rows[p + 1], rows[p + 2], 255),
                _ => new Rgba(rows[p], rows[p + 1], rows[p + 2], rows[p + 3]),
            };
        }
        return new PngImage(width, height, pixels);
    }

    /// <summary>
    /// Undoes the row filters. The predictions use bytes already restored, so rows must go from top
    /// to bottom and bytes from left to right. bpp is the bytes per pixel, the distance back to the
    /// same channel of the pixel on the left.
    /// </summary>
    private static byte[] Unfilter(byte[] raw, int stride, int height, int bpp)
    {
        var output = new byte[stride * height];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            var src = raw.AsSpan(y * (stride + 1) + 1, stride);
            var row = output.AsSpan(y * stride, stride);
            // The first row has nothing above it, and the format counts those bytes as zero.
            var above = y > 0 ? output.AsSpan((y - 1) * stride, stride) : new byte[stride];
            for (var x = 0; x < stride; x++)
            {
                // a is the byte to the left, b the one above and c the one above left, with zero
                // outside the picture.
                int a = x >= bpp ? row[x - bpp] : 0, b = above[x], c = x >= bpp ? above[x - bpp] : 0;
                // The cast keeps the low eight bits, as the format needs: 250 + 10 gives 4.
                row[x] = (byte)(src[x] + filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"Unknown row filter {filter}."),
                });
            }
        }
        return output;
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 10, b = 20,
    /// c = 12 the estimate is 18, the distances are 8, 2 and 6, and the result is 20.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>Distinct colours inside a rectangle (top-left origin), alpha ignored.</summary>
    public int DistinctColours(int x, int y, int width, int height)
    {
        var seen = new HashSet<int>();
        for (var j = y; j < y + height; j++)
            for (var i = x; i < x + width; i++)
            {
                var p = this[i, j];
                seen.Add(p.R << 16 | p.G << 8 | p.B);
            }
        return seen.Count;
    }

    /// <summary>
    /// The rectangle has a top-left origin and must lie inside the picture.
    /// </summary>
    public int Count(Func<Rgba, bool> match, int x, int y, int width, int height)
    {
        var n = 0;
        for (var j = y; j < y + height; j++)
            for (var i = x; i < x + width; i++)
                if (match(this[i, j])) n++;
        return n;
    }

    /// <summary>Writes RGBA rows, each with the given PNG filter type (for checking the reader).</summary>
    public byte[] Encode(byte filter)
    {
        var stride = Width * 4;
        var rows = new byte[stride * Height];
        for (var i = 0; i < Pixels.Length; i++)
        {
            var p = Pixels[i];
            rows[i * 4] = p.R; rows[i * 4 + 1] = p.G; rows[i * 4 + 2] = p.B; rows[i * 4 + 3] = p.A;
        }
        var filtered = new byte[(stride + 1) * Height];
        for (var y = 0; y < Height; y++)
        {
            filtered[y * (stride + 1)] = filter;
            for (var x = 0; x < stride; x++)
            {
                // Predictions come from the unfiltered rows, since those are the bytes Unfilter
                // will have restored when it reaches this one.
                int value = rows[y * stride + x];
                int a = x >= 4 ? rows[y * stride + x - 4] : 0, b = y > 0 ? rows[(y - 1) * stride + x] : 0;
                int c = x >= 4 && y > 0 ? rows[(y - 1) * stride + x - 4] : 0;
                var predicted = filter switch { 0 => 0, 1 => a, 2 => b, 3 => (a + b) >> 1, _ => Paeth(a, b, c) };
                // A negative difference wraps: 3 - 10 is stored as 249, and the reader's 249 + 10
                // wraps back to 3.
                filtered[y * (stride + 1) + 1 + x] = (byte)(value - predicted);
            }
        }
        using var png = new MemoryStream();
        png.Write(Signature);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), Height);
        // Eight bits per sample and colour type 6, RGBA. The remaining header bytes stay zero,
        // which includes the interlace method that Decode checks.
        header[8] = 8;
        header[9] = 6;
        Chunk(png, "IHDR", header);
        using (var data = new MemoryStream())
        {
            // The compressor must be closed before ToArray, because closing writes the end of the
            // stream; leaveOpen keeps the buffer usable after that.
            using (var z = new ZLibStream(data, CompressionLevel.Fastest, leaveOpen: true)) z.Write(filtered);
            Chunk(png, "IDAT", data.ToArray());
        }
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>A chunk with a zero checksum: the reader does not check it.</summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> length = stackalloc byte[4];
        // The length counts the data alone, not the type or the checksum.
        BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        s.Write(length);
        s.Write(System.Text.Encoding.ASCII.GetBytes(type));
        s.Write(data);
        s.Write(new byte[4]);
    }
}
