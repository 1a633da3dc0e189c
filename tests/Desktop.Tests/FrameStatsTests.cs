using TumbleCrate.Desktop.Hosting;

namespace TumbleCrate.Desktop.Tests;

public sealed class FrameStatsTests
{
    private static FrameStats Fed(params double[] intervals)
    {
        var stats = new FrameStats();
        for (var i = 0; i < intervals.Length; i++) stats.Add(i + 1, new FrameSample(intervals[i], intervals[i] / 4, intervals[i] / 2, intervals[i] / 4, 8, i));
        return stats;
    }

    /// <summary>Percentiles are read to the histogram's step of 0.05 ms, rounded up.</summary>
    private static void Near(double expected, double actual) => Assert.InRange(actual, expected - 1e-9, expected + 0.05 + 1e-9);

    [Fact]
    public void Percentiles_maximum_hitches_and_the_worst_frames_come_from_the_intervals()
    {
        // 97 frames on time, one late but no hitch, two hitches (over two frames' budget).
        var intervals = Enumerable.Repeat(16.7, 97).Concat([30.0, 40.0, 70.0]).ToArray();
        var stats = Fed(intervals);

        Assert.Equal(100, stats.Frames);
        Near(16.7, stats.IntervalPercentile(50));
        Near(30.0, stats.IntervalPercentile(98));
        Near(40.0, stats.IntervalPercentile(99));
        Assert.Equal(70.0, stats.IntervalMax, 6);
        Assert.Equal(2, stats.Hitches);
        Assert.Equal([(100, 70.0), (99, 40.0), (98, 30.0), (1, 16.7), (2, 16.7)], stats.Worst.ToArray());
        Assert.Equal(800, stats.AllocatedBytes);
        Assert.Equal(99, stats.MostDrawCalls);
        Near(20.0, stats.DrawPercentile(99));
        Assert.Contains("frames=100 interval_p50=16.70 interval_p99=40.05 interval_max=70.00 hitches=2", stats.Summary());
    }

    [Theory]
    [InlineData(new double[0], 0, 0)]
    [InlineData(new[] { 5000.0 }, 5000, 1)]           // a stall longer than the histogram reaches keeps its exact length
    [InlineData(new[] { 33.3, 33.4 }, 33.4, 1)]        // a hitch is longer than two frames' budget
    public void Edge_cases_keep_the_figures_honest(double[] intervals, double p99, int hitches)
    {
        var stats = Fed(intervals);
        Near(p99, stats.IntervalPercentile(99));
        Assert.Equal(hitches, stats.Hitches);
    }
}
