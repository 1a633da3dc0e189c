/*
 * Builds ready-made shapes by reducing each to a list of points and passing it to Contour, which
 * sets its direction and stores it. Round shapes become polygons whose step count ArcSteps picks
 * from the arc's length. Lines and arcs go through Polyline, which lays overlapping solid pieces
 * and leaves the non-zero fill to merge them. The builders add to the path they are called on and
 * return it for chaining, while Outline returns a new path. None of them touches an outline begun
 * with MoveTo, so shapes may be added while one is still open.
 */
using System.Numerics;

namespace TumbleCrate.AssetGen.Imaging;

public sealed partial class Path
{
    /// <summary>
    /// Returns whatever the callback has added; an outline it began with MoveTo but did not close
    /// is absent from the result.
    /// </summary>
    public static Path Of(Action<Path> build)
    {
        var path = new Path();
        build(path);
        return path;
    }

    public Path Circle(float cx, float cy, float radius, bool hole = false) =>
        Ellipse(cx, cy, radius, radius, 0f, hole);

    public Path Ellipse(float cx, float cy, float rx, float ry, float degrees = 0f, bool hole = false)
    {
        // The larger radius sets the step count, so the flatter direction of a long ellipse gets
        // at least as many points as it needs.
        int steps = ArcSteps(MathF.Max(rx, ry), MathF.Tau);
        float turn = degrees * MathF.PI / 180f;
        float cos = MathF.Cos(turn), sin = MathF.Sin(turn);
        var points = new Vector2[steps];
        for (int i = 0; i < steps; i++)
        {
            // The angle stops one step short of a full turn, because contours close themselves and
            // need no repeated first point.
            float a = MathF.Tau * i / steps;
            float x = MathF.Cos(a) * rx, y = MathF.Sin(a) * ry;
            points[i] = new Vector2(cx + x * cos - y * sin, cy + x * sin + y * cos);
        }

        return Contour(points, hole);
    }

    public Path Rect(float x, float y, float width, float height, bool hole = false) =>
        Polygon(hole, new Vector2(x, y), new Vector2(x + width, y), new Vector2(x + width, y + height), new Vector2(x, y + height));

    public Path RoundRect(float x, float y, float width, float height, float radius, bool hole = false)
    {
        // The radius is held to half the shorter side so that corners cannot overlap: a 40 by 20
        // box asked for radius 15 gets 10.
        float r = MathF.Min(radius, MathF.Min(width, height) * 0.5f);
        var points = new List<Vector2>();
        // The corners must follow one another around the box, since the straight sides are just
        // the joins between one corner's last point and the next one's first.
        Corner(points, x + width - r, y + r, r, -90f);
        Corner(points, x + width - r, y + height - r, r, 0f);
        Corner(points, x + r, y + height - r, r, 90f);
        Corner(points, x + r, y + r, r, 180f);
        return Contour(points, hole);
    }

    /// <summary>A star or burst: <paramref name="points"/> tips, the first pointing up.</summary>
    public Path Star(float cx, float cy, float outer, float inner, int points, float degrees = 0f)
    {
        var outline = new Vector2[points * 2];
        for (int i = 0; i < outline.Length; i++)
        {
            // Tips and notches alternate at half the tip spacing, so five tips give ten points 36
            // degrees apart; the -90 turns the first one up, as y grows downward.
            float a = (degrees - 90f) * MathF.PI / 180f + MathF.PI * i / points;
            float r = i % 2 == 0 ? outer : inner;
            outline[i] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }

        return Contour(outline);
    }

    /// <summary>A thick line with round ends.</summary>
    public Path Line(float x0, float y0, float x1, float y1, float width) =>
        Polyline([new Vector2(x0, y0), new Vector2(x1, y1)], width);

    /// <summary>A thick line through the points with round joins and ends.</summary>
    public Path Polyline(IReadOnlyList<Vector2> points, float width, bool closed = false)
    {
        float half = width * 0.5f;
        int segments = closed ? points.Count : points.Count - 1;
        for (int i = 0; i < segments; i++)
        {
            Vector2 a = points[i], b = points[(i + 1) % points.Count];
            Vector2 along = b - a;
            // A segment this short has no usable direction and normalising it could give NaN; its
            // end points still get their circles, so a single point draws a dot.
            if (along.LengthSquared() < 1e-8f)
            {
                continue;
            }

            Vector2 side = Vector2.Normalize(new Vector2(-along.Y, along.X)) * half;
            Polygon(a + side, b + side, b - side, a - side);
        }

        foreach (Vector2 joint in points)
        {
            Circle(joint.X, joint.Y, half);
        }

        return this;
    }

    /// <summary>
    /// A thick arc with round ends; angles in degrees, 0 pointing right and growing clockwise on screen.
    /// </summary>
    public Path Arc(float cx, float cy, float radius, float fromDegrees, float toDegrees, float width)
    {
        float from = fromDegrees * MathF.PI / 180f, to = toDegrees * MathF.PI / 180f;
        int steps = ArcSteps(radius, MathF.Abs(to - from));
        var points = new Vector2[steps + 1];
        for (int i = 0; i <= steps; i++)
        {
            float a = from + (to - from) * i / steps;
            points[i] = new Vector2(cx + MathF.Cos(a) * radius, cy + MathF.Sin(a) * radius);
        }

        return Polyline(points, width);
    }

    /// <summary>The outline of every contour as a band of <paramref name="width"/> centred on it.</summary>
    public Path Outline(float width)
    {
        // Stored contours do not repeat their first point, hence the closed flag. Bands around
        // holes are solid as well, since Polyline adds only solids.
        var band = new Path();
        foreach (Vector2[] contour in _contours)
        {
            band.Polyline(contour, width, closed: true);
        }

        return band;
    }

    private static void Corner(List<Vector2> points, float cx, float cy, float r, float startDegrees)
    {
        int steps = Math.Max(2, ArcSteps(r, MathF.PI / 2f));
        for (int i = 0; i <= steps; i++)
        {
            float a = (startDegrees + 90f * i / steps) * MathF.PI / 180f;
            points.Add(new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r));
        }
    }

    /// <summary>
    /// Aims at steps about two pixels long: a full circle of radius 10 is 62.8 pixels around and
    /// gets 31 steps. The lower limit keeps tiny circles round, the upper one bounds the work.
    /// </summary>
    private static int ArcSteps(float radius, float radians) =>
        Math.Clamp((int)(radius * radians / 2f), 6, 720);
}
