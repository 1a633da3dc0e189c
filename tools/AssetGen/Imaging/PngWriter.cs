/*
 * Turns raw RGBA bytes into a complete PNG file held in memory. Encode checks the buffer's size,
 * then writes the signature and the header, data and end chunks in the order the format demands.
 * The pixel data first passes through FilteredRows, which tries each filter on a row and keeps the
 * best, and then through Compress. WriteChunk frames each part with its length and checksum. No
 * state is kept between calls.
 */
using System.Buffers.Binary;
using System.IO;
using System.IO.Compression;
using System.Text;

namespace TumbleCrate.AssetGen.Imaging;

/// <summary>
/// Writes 8-bit RGBA PNG files: one IDAT with zlib data, each row with the filter that leaves the
/// smallest residue (the usual heuristic), which keeps flat art and gradients small.
/// </summary>
public static class PngWriter
{
    private static readonly byte[] Signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        ArgumentOutOfRangeException.ThrowIfNotEqual(rgba.Length, width * height * 4, nameof(rgba));
        using var file = new MemoryStream();
        file.Write(Signature);

        // The last three bytes stay zero, which in PNG means deflate compression, the standard
        // per-row filters and no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 6; // colour type: RGBA
        WriteChunk(file, "IHDR", header);
        WriteChunk(file, "IDAT", Compress(FilteredRows(width, height, rgba)));
        WriteChunk(file, "IEND", []);
        return file.ToArray();
    }

    private static byte[] FilteredRows(int width, int height, byte[] rgba)
    {
        int stride = width * 4;
        // Each row is preceded by one byte naming its filter, so a picture 2 pixels wide takes 9
        // bytes a row, not 8.
        var output = new byte[(stride + 1) * height];
        var candidate = new byte[stride];
        var best = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            ReadOnlySpan<byte> row = rgba.AsSpan(y * stride, stride);
            // The row above the first one counts as all zeros, as decoders assume.
            ReadOnlySpan<byte> above = y > 0 ? rgba.AsSpan((y - 1) * stride, stride) : new byte[stride];
            long bestScore = long.MaxValue;
            byte bestFilter = 0;
            for (byte filter = 0; filter <= 4; filter++)
            {
                long score = Filter(filter, row, above, candidate);
                // The strict comparison gives ties to the lower filter number. The winner is
                // copied out because the next try overwrites candidate.
                if (score < bestScore)
                {
                    bestScore = score;
                    bestFilter = filter;
                    candidate.CopyTo(best, 0);
                }
            }

            output[y * (stride + 1)] = bestFilter;
            best.CopyTo(output, y * (stride + 1) + 1);
        }

        return output;
    }

    private static long Filter(byte filter, ReadOnlySpan<byte> row, ReadOnlySpan<byte> above, byte[] into)
    {
        long score = 0;
        for (int i = 0; i < row.Length; i++)
        {
            // Four bytes back is the same channel of the pixel to the left; the first pixel has no
            // such neighbour and uses zero.
            int left = i >= 4 ? row[i - 4] : 0;
            int up = above[i];
            int upLeft = i >= 4 ? above[i - 4] : 0;
            int predicted = filter switch
            {
                0 => 0,
                1 => left,
                2 => up,
                3 => (left + up) / 2,
                _ => Paeth(left, up, upLeft),
            };
            // The difference wraps modulo 256 and the decoder's addition wraps back: 3 predicted
            // as 5 is stored as 254. It scores 2, its distance from zero when read as a signed
            // byte.
            byte residue = (byte)(row[i] - predicted);
            into[i] = residue;
            score += residue < 128 ? residue : 256 - residue;
        }

        return score;
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c. With 10, 20 and 10 the estimate is 20, so b wins.
    /// Ties must go to a, then b, then c, or decoders would rebuild other values.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static byte[] Compress(byte[] data)
    {
        using var buffer = new MemoryStream();
        // The zlib stream has to be closed before the buffer is read, since closing writes the
        // last block and the checksum.
        using (var zlib = new ZLibStream(buffer, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            zlib.Write(data);
        }

        return buffer.ToArray();
    }

    private static void WriteChunk(Stream file, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        file.Write(word);
        byte[] typeBytes = Encoding.ASCII.GetBytes(type);
        file.Write(typeBytes);
        file.Write(data);
        // The checksum covers the type and the data but not the length, and the length counts the
        // data alone.
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32.Compute(typeBytes, data));
        file.Write(word);
    }
}
