/*
 * Composes one teaching picture from back to front: card, phone, arrows, then hands. Picture owns
 * the canvas and passes it to the helpers, each of which paints straight onto it. Phone and hands
 * are placed from the shared phone measurements, while arrows take their own centres. Hands come
 * last because they overlap the phone, and they receive a mask of the card that trims them at its
 * edge.
 */
using System.Numerics;
using TumbleCrate.AssetGen.Imaging;

namespace TumbleCrate.AssetGen.Art;

/// <summary>
/// The first-run picture: a phone held upright, a finger on each half of its screen, and an arrow
/// out of each side showing which way the cube turns.
/// </summary>
public static class Teaching
{
    private const int Width = 440, Height = 300;
    /// <summary>
    /// The phone is centred by these numbers: 150 + 140 / 2 is 220, half of Width. Changing one of
    /// them means adjusting the others.
    /// </summary>
    private const float PhoneX = 150f, PhoneY = 22f, PhoneWidth = 140f, PhoneHeight = 236f;

    private static readonly Rgba Skin = Rgba.Hex(0xFFD3AE);
    private static readonly Rgba SkinEdge = Rgba.Hex(0xA8653B);
    /// <summary>
    /// Each side's hue colours both its half of the screen and its arrow, which is what links a
    /// touch to a turn.
    /// </summary>
    private static readonly Hue Left = Hue.Blue;
    private static readonly Hue Right = Hue.Orange;

    public static Canvas Picture()
    {
        var c = new Canvas(Width, Height);
        Path card = new Path().RoundRect(4f, 4f, Width - 8f, Height - 10f, 28f);
        ButtonStyle.Shadow(c, card, 3f, 3);
        c.FillOutlined(card, ButtonStyle.OutlineWidth, Rgba.Hex(0x7A4E24), Paints.Vertical(4f, Height - 6f, Rgba.Hex(0xFFFBF2), Rgba.Hex(0xFFEBC8)));

        Phone(c);
        Arrow(c, 98f, -1, Left);
        Arrow(c, Width - 98f, 1, Right);
        // A hand reaches 132 below its fingertip, here to 308, past the card's bottom at 294 and
        // even the canvas, so it has to be trimmed.
        Mask inCard = c.MaskOf(card);
        // The fractions 0.27 and 0.73 add up to 1, which puts the fingers at equal distances from
        // the phone's middle, one on each half.
        Hand(c, PhoneX + PhoneWidth * 0.27f, 176f, mirrored: true, inCard);
        Hand(c, PhoneX + PhoneWidth * 0.73f, 176f, mirrored: false, inCard);
        return c;
    }

    private static void Phone(Canvas c)
    {
        Path body = new Path().RoundRect(PhoneX, PhoneY, PhoneWidth, PhoneHeight, 22f);
        ButtonStyle.Shadow(c, body, 4f, 4);
        c.Fill(body, Paints.Vertical(PhoneY, PhoneY + PhoneHeight, Rgba.Hex(0x474A66), Hue.Ink));
        const float inset = 9f;
        float sx = PhoneX + inset, sy = PhoneY + 20f, sw = PhoneWidth - 2 * inset, sh = PhoneHeight - 38f;
        Path screen = new Path().RoundRect(sx, sy, sw, sh, 10f);
        Mask screenMask = c.MaskOf(screen);
        float mid = sx + sw * 0.5f;
        // A plain rectangle cut by the rounded screen mask gives this half round outer corners and
        // a straight edge along the middle.
        c.Fill(c.MaskOf(new Path().Rect(sx, sy, sw * 0.5f, sh)).Intersect(screenMask), Paints.Vertical(sy, sy + sh, Left.Face.Lighter(0.55f), Left.Face.Lighter(0.3f)));
        c.Fill(c.MaskOf(new Path().Rect(mid, sy, sw * 0.5f, sh)).Intersect(screenMask), Paints.Vertical(sy, sy + sh, Right.Face.Lighter(0.55f), Right.Face.Lighter(0.3f)));

        var dashes = new Path();
        // Dashes 6 long with gaps of 8: they start at 50 and step by 14, so the last of the 13
        // begins at 218, clear of the screen's bottom at 240.
        for (float y = sy + 8f; y < sy + sh - 8f; y += 14f)
        {
            dashes.Line(mid, y, mid, y + 6f, 3f);
        }

        c.Fill(dashes, Rgba.White.WithAlpha(0.9f));
        c.Fill(new Path().RoundRect(PhoneX + PhoneWidth * 0.5f - 16f, PhoneY + 8f, 32f, 5f, 2.5f), Rgba.White.WithAlpha(0.25f));

        // The player's cube, waiting in the middle of the screen.
        Path cube = new Path().RoundRect(mid - 17f, sy + 34f, 34f, 34f, 8f);
        c.Shadow(cube, 0f, 3f, 2, Rgba.Black.WithAlpha(0.25f));
        c.FillOutlined(cube, 2f, Hue.Red.Outline, Paints.Vertical(sy + 34f, sy + 68f, Hue.Red.Face.Lighter(0.2f), Hue.Red.Face));
        c.Fill(new Path().Ellipse(mid - 6f, sy + 49f, 2.6f, 3.6f).Ellipse(mid + 6f, sy + 49f, 2.6f, 3.6f), Hue.Ink);
        c.Fill(new Path().Arc(mid, sy + 55f, 5f, 30f, 150f, 2.2f), Hue.Ink);
    }

