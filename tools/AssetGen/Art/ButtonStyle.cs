using TumbleCrate.AssetGen.Imaging;

namespace TumbleCrate.AssetGen.Art;

/// <summary>
/// The one look every button shares: a soft shadow, a dark outline, a darker edge under a bright face lit from above,
/// a gloss across the top, and white glyphs with a faint shadow of the edge colour.
/// </summary>
public static class ButtonStyle
{
    /// <summary>How far the dark outline reaches outside a button's box.</summary>
    public const float OutlineWidth = 2.5f;

    private static readonly Rgba ShadowColour = Rgba.Black.WithAlpha(0.3f);

    /// <summary>A rounded button whose face fills the box less its <paramref name="edge"/> at the bottom.</summary>
    public static void Rounded(Canvas c, float x, float y, float width, float height, float radius, Hue hue, float edge)
    {
        Path body = new Path().RoundRect(x, y, width, height, radius);
        Path face = new Path().RoundRect(x, y, width, height - edge, radius);
        Layers(c, body, face, y, y + height - edge, hue);
        Path gloss = new Path().RoundRect(x + radius * 0.45f, y + 4f, width - radius * 0.9f, (height - edge) * 0.36f, radius * 0.6f);
        c.FillWithin(gloss, face, Rgba.White.WithAlpha(0.2f));
    }

    /// <summary>A round button of <paramref name="radius"/> around (cx, cy) whose edge shows below it.</summary>
    public static void Round(Canvas c, float cx, float cy, float radius, Hue hue, float edge)
    {
        Path body = new Path().Circle(cx, cy + edge * 0.5f, radius);
        Path face = new Path().Circle(cx, cy - edge * 0.5f, radius);
        float top = cy - edge * 0.5f - radius;
        Layers(c, body, face, top, top + radius * 2f, hue);
        Path gloss = new Path().Ellipse(cx, top + radius * 0.42f, radius * 0.62f, radius * 0.3f);
        c.FillWithin(gloss, face, Rgba.White.WithAlpha(0.2f));
    }

    /// <summary>A white glyph with a short shadow in the button's edge colour.</summary>
    public static void Glyph(Canvas c, Path glyph, Hue hue)
    {
        c.Fill(glyph.Translated(0f, 3f), hue.Edge.Darker(0.15f).WithAlpha(0.55f));
        c.Fill(glyph, Rgba.White);
    }

    public static void Shadow(Canvas c, Path shape, float drop = 4f, int blur = 4) =>
        c.Shadow(shape, 0f, drop, blur, ShadowColour);

    private static void Layers(Canvas c, Path body, Path face, float faceTop, float faceBottom, Hue hue)
    {
        Shadow(c, body);
        c.FillOutlined(body, OutlineWidth, hue.Outline, hue.Edge);
        c.Fill(face, Paints.Vertical(faceTop, faceBottom, hue.Face.Lighter(0.16f), hue.Face, hue.Face.Darker(0.04f)));
    }
}
