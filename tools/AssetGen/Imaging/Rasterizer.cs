/*
 * Fills a path by scanline. EdgesOf turns the contours into downward edges, which Rasterize sorts
 * by their upper end and sweeps from top to bottom, keeping the active ones in a list. On each
 * sample row it sorts the crossings by x and adds to the mask the spans where the winding is not
 * zero.
 */
using System.Numerics;

namespace TumbleCrate.AssetGen.Imaging;

/// <summary>
/// Turns a path into pixel coverage: several sample rows per pixel row, each span measured exactly along
/// the row, so edges come out smooth in both directions.
/// </summary>
public static class Rasterizer
{
    private const int SubRows = 5;

    /// <summary>
    /// Y0 is always less than Y1; Winding keeps the direction the contour ran in, 1 for down and -1
    /// for up.
    /// </summary>
    private readonly record struct Edge(float X0, float Y0, float X1, float Y1, int Winding);

    public static Mask Rasterize(Path path, int width, int height)
    {
        var mask = new Mask(width, height);
        List<Edge> edges = EdgesOf(path, out float top, out float bottom);
        if (edges.Count == 0)
        {
            return mask;
        }

        edges.Sort((a, b) => a.Y0.CompareTo(b.Y0));
        int firstRow = Math.Max(0, (int)MathF.Floor(top)), lastRow = Math.Min(height - 1, (int)MathF.Ceiling(bottom));
        var crossings = new List<(float X, int Winding)>();
        var active = new List<Edge>();
        int nextEdge = 0;
        const float weight = 1f / SubRows;

        for (int row = firstRow; row <= lastRow; row++)
        {
            for (int sub = 0; sub < SubRows; sub++)
            {
                // Samples sit mid-strip, at 0.1, 0.3, 0.5, 0.7 and 0.9 of the row. As y only
                // grows, nextEdge never has to go back.
                float y = row + (sub + 0.5f) * weight;
                while (nextEdge < edges.Count && edges[nextEdge].Y0 <= y)
                {
                    active.Add(edges[nextEdge++]);
                }

                // An edge covers Y0 up to but not including Y1, so a corner where two edges meet
                // is not counted twice.
                active.RemoveAll(e => e.Y1 <= y);
                crossings.Clear();
                foreach (Edge e in active)
                {
                    float x = e.X0 + (e.X1 - e.X0) * (y - e.Y0) / (e.Y1 - e.Y0);
                    crossings.Add((x, e.Winding));
                }

                crossings.Sort((a, b) => a.X.CompareTo(b.X));
                int winding = 0;
                for (int i = 0; i < crossings.Count - 1; i++)
                {
                    // A solid from 2 to 8 with a hole from 4 to 6 runs through -1, 0, -1, 0,
                    // filling 2 to 4 and 6 to 8.
                    winding += crossings[i].Winding;
                    if (winding != 0)
                    {
                        mask.AddSpan(row, crossings[i].X, crossings[i + 1].X, weight);
                    }
                }
            }
        }

        mask.ClampToOne();
        return mask;
    }

    private static List<Edge> EdgesOf(Path path, out float top, out float bottom)
    {
        var edges = new List<Edge>();
        top = float.MaxValue;
        bottom = float.MinValue;
        foreach (Vector2[] contour in path.Contours)
        {
            // Starting j at the last point includes the edge that closes the contour.
            for (int i = 0, j = contour.Length - 1; i < contour.Length; j = i++)
            {
                Vector2 a = contour[j], b = contour[i];
                // Level edges bound no span and would divide by zero in the crossing formula.
                if (a.Y == b.Y)
                {
                    continue;
                }

                edges.Add(a.Y < b.Y ? new Edge(a.X, a.Y, b.X, b.Y, 1) : new Edge(b.X, b.Y, a.X, a.Y, -1));
                top = MathF.Min(top, MathF.Min(a.Y, b.Y));
                bottom = MathF.Max(bottom, MathF.Max(a.Y, b.Y));
            }
        }

        return edges;
    }
}
