namespace TumbleCrate.AssetGen.Imaging;

/// <summary>Per-pixel coverage from 0 to 1: where a fill lands and how strongly.</summary>
public sealed class Mask
{
    public Mask(int width, int height)
    {
        Width = width;
        Height = height;
        Values = new float[width * height];
    }

    public int Width { get; }

    public int Height { get; }

    public float[] Values { get; }

    /// <summary>Adds <paramref name="weight"/> over [x0, x1) of a row, with fractional ends.</summary>
    internal void AddSpan(int row, float x0, float x1, float weight)
    {
        x0 = Math.Clamp(x0, 0f, Width);
        x1 = Math.Clamp(x1, 0f, Width);
        if (x1 <= x0)
        {
            return;
        }

        int offset = row * Width;
        int first = (int)x0, last = (int)x1;
        if (first == last)
        {
            Values[offset + first] += (x1 - x0) * weight;
            return;
        }

        Values[offset + first] += (first + 1 - x0) * weight;
        for (int x = first + 1; x < last; x++)
        {
            Values[offset + x] += weight;
        }

        if (last < Width)
        {
            Values[offset + last] += (x1 - last) * weight;
        }
    }

    internal void ClampToOne()
    {
        for (int i = 0; i < Values.Length; i++)
        {
            Values[i] = MathF.Min(Values[i], 1f);
        }
    }

    /// <summary>Keeps only what both masks cover: clipping one fill to another's shape.</summary>
    public Mask Intersect(Mask other)
    {
        for (int i = 0; i < Values.Length; i++)
        {
            Values[i] *= other.Values[i];
        }

        return this;
    }

    /// <summary>
    /// Softens the mask with three box passes each way, close to a Gaussian of about
    /// <paramref name="radius"/> pixels; used for shadows and glows.
    /// </summary>
    public Mask Blur(int radius)
    {
        if (radius <= 0)
        {
            return this;
        }

        var scratch = new float[Math.Max(Width, Height)];
        for (int pass = 0; pass < 3; pass++)
        {
            for (int y = 0; y < Height; y++)
            {
                BoxLine(y * Width, 1, Width, radius, scratch);
            }

            for (int x = 0; x < Width; x++)
            {
                BoxLine(x, Width, Height, radius, scratch);
            }
        }

        return this;
    }

    private void BoxLine(int start, int stride, int count, int radius, float[] scratch)
    {
        for (int i = 0; i < count; i++)
        {
            scratch[i] = Values[start + i * stride];
        }

        float sum = 0f;
        for (int i = -radius; i <= radius; i++)
        {
            sum += i >= 0 && i < count ? scratch[i] : 0f;
        }

        float norm = 1f / (2 * radius + 1);
        for (int i = 0; i < count; i++)
        {
            Values[start + i * stride] = sum * norm;
            int leaving = i - radius, entering = i + radius + 1;
            sum -= leaving >= 0 ? scratch[leaving] : 0f;
            sum += entering < count ? scratch[entering] : 0f;
        }
    }
}
