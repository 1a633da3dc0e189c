/*
 * Checks the 4-bit-per-channel pixel format and the screen capture that converts into it.
 * CaptureScreen takes its frame from the host's ScreenReader and falls back to a blank picture
 * when there is no reader or no frame. The tests compare raw bytes as well as the colours read
 * back, so both packing and unpacking are covered.
 */
using TumbleCrate.Engine.Platform;
using TumbleCrate.Engine.Rendering;

namespace TumbleCrate.Engine.Tests;

public class ScreenCaptureTests
{
    [Theory]
    [InlineData(255, 255, 255, 255, 0xFF, 0xFF, 255, 255, 255, 255)]
    [InlineData(0, 0, 0, 0, 0x00, 0x00, 0, 0, 0, 0)]
    // Red in the high nibble of the little-endian word, alpha in the low one.
    [InlineData(255, 0, 0, 255, 0x0F, 0xF0, 255, 0, 0, 255)]
    [InlineData(0, 0, 255, 0, 0xF0, 0x00, 0, 0, 255, 0)]
    // 8-bit channels keep the nearest of the 16 levels: 128 -> 8 (136), 8 -> 0, 9 -> 1 (17).
    [InlineData(128, 8, 9, 247, 0x1F, 0x80, 136, 0, 17, 255)]
    public void Rgba4444_keeps_the_nearest_level_in_the_documented_layout(
        byte r, byte g, byte b, byte a, byte low, byte high, byte rr, byte rg, byte rb, byte ra)
    {
        var image = new PixelImage(1, 1, PixelFormat.Rgba4444);
        image.SetPixel(0, 0, r, g, b, a);
        // From the high nibble down the word holds red, green, blue, alpha, with the low byte
        // stored first. (128, 8, 9, 247) becomes levels 8, 0, 1, 15, so the word is 0x801F and the
        // bytes are 1F, 80. Reading back multiplies a level by 17.
        Assert.Equal(new[] { low, high }, image.Data);
        Assert.Equal((rr, rg, rb, ra), image.GetPixel(0, 0));
    }

    [Fact]
    public void Capture_converts_the_hosts_frame_and_keeps_its_rows_in_place()
    {
        var frame = new PixelImage(3, 2, PixelFormat.Rgba32);
        frame.SetPixel(0, 0, 255, 0, 0, 255);
        // Marks in opposite corners would land elsewhere if rows were flipped or columns mirrored.
        frame.SetPixel(2, 1, 0, 255, 0, 255);
        var app = new GameEngine(new EngineOptions { ScreenWidth = 1080, ScreenHeight = 1920 }).Application;
        app.ScreenReader = () => frame;

        var picture = app.CaptureScreen(PixelFormat.Rgba4444);

        // The picture takes the size of the host's frame, 3 by 2, not the 1080 by 1920 of the
        // engine's screen.
        Assert.Equal((3, 2, PixelFormat.Rgba4444), (picture.Width, picture.Height, picture.Format));
        Assert.Equal(3 * 2 * 2, picture.Data.Length);
        Assert.Equal(((byte)255, (byte)0, (byte)0, (byte)255), picture.GetPixel(0, 0));
        Assert.Equal(((byte)0, (byte)255, (byte)0, (byte)255), picture.GetPixel(2, 1));
        // A pixel the host left untouched stays fully transparent, so alpha is carried over and
        // not forced to opaque.
        Assert.Equal(((byte)0, (byte)0, (byte)0, (byte)0), picture.GetPixel(1, 0));
    }

    [Fact]
    public void Capture_without_a_drawing_host_is_a_blank_picture_of_the_screen_size()
    {
        var app = new GameEngine(new EngineOptions { Platform = RuntimePlatform.Desktop, ScreenWidth = 54, ScreenHeight = 96 }).Application;
        var picture = app.CaptureScreen(PixelFormat.Rgba4444);
        Assert.Equal((54, 96), (picture.Width, picture.Height));
        Assert.All(picture.Data, b => Assert.Equal(0, b));

        // A reader that has no frame to give is treated like no reader: 54 by 96 pixels at 2 bytes
        // each.
        app.ScreenReader = () => null;
        Assert.Equal(54 * 96 * 2, app.CaptureScreen(PixelFormat.Rgba4444).Data.Length);
    }

    [Fact]
    public void Copy_refuses_an_image_of_another_size()
    {
        var image = new PixelImage(2, 2, PixelFormat.Rgba4444);
        Assert.Throws<ArgumentException>(() => image.CopyFrom(new PixelImage(2, 3, PixelFormat.Rgba32)));
        // Valid columns of a 2-wide image are 0 and 1, so x = 2 is refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => image.GetPixel(2, 0));
    }
}