    /// <summary>A fat arrow centred at x, pointing left (-1) or right (1).</summary>
    private static void Arrow(Canvas c, float x, int direction, Hue hue)
    {
        const float y = 118f;
        // Points are written for an arrow facing right; multiplying the x offset by -1 flips them
        // for the left one.
        Vector2 At(float ax, float ay) => new(x + ax * direction, y + ay);
        Path arrow = Glyphs.Rounded(new Path().Polygon(
            At(-42f, -13f), At(4f, -13f), At(4f, -34f), At(44f, 0f), At(4f, 34f), At(4f, 13f), At(-42f, 13f)), 4f);
        ButtonStyle.Shadow(c, arrow, 3f, 3);
        c.FillOutlined(arrow, ButtonStyle.OutlineWidth, hue.Outline, Paints.Vertical(y - 38f, y + 38f, hue.Face.Lighter(0.2f), hue.Face, hue.Edge));
        // The band covers everything above y - 10 and is wide enough for either direction;
        // clipping to the arrow turns it into a gloss.
        c.FillWithin(new Path().Rect(x - 50f, y - 40f, 100f, 30f), arrow, Rgba.White.WithAlpha(0.18f));
    }

    /// <summary>A hand coming up from below, its index finger's tip at (x, tipY); kept inside the card.</summary>
    private static void Hand(Canvas c, float x, float tipY, bool mirrored, Mask inCard)
    {
        // Finger, palm, two knuckles and thumb overlap in a single path, so the outline and shadow
        // follow the whole hand and not its parts. The palm is wider to the right of the finger.
        Path hand = new Path()
            .RoundRect(x - 10f, tipY, 20f, 70f, 10f)
            .RoundRect(x - 14f, tipY + 42f, 50f, 90f, 18f)
            .Circle(x + 18f, tipY + 50f, 10f)
            .Circle(x + 26f, tipY + 64f, 9.5f)
            .Ellipse(x - 14f, tipY + 66f, 9f, 16f, -25f);
        Path nail = new Path().RoundRect(x - 6f, tipY + 3f, 12f, 13f, 6f);
        if (mirrored)
        {
            // Mirroring about the finger's own axis moves the palm to the other side and leaves
            // the fingertip at x.
            hand = hand.MirroredX(x);
            nail = nail.MirroredX(x);
        }

        var ripple = new Path().Arc(x, tipY + 4f, 17f, 200f, 340f, 3f).Arc(x, tipY + 4f, 27f, 210f, 330f, 3f);
        // Painted before the hand, so the finger covers the part of the rings that runs behind it.
        c.Fill(ripple, Rgba.White.WithAlpha(0.95f));
        c.Fill(c.MaskOf(hand.Translated(3f, 4f)).Blur(3).Intersect(inCard), Rgba.Black.WithAlpha(0.25f));
        // The grown copy in the edge colour must precede the skin, which then leaves just a rim of
        // it showing.
        c.Fill(c.MaskOf(Glyphs.Rounded(hand, 2.5f)).Intersect(inCard), SkinEdge);
        c.Fill(c.MaskOf(hand).Intersect(inCard), Paints.Linear(x - 20f, tipY, x + 30f, tipY + 60f, Skin.Lighter(0.3f), Skin, Skin.Darker(0.06f)));
        c.Fill(nail, Rgba.Hex(0xFFF0E6));
        // This arc is built after the mirroring, so its centre has to be moved to the correct side
        // by hand.
        float knuckleSide = mirrored ? -1f : 1f;
        c.Fill(new Path().Arc(x + 16f * knuckleSide, tipY + 68f, 7f, 20f, 120f, 2f), SkinEdge.WithAlpha(0.6f));
    }
}
