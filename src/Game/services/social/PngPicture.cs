/*
 * Walks the chunks once, in file order, verifying each checksum before looking at the body, and
 * keeps the header's values while gathering the image data. Only after the end chunk is that data
 * inflated and its length compared with the size worked out from the header; the rows themselves
 * are not examined. A failed check throws, and success yields just the dimensions. The only state
 * shared between calls is the checksum table, filled once when the type is initialised.
 */
using System.Buffers.Binary;
using System.IO.Compression;

/// <summary>
/// Checks that downloaded bytes are a whole PNG picture the host can draw: signature, chunk checksums, a sane
/// header, a palette where one is needed, image data that inflates to exactly the rows the header promises, and
/// the end chunk.
/// </summary>
internal static class PngPicture
{
    public const int MaxSide = TumbleCrate.Engine.Content.Picture.MaxSide;

    private const ulong Signature = 0x89504E470D0A1A0A;
    private const uint IHDR = 0x49484452, PLTE = 0x504C5445, IDAT = 0x49444154, IEND = 0x49454E44;

    private static readonly uint[] CrcTable = BuildCrcTable();

    /// <summary>The picture's width and height.</summary>
    /// <exception cref="InvalidDataException">The bytes are not a whole, valid PNG picture.</exception>
    public static (int Width, int Height) Check(ReadOnlySpan<byte> png)
    {
        if (png.Length < 8 || BinaryPrimitives.ReadUInt64BigEndian(png) != Signature) throw Bad("it is not a PNG picture");
        int width = 0, height = 0, bitDepth = 0, colorType = 0, interlace = 0;
        bool header = false, palette = false, ended = false;
        using var data = new MemoryStream();
        for (var at = 8; !ended;)
        {
            if (png.Length - at < 12) throw Bad("it is cut short");
            var length = BinaryPrimitives.ReadUInt32BigEndian(png[at..]);
            // A chunk takes 12 bytes besides its body (length, type, checksum). Once this passes,
            // length fits an int, so the casts below cannot overflow.
            if (length > png.Length - at - 12) throw Bad("it is cut short");
            var type = BinaryPrimitives.ReadUInt32BigEndian(png[(at + 4)..]);
            var body = png.Slice(at + 8, (int)length);
            if (Crc(png.Slice(at + 4, (int)length + 4)) != BinaryPrimitives.ReadUInt32BigEndian(png[(at + 8 + (int)length)..]))
                throw Bad("a chunk checksum does not match");
            if (!header && type != IHDR) throw Bad("it does not begin with its header");
            switch (type)
            {
                case IHDR:
                    if (header || length != 13) throw Bad("its header is malformed");
                    header = true;
                    // Read as signed, so a size above int.MaxValue turns negative and fails the
                    // range check.
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    (bitDepth, colorType, interlace) = (body[8], body[9], body[12]);
                    if (width is < 1 or > MaxSide || height is < 1 or > MaxSide) throw Bad($"it is not between 1 and {MaxSide} pixels on each side");
                    if (Channels(colorType, bitDepth) == 0 || body[10] != 0 || body[11] != 0 || interlace > 1) throw Bad("its header names an unknown format");
                    break;
                case PLTE: palette = true; break;
                // The image data is one compressed stream that may be split over several chunks,
                // so the bodies are joined before inflating.
                case IDAT: data.Write(body); break;
                case IEND: ended = true; break;
            }
            at += 12 + (int)length;
        }
        if (colorType == 3 && !palette) throw Bad("its palette is missing");
        // The first chunk had to be a header, so width, height and format are set and valid here.
        var expected = RawSize(width, height, Channels(colorType, bitDepth) * bitDepth, interlace == 1);
        data.Position = 0;
        if (Inflated(data, expected) != expected) throw Bad("its image data does not match its size");
        return (width, height);
    }

    /// <summary>Channels of a valid colour type and bit depth combination; 0 for an invalid one.</summary>
    private static int Channels(int colorType, int bitDepth) => (colorType, bitDepth) switch
    {
        (0, 1 or 2 or 4 or 8 or 16) => 1,
        (3, 1 or 2 or 4 or 8) => 1,
        (4, 8 or 16) => 2,
        (2, 8 or 16) => 3,
        (6, 8 or 16) => 4,
        _ => 0,
    };

    /// <summary>Filtered bytes of the picture: one filter byte per row, per interlace pass.</summary>
    private static long RawSize(int width, int height, int bitsPerPixel, bool interlaced)
    {
        if (!interlaced) return Rows(width, height, bitsPerPixel);
        // Four numbers per pass: first column, first row, column step, row step.
        ReadOnlySpan<int> passes = [0, 0, 8, 8, 4, 0, 8, 8, 0, 4, 4, 8, 2, 0, 4, 4, 0, 2, 2, 4, 1, 0, 2, 2, 0, 1, 1, 2];
        long total = 0;
        for (var p = 0; p < passes.Length; p += 4)
        {
            // Rounds up to count the columns a pass touches: in the second pass width 5 gives (5 -
            // 4 + 8 - 1) / 8 = 1, width 4 gives 0.
            var w = (width - passes[p] + passes[p + 2] - 1) / passes[p + 2];
            var h = (height - passes[p + 1] + passes[p + 3] - 1) / passes[p + 3];
            // A pass without pixels has no filter bytes either, yet Rows(0, h) would add h.
            if (w > 0 && h > 0) total += Rows(w, h, bitsPerPixel);
        }
        return total;
    }

    /// <summary>
    /// Rows are padded to whole bytes: 10 pixels of 1 bit take 2, plus the filter byte makes 3.
    /// </summary>
    private static long Rows(int width, int height, int bitsPerPixel) => height * (1 + ((long)width * bitsPerPixel + 7) / 8);

    /// <summary>Inflated length, reading one byte past <paramref name="limit"/> at most so a bomb stops early.</summary>
    private static long Inflated(Stream compressed, long limit)
    {
        try
        {
            using var inflate = new ZLibStream(compressed, CompressionMode.Decompress);
            // The total can pass the limit by up to one buffer before the loop stops, enough for
            // the caller to see a mismatch.
            var buffer = new byte[16 * 1024];
            long total = 0;
            int read;
            while (total <= limit && (read = inflate.Read(buffer)) > 0) total += read;
            return total;
        }
        catch (InvalidDataException)
        {
            // The expected size is always positive, so -1 can never match it.
            return -1;
        }
    }

    private static InvalidDataException Bad(string why) => new(why);

    private static uint Crc(ReadOnlySpan<byte> bytes)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in bytes) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            // Divides bit by bit by the reflected CRC-32 polynomial: n = 128 shifts down to 1 in
            // seven steps and becomes 0xEDB88320 in the eighth.
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
