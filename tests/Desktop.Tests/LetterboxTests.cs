/*
 * Checks how a 540 by 960 logical screen is placed inside a window of another shape. Fit computes
 * the centred rectangle, and ToLogical and Contains then work from that rectangle on window points
 * measured from the top left.
 */
using System.Numerics;
using TumbleCrate.Desktop.Hosting;

namespace TumbleCrate.Desktop.Tests;

public sealed class LetterboxTests
{
    /// <summary>
    /// For 800 by 600 the height decides: 600 · 9/16 = 337.5 rounds to 338, and the left bar is
    /// (800 - 338) / 2 = 231.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]
    [InlineData(1080, 1920, 0, 0, 1080, 1920)]
    [InlineData(1000, 960, 230, 0, 540, 960)]   // bars left and right
    [InlineData(540, 1200, 0, 120, 540, 960)]   // bars above and below
    [InlineData(800, 600, 231, 0, 338, 600)]
    [InlineData(0, 0, 0, 0, 1, 1)]              // a minimised window still has a frame to draw into
    public void The_logical_screen_is_the_largest_centred_9_by_16_area(int w, int h, int x, int y, int width, int height) =>
        Assert.Equal(new Letterbox(x, y, width, height), Letterbox.Fit(w, h));

    [Theory]
    [InlineData(1000, 960, 230, 0, 0, 960)]        // top-left corner of the screen
    [InlineData(1000, 960, 770, 960, 540, 0)]      // bottom-right corner
    [InlineData(1000, 960, 500, 480, 270, 480)]    // centre
    [InlineData(800, 600, 231 + 169, 300, 270, 480)]
    [InlineData(1080, 1920, 108, 1728, 54, 96)]    // twice the size: halved, y flipped
    public void Window_points_map_to_logical_pixels_with_the_origin_at_the_bottom_left(int w, int h, float wx, float wy, float lx, float ly)
    {
        var p = Letterbox.Fit(w, h).ToLogical(new Vector2(wx, wy));
        Assert.Equal(lx, p.X, 3);
        Assert.Equal(ly, p.Y, 3);
    }

    /// <summary>
    /// The left edge belongs to the screen and the right edge does not: x runs from 230 up to but
    /// not including 770.
    /// </summary>
    [Theory]
    [InlineData(229, 480, false)]
    [InlineData(230, 480, true)]
    [InlineData(769, 959, true)]
    [InlineData(770, 480, false)]
    public void Points_in_the_bars_are_outside_the_screen(float x, float y, bool inside) =>
        Assert.Equal(inside, Letterbox.Fit(1000, 960).Contains(new Vector2(x, y)));

    /// <summary>
    /// The height is nine tenths of the display, cut to a whole number, and the width follows from
    /// it: 1024 gives 921, then 921 · 9/16 ≈ 518. A display of unknown size falls back to 540 by
    /// 960.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 547, 972)]
    [InlineData(1280, 1024, 518, 921)]
    [InlineData(0, 0, 540, 960)]
    public void The_first_window_fills_most_of_the_display_height(int dw, int dh, int w, int h) =>
        Assert.Equal((w, h), Letterbox.InitialWindow(dw, dh));
}
