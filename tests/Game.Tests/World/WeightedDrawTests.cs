/*
 * Pins down the weighted choice in two halves: Choose, which maps a given draw to a candidate
 * position, and Roll, which supplies the draw.
 */
using TumbleCrate.Engine;

namespace TumbleCrate.Game.Tests.World;

public sealed class WeightedDrawTests
{
    /// <summary>
    /// For weights 30 and 40 the running sums are 30 and 70: a draw of 70 picks position 1, while
    /// 71 passes the total and gives -1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 50, 50 }, 1, 0)]
    [InlineData(new[] { 50, 50 }, 50, 0)]
    [InlineData(new[] { 50, 50 }, 51, 1)]
    [InlineData(new[] { 50, 50 }, 99, 1)]
    [InlineData(new[] { 99 }, 1, 0)]
    [InlineData(new[] { 99 }, 99, 0)]
    [InlineData(new[] { 150 }, 99, 0)]
    [InlineData(new[] { 30 }, 30, 0)]
    [InlineData(new[] { 30 }, 31, -1)]
    [InlineData(new[] { 30, 40 }, 70, 1)]
    [InlineData(new[] { 30, 40 }, 71, -1)]
    [InlineData(new[] { 0, 99 }, 1, 1)]
    [InlineData(new[] { 0, 0 }, 1, -1)]
    [InlineData(new int[0], 1, -1)]
    public void The_first_candidate_whose_running_sum_reaches_the_draw_wins(int[] weights, int r, int expected) =>
        Assert.Equal(expected, WeightedDraw.Choose(weights, r));

    [Fact]
    public void The_draw_is_uniform_over_1_to_99()
    {
        var random = new RandomSource(7);
        var seen = new int[101];
        for (var i = 0; i < 20000; i++) seen[WeightedDraw.Roll(random)]++;
        Assert.Equal(0, seen[0]);
        Assert.Equal(0, seen[100]);
        // 20000 rolls over 99 values average about 202 each, so the bounds leave roughly six
        // standard deviations either way.
        for (var r = 1; r <= 99; r++) Assert.InRange(seen[r], 120, 290);
    }
}
