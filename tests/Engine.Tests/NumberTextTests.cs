/*
 * Checks that NumberText gives the plain decimal text of an int, and hands back the same string
 * without allocating for values from 0 to MaxCached that were seen or prepared before.
 */
using TumbleCrate.Engine.UI;

namespace TumbleCrate.Engine.Tests;

public class NumberTextTests
{
    /// <summary>
    /// Takes both sides of the cache's upper limit and both ends of int; int.MinValue matters
    /// because it has no positive counterpart in an int.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(7, "7")]
    [InlineData(12345, "12345")]
    [InlineData(NumberText.MaxCached, "1048575")]
    [InlineData(NumberText.MaxCached + 1, "1048576")]
    [InlineData(-40, "-40")]
    [InlineData(int.MinValue, "-2147483648")]
    [InlineData(int.MaxValue, "2147483647")]
    public void Numbers_read_in_plain_decimal(int value, string text) => Assert.Equal(text, NumberText.Of(value));

    [Theory]
    [InlineData(0, true)]
    [InlineData(4096, true)]
    [InlineData(NumberText.MaxCached, true)]
    [InlineData(NumberText.MaxCached + 1, false)]
    [InlineData(-1, false)]
    public void A_number_seen_before_gives_the_same_text_without_formatting_it_again(int value, bool kept)
    {
        // This first call fills the cache. Beyond the limit or below zero each call makes a new
        // string, so both checks turn on kept.
        var first = NumberText.Of(value);
        var again = first;
        var allocated = Allocations.LeastOf(3, () => () => again = NumberText.Of(value));

        Assert.Equal(kept, ReferenceEquals(first, again));
        Assert.Equal(kept, allocated == 0);
    }

    [Fact]
    public void Numbers_prepared_ahead_come_without_formatting_and_equal_their_decimal_texts()
    {
        // Far above what the other tests show, so that only the preparing can have formatted them.
        const int top = 70_100;
        NumberText.Prepare(top);

        var allocated = Allocations.LeastOf(3, () => () =>
        {
            // Reads the last 101 prepared values, 70,000 to 70,100, so top itself must be
            // included.
            for (var value = top - 100; value <= top; value++) NumberText.Of(value);
        });

        Assert.Equal(0, allocated);
        Assert.Equal("70042", NumberText.Of(70_042));
        Assert.Equal("0", NumberText.Of(0));
    }
}
