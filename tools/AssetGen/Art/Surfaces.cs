/*
 * Paints square block faces in code, and supplies the wood, nail and rim effects they are built
 * from. A face method fills the whole canvas from a per-pixel colour function, adds shapes at
 * spots chosen by Scatter, and returns the canvas. Seeds are fixed numbers, so a face comes out
 * the same on each run. Faces with a rim call Bevel last, since it tints whatever is already
 * painted. TreeTop and Water instead pass their shapes through Tiled, so that one crossing an edge
 * continues on the opposite side. Grain and Nails also serve the title picture in Logos.
 */
using System.Numerics;
using TumbleCrate.AssetGen.Imaging;

namespace TumbleCrate.AssetGen.Art;

/// <summary>
/// Faces of the 3D world's blocks, 128 pixels square. Floor tiles and the crate carry a bevelled rim so
/// neighbouring cells read apart; rock, leaves and water have none and repeat without a seam.
/// </summary>
public static class Surfaces
{
    /// <summary>
    /// Also the period handed to the noise, the range of Scatter and the wrap distance of Tiled and
    /// Wrapped. Radii, line widths and the cracks in Stone are plain pixel numbers and do not
    /// follow a change here.
    /// </summary>
    public const int Size = 128;

    /// <summary>
    /// Noise blends two greens, then tufts, flowers and the rim go on in that order.
    /// </summary>
    public static Canvas Grass()
    {
        var c = new Canvas(Size, Size);
        Rgba light = Rgba.Hex(0x86DE5C), dark = Rgba.Hex(0x5BB83F);
        c.FillAll((x, y) => dark.Mix(light, Noise.Fractal(x, y, Size, 4, 4, 7)));
        // Shades and blades are gathered in separate paths and filled one after the other, so no
        // tuft's shade falls on top of a neighbour's blades.
        var shade = new Path();
        var blades = new Path();
        for (int i = 0; i < 46; i++)
        {
            (float x, float y) = Scatter(i, 70);
            // Subtracting a half centres the hash on zero: a hash from 0 to 1 gives a lean from -2
            // to 2 pixels. Its own seed keeps the lean independent of the position.
            float lean = (Noise.Hash(i, 3, 71) - 0.5f) * 4f;
            Tuft(blades, x, y, lean);
            Tuft(shade, x + 1f, y + 1.5f, lean);
        }

        c.Fill(shade, Rgba.Hex(0x3F962E, 0.55f));
        c.Fill(blades, Rgba.Hex(0xA9EE74));
        for (int i = 0; i < 5; i++)
        {
            (float x, float y) = Scatter(i, 72);
            // Even items are white and odd ones yellow, which makes three white flowers and two
            // yellow.
            Rgba petal = i % 2 == 0 ? Rgba.Hex(0xFFFFFF) : Rgba.Hex(0xFFE45C);
            c.Fill(new Path().Star(x, y, 4.2f, 2.4f, 5), petal);
            c.Fill(new Path().Circle(x, y, 1.4f), Rgba.Hex(0xFFA726));
        }

        Bevel(c, 7f);
        return c;
    }

    /// <summary>Packed snow: soft drifts, blue shade in the hollows and a sparkle of ice crystals.</summary>
    public static Canvas Snow()
    {
        var c = new Canvas(Size, Size);
        Rgba light = Rgba.Hex(0xF7FBFF), shade = Rgba.Hex(0xD3E2F2);
        c.FillAll((x, y) =>
        {
            float n = Noise.Fractal(x, y, Size, 4, 4, 41);
            // Three whole waves fit across the width, and the sideways bend makes one whole wave
            // down the height, so neither breaks at the edges. Keep the 3 a whole number if it is
            // changed.
            float drift = MathF.Sin((x + 12f * MathF.Sin(y / Size * MathF.Tau) + n * 10f) / Size * MathF.Tau * 3f);
            // The weights add up to 1, and the negative half of the wave is cut to zero, so drifts
            // brighten the noise without darkening it.
            return shade.Mix(light, n * 0.7f + 0.3f * MathF.Max(0f, drift));
        });
        var crystals = new Path();
        for (int i = 0; i < 14; i++)
        {
            (float x, float y) = Scatter(i, 42);
            crystals.Star(x, y, 2.6f, 0.9f, 4);
        }

        // The blue copy goes down first, slightly lower and to the right, leaving a thin shadow
        // beside each white crystal.
        c.Fill(crystals.Translated(0.6f, 0.9f), Rgba.Hex(0xA9C3DE, 0.6f));
        c.Fill(crystals, Rgba.White);
        Bevel(c, 7f);
        return c;
    }

