using TumbleCrate.AssetGen.Imaging;

namespace TumbleCrate.AssetGen.Art;

/// <summary>The cartoon line: a shape filled over a copy of itself grown by the line's width in ink.</summary>
public static class Outlines
{
    public static Canvas FillOutlined(this Canvas c, Path shape, float width, Rgba ink, Paint face) =>
        c.Fill(Glyphs.Rounded(shape, width), ink).Fill(shape, face);

    public static Canvas FillOutlined(this Canvas c, Path shape, float width, Rgba ink, Rgba face) =>
        c.FillOutlined(shape, width, ink, Paints.Solid(face));
}
