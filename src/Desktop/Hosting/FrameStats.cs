namespace TumbleCrate.Desktop.Hosting;

/// <summary>What one frame cost, in milliseconds (and bytes and draw calls).</summary>
public readonly record struct FrameSample(double IntervalMs, double LogicMs, double DrawMs, double PresentMs, long AllocatedBytes, int DrawCalls);

/// <summary>
/// Running statistics of frame samples without keeping them: histograms at 0.05 ms steps give the percentiles,
/// the worst frames are kept by number. Nothing is allocated per sample.
/// </summary>
public sealed class FrameStats
{
    public const double BudgetMs = 1000.0 / 60.0;

    /// <summary>A frame that took longer than two frames' budget is a hitch a player sees.</summary>
    public const double HitchMs = 2 * BudgetMs;

    private const double BucketMs = 0.05;
    private const int Buckets = 20_000; // up to 1 s; longer frames share the last bucket (their maximum is exact)
    private const int WorstKept = 5;

    private readonly Histogram interval = new(), logic = new(), draw = new(), present = new();
    private readonly (int Frame, double Ms)[] worst = new (int, double)[WorstKept];
    private int worstCount;

    public int Frames { get; private set; }
    public int Hitches { get; private set; }
    public long AllocatedBytes { get; private set; }
    public int MostDrawCalls { get; private set; }

    public void Add(int frame, in FrameSample s)
    {
        Frames++;
        interval.Add(s.IntervalMs);
        logic.Add(s.LogicMs);
        draw.Add(s.DrawMs);
        present.Add(s.PresentMs);
        AllocatedBytes += s.AllocatedBytes;
        MostDrawCalls = Math.Max(MostDrawCalls, s.DrawCalls);
        if (s.IntervalMs > HitchMs) Hitches++;
        KeepIfWorst(frame, s.IntervalMs);
    }

    public double IntervalPercentile(double p) => interval.Percentile(p);
    public double IntervalMax => interval.Max;
    public double LogicPercentile(double p) => logic.Percentile(p);
    public double DrawPercentile(double p) => draw.Percentile(p);
    public double PresentPercentile(double p) => present.Percentile(p);

    /// <summary>The longest frames, longest first.</summary>
    public ReadOnlySpan<(int Frame, double Ms)> Worst => worst.AsSpan(0, worstCount);

    public string Summary()
    {
        var worstText = string.Join(", ", Worst.ToArray().Select(w => $"{w.Frame}:{w.Ms:F1}"));
        return $"frames={Frames} interval_p50={IntervalPercentile(50):F2} interval_p99={IntervalPercentile(99):F2} interval_max={IntervalMax:F2} " +
               $"hitches={Hitches} logic_p50={LogicPercentile(50):F2} logic_p99={LogicPercentile(99):F2} draw_p50={DrawPercentile(50):F2} " +
               $"draw_p99={DrawPercentile(99):F2} present_p99={PresentPercentile(99):F2} draw_calls_max={MostDrawCalls} " +
               $"allocated_bytes={AllocatedBytes} worst=[{worstText}] (ms)";
    }

    private void KeepIfWorst(int frame, double ms)
    {
        var at = worstCount;
        while (at > 0 && worst[at - 1].Ms < ms) at--;
        if (at >= WorstKept) return;
        var last = Math.Min(worstCount, WorstKept - 1);
        for (var i = last; i > at; i--) worst[i] = worst[i - 1];
        worst[at] = (frame, ms);
        worstCount = Math.Min(worstCount + 1, WorstKept);
    }

    private sealed class Histogram
    {
        private readonly int[] counts = new int[Buckets];
        private int total;

        public double Max { get; private set; }

        public void Add(double ms)
        {
            counts[Math.Clamp((int)(ms / BucketMs), 0, Buckets - 1)]++;
            total++;
            Max = Math.Max(Max, ms);
        }

        /// <summary>The upper edge of the bucket holding the p-th percentile (never above the maximum seen; the maximum beyond the last edge).</summary>
        public double Percentile(double p)
        {
            if (total == 0) return 0;
            var rank = (long)Math.Ceiling(p / 100.0 * total);
            long seen = 0;
            for (var i = 0; i < Buckets; i++)
            {
                seen += counts[i];
                if (seen >= rank) return i == Buckets - 1 ? Max : Math.Min((i + 1) * BucketMs, Max);
            }
            return Max;
        }
    }
}
