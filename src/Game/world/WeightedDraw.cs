using TumbleCrate.Engine;

/// <summary>
/// The draw that picks blocks for waves and contents for tiles: r is uniform in 1..99, and the first candidate whose
/// running weight sum reaches r wins. Weights summing below 99 leave the rest of the range to no choice.
/// </summary>
public static class WeightedDraw
{
    public static int Roll(RandomSource random) => random.Range(1, 100);

    /// <summary>The chosen position, or -1 when the weights run out before reaching <paramref name="r"/>.</summary>
    public static int Choose(ReadOnlySpan<int> weights, int r)
    {
        var sum = 0;
        for (var i = 0; i < weights.Length; i++)
        {
            sum += weights[i];
            if (sum >= r) return i;
        }
        return -1;
    }
}
