using System.Diagnostics;

namespace TumbleCrate.Desktop.Hosting;

/// <summary>
/// Starts displayed frames on a steady beat of the monotonic clock: after each frame it sleeps until shortly before
/// the next one is due, then spins the rest, so a frame starts within microseconds of its time (a sleep alone wakes
/// up to a millisecond late, and raylib's own wait counts from the end of drawing, which lets the beat drift). A frame
/// that ran late is followed at once, keeping the beat; one more than a whole frame late starts a new beat.
/// </summary>
internal sealed class FramePacer
{
    // A sleep on Linux wakes about 0.1 ms late, on Windows up to a millisecond or more: the last stretch spins.
    private static readonly long SpinTicks = Stopwatch.Frequency * 2 / 1000;

    private readonly Func<long> clock;
    private readonly Action<long> sleep;
    private double due;
    private int rate;

    /// <param name="clock">Stopwatch ticks now; the real clock unless a test supplies one.</param>
    /// <param name="sleep">Waits at least the given ticks, or returns at once for 0 (a spin step).</param>
    public FramePacer(Func<long>? clock = null, Action<long>? sleep = null)
    {
        this.clock = clock ?? Stopwatch.GetTimestamp;
        this.sleep = sleep ?? Sleep;
    }

    /// <summary>Frames a second to hold; 0 or less runs unpaced.</summary>
    public int Rate
    {
        get => rate;
        set
        {
            if (value == rate) return;
            rate = value;
            due = 0;
        }
    }

    /// <summary>Waits until the next frame is due; returns the ticks waited.</summary>
    public long Wait()
    {
        var now = clock();
        if (rate <= 0) return 0;
        var period = (double)Stopwatch.Frequency / rate;
        if (due == 0 || now - due > period) due = now;
        var start = now;
        while (due - now > SpinTicks)
        {
            sleep((long)(due - now) - SpinTicks);
            now = clock();
        }
        while (now < due)
        {
            sleep(0);
            now = clock();
        }
        due += period;
        return now - start;
    }

    private static void Sleep(long ticks)
    {
        if (ticks <= 0)
        {
            Thread.SpinWait(20);
            return;
        }
        Thread.Sleep(TimeSpan.FromTicks(Math.Max(1, ticks * TimeSpan.TicksPerSecond / Stopwatch.Frequency)));
    }
}
