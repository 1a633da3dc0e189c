using System.Numerics;
using TumbleCrate.AssetGen.Imaging;

namespace TumbleCrate.AssetGen.Art;

/// <summary>
/// Buttons, panels and badges of the menus. Pieces meant to be stretched keep their corners within a
/// quarter of their size and their middles even, so they scale as nine slices.
/// </summary>
public static class Interface
{
    public delegate Path GlyphShape(float cx, float cy, float s);

    private const int IconSize = 96;

    /// <summary>A round button with a white glyph.</summary>
    public static Canvas RoundIcon(Hue hue, GlyphShape glyph)
    {
        var c = new Canvas(IconSize, IconSize);
        const float edge = 6f, radius = 38f, cy = 45f;
        ButtonStyle.Round(c, IconSize / 2f, cy, radius, hue, edge);
        ButtonStyle.Glyph(c, glyph(IconSize / 2f, cy - edge * 0.5f, radius * 2f), hue);
        return c;
    }

    /// <summary>A wide rounded button without text, for labels drawn over it.</summary>
    public static Canvas WideButton(Hue hue)
    {
        var c = new Canvas(240, 96);
        ButtonStyle.Rounded(c, 4f, 4f, 232f, 82f, 30f, hue, 8f);
        return c;
    }

    public static Canvas PlayButton()
    {
        var c = new Canvas(280, 124);
        ButtonStyle.Rounded(c, 6f, 5f, 268f, 106f, 40f, Hue.Green, 10f);
        ButtonStyle.Glyph(c, Glyphs.Play(143f, 54f, 100f), Hue.Green);
        return c;
    }

    /// <summary>A rounded panel: an outlined rim round a face lit from above.</summary>
    public static Canvas Panel(bool dark)
    {
        const int size = 160;
        const float radius = 34f, rim = 9f, inset = 4f;
        var c = new Canvas(size, size);
        Rgba outline = dark ? Rgba.Hex(0x111833) : Rgba.Hex(0x7A4E24);
        Rgba rimTop = dark ? Rgba.Hex(0x3C4C86) : Rgba.Hex(0xFFD98A);
        Rgba rimBottom = dark ? Rgba.Hex(0x27335F) : Rgba.Hex(0xE8A84E);
        Rgba faceTop = dark ? Rgba.Hex(0x2E3A6B, 0.94f) : Rgba.Hex(0xFFFBF2);
        Rgba faceBottom = dark ? Rgba.Hex(0x222B52, 0.94f) : Rgba.Hex(0xFFEFD2);

        Path outer = new Path().RoundRect(inset, inset, size - 2 * inset, size - 2 * inset - 3f, radius);
        ButtonStyle.Shadow(c, outer, 3f, 3);
        c.FillOutlined(outer, ButtonStyle.OutlineWidth, outline, Paints.Vertical(inset, size - inset, rimTop, rimBottom));
        Path face = new Path().RoundRect(inset + rim, inset + rim, size - 2 * (inset + rim), size - 2 * (inset + rim) - 3f, radius - rim);
        c.FillOutlined(face, 1.5f, outline.WithAlpha(0.45f), Paints.Vertical(inset + rim, size - inset - rim, faceTop, faceBottom));
        return c;
    }

    /// <summary>A red glow along every edge, clear in the middle: stretched over the screen when danger is close.</summary>
    public static Canvas EdgeGlow()
    {
        const int w = 90, h = 160;
        var c = new Canvas(w, h);
        Rgba red = Rgba.Hex(0xE8262A);
        c.FillAll((x, y) =>
        {
            float edge = MathF.Min(MathF.Min(x, w - x) / w, MathF.Min(y, h - y) / h * (h / (float)w));
            float a = MathF.Max(0f, 1f - edge / 0.22f);
            return red.WithAlpha(a * a * 0.9f);
        });
        return c;
    }

    /// <summary>The dark see-through pill behind toast messages.</summary>
    public static Canvas ToastBackground()
    {
        var c = new Canvas(160, 48);
        Path pill = new Path().RoundRect(1f, 1f, 158f, 46f, 23f);
        c.Fill(pill, Rgba.Hex(0x10131F, 0.9f));
        c.Stroke(new Path().RoundRect(1.75f, 1.75f, 156.5f, 44.5f, 22.25f), 1.5f, Rgba.White.WithAlpha(0.14f));
        return c;
    }

    public enum Metal
    {
        Copper,
        Silver,
        Gold,
    }

    /// <summary>A coin: outlined rim, raised middle with an embossed star, and a shine; with a drop shadow for the menus.</summary>
    public static Canvas Coin(Metal metal, bool shadow = true)
    {
        (Rgba face, Rgba rim) = metal switch
        {
            Metal.Copper => (Rgba.Hex(0xF3A46C), Rgba.Hex(0xB9612F)),
            Metal.Silver => (Rgba.Hex(0xE6ECF3), Rgba.Hex(0x8F9CAD)),
            _ => (Rgba.Hex(0xFFD643), Rgba.Hex(0xE0921A)),
        };
        var c = new Canvas(64, 64);
        const float cx = 32f, cy = 31f;
        Path disc = new Path().Circle(cx, cy, 27f);
        if (shadow)
        {
            ButtonStyle.Shadow(c, disc, 2f, 2);
        }

        c.FillOutlined(disc, 2.5f, rim.Darker(0.55f), Paints.Vertical(4f, 58f, rim.Lighter(0.25f), rim));
        Path inner = new Path().Circle(cx, cy, 20.5f);
        c.Fill(inner, Paints.Vertical(10f, 52f, face.Lighter(0.35f), face, face.Darker(0.08f)));
        Path star = Glyphs.Star(cx, cy, 30f);
        c.Fill(star.Translated(0f, 1.2f), face.Lighter(0.6f));
        c.Fill(star, rim.Mix(face, 0.35f));
        Path shine = new Path().Ellipse(cx - 10f, cy - 13f, 7f, 3.2f, -35f);
        c.FillWithin(shine, disc, Rgba.White.WithAlpha(0.75f));
        return c;
    }

