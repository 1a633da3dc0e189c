/*
 * Builds two pictures back to front: a shadow and an outlined base shape go down first, then
 * surface detail, then lettering. Later calls paint over earlier ones, so their order is part of
 * the picture. Studio works with plain gradients and ends with sparkles, while Title takes its
 * wood grain and nail heads from Surfaces and derives the crate's parts from one set of box
 * measurements.
 */
using TumbleCrate.AssetGen.Imaging;

namespace TumbleCrate.AssetGen.Art;

/// <summary>The two splash pictures: the studio's "TC" mark and the game's title on a crate.</summary>
public static class Logos
{
    private static readonly Rgba Wood = Rgba.Hex(0xE3A55E);
    private static readonly Rgba WoodDark = Rgba.Hex(0xC27F3E);
    private static readonly Rgba WoodInk = Rgba.Hex(0x5E3517);

    /// <summary>A glossy rounded tile with the letters "TC" and a few sparkles.</summary>
    public static Canvas Studio()
    {
        const int size = 256;
        var c = new Canvas(size, size);
        Path tile = new Path().RoundRect(20f, 16f, 216f, 216f, 58f);
        ButtonStyle.Shadow(c, tile, 6f, 6);
        c.FillOutlined(tile, 3.5f, Rgba.Hex(0x2A1B5C), Paints.Linear(40f, 16f, 216f, 232f, Rgba.Hex(0xB07CFF), Rgba.Hex(0x7A5CF0), Rgba.Hex(0x3F7FEA)));
        Path gloss = new Path().Ellipse(128f, 56f, 92f, 40f);
        c.FillWithin(gloss, tile, Rgba.White.WithAlpha(0.16f));
        c.Stroke(new Path().RoundRect(32f, 28f, 192f, 192f, 48f), 2.5f, Rgba.White.WithAlpha(0.3f));
        // The gradient is given in canvas coordinates, 46 above and below the centre line at 126,
        // so it has to move whenever the text does.
        Lettering.Draw(c, "TC", 128f, 126f, 92f, 20f, 6f, Paints.Vertical(80f, 172f, Rgba.White, Rgba.Hex(0xE4EEFF)), Rgba.Hex(0x2A1B5C));
        c.Fill(new Path().Star(190f, 66f, 13f, 4f, 4).Star(62f, 186f, 9f, 3f, 4).Star(200f, 182f, 6f, 2f, 4), Rgba.Hex(0xFFE36B));
        return c;
    }

    /// <summary>"TUMBLE" over "CRATE", the second word painted on the front of a wooden crate.</summary>
    public static Canvas Title()
    {
        const int width = 512, height = 256;
        var c = new Canvas(width, height);
        const float x = 70f, y = 100f, w = 372f, h = 140f, frame = 14f;
        Path crate = new Path().RoundRect(x, y, w, h, 14f);
        ButtonStyle.Shadow(c, crate, 6f, 6);
        c.FillOutlined(crate, 3.5f, WoodInk, Surfaces.Grain(WoodDark, WoodDark.Darker(0.2f), 81));
        // Half of the space inside the frame: (140 - 28) / 2 = 56.
        float plank = (h - 2 * frame) / 2f;
        for (int i = 0; i < 2; i++)
        {
            // Each plank is drawn 2 short of its share, from 115 to 169 and from 171 to 225, so
            // the dark crate shows through as a seam. The seed changes with i to give the planks
            // different grain.
            c.Fill(new Path().RoundRect(x + frame, y + frame + i * plank + 1f, w - 2 * frame, plank - 2f, 3f), Surfaces.Grain(Wood.Darker(0.05f * i), WoodDark, 82 + i));
        }

        // Drawn after the planks so that the ink line covers their outer ends.
        c.Stroke(new Path().RoundRect(x + frame, y + frame, w - 2 * frame, h - 2 * frame, 3f), 2.5f, WoodInk.WithAlpha(0.8f));
        c.Fill(new Path().RoundRect(x + 8f, y + 5f, w - 16f, 6f, 3f), Rgba.White.WithAlpha(0.25f));
        Surfaces.Nails(c, x + 8f, y + 8f, w - 16f, h - 16f, 3.3f, WoodInk);

        Lettering.Draw(c, "CRATE", width / 2f, y + h / 2f + 2f, 70f, 15f, 6f, Paints.Vertical(y + 30f, y + 110f, Rgba.White, Rgba.Hex(0xFFF0D6)), WoodInk);
        Lettering.Draw(c, "TUMBLE", width / 2f, 62f, 76f, 17f, 7f, Paints.Vertical(24f, 100f, Rgba.Hex(0xFFF27A), Rgba.Hex(0xFFC21F), Rgba.Hex(0xFF9A1F)), Rgba.Hex(0x7A2E0E));
        return c;
    }
}
