using System.Numerics;
using TumbleCrate.AssetGen.Imaging;

namespace TumbleCrate.AssetGen.Art;

public static partial class Glyphs
{
    /// <summary>A speaker cone, with sound waves when <paramref name="on"/>, else with a small cross.</summary>
    public static Path Speaker(float cx, float cy, float s, bool on)
    {
        float x = cx - 0.12f * s;
        var speaker = RoundedPolygon(x, cy, s, 0.03f, (-0.2f, -0.09f), (-0.08f, -0.09f), (0.06f, -0.22f), (0.06f, 0.22f), (-0.08f, 0.09f), (-0.2f, 0.09f));
        if (on)
        {
            return speaker
                .Arc(x + 0.08f * s, cy, 0.16f * s, -45f, 45f, 0.07f * s)
                .Arc(x + 0.08f * s, cy, 0.3f * s, -48f, 48f, 0.07f * s);
        }

        float c = cx + 0.26f * s, h = 0.1f * s, w = 0.07f * s;
        return speaker.Line(c - h, cy - h, c + h, cy + h, w).Line(c + h, cy - h, c - h, cy + h, w);
    }

    public static Path Check(float cx, float cy, float s) => new Path()
        .Polyline([P(cx, cy, s, -0.24f, 0.02f), P(cx, cy, s, -0.07f, 0.19f), P(cx, cy, s, 0.25f, -0.17f)], 0.15f * s);

    /// <summary>A padlock with its keyhole cut out.</summary>
    public static Path Lock(float cx, float cy, float s) => new Path()
        .Arc(cx, cy - 0.08f * s, 0.17f * s, 180f, 360f, 0.09f * s)
        .Line(cx - 0.17f * s, cy - 0.08f * s, cx - 0.17f * s, cy + 0.02f * s, 0.09f * s)
        .Line(cx + 0.17f * s, cy - 0.08f * s, cx + 0.17f * s, cy + 0.02f * s, 0.09f * s)
        .RoundRect(cx - 0.3f * s, cy - 0.04f * s, 0.6f * s, 0.4f * s, 0.08f * s)
        .Add(Keyhole(cx, cy + 0.14f * s, s, hole: true));

    public static Path Keyhole(float cx, float cy, float s, bool hole) => new Path()
        .Circle(cx, cy - 0.03f * s, 0.06f * s, hole)
        .Polygon(hole, P(cx, cy, s, -0.035f, -0.02f), P(cx, cy, s, 0.035f, -0.02f), P(cx, cy, s, 0.05f, 0.1f), P(cx, cy, s, -0.05f, 0.1f));

    /// <summary>A polygon given in box fractions, its corners rounded by <paramref name="round"/> of the box.</summary>
    public static Path RoundedPolygon(float cx, float cy, float s, float round, params (float X, float Y)[] corners)
    {
        var points = new Vector2[corners.Length];
        for (int i = 0; i < corners.Length; i++)
        {
            points[i] = P(cx, cy, s, corners[i].X, corners[i].Y);
        }

        return Rounded(new Path().Polygon(points), round * s);
    }

    /// <summary>
    /// The shape grown by a disc of <paramref name="radius"/>: its corners come out round. Shapes are
    /// drawn that much smaller than their final size.
    /// </summary>
    public static Path Rounded(Path shape, float radius) => new Path().Add(shape).Add(shape.Outline(radius * 2f));

    private static Vector2 P(float cx, float cy, float s, float x, float y) => new(cx + x * s, cy + y * s);
}
