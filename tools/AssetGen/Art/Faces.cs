/*
 * Paints one square block picture for each character index. Face fills the canvas with a gradient
 * of the character's colour, hands it to the expression method chosen by the index, and bevels the
 * result. Later fills cover earlier ones, so the order of calls inside an expression matters.
 * Coordinates are canvas pixels: the literal ones are laid out around x = 64, while Mid follows
 * Surfaces.Size, so changing that size would move some features and leave others behind.
 */
using TumbleCrate.AssetGen.Imaging;

namespace TumbleCrate.AssetGen.Art;

/// <summary>
/// The eight cube characters' faces: a colour of their own, bevelled like the other block faces, with
/// a cartoon expression in dark ink.
/// </summary>
public static class Faces
{
    /// <summary>
    /// Has to match the length of Colours and the arms of the switch in Face.
    /// </summary>
    public const int Count = 8;

    private const float Mid = Surfaces.Size / 2f;

    private static readonly Rgba Ink = Hue.Ink;
    private static readonly Rgba MouthInside = Rgba.Hex(0x7A2336);
    private static readonly Rgba Tongue = Rgba.Hex(0xFF7D8E);
    private static readonly Rgba Blush = Rgba.Hex(0xFF5E7E, 0.4f);

    private static readonly Rgba[] Colours =
    [
        Rgba.Hex(0xFF6B6B), Rgba.Hex(0xFFA94D), Rgba.Hex(0xFFD43B), Rgba.Hex(0x69DB7C),
        Rgba.Hex(0x3BD9C0), Rgba.Hex(0x4DABF7), Rgba.Hex(0x9775FA), Rgba.Hex(0xF783AC),
    ];

    /// <summary>
    /// An index outside 0 to 7 throws at the Colours lookup, before the switch, so its default arm
    /// is reached by 7 alone.
    /// </summary>
    public static Canvas Face(int index)
    {
        var c = new Canvas(Surfaces.Size, Surfaces.Size);
        Rgba colour = Colours[index];
        // The light centre lies left of and above the middle, so the block looks lit from the top
        // left.
        c.FillAll(Paints.Radial(Mid * 0.7f, Mid * 0.55f, Surfaces.Size * 0.95f, colour.Lighter(0.22f), colour, colour.Darker(0.12f)));
        switch (index)
        {
            case 0: Happy(c); break;
            case 1: Wink(c); break;
            case 2: Cool(c); break;
            case 3: Surprised(c); break;
            case 4: Sleepy(c); break;
            case 5: Cheeky(c); break;
            case 6: Determined(c); break;
            default: Cat(c); break;
        }

        // Comes after the expression so that the bevel lies over whatever was drawn near the
        // border.
        Surfaces.Bevel(c, 8f);
        return c;
    }

    private static void Happy(Canvas c)
    {
        DotEye(c, 44f, 56f);
        DotEye(c, 84f, 56f);
        Cheeks(c);
        // Angles start at the right and turn clockwise, as y grows downward: 25 to 155 degrees
        // passes 90, the bottom, and makes a smile. The arcs from 200 to 340 used for shut eyes
        // pass 270, the top, and make an arch.
        c.Fill(new Path().Arc(Mid, 70f, 17f, 25f, 155f, 6f), Ink);
    }

    private static void Wink(Canvas c)
    {
        DotEye(c, 44f, 56f);
        c.Fill(new Path().Arc(84f, 60f, 9f, 200f, 340f, 5.5f), Ink);
        Cheeks(c);
        OpenMouth(c, 50f, 78f, 72f, 18f, tongue: true);
    }

    private static void Cool(Canvas c)
    {
        // The bridge covers x 55 to 73 and runs 4 pixels into each lens (27 to 59 and 69 to 101),
        // so the glasses join without a gap.
        Path lenses = new Path()
            .RoundRect(27f, 46f, 32f, 22f, 9f)
            .RoundRect(69f, 46f, 32f, 22f, 9f)
            .Rect(55f, 49f, 18f, 5f);
        c.Fill(lenses.Translated(0f, 2f), Rgba.Black.WithAlpha(0.2f));
        c.Fill(lenses, Ink);
        c.Fill(new Path().Line(33f, 52f, 41f, 52f, 3.5f).Line(75f, 52f, 83f, 52f, 3.5f), Rgba.White.WithAlpha(0.7f));
        // Stopping at 110 degrees makes a smirk: the right end lies at about y 80, the left end at
        // about 87.
        c.Fill(new Path().Arc(60f, 72f, 16f, 30f, 110f, 5.5f), Ink);
    }

    private static void Surprised(Canvas c)
    {
        BigEye(c, 44f, 54f, 0f);
        BigEye(c, 84f, 54f, 0f);
        // The inner ends sit 3 pixels higher than the outer ones, which reads as surprise;
        // Determined slopes its brows the other way for a frown.
        c.Fill(new Path().Line(34f, 36f, 50f, 33f, 4.5f).Line(78f, 33f, 94f, 36f, 4.5f), Ink);
        Path mouth = new Path().Ellipse(Mid, 88f, 8f, 10f);
        c.FillOutlined(mouth, 2.5f, Ink, MouthInside);
    }

    private static void Sleepy(Canvas c)
    {
        c.Fill(new Path().Arc(44f, 56f, 10f, 20f, 160f, 5f).Arc(84f, 56f, 10f, 20f, 160f, 5f), Ink);
        Cheeks(c);
        c.Fill(new Path().Arc(Mid, 76f, 7f, 30f, 150f, 5f), Ink);
        // A bubble at the nose: fast asleep.
        Path bubble = new Path().Circle(78f, 84f, 6f);
        c.Fill(bubble, Rgba.Hex(0xDDF4FF, 0.8f));
        c.Stroke(bubble, 1.5f, Rgba.White);
        c.Fill(new Path().Circle(76f, 82f, 1.6f), Rgba.White);
    }

