/*
 * Builds each icon as a single Path and leaves colour and shadow to the caller. Lengths are
 * multiples of s, so an icon keeps its proportions at any size. P turns box fractions into pixels,
 * and RoundedPolygon and Rounded grow a sharp shape to round its corners, so the fractions given
 * to them lie inside the final edge. Pieces are made to overlap so that they join without gaps,
 * and pieces marked as holes are cut out.
 */
using System.Numerics;
using TumbleCrate.AssetGen.Imaging;

namespace TumbleCrate.AssetGen.Art;

/// <summary>
/// Icon shapes, each drawn in a box of <c>s</c> pixels centred on (cx, cy); coordinates below are
/// fractions of that box, y growing downward.
/// </summary>
public static partial class Glyphs
{
    /// <summary>
    /// Rounding adds 0.06 on each side: with s = 100 the corners span 50 by 56 pixels and the
    /// finished sign 62 by 68.
    /// </summary>
    public static Path Play(float cx, float cy, float s) =>
        RoundedPolygon(cx, cy, s, 0.06f, (-0.2f, -0.28f), (0.3f, 0f), (-0.2f, 0.28f));

    public static Path Pause(float cx, float cy, float s) => new Path()
        .RoundRect(cx - 0.26f * s, cy - 0.3f * s, 0.18f * s, 0.6f * s, 0.06f * s)
        .RoundRect(cx + 0.08f * s, cy - 0.3f * s, 0.18f * s, 0.6f * s, 0.06f * s);

    public static Path Close(float cx, float cy, float s) => new Path()
        .Line(cx - 0.24f * s, cy - 0.24f * s, cx + 0.24f * s, cy + 0.24f * s, 0.15f * s)
        .Line(cx + 0.24f * s, cy - 0.24f * s, cx - 0.24f * s, cy + 0.24f * s, 0.15f * s);

    /// <summary>
    /// The tips are rounded outward, so they reach 0.36 + 0.05 = 0.41 of the box from the star's
    /// centre.
    /// </summary>
    public static Path Star(float cx, float cy, float s) =>
        Rounded(new Path().Star(cx, cy + 0.03f * s, 0.36f * s, 0.16f * s, 5), 0.05f * s);

    /// <summary>A bold chevron; <paramref name="direction"/> is -1 for left, 1 for right.</summary>
    public static Path Arrow(float cx, float cy, float s, int direction)
    {
        // Multiplying x by the direction mirrors the chevron. It scales the width too, so 0 would
        // flatten it to an upright line.
        float d = direction;
        return new Path().Polyline(
            [P(cx, cy, s, -0.1f * d, -0.28f), P(cx, cy, s, 0.16f * d, 0f), P(cx, cy, s, -0.1f * d, 0.28f)], 0.16f * s);
    }

    public static Path Gear(float cx, float cy, float s)
    {
        var gear = new Path().Circle(cx, cy, 0.3f * s);
        for (int i = 0; i < 8; i++)
        {
            // Add changes gear in place, so its result can be dropped. Each tooth is drawn at the
            // top, from 0.42 to 0.22 above the centre, which sinks it 0.08 into the disc, and is
            // then turned in steps of 45 degrees.
            gear.Add(new Path().RoundRect(cx - 0.08f * s, cy - 0.42f * s, 0.16f * s, 0.2f * s, 0.04f * s).Rotated(i * 45f, cx, cy));
        }

        // The hole's radius of 0.12 stays clear of the teeth, whose inner ends stop at 0.22.
        return gear.Circle(cx, cy, 0.12f * s, hole: true);
    }

    public static Path Share(float cx, float cy, float s)
    {
        Vector2 top = P(cx, cy, s, 0.22f, -0.26f), mid = P(cx, cy, s, -0.24f, 0f), bottom = P(cx, cy, s, 0.22f, 0.26f);
        float r = 0.12f * s, w = 0.07f * s;
        return new Path()
            .Line(mid.X, mid.Y, top.X, top.Y, w).Line(mid.X, mid.Y, bottom.X, bottom.Y, w)
            .Circle(top.X, top.Y, r).Circle(mid.X, mid.Y, r).Circle(bottom.X, bottom.Y, r);
    }

