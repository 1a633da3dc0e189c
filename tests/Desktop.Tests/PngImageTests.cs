/*
 * Checks the PNG helper by writing a small computed picture with each row filter and reading it
 * back, by loading a packaged picture, and by counting colours in known rectangles.
 */
using TumbleCrate.Desktop.Tests.Support;

namespace TumbleCrate.Desktop.Tests;

/// <summary>The frame checks are only as good as the PNG reader and the colour counts under them.</summary>
public sealed class PngImageTests
{
    private static PngImage Gradient(int width, int height)
    {
        var pixels = new Rgba[width * height];
        // Red depends on the column and green on the row. The casts wrap (8 · 37 = 296 becomes
        // 40), yet within 9 by 7 no red or green value repeats, so the 63 pixels have 63 colours
        // and red is 0 in the first column alone.
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
                pixels[y * width + x] = new Rgba((byte)(x * 37), (byte)(y * 53), (byte)(x * y), (byte)(255 - x));
        return new PngImage(width, height, pixels);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Every_row_filter_reads_back_the_same_pixels(byte filter)
    {
        var image = Gradient(9, 7);
        var back = PngImage.Decode(image.Encode(filter));
        Assert.Equal((9, 7), (back.Width, back.Height));
        Assert.Equal(image.Pixels, back.Pixels);
    }

    [Fact]
    public void Packaged_pictures_read_at_the_size_in_their_header()
    {
        var file = Path.Combine(AppContext.BaseDirectory, "Assets", "UITexture", "coin.png");
        var image = PngImage.Load(file);
        var header = File.ReadAllBytes(file);
        // The width sits at byte 16, after the 8-byte signature and the length and type of the
        // first chunk.
        Assert.Equal(System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(16)), image.Width);
        Assert.True(image.DistinctColours(0, 0, image.Width, image.Height) > 10);
    }

    [Fact]
    public void Colours_are_counted_inside_the_rectangle_only()
    {
        var image = Gradient(9, 7);
        Assert.Equal(1, image.DistinctColours(0, 0, 1, 1));
        Assert.Equal(4, image.DistinctColours(2, 2, 2, 2));
        Assert.Equal(63, image.DistinctColours(0, 0, 9, 7));
        Assert.Equal(7, image.Count(p => p.R == 0, 0, 0, 9, 7));
        Assert.Throws<InvalidDataException>(() => PngImage.Decode([1, 2, 3]));
    }
}
