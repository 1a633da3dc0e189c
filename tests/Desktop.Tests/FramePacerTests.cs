using System.Diagnostics;
using TumbleCrate.Desktop.Hosting;

namespace TumbleCrate.Desktop.Tests;

public sealed class FramePacerTests
{
    private static readonly long Ms = Stopwatch.Frequency / 1000;

    /// <summary>A clock that only moves when the frame's work or the pacer's sleeps and spins move it.</summary>
    private sealed class FakeTime
    {
        public long Now = 1000 * Ms;
        public long Slept;
        public int Spins;

        public void Sleep(long ticks)
        {
            if (ticks == 0)
            {
                Spins++;
                Now += Ms / 100;
                return;
            }
            Slept += ticks;
            Now += ticks + Ms / 10; // a sleep wakes a little late
        }
    }

    private static (FramePacer Pacer, FakeTime Time) Paced(int rate)
    {
        var time = new FakeTime();
        return (new FramePacer(() => time.Now, time.Sleep) { Rate = rate }, time);
    }

    [Fact]
    public void Frames_start_on_a_steady_beat_whatever_each_one_costs()
    {
        var (pacer, time) = Paced(60);
        pacer.Wait();
        var first = time.Now;
        var work = new[] { 3, 12, 16, 1, 9 };
        for (var i = 0; i < work.Length; i++)
        {
            time.Now += work[i] * Ms;
            pacer.Wait();
            var beat = first + (long)((i + 1) * Stopwatch.Frequency / 60.0);
            // Within a spin step of the beat, never before it: the spin, not the late-waking sleep, ends the wait.
            Assert.InRange(time.Now - beat, -1, Ms / 100 + 1);
        }
        Assert.True(time.Slept > 0 && time.Spins > 0);
    }

    [Fact]
    public void A_late_frame_is_followed_at_once_and_a_stall_starts_a_new_beat()
    {
        var (pacer, time) = Paced(60);
        pacer.Wait();
        var start = time.Now;

        time.Now += 20 * Ms; // 3.3 ms past its turn: the next frame starts now, the beat after it is kept
        Assert.Equal(0, pacer.Wait());
        time.Now += 5 * Ms;
        pacer.Wait();
        Assert.InRange(time.Now - start, (long)(2 * Stopwatch.Frequency / 60.0) - 1, (long)(2 * Stopwatch.Frequency / 60.0) + Ms / 100 + 1);

        time.Now += 200 * Ms; // far behind: no rush of frames to catch up
        Assert.Equal(0, pacer.Wait());
        var restart = time.Now;
        time.Now += 2 * Ms;
        pacer.Wait();
        Assert.InRange(time.Now - restart, (long)(Stopwatch.Frequency / 60.0) - 1, (long)(Stopwatch.Frequency / 60.0) + Ms / 100 + 1);
    }

    [Fact]
    public void An_unpaced_rate_never_waits()
    {
        var (pacer, time) = Paced(0);
        for (var i = 0; i < 3; i++) Assert.Equal(0, pacer.Wait());
        Assert.Equal(0, time.Slept);
        Assert.Equal(0, time.Spins);
    }
}
