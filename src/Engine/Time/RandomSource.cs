namespace TumbleCrate.Engine;

/// <summary>Where a random source stands: its seed and how many numbers it has drawn since.</summary>
public readonly record struct RandomState(int Seed, long Draws);

/// <summary>
/// The world's one seedable source. It counts its draws, so that the point it has reached can be written down
/// and returned to exactly (a recorded run starts from it). Every draw takes one number from the generator.
/// </summary>
public sealed class RandomSource
{
    private Random random;
    private int seed;
    private long draws;

    public RandomSource(int seed)
    {
        this.seed = seed;
        random = new Random(seed);
    }

    public void Reseed(int seed) => Restore(new RandomState(seed, 0));

    public RandomState State => new(seed, draws);

    /// <summary>Returns to <paramref name="state"/>: the same numbers follow as followed it the first time.</summary>
    public void Restore(RandomState state)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(state.Draws);
        seed = state.Seed;
        random = new Random(seed);
        for (var i = 0L; i < state.Draws; i++) random.Next();
        draws = state.Draws;
    }

    /// <summary>Uniform integer in [min, max): the upper bound is excluded; returns min (drawing nothing) when max ≤ min.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        // A range wider than int.MaxValue takes two numbers from the generator.
        draws += (long)maxExclusive - minInclusive > int.MaxValue ? 2 : 1;
        return random.Next(minInclusive, maxExclusive);
    }

    /// <summary>Uniform float in [min, max]: both bounds included.</summary>
    public float Range(float minInclusive, float maxInclusive)
    {
        draws++;
        // NextDouble never returns 1: scale by the next float above 1 and clamp, so the upper bound can occur.
        var t = Math.Min(1.0, random.NextDouble() * 1.0000001);
        return minInclusive + (float)t * (maxInclusive - minInclusive);
    }

    /// <summary>Uniform float in [0, 1].</summary>
    public float Value
    {
        get
        {
            draws++;
            return (float)random.NextDouble();
        }
    }
}
