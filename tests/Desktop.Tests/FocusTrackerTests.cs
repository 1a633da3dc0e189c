/*
 * Feeds a new tracker a run of focus readings and checks that Update returns true when focus goes,
 * false when it comes back, and null for the first or an unchanged reading.
 */
using TumbleCrate.Desktop.Hosting;

namespace TumbleCrate.Desktop.Tests;

public sealed class FocusTrackerTests
{
    [Theory]
    [InlineData(new[] { true, true, false, false, true }, new[] { "-", "-", "paused", "-", "resumed" })]
    [InlineData(new[] { false, false, true, false }, new[] { "-", "-", "resumed", "paused" })]
    public void Only_changes_of_focus_reach_the_game(bool[] readings, string[] reports)
    {
        var tracker = new FocusTracker();
        var seen = readings.Select(f => tracker.Update(f) switch { true => "paused", false => "resumed", null => "-" });
        Assert.Equal(reports, seen);
    }
}
