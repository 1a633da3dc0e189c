using Microsoft.Extensions.Logging.Abstractions;
using TumbleCrate.Desktop.Hosting;
using TumbleCrate.Desktop.Tests.Support;

namespace TumbleCrate.Desktop.Tests;

public sealed class WindowPlacementTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private static readonly DisplayArea[] TwoDisplays = [new(0, 0, 1920, 1080), new(1920, -200, 1280, 1024)];

    [Theory]
    // Where it stood, on a display that is there: unchanged.
    [InlineData(100, 50, 540, 960, 0, 100, 50, 540, 960, 0)]
    [InlineData(2000, -100, 500, 900, 1, 2000, -100, 500, 900, 1)]
    // Off the edge of its display: pulled inside it.
    [InlineData(1800, 900, 540, 960, 0, 1380, 120, 540, 960, 0)]
    [InlineData(-300, -40, 540, 960, 0, 0, 0, 540, 960, 0)]
    // Its display is gone: onto the first, made to fit.
    [InlineData(3500, 100, 800, 1400, 2, 1120, 0, 800, 1080, 0)]
    // Taller than its display, or below the smallest size the game allows.
    [InlineData(1950, -200, 600, 2000, 1, 1950, -200, 600, 1024, 1)]
    [InlineData(10, 10, 20, 30, 0, 10, 10, WindowPlacement.MinWidth, WindowPlacement.MinHeight, 0)]
    public void A_remembered_window_is_fitted_onto_a_display_that_exists(int x, int y, int w, int h, int display,
        int ex, int ey, int ew, int eh, int edisplay)
    {
        var placed = new WindowPlacement(x, y, w, h, true, display).FitOnto(TwoDisplays);
        Assert.Equal(new WindowPlacement(ex, ey, ew, eh, true, edisplay), placed);
    }

    [Fact]
    public void A_placement_survives_a_save_and_a_damaged_or_missing_file_is_no_placement()
    {
        Assert.Null(WindowPlacement.Load(folder.Path, NullLogger.Instance));
        var placement = new WindowPlacement(12, 34, 560, 990, true, 1);
        placement.Save(folder.Path);
        Assert.Equal(placement, WindowPlacement.Load(folder.Path, NullLogger.Instance));

        foreach (var damaged in new[] { "{ \"X\": 1, ", "[]", "{ \"X\": 0, \"Y\": 0, \"Width\": 0, \"Height\": 900 }", "" })
        {
            File.WriteAllText(folder.File(WindowPlacement.FileName), damaged);
            Assert.Null(WindowPlacement.Load(folder.Path, NullLogger.Instance));
        }
    }
}