    /// <summary>
    /// Same scheme as Snow, but with six waves running down the height, then grains and pebbles on
    /// top.
    /// </summary>
    public static Canvas Sand()
    {
        var c = new Canvas(Size, Size);
        Rgba light = Rgba.Hex(0xFBE3A0), dark = Rgba.Hex(0xEDC673);
        c.FillAll((x, y) =>
        {
            float n = Noise.Fractal(x, y, Size, 4, 4, 11);
            // Wind ripples: a gentle wave bent by the noise.
            float ripple = MathF.Sin((y + 9f * MathF.Sin(x / Size * MathF.Tau) + n * 14f) / Size * MathF.Tau * 6f);
            return dark.Mix(light, n * 0.8f + 0.2f * MathF.Max(0f, ripple));
        });
        var grains = new Path();
        for (int i = 0; i < 60; i++)
        {
            (float x, float y) = Scatter(i, 12);
            // Radius from 0.8 to 1.7 pixels for a hash between 0 and 1.
            grains.Circle(x, y, 0.8f + Noise.Hash(i, 1, 13) * 0.9f);
        }

        c.Fill(grains, Rgba.Hex(0xC99A4A, 0.7f));
        var pebbles = new Path();
        for (int i = 0; i < 4; i++)
        {
            (float x, float y) = Scatter(i, 14);
            // Half a turn covers every direction an ellipse can lie in.
            pebbles.Ellipse(x, y, 3.5f, 2.5f, Noise.Hash(i, 2, 15) * 180f);
        }

        c.Fill(pebbles.Translated(0.8f, 1.2f), Rgba.Hex(0xB88A45, 0.6f));
        c.Fill(pebbles, Rgba.Hex(0xFFF3CF));
        Bevel(c, 7f);
        return c;
    }

    /// <summary>Four paving slabs, each a little different, in grey mortar.</summary>
    public static Canvas Stone()
    {
        var c = new Canvas(Size, Size);
        c.FillAll((x, y) => Rgba.Hex(0x6E7683).Mix(Rgba.Hex(0x808996), Noise.Fractal(x, y, Size, 8, 2, 21)));
        // Each slab keeps 3 pixels clear on all sides, so two neighbours are 6 apart; across a
        // tile border the two margins again add up to 6.
        const float gap = 3f, half = Size / 2f;
        for (int i = 0; i < 4; i++)
        {
            // The remainder picks the column and the whole division the row. Slab 3 starts at 67,
            // 67 and is 58 wide, ending at 125.
            float x = (i % 2) * half + gap, y = (i / 2) * half + gap, w = half - 2 * gap;
            Path slab = new Path().RoundRect(x, y, w, w, 9f);
            float tone = 0.9f + 0.12f * Noise.Hash(i, 0, 22);
            Rgba top = Rgba.Hex(0xC3CBD5).Scaled(tone), bottom = Rgba.Hex(0xA2ABB8).Scaled(tone);
            // Copied out of the loop counter because the paint function below captures it, and a
            // for loop has a single i shared by all its rounds.
            int seed = 23 + i;
            c.Fill(slab.Translated(0f, 1.5f), Rgba.Hex(0x555C68, 0.8f));
            // (py - y) / w runs from 0 at the slab's top to 1 at its bottom, giving the fade
            // between the two tones before the noise darkens it.
            c.Fill(slab, (px, py) => top.Mix(bottom, (py - y) / w).Mix(bottom.Darker(0.08f), Noise.Fractal(px, py, Size, 8, 3, seed) * 0.6f));
            c.FillWithin(new Path().RoundRect(x + 3f, y + 2f, w - 6f, 6f, 3f), slab, Rgba.White.WithAlpha(0.25f));
        }

        // Both cracks are placed by hand to stay within one slab: the first in the top left, the
        // second in the bottom right. Moving the slabs means moving these too.
        var crack = new Path().Polyline([new(14f, 30f), new(24f, 36f), new(30f, 34f), new(38f, 44f)], 1.4f)
            .Polyline([new(88f, 86f), new(96f, 94f), new(94f, 102f), new(104f, 110f)], 1.4f);
        c.Fill(crack.Translated(0.6f, 0.8f), Rgba.White.WithAlpha(0.35f));
        c.Fill(crack, Rgba.Hex(0x6B7380));
        Bevel(c, 6f);
        return c;
    }

