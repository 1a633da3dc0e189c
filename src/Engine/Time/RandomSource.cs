namespace TumbleCrate.Engine;

/// <summary>The world's one seedable random source.</summary>
public sealed class RandomSource
{
    private Random random;

    public RandomSource(int seed) => random = new Random(seed);

    public void Reseed(int seed) => random = new Random(seed);

    /// <summary>Uniform integer in [min, max): the upper bound is excluded; returns min when max ≤ min.</summary>
    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : random.Next(minInclusive, maxExclusive);

    /// <summary>Uniform float in [min, max]: both bounds included.</summary>
    public float Range(float minInclusive, float maxInclusive)
    {
        // NextDouble never returns 1: scale by the next float above 1 and clamp, so the upper bound can occur.
        var t = Math.Min(1.0, random.NextDouble() * 1.0000001);
        return minInclusive + (float)t * (maxInclusive - minInclusive);
    }

    /// <summary>Uniform float in [0, 1].</summary>
    public float Value => (float)random.NextDouble();
}