    public static Path Trophy(float cx, float cy, float s)
    {
        float X(float f) => cx + f * s;
        float Y(float f) => cy + f * s;
        // The stem runs from 0.1 to 0.26, so it overlaps both the cup, which ends at 0.14, and the
        // foot, which starts at 0.24.
        return new Path()
            .MoveTo(X(-0.25f), Y(-0.32f)).LineTo(X(0.25f), Y(-0.32f)).LineTo(X(0.25f), Y(-0.12f))
            .CubicTo(X(0.25f), Y(0.08f), X(0.12f), Y(0.14f), X(0f), Y(0.14f))
            .CubicTo(X(-0.12f), Y(0.14f), X(-0.25f), Y(0.08f), X(-0.25f), Y(-0.12f))
            .Close()
            .Arc(X(0.25f), Y(-0.17f), 0.1f * s, -90f, 90f, 0.07f * s)
            .Arc(X(-0.25f), Y(-0.17f), 0.1f * s, 90f, 270f, 0.07f * s)
            .RoundRect(X(-0.05f), Y(0.1f), 0.1f * s, 0.16f * s, 0.02f * s)
            .RoundRect(X(-0.2f), Y(0.24f), 0.4f * s, 0.1f * s, 0.04f * s);
    }

    public static Path Cart(float cx, float cy, float s)
    {
        var cart = RoundedPolygon(cx, cy, s, 0.04f, (-0.2f, -0.16f), (0.34f, -0.16f), (0.25f, 0.08f), (-0.14f, 0.08f));
        // The rail's lower edge is at 0.16 + 0.035 = 0.195 and the wheels start at 0.22, which
        // leaves a thin gap between them.
        return cart
            .Polyline([P(cx, cy, s, -0.4f, -0.3f), P(cx, cy, s, -0.3f, -0.3f), P(cx, cy, s, -0.18f, 0.16f), P(cx, cy, s, 0.28f, 0.16f)], 0.07f * s)
            .Circle(cx - 0.12f * s, cy + 0.29f * s, 0.07f * s)
            .Circle(cx + 0.22f * s, cy + 0.29f * s, 0.07f * s);
    }

    /// <summary>
    /// The walls end at 0.35 after rounding and the door at 0.3, so a sill of 0.05 stays below the
    /// door.
    /// </summary>
    public static Path Home(float cx, float cy, float s) =>
        RoundedPolygon(cx, cy, s, 0.05f, (0f, -0.33f), (0.34f, -0.02f), (0.24f, -0.02f), (0.24f, 0.3f), (-0.24f, 0.3f), (-0.24f, -0.02f), (-0.34f, -0.02f))
            .RoundRect(cx - 0.07f * s, cy + 0.07f * s, 0.14f * s, 0.23f * s, 0.04f * s, hole: true);

    /// <summary>A circular arrow turning clockwise, its head at the top right.</summary>
    public static Path Retry(float cx, float cy, float s)
    {
        const float from = 20f, to = 305f;
        float r = 0.25f * s;
        var path = new Path().Arc(cx, cy, r, from, to, 0.11f * s);
        float a = to * MathF.PI / 180f;
        // At the arc's end, radial points away from the centre and along points clockwise, the way
        // the arrow travels.
        Vector2 radial = new(MathF.Cos(a), MathF.Sin(a)), along = new(-MathF.Sin(a), MathF.Cos(a));
        Vector2 end = new Vector2(cx, cy) + radial * r;
        // The tip lies 0.2 ahead of the arc's end; the two base corners lie 0.02 behind it, so the
        // head overlaps the stroke.
        return path.Polygon(end + along * 0.2f * s, end + radial * 0.17f * s - along * 0.02f * s, end - radial * 0.17f * s - along * 0.02f * s);
    }

    /// <summary>A video camera with a play sign cut into it: the "watch a video" sign.</summary>
    public static Path Video(float cx, float cy, float s) => new Path()
        .RoundRect(cx - 0.38f * s, cy - 0.21f * s, 0.5f * s, 0.42f * s, 0.08f * s)
        .Add(RoundedPolygon(cx, cy, s, 0.03f, (0.14f, -0.04f), (0.36f, -0.17f), (0.36f, 0.17f), (0.14f, 0.04f)))
        .Polygon(hole: true, P(cx, cy, s, -0.2f, -0.11f), P(cx, cy, s, -0.03f, 0f), P(cx, cy, s, -0.2f, 0.11f));
}