    /// <summary>A wooden crate face: a frame, planks and a diagonal brace, nailed at the corners.</summary>
    public static Canvas Crate()
    {
        var c = new Canvas(Size, Size);
        Rgba wood = Rgba.Hex(0xE0A25C), woodDark = Rgba.Hex(0xC27F3E), ink = Rgba.Hex(0x6B3F1D);
        Paint grain = Grain(wood, woodDark, 31);
        // This dark base is what shows between the planks.
        c.FillAll((x, y) => woodDark.Darker(0.25f));
        const float frame = 16f;
        for (int plank = 0; plank < 3; plank++)
        {
            // The inner 96 pixels split into three steps of 32, so planks start at 16, 48 and 80.
            // Each is drawn 30 high, leaving a 2 pixel seam.
            float y = frame + plank * (Size - 2 * frame) / 3f;
            c.Fill(new Path().RoundRect(frame, y + 1f, Size - 2 * frame, (Size - 2 * frame) / 3f - 2f, 2f), Grain(wood.Darker(0.04f * plank), woodDark, 32 + plank));
        }

        // A band from the bottom left to the top right corner of the inner square. Its ends touch
        // the frame's inner edge, and the part of its outline that spills over is covered when the
        // border is filled later.
        Path brace = new Path().Polygon(new Vector2(frame, Size - frame - 14f), new Vector2(Size - frame - 14f, frame), new Vector2(Size - frame, frame + 4f), new Vector2(Size - frame, frame + 14f), new Vector2(frame + 14f, Size - frame), new Vector2(frame, Size - frame));
        c.Shadow(brace, 0f, 3f, 2, Rgba.Black.WithAlpha(0.4f));
        c.FillOutlined(brace, 1.5f, ink, grain);

        Path outer = new Path().Rect(0f, 0f, Size, Size);
        // The inner rectangle is added as a hole, so fill and shadow apply to a ring and leave the
        // planks visible.
        Path border = new Path().Add(outer).RoundRect(frame, frame, Size - 2 * frame, Size - 2 * frame, 3f, hole: true);
        c.Shadow(border, 0f, 2f, 3, Rgba.Black.WithAlpha(0.45f));
        c.Fill(border, grain);
        c.Stroke(new Path().RoundRect(frame, frame, Size - 2 * frame, Size - 2 * frame, 3f), 2f, ink);
        Nails(c, 9f, 9f, Size - 18f, Size - 18f, 3f, ink);

        Bevel(c, 4f);
        return c;
    }

    /// <summary>Grey stone with veins and speckles; repeats seamlessly.</summary>
    public static Canvas Rock()
    {
        var c = new Canvas(Size, Size);
        Rgba light = Rgba.Hex(0xA9A9B3), dark = Rgba.Hex(0x7B7B88), vein = Rgba.Hex(0x5F5F6C);
        c.FillAll((x, y) =>
        {
            float n = Noise.Fractal(x, y, Size, 4, 5, 41);
            // The distance of the noise from its middle value is zero along the winding lines
            // where it crosses 0.5; those lines become the veins.
            float ridge = MathF.Abs(Noise.Fractal(x, y, Size, 3, 4, 42) - 0.5f);
            // Position and period are halved together, so specks are twice as large while the
            // pattern still fits the square.
            float speck = Noise.Value(x / 2f, y / 2f, Size / 2, 43);
            Rgba stone = dark.Mix(light, n);
            // Vein strength is 0.8 at ridge 0, 0.4 at 0.0175 and nothing from 0.035 on, so the
            // divisor sets the vein width.
            stone = stone.Mix(vein, MathF.Max(0f, 1f - ridge / 0.035f) * 0.8f);
            return speck > 0.86f ? stone.Lighter(0.25f) : stone;
        });
        return c;
    }

