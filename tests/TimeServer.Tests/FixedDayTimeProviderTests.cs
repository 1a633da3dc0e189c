/*
 * Checks a clock that reports a fixed day while the time of day still runs from an inner clock,
 * along with the range of days it accepts.
 */
namespace TumbleCrate.TimeServer.Tests;

public class FixedDayTimeProviderTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(20444)]
    public void ReportsTheFixedDayAtTheInnerClocksTimeOfDay(long day)
    {
        // 13:45:10 at an offset of three hours is 10:45:10 UTC, the time of day expected below.
        var inner = new SetClock(new DateTimeOffset(2031, 6, 9, 13, 45, 10, TimeSpan.FromHours(3)));

        var now = new FixedDayTimeProvider(day, inner).GetUtcNow();

        Assert.Equal(day, ServerTimeReply.DayNumber(now));
        Assert.Equal(new TimeSpan(10, 45, 10), now.TimeOfDay);
        Assert.Equal(TimeSpan.Zero, now.Offset);
    }

    [Fact]
    public void LastDayStillHoldsItsLastSecond()
    {
        var inner = new SetClock(new DateTimeOffset(2031, 6, 9, 23, 59, 59, TimeSpan.Zero));

        // The highest accepted day must leave room for a full day's time without overflowing
        // DateTimeOffset.
        var now = new FixedDayTimeProvider(FixedDayTimeProvider.MaxDay, inner).GetUtcNow();

        Assert.Equal(new DateTimeOffset(9999, 12, 31, 23, 59, 59, TimeSpan.Zero), now);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(long.MaxValue)]
    public void RefusesDaysOutsideTheCalendar(long day) =>
        Assert.Throws<ArgumentOutOfRangeException>(
            () => new FixedDayTimeProvider(day, TimeProvider.System));

    private sealed class SetClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now.ToUniversalTime();
    }
}
