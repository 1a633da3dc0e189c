namespace TumbleCrate.Engine.Rendering;

/// <summary>How a <see cref="PixelImage"/> lays out its pixels.</summary>
public enum PixelFormat
{
    /// <summary>Four bytes a pixel: red, green, blue, alpha.</summary>
    Rgba32,

    /// <summary>Two bytes a pixel, little-endian, 4 bits a channel: red in the high nibble, alpha in the low.</summary>
    Rgba4444,
}

/// <summary>Pixels in memory, rows from the bottom up (the screen's origin is its bottom-left corner).</summary>
public sealed class PixelImage
{
    public PixelImage(int width, int height, PixelFormat format)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        Width = width;
        Height = height;
        Format = format;
        Data = new byte[width * height * BytesPerPixel(format)];
    }

    public int Width { get; }
    public int Height { get; }
    public PixelFormat Format { get; }

    /// <summary>The pixels, row after row from the bottom, in <see cref="Format"/>.</summary>
    public byte[] Data { get; }

    public static int BytesPerPixel(PixelFormat format) => format == PixelFormat.Rgba32 ? 4 : 2;

    /// <summary>The pixel at (<paramref name="x"/>, <paramref name="y"/>) as 8-bit channels; 4-bit channels are widened (15 reads as 255).</summary>
    public (byte R, byte G, byte B, byte A) GetPixel(int x, int y)
    {
        var at = Offset(x, y);
        if (Format == PixelFormat.Rgba32) return (Data[at], Data[at + 1], Data[at + 2], Data[at + 3]);
        var word = Data[at] | Data[at + 1] << 8;
        return (Widen(word >> 12), Widen(word >> 8), Widen(word >> 4), Widen(word));
    }

    /// <summary>Sets the pixel from 8-bit channels; 4-bit formats keep the nearest level.</summary>
    public void SetPixel(int x, int y, byte r, byte g, byte b, byte a)
    {
        var at = Offset(x, y);
        if (Format == PixelFormat.Rgba32)
        {
            Data[at] = r;
            Data[at + 1] = g;
            Data[at + 2] = b;
            Data[at + 3] = a;
            return;
        }
        var word = Narrow(r) << 12 | Narrow(g) << 8 | Narrow(b) << 4 | Narrow(a);
        Data[at] = (byte)word;
        Data[at + 1] = (byte)(word >> 8);
    }

    /// <summary>Copies every pixel of <paramref name="source"/>, which must have this image's size, converting its format.</summary>
    public void CopyFrom(PixelImage source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (source.Width != Width || source.Height != Height)
            throw new ArgumentException($"A {source.Width}x{source.Height} image does not fit a {Width}x{Height} one.", nameof(source));
        if (source.Format == Format)
        {
            source.Data.CopyTo(Data, 0);
            return;
        }
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
            {
                var (r, g, b, a) = source.GetPixel(x, y);
                SetPixel(x, y, r, g, b, a);
            }
    }

    private int Offset(int x, int y)
    {
        if ((uint)x >= (uint)Width) throw new ArgumentOutOfRangeException(nameof(x));
        if ((uint)y >= (uint)Height) throw new ArgumentOutOfRangeException(nameof(y));
        return (y * Width + x) * BytesPerPixel(Format);
    }

    private static byte Widen(int nibble) => (byte)((nibble & 0xF) * 17);

    private static int Narrow(byte channel) => (channel * 15 + 127) / 255;
}
