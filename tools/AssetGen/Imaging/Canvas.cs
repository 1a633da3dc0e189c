namespace TumbleCrate.AssetGen.Imaging;

/// <summary>
/// A picture being drawn: premultiplied colour per pixel, painted over by masks so that soft edges,
/// shadows and translucent layers add up the way they look on screen.
/// </summary>
public sealed class Canvas
{
    private readonly float[] _pixels;

    public Canvas(int width, int height)
    {
        Width = width;
        Height = height;
        _pixels = new float[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    public Mask MaskOf(Path path) => Rasterizer.Rasterize(path, Width, Height);

    public Canvas Fill(Path path, Rgba colour) => Fill(MaskOf(path), Paints.Solid(colour));

    public Canvas Fill(Path path, Paint paint) => Fill(MaskOf(path), paint);

    public Canvas Fill(Mask mask, Rgba colour) => Fill(mask, Paints.Solid(colour));

    /// <summary>Fills the part of <paramref name="path"/> that lies inside <paramref name="clip"/>: gloss and shine on a face.</summary>
    public Canvas FillWithin(Path path, Path clip, Rgba colour) => Fill(MaskOf(path).Intersect(MaskOf(clip)), colour);

    /// <summary>Paints over what is there, the paint's alpha scaled by the mask's coverage.</summary>
    public Canvas Fill(Mask mask, Paint paint)
    {
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                float coverage = mask.Values[y * Width + x];
                if (coverage <= 0f)
                {
                    continue;
                }

                Rgba c = paint(x + 0.5f, y + 0.5f);
                Blend(y * Width + x, c, c.A * coverage);
            }
        }

        return this;
    }

    /// <summary>An outline of <paramref name="width"/> pixels centred on the path's edges.</summary>
    public Canvas Stroke(Path path, float width, Rgba colour) => Fill(path.Outline(width), colour);

    /// <summary>A soft shadow of the path, moved by (dx, dy) and blurred by about <paramref name="blur"/> pixels.</summary>
    public Canvas Shadow(Path path, float dx, float dy, int blur, Rgba colour) =>
        Fill(MaskOf(path.Translated(dx, dy)).Blur(blur), colour);

    /// <summary>Paints every pixel; for backgrounds and procedural surfaces.</summary>
    public Canvas FillAll(Paint paint)
    {
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                Rgba c = paint(x + 0.5f, y + 0.5f);
                Blend(y * Width + x, c, c.A);
            }
        }

        return this;
    }

    /// <summary>Straight RGBA bytes, rows top to bottom, as a PNG stores them.</summary>
    public byte[] ToRgba8()
    {
        var bytes = new byte[Width * Height * 4];
        for (int i = 0; i < Width * Height; i++)
        {
            float a = Math.Clamp(_pixels[i * 4 + 3], 0f, 1f);
            float unpremultiply = a > 0f ? 1f / a : 0f;
            for (int k = 0; k < 3; k++)
            {
                bytes[i * 4 + k] = ToByte(_pixels[i * 4 + k] * unpremultiply);
            }

            bytes[i * 4 + 3] = ToByte(a);
        }

        return bytes;
    }

    public byte[] EncodePng() => PngWriter.Encode(Width, Height, ToRgba8());

    private void Blend(int pixel, Rgba colour, float alpha)
    {
        int i = pixel * 4;
        float keep = 1f - alpha;
        _pixels[i] = colour.R * alpha + _pixels[i] * keep;
        _pixels[i + 1] = colour.G * alpha + _pixels[i + 1] * keep;
        _pixels[i + 2] = colour.B * alpha + _pixels[i + 2] * keep;
        _pixels[i + 3] = alpha + _pixels[i + 3] * keep;
    }

    private static byte ToByte(float value) => (byte)Math.Clamp((int)MathF.Round(value * 255f), 0, 255);
}