    private static void Cheeky(Canvas c)
    {
        c.Fill(new Path().Arc(44f, 60f, 9f, 200f, 340f, 5.5f).Arc(84f, 60f, 9f, 200f, 340f, 5.5f), Ink);
        Cheeks(c);
        Path tongue = new Path().RoundRect(57f, 74f, 18f, 22f, 9f);
        // Drawn before the mouth line, whose lowest point near y 78 crosses the tongue's top at
        // 74, so the tongue seems to hang from the mouth.
        c.FillOutlined(tongue, 2.5f, Ink, Tongue);
        c.Fill(new Path().Line(66f, 80f, 66f, 89f, 2f), Tongue.Darker(0.2f));
        c.Fill(new Path().Arc(Mid, 62f, 16f, 35f, 145f, 5.5f), Ink);
    }

    private static void Determined(Canvas c)
    {
        DotEye(c, 44f, 60f);
        DotEye(c, 84f, 60f);
        c.Fill(new Path().Line(32f, 42f, 54f, 48f, 5.5f).Line(74f, 48f, 96f, 42f, 5.5f), Ink);
        Path grin = new Path().RoundRect(44f, 76f, 40f, 18f, 8f);
        c.FillOutlined(grin, 2.5f, Ink, Rgba.White);
        // The level line halves the grin (y 76 to 94) and the uprights stand near its thirds; all
        // end just inside the edge to leave the outline unbroken.
        c.Fill(new Path().Line(46f, 85f, 82f, 85f, 2f).Line(57f, 77f, 57f, 93f, 2f).Line(71f, 77f, 71f, 93f, 2f), Ink.WithAlpha(0.7f));
    }

    private static void Cat(Canvas c)
    {
        BigEye(c, 42f, 56f, 3f);
        BigEye(c, 86f, 56f, 3f);
        Cheeks(c);
        // Corners are fractions of a 10-pixel box: the triangle spans x 60 to 68, and rounding
        // then adds 1.2 pixels all round.
        Path nose = Glyphs.RoundedPolygon(Mid, 71f, 10f, 0.12f, (-0.4f, -0.25f), (0.4f, -0.25f), (0f, 0.3f));
        c.Fill(nose, Rgba.Hex(0xFF5C8A));
        // The arcs' inner ends nearly touch at x 64, under the nose, and the stroke width closes
        // the gap.
        c.Fill(new Path().Arc(58f, 76f, 6f, 20f, 160f, 4f).Arc(70f, 76f, 6f, 20f, 160f, 4f), Ink);
        c.Fill(new Path()
            .Line(22f, 68f, 40f, 71f, 2.5f).Line(22f, 78f, 40f, 76f, 2.5f)
            .Line(106f, 68f, 88f, 71f, 2.5f).Line(106f, 78f, 88f, 76f, 2.5f), Ink.WithAlpha(0.8f));
    }

    /// <summary>A plain oval eye with two glints.</summary>
    private static void DotEye(Canvas c, float x, float y)
    {
        c.Fill(new Path().Ellipse(x, y, 7.5f, 10f), Ink);
        c.Fill(new Path().Circle(x - 2.2f, y - 3.8f, 2.8f), Rgba.White);
        c.Fill(new Path().Circle(x + 2.4f, y + 3.2f, 1.3f), Rgba.White.WithAlpha(0.8f));
    }

    /// <summary>A round white eye with an outline, a pupil looking <paramref name="lookDown"/> pixels down and a glint.</summary>
    private static void BigEye(Canvas c, float x, float y, float lookDown)
    {
        Path white = new Path().Ellipse(x, y, 12f, 13f);
        c.FillOutlined(white, 2.5f, Ink, Rgba.White);
        // Pupil and glint move down together. The pupil ends at y + 8 + lookDown and the white at
        // y + 13, so a value much above 5 would spill over the rim.
        c.Fill(new Path().Circle(x + 1f, y + 1f + lookDown, 7f), Ink);
        c.Fill(new Path().Circle(x - 1.5f, y - 2.5f + lookDown, 2.6f), Rgba.White);
    }

    private static void Cheeks(Canvas c) =>
        c.Fill(new Path().Ellipse(28f, 74f, 9f, 5.5f).Ellipse(100f, 74f, 9f, 5.5f), Blush);

    /// <summary>A D-shaped open mouth whose top edge runs from x0 to x1 at y, with an optional tongue.</summary>
    private static void OpenMouth(Canvas c, float x0, float y, float x1, float depth, bool tongue)
    {
        float w = x1 - x0;
        // The curve reaches only 0.75 of the way to its control points, so the factor 1.3 brings
        // the lowest point to about 0.975 of depth: 17.55 pixels for a depth of 18.
        Path mouth = new Path().MoveTo(x0, y).LineTo(x1, y)
            .CubicTo(x1, y + depth * 1.3f, x0, y + depth * 1.3f, x0, y).Close();
        c.FillOutlined(mouth, 2.5f, Ink, MouthInside);
        if (tongue)
        {
            // The tongue's ellipse reaches below the lip, so it is cut to the mouth's mask before
            // filling.
            Mask inside = c.MaskOf(mouth);
            c.Fill(c.MaskOf(new Path().Ellipse(x0 + w * 0.5f, y + depth + 2f, w * 0.32f, depth * 0.5f)).Intersect(inside), Tongue);
        }
    }
}