    /// <summary>A round shadow, white so that it takes the colour it is drawn with, fading out softly to its edge.</summary>
    public static Canvas SoftShadow()
    {
        var c = new Canvas(64, 64);
        c.Fill(new Path().Circle(32f, 32f, 31f), Paints.Radial(32f, 32f, 31f, Rgba.White, Rgba.White.WithAlpha(0.75f), Rgba.White.WithAlpha(0f)));
        return c;
    }

    /// <summary>A four-pointed glint with a soft glow, white at its heart, to twinkle on shiny things.</summary>
    public static Canvas Sparkle()
    {
        var c = new Canvas(64, 64);
        c.Fill(new Path().Circle(32f, 32f, 20f), Paints.Radial(32f, 32f, 20f, Rgba.Hex(0xFFF6C8, 0.7f), Rgba.Hex(0xFFE27A, 0f)));
        c.Fill(new Path().Star(32f, 32f, 30f, 5f, 4), Paints.Radial(32f, 32f, 30f, Rgba.White, Rgba.Hex(0xFFF0A0, 0.9f), Rgba.Hex(0xFFD84A, 0.2f)));
        return c;
    }

    /// <summary>A green badge with a check mark: "already chosen".</summary>
    public static Canvas UsedMarker()
    {
        var c = new Canvas(64, 64);
        Path disc = new Path().Circle(32f, 31f, 25f);
        ButtonStyle.Shadow(c, disc, 2f, 2);
        c.Fill(Glyphs.Rounded(disc, 4.5f), Rgba.White);
        c.FillOutlined(disc, 1.5f, Hue.Green.Outline, Paints.Vertical(6f, 56f, Hue.Green.Face.Lighter(0.15f), Hue.Green.Edge));
        ButtonStyle.Glyph(c, Glyphs.Check(32f, 31f, 46f), Hue.Green);
        return c;
    }

    /// <summary>A red "NEW" tag.</summary>
    public static Canvas NewBadge()
    {
        var c = new Canvas(112, 60);
        ButtonStyle.Rounded(c, 4f, 4f, 104f, 50f, 22f, Hue.Red, 5f);
        Lettering.Draw(c, "NEW", 56f, 27f, 22f, 5f, 2.5f, Paints.Solid(Rgba.White), Hue.Red.Outline);
        return c;
    }

    /// <summary>A title ribbon: a band with folded tails tucked behind both ends.</summary>
    public static Canvas Ribbon()
    {
        const int width = 360, height = 100;
        var c = new Canvas(width, height);
        Rgba outline = Hue.Red.Outline;
        Path tails = new Path()
            .Polygon(new Vector2(6f, 34f), new Vector2(70f, 34f), new Vector2(70f, 88f), new Vector2(6f, 88f), new Vector2(24f, 61f))
            .Polygon(new Vector2(width - 6f, 34f), new Vector2(width - 70f, 34f), new Vector2(width - 70f, 88f), new Vector2(width - 6f, 88f), new Vector2(width - 24f, 61f));
        Path folds = new Path()
            .Polygon(new Vector2(50f, 74f), new Vector2(70f, 88f), new Vector2(70f, 74f))
            .Polygon(new Vector2(width - 50f, 74f), new Vector2(width - 70f, 88f), new Vector2(width - 70f, 74f));
        Path band = new Path().RoundRect(50f, 12f, width - 100f, 62f, 10f);
        ButtonStyle.Shadow(c, new Path().Add(tails).Add(band), 3f, 3);
        c.FillOutlined(tails, 2.5f, outline, Paints.Vertical(34f, 88f, Hue.Red.Edge, Hue.Red.Edge.Darker(0.15f)));
        c.Fill(folds, Hue.Red.Edge.Darker(0.4f));
        c.FillOutlined(band, 2.5f, outline, Paints.Vertical(12f, 74f, Hue.Red.Face.Lighter(0.2f), Hue.Red.Face, Hue.Red.Edge));
        c.Fill(new Path().RoundRect(58f, 18f, width - 116f, 14f, 7f), Rgba.White.WithAlpha(0.22f));
        c.Stroke(new Path().RoundRect(58f, 20f, width - 116f, 46f, 6f), 2f, Rgba.White.WithAlpha(0.35f));
        return c;
    }

    public static Canvas Lock()
    {
        var c = new Canvas(72, 80);
        Path padlock = Glyphs.Lock(36f, 38f, 84f);
        ButtonStyle.Shadow(c, padlock, 2f, 2);
        c.FillOutlined(padlock, 3f, Hue.Yellow.Outline, Paints.Vertical(10f, 70f, Hue.Yellow.Face.Lighter(0.3f), Hue.Yellow.Face, Hue.Yellow.Edge));
        c.Fill(new Path().RoundRect(16f, 39f, 40f, 6f, 3f), Rgba.White.WithAlpha(0.35f));
        return c;
    }
}
