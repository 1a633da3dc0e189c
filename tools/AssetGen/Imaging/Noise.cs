namespace TumbleCrate.AssetGen.Imaging;

/// <summary>
/// Seeded value noise that wraps around its period, so surfaces made from it tile without seams. The
/// same seed gives the same picture on every machine: it is all integer hashing and plain arithmetic.
/// </summary>
public static class Noise
{
    /// <summary>A repeatable value in [0, 1) for a lattice point.</summary>
    public static float Hash(int x, int y, int seed)
    {
        uint h = (uint)x * 0x8DA6B343u ^ (uint)y * 0xD8163841u ^ (uint)seed * 0xCB1AB31Fu;
        h ^= h >> 13;
        h *= 0x85EBCA6Bu;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / 16777216f;
    }

    /// <summary>
    /// Smooth noise in [0, 1) at (u, v) measured in lattice cells; the lattice repeats every
    /// <paramref name="period"/> cells.
    /// </summary>
    public static float Value(float u, float v, int period, int seed)
    {
        int x0 = (int)MathF.Floor(u), y0 = (int)MathF.Floor(v);
        float fx = Smooth(u - x0), fy = Smooth(v - y0);
        int xa = Wrap(x0, period), xb = Wrap(x0 + 1, period), ya = Wrap(y0, period), yb = Wrap(y0 + 1, period);
        float top = Lerp(Hash(xa, ya, seed), Hash(xb, ya, seed), fx);
        float bottom = Lerp(Hash(xa, yb, seed), Hash(xb, yb, seed), fx);
        return Lerp(top, bottom, fy);
    }

    /// <summary>
    /// Layered noise in [0, 1) over a picture of <paramref name="size"/> pixels that tiles:
    /// <paramref name="cells"/> lattice cells across at the coarsest layer, each further layer twice as
    /// fine and half as strong.
    /// </summary>
    public static float Fractal(float x, float y, int size, int cells, int octaves, int seed)
    {
        float sum = 0f, weight = 1f, total = 0f;
        for (int o = 0; o < octaves; o++)
        {
            int period = cells << o;
            sum += Value(x / size * period, y / size * period, period, seed + o * 101) * weight;
            total += weight;
            weight *= 0.5f;
        }

        return sum / total;
    }

    private static int Wrap(int i, int period) => ((i % period) + period) % period;

    private static float Smooth(float t) => t * t * (3f - 2f * t);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
