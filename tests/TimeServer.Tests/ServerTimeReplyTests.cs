/*
 * Pins the comma-separated text that ServerTimeReply.Format makes from an instant, with inputs
 * that carry their own UTC offset so that the conversion to UTC is tested too.
 */
using System.Globalization;

namespace TumbleCrate.TimeServer.Tests;

public class ServerTimeReplyTests
{
    /// <summary>
    /// Days are counted from 1970-01-01 and rounded down: one second before that date must give -1,
    /// where a division that truncates would give 0.
    /// </summary>
    [Theory]
    [InlineData("1970-01-01T00:00:00Z", 0)]
    [InlineData("1970-01-01T23:59:59Z", 0)]
    [InlineData("1970-01-02T00:00:00Z", 1)]
    [InlineData("1969-12-31T23:59:59Z", -1)]
    [InlineData("2025-12-21T23:59:59Z", 20443)]
    [InlineData("2025-12-22T00:00:00Z", 20444)]
    // Local midnight east of Greenwich is still the previous day in UTC.
    [InlineData("2025-12-22T01:00:00+02:00", 20443)]
    public void ThirdFieldIsTheUtcDayNumber(string instant, long expectedDay)
    {
        var fields = ServerTimeReply.Format(Parse(instant)).Split(',');

        // Checked first so that a short reply fails with this message and not with an index error
        // on fields[2].
        Assert.True(fields.Length >= 3, "the game needs at least three fields");
        Assert.Equal(expectedDay.ToString(CultureInfo.InvariantCulture), fields[2]);
    }

    /// <summary>
    /// The second case drops the fraction: 13:45:10.9 at +05:30 becomes 08:15:10Z.
    /// </summary>
    [Theory]
    [InlineData("2025-12-22T00:00:00Z", "1766361600,2025-12-22T00:00:00Z,20444,tumble-time/1")]
    [InlineData("2025-12-22T13:45:10.9+05:30", "1766391310,2025-12-22T08:15:10Z,20444,tumble-time/1")]
    [InlineData("1970-01-01T00:00:00Z", "0,1970-01-01T00:00:00Z,0,tumble-time/1")]
    public void ReplyGivesUnixSecondsUtcDateDayAndVersion(string instant, string expectedReply) =>
        Assert.Equal(expectedReply, ServerTimeReply.Format(Parse(instant)));

    [Fact]
    public void LongestReplyStaysSmall() =>
        Assert.InRange(ServerTimeReply.Format(DateTimeOffset.MaxValue).Length, 1, 199);

    private static DateTimeOffset Parse(string instant) =>
        DateTimeOffset.Parse(instant, CultureInfo.InvariantCulture);
}