    /// <summary>Clustered round leaves, darker ones underneath; repeats seamlessly.</summary>
    public static Canvas TreeTop()
    {
        var c = new Canvas(Size, Size);
        c.FillAll((x, y) => Rgba.Hex(0x2F7F35).Mix(Rgba.Hex(0x3D9440), Noise.Fractal(x, y, Size, 4, 3, 51)));
        (Rgba Top, Rgba Bottom, float Radius)[] layers =
        [
            (Rgba.Hex(0x4BA84A), Rgba.Hex(0x2F8035), 16f),
            (Rgba.Hex(0x62C256), Rgba.Hex(0x3E9A42), 12f),
            (Rgba.Hex(0x86DB68), Rgba.Hex(0x55B24B), 8f),
        ];
        // Large dark leaves go first and small bright ones last: 14, 22 and then 30 of them.
        for (int layer = 0; layer < layers.Length; layer++)
        {
            (Rgba top, Rgba bottom, float radius) = layers[layer];
            int count = 14 + layer * 8;
            for (int i = 0; i < count; i++)
            {
                (float x, float y) = Scatter(i, 52 + layer);
                float r = radius * (0.8f + 0.4f * Noise.Hash(i, 9, 55 + layer));
                Path leaf = Tiled(new Path().Circle(x, y, r));
                // Filled leaf by leaf, unlike the shades in Grass, so each shadow darkens the
                // leaves already below it.
                c.Fill(leaf.Translated(r * 0.15f, r * 0.25f), Rgba.Hex(0x1F5E27, 0.45f));
                // Wrapped lets a copy across the edge shade like the original. For a leaf at y 125
                // with radius 10, pixel row 3 gives -112, which wraps to 16, or 0.8 of the way
                // down. This needs leaves less than 64 across; the largest here is about 38.
                c.Fill(leaf, (px, py) => top.Mix(bottom, Math.Clamp(Wrapped(py - y + r) / (2f * r), 0f, 1f)));
            }
        }

        return c;
    }

    /// <summary>Blue water with bright ripple lines and glints; repeats seamlessly.</summary>
    public static Canvas Water()
    {
        var c = new Canvas(Size, Size);
        Rgba deep = Rgba.Hex(0x2C8BE0), shallow = Rgba.Hex(0x4DB5F7);
        c.FillAll((x, y) =>
        {
            float n = Noise.Fractal(x, y, Size, 3, 4, 61);
            // Ripple lines come from the same middle-value trick as the veins in Rock, fading out
            // at a distance of 0.03.
            float line = MathF.Abs(Noise.Fractal(x, y, Size, 4, 3, 62) - 0.5f);
            Rgba water = deep.Mix(shallow, n);
            return water.Mix(Rgba.Hex(0xBFE8FF), MathF.Max(0f, 1f - line / 0.03f) * 0.7f);
        });
        var glints = new Path();
        for (int i = 0; i < 9; i++)
        {
            (float x, float y) = Scatter(i, 63);
            float w = 6f + 6f * Noise.Hash(i, 4, 64);
            glints.Add(Tiled(new Path().Arc(x, y, w, 215f, 325f, 2.4f)));
        }

        c.Fill(glints, Rgba.White.WithAlpha(0.85f));
        return c;
    }

