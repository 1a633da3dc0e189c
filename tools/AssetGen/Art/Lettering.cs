using System.Numerics;
using TumbleCrate.AssetGen.Imaging;

namespace TumbleCrate.AssetGen.Art;

/// <summary>
/// Rounded capital letters drawn as strokes, for the few words painted into pictures (logos, badges).
/// Letters are centre lines in a box one unit high, so one word can be drawn at two weights: thick in
/// ink for the outline, then thinner in the face colour on top.
/// </summary>
public static class Lettering
{
    private readonly record struct Letter(float Advance, Vector2[][] Strokes);

    private static readonly Dictionary<char, Letter> Letters = new()
    {
        ['A'] = new(0.62f, [[new(0f, 1f), new(0.31f, 0f), new(0.62f, 1f)], [new(0.13f, 0.64f), new(0.49f, 0.64f)]]),
        ['B'] = new(0.58f, [[new(0f, 0.5f), new(0f, 0f), .. Bowl(0.3f, 0f, 0.5f, 0.25f), new(0f, 0.5f), new(0f, 1f), .. Bowl(0.32f, 0.5f, 1f, 0.26f), new(0f, 1f)]]),
        ['C'] = new(0.64f, [Ellipse(0.34f, 0.5f, 0.34f, 0.5f, 45f, 315f)]),
        ['E'] = new(0.52f, [[new(0.52f, 0f), new(0f, 0f), new(0f, 1f), new(0.52f, 1f)], [new(0f, 0.5f), new(0.42f, 0.5f)]]),
        ['L'] = new(0.5f, [[new(0f, 0f), new(0f, 1f), new(0.5f, 1f)]]),
        ['M'] = new(0.76f, [[new(0f, 1f), new(0f, 0f), new(0.38f, 0.64f), new(0.76f, 0f), new(0.76f, 1f)]]),
        ['N'] = new(0.6f, [[new(0f, 1f), new(0f, 0f), new(0.6f, 1f), new(0.6f, 0f)]]),
        ['R'] = new(0.58f, [[new(0f, 1f), new(0f, 0f), .. Bowl(0.3f, 0f, 0.52f, 0.27f), new(0f, 0.52f)], [new(0.26f, 0.52f), new(0.58f, 1f)]]),
        ['T'] = new(0.62f, [[new(0f, 0f), new(0.62f, 0f)], [new(0.31f, 0f), new(0.31f, 1f)]]),
        ['U'] = new(0.6f, [[new(0f, 0f), new(0f, 0.64f), .. Ellipse(0.3f, 0.64f, 0.3f, 0.36f, 180f, 0f), new(0.6f, 0f)]]),
        ['W'] = new(0.86f, [[new(0f, 0f), new(0.2f, 1f), new(0.43f, 0.36f), new(0.66f, 1f), new(0.86f, 0f)]]),
    };

    /// <summary>
    /// The word with its top left at (x, y), letters <paramref name="height"/> pixels tall drawn with
    /// strokes <paramref name="weight"/> wide; <paramref name="layout"/> is the stroke weight that sets the
    /// spacing, so that an outline and its face built at different weights line up.
    /// </summary>
    public static Path Word(string text, float x, float y, float height, float weight, float layout)
    {
        var path = new Path();
        float pen = x;
        foreach (char ch in text)
        {
            if (ch == ' ')
            {
                pen += height * 0.32f;
                continue;
            }

            Letter letter = Letters[ch];
            foreach (Vector2[] stroke in letter.Strokes)
            {
                path.Polyline(Array.ConvertAll(stroke, p => new Vector2(pen + p.X * height, y + p.Y * height)), weight);
            }

            pen += letter.Advance * height + layout * 1.35f;
        }

        return path;
    }

    /// <summary>How wide <see cref="Word"/> draws the text, stroke ends included.</summary>
    public static float Width(string text, float height, float layout)
    {
        float width = 0f;
        foreach (char ch in text)
        {
            width += ch == ' ' ? height * 0.32f : Letters[ch].Advance * height + layout * 1.35f;
        }

        return width - layout * 1.35f + layout;
    }

    /// <summary>
    /// The word centred on (cx, cy): a soft shadow, an ink outline <paramref name="outline"/> wide,
    /// then the face.
    /// </summary>
    public static void Draw(Canvas c, string text, float cx, float cy, float height, float weight, float outline, Paint face, Rgba ink)
    {
        float x = cx - Width(text, height, weight) * 0.5f + weight * 0.5f, y = cy - height * 0.5f;
        Path back = Word(text, x, y, height, weight + outline * 2f, weight);
        c.Shadow(back, 0f, outline * 0.8f, (int)MathF.Max(2f, outline), Rgba.Black.WithAlpha(0.35f));
        c.Fill(back, ink);
        c.Fill(Word(text, x, y, height, weight, weight), face);
    }

    /// <summary>A half-round bowl on the right of a stem, from y <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    private static Vector2[] Bowl(float x, float top, float bottom, float radius)
    {
        float r = (bottom - top) * 0.5f;
        Vector2[] arc = Ellipse(x, top + r, radius, r, -90f, 90f);
        return [new Vector2(0f, top), .. arc];
    }

    private static Vector2[] Ellipse(float cx, float cy, float rx, float ry, float fromDegrees, float toDegrees)
    {
        const int steps = 24;
        var points = new Vector2[steps + 1];
        for (int i = 0; i <= steps; i++)
        {
            float a = (fromDegrees + (toDegrees - fromDegrees) * i / steps) * MathF.PI / 180f;
            points[i] = new Vector2(cx + MathF.Cos(a) * rx, cy + MathF.Sin(a) * ry);
        }

        return points;
    }
}
