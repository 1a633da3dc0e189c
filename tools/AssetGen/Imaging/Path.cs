using System.Numerics;

namespace TumbleCrate.AssetGen.Imaging;

/// <summary>
/// Closed outlines in canvas pixels, filled with the non-zero rule. Every builder orients solid outlines
/// one way and holes the other, so overlapping solids add up to their union and a hole cuts the solid
/// it lies in.
/// </summary>
public sealed partial class Path
{
    private readonly List<Vector2[]> _contours = [];
    private List<Vector2>? _open;

    public IReadOnlyList<Vector2[]> Contours => _contours;

    public Path MoveTo(float x, float y)
    {
        _open = [new Vector2(x, y)];
        return this;
    }

    public Path LineTo(float x, float y)
    {
        OpenContour().Add(new Vector2(x, y));
        return this;
    }

    public Path CubicTo(float c1x, float c1y, float c2x, float c2y, float x, float y)
    {
        List<Vector2> open = OpenContour();
        Vector2 p0 = open[^1], c1 = new(c1x, c1y), c2 = new(c2x, c2y), p1 = new(x, y);
        int steps = CurveSteps(Vector2.Distance(p0, c1) + Vector2.Distance(c1, c2) + Vector2.Distance(c2, p1));
        for (int i = 1; i <= steps; i++)
        {
            float t = i / (float)steps, u = 1f - t;
            open.Add(u * u * u * p0 + 3f * u * u * t * c1 + 3f * u * t * t * c2 + t * t * t * p1);
        }

        return this;
    }

    /// <summary>Ends the outline begun by <see cref="MoveTo"/>; a hole cuts what lies under it.</summary>
    public Path Close(bool hole = false)
    {
        List<Vector2> open = OpenContour();
        _open = null;
        return Contour(open, hole);
    }

    public Path Contour(IEnumerable<Vector2> points, bool hole = false)
    {
        Vector2[] contour = points.ToArray();
        if (contour.Length < 3)
        {
            return this;
        }

        if ((SignedArea(contour) < 0f) != hole)
        {
            Array.Reverse(contour);
        }

        _contours.Add(contour);
        return this;
    }

    public Path Polygon(bool hole, params ReadOnlySpan<Vector2> points) => Contour(points.ToArray(), hole);

    public Path Polygon(params ReadOnlySpan<Vector2> points) => Contour(points.ToArray());

    /// <summary>Adds every outline of <paramref name="other"/>: their union once filled.</summary>
    public Path Add(Path other)
    {
        _contours.AddRange(other._contours);
        return this;
    }

    /// <summary>A copy with every point moved through <paramref name="map"/>.</summary>
    public Path Map(Func<Vector2, Vector2> map)
    {
        var copy = new Path();
        foreach (Vector2[] contour in _contours)
        {
            copy._contours.Add(Array.ConvertAll(contour, p => map(p)));
        }

        return copy;
    }

    public Path Translated(float dx, float dy) => Map(p => new Vector2(p.X + dx, p.Y + dy));

    /// <summary>A copy turned by <paramref name="degrees"/> (clockwise on screen) about (cx, cy).</summary>
    public Path Rotated(float degrees, float cx, float cy)
    {
        float radians = degrees * MathF.PI / 180f;
        float cos = MathF.Cos(radians), sin = MathF.Sin(radians);
        return Map(p =>
        {
            float x = p.X - cx, y = p.Y - cy;
            return new Vector2(cx + x * cos - y * sin, cy + x * sin + y * cos);
        });
    }

    public Path Scaled(float sx, float sy, float cx, float cy) =>
        Map(p => new Vector2(cx + (p.X - cx) * sx, cy + (p.Y - cy) * sy));

    public Path MirroredX(float axis) => Map(p => new Vector2(2f * axis - p.X, p.Y));

    private List<Vector2> OpenContour() =>
        _open ?? throw new InvalidOperationException("Begin an outline with MoveTo first.");

    private static int CurveSteps(float length) => Math.Clamp((int)(length / 3f), 8, 96);

    private static float SignedArea(Vector2[] contour)
    {
        float area = 0f;
        for (int i = 0, j = contour.Length - 1; i < contour.Length; j = i++)
        {
            area += contour[j].X * contour[i].Y - contour[i].X * contour[j].Y;
        }

        return area * 0.5f;
    }
}