    /// <summary>
    /// Lights the top and left rim and darkens the bottom and right, with a fine dark line at the very
    /// edge: the face of a block seen from above.
    /// </summary>
    public static void Bevel(Canvas c, float depth)
    {
        // The width stands for both axes, so the canvas must be square.
        float size = c.Width;
        c.FillAll((x, y) =>
        {
            float toLeft = x, toTop = y, toRight = size - x, toBottom = size - y;
            float d = MathF.Min(MathF.Min(toLeft, toTop), MathF.Min(toRight, toBottom));
            if (d < 1.2f)
            {
                return Rgba.Black.WithAlpha(0.32f);
            }

            if (d >= depth)
            {
                // The middle gets a clear colour, leaving the picture under it as it was.
                return Rgba.Transparent;
            }

            // Strength falls evenly inwards: with depth 7, a pixel 3.5 from the edge gets half the
            // tint.
            float t = 1f - d / depth;
            // The nearer pair of sides decides. On the diagonal from top right to bottom left they
            // tie, and the pixel counts as lit.
            bool lit = MathF.Min(toLeft, toTop) <= MathF.Min(toRight, toBottom);
            return lit ? Rgba.White.WithAlpha(0.32f * t) : Rgba.Black.WithAlpha(0.22f * t);
        });
    }

    /// <summary>A nail head at each corner of the box, with a dent of <paramref name="ink"/> under it.</summary>
    public static void Nails(Canvas c, float x, float y, float width, float height, float radius, Rgba ink)
    {
        foreach ((float nx, float ny) in new[] { (x, y), (x + width, y), (x, y + height), (x + width, y + height) })
        {
            c.Fill(new Path().Circle(nx, ny + 0.8f, radius * 1.08f), ink.WithAlpha(0.6f));
            // The bright centre sits up and to the left, agreeing with the light in Bevel.
            c.Fill(new Path().Circle(nx, ny, radius), Paints.Radial(nx - 1f, ny - 1f, radius * 1.2f, Rgba.Hex(0xF1F3F6), Rgba.Hex(0x8D96A3)));
        }
    }

    /// <summary>Wood: a warm colour with long grain lines running across.</summary>
    public static Paint Grain(Rgba wood, Rgba dark, int seed) => (x, y) =>
    {
        // Squeezing x and stretching y draws the noise out into long horizontal streaks.
        float n = Noise.Fractal(x * 0.2f, y * 2.2f, Size, 4, 3, seed);
        float lines = MathF.Abs(MathF.Sin((y * 0.5f + n * 12f) * 0.9f));
        // The sixth power keeps the lines thin: the dark share is 0.35 where the sine is zero, but
        // about 0.005 where it reaches a half.
        return wood.Mix(dark, 0.25f * n + 0.35f * MathF.Pow(1f - lines, 6f));
    };

    /// <summary>A repeatable spot inside the square for the <paramref name="index"/>-th item of a set.</summary>
    private static (float X, float Y) Scatter(int index, int seed) =>
        (Noise.Hash(index, 0, seed) * Size, Noise.Hash(index, 1, seed) * Size);

    /// <summary>The shape and its copies one square away in every direction, so it wraps round the edges.</summary>
    private static Path Tiled(Path shape)
    {
        var all = new Path();
        // Nine copies, with the unmoved shape being the one where both offsets are zero.
        for (int dy = -1; dy <= 1; dy++)
        {
            for (int dx = -1; dx <= 1; dx++)
            {
                all.Add(shape.Translated(dx * Size, dy * Size));
            }
        }

        return all;
    }

    /// <summary>
    /// Brings an offset into the range -64 up to but not including 64, the shortest way round the
    /// square: 100 becomes -28. Size is added because % keeps the sign of a negative offset.
    /// </summary>
    private static float Wrapped(float offset) => ((offset % Size) + Size + Size / 2f) % Size - Size / 2f;

    /// <summary>
    /// Three strokes from one root; the side tips take the full lean and the taller middle one half
    /// of it.
    /// </summary>
    private static void Tuft(Path into, float x, float y, float lean)
    {
        into.Line(x, y, x - 2.5f + lean, y - 6f, 1.5f)
            .Line(x, y, x + lean * 0.5f, y - 8f, 1.5f)
            .Line(x, y, x + 2.5f + lean, y - 6f, 1.5f);
    }
}
