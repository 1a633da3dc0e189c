/*
 * Checks that TimeServerApp.Build itself throws, with a message that mentions the day, when
 * --fixed-day is text, negative, fractional or too large.
 */
namespace TumbleCrate.TimeServer.Tests;

public class TimeServerAppTests
{
    [Theory]
    [InlineData("tomorrow")]
    [InlineData("-1")]
    [InlineData("1.5")]
    [InlineData("99999999")]
    public void BuildRefusesAFixedDayThatIsNotADay(string value)
    {
        var error = Assert.ThrowsAny<ArgumentException>(() => TimeServerApp.Build(["--fixed-day", value]));

        Assert.Contains("day", error.Message, StringComparison.OrdinalIgnoreCase);
    }
}
