using TumbleCrate.Desktop.Hosting;

namespace TumbleCrate.Desktop.Tests;

public class LogicClockTests
{
    [Theory]
    // Displayed frames at 60, 144 and 30 Hz, and a stall: logic steps owed over the whole stretch.
    [InlineData(1 / 60.0, 600, 600)]
    [InlineData(1 / 144.0, 1440, 600)]
    [InlineData(1 / 30.0, 300, 600)]
    [InlineData(5.0, 2, 12)] // each stall counts for a tenth of a second at most
    public void Frames_of_any_length_add_up_to_whole_steps_of_a_sixtieth(double frameSeconds, int frames, int steps)
    {
        var clock = new LogicClock();
        var total = 0;
        var most = 0;
        for (var i = 0; i < frames; i++)
        {
            var due = clock.Advance(frameSeconds);
            total += due;
            most = Math.Max(most, due);
        }
        Assert.Equal(steps, total);
        Assert.InRange(most, 0, 6);
    }

    [Fact]
    public void A_fixed_step_frame_gives_exactly_one_step_every_time_and_no_time_gives_none()
    {
        var clock = new LogicClock();
        for (var i = 0; i < 100_000; i++) Assert.Equal(1, clock.Advance(1 / 60.0));
        Assert.Equal(0, clock.Advance(0));
        Assert.Equal(0, clock.Advance(double.NaN));
        Assert.Equal(0, clock.Advance(-1));
    }
}
