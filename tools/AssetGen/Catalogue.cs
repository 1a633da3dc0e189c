/*
 * Builds the game's sounds and pictures in code and hands each one to an AssetWriter with the path
 * it is to be stored under. WriteAll is the way in: it runs the sounds, the interface pictures and
 * the textures in turn, and the three groups share nothing but the writer. An asset is built in
 * full as an argument before the writer is called, so an exception while drawing or synthesising
 * ends the run with the earlier assets already handed over and the later ones missing. Most paths
 * are literals; the faces and the roll variants get theirs from loop counters.
 */
using TumbleCrate.AssetGen.Art;
using TumbleCrate.AssetGen.Audio;

namespace TumbleCrate.AssetGen;

/// <summary>Every packaged asset of the game, under the resource path the game loads it by.</summary>
public static class Catalogue
{
    public static void WriteAll(AssetWriter writer)
    {
        WriteSounds(writer);
        WriteInterface(writer);
        WriteTextures(writer);
    }

    private static void WriteTextures(AssetWriter writer)
    {
        writer.Picture("Textures/tile_a", Surfaces.Grass());
        writer.Picture("Textures/tile_b", Surfaces.Sand());
        writer.Picture("Textures/tile_c", Surfaces.Stone());
        writer.Picture("Textures/tile_d", Surfaces.Snow());
        writer.Picture("Textures/crate", Surfaces.Crate());
        writer.Picture("Textures/rock", Surfaces.Rock());
        writer.Picture("Textures/tree_top", Surfaces.TreeTop());
        writer.Picture("Textures/water", Surfaces.Water());
        // These coins are drawn without the shadow, while the UITexture coins leave that argument
        // at its default. The folder prefix keeps the two sets apart, since coin_copper and
        // coin_silver are names in both.
        writer.Picture("Textures/coin_gold", Interface.Coin(Interface.Metal.Gold, shadow: false));
        writer.Picture("Textures/coin_silver", Interface.Coin(Interface.Metal.Silver, shadow: false));
        writer.Picture("Textures/coin_copper", Interface.Coin(Interface.Metal.Copper, shadow: false));
        writer.Picture("Textures/sparkle", Interface.Sparkle());
        writer.Picture("Textures/shadow", Interface.SoftShadow());
        // Numbering starts at 0 and follows Faces.Count, so the highest path is face_{Count - 1}
        // and a change in the count needs no edit here.
        for (int i = 0; i < Faces.Count; i++)
        {
            writer.Picture($"Textures/face_{i}", Faces.Face(i));
        }
    }

    private static void WriteSounds(AssetWriter writer)
    {
        writer.Sound("audios/Click", SoundEffects.Click());
        writer.Sound("audios/die", SoundEffects.Die());
        writer.Sound("audios/drop_water", SoundEffects.DropWater());
        writer.Sound("audios/coin_copper", SoundEffects.Coin(1));
        writer.Sound("audios/coin_sliver", SoundEffects.Coin(2));
        // The argument picks the chime and is not a running index: 1 and 2 have their own notes,
        // and other values get the four-note one. Only 4 and up also add the high shimmer, so
        // passing 3 here would lose it.
        writer.Sound("audios/coin_gold", SoundEffects.Coin(4));
        writer.Sound("audios/roll", SoundEffects.Roll());
        writer.Sound("audios/heartbeat", SoundEffects.Heartbeat());
        // Variants 1 to 3 join the plain roll above, which is variant 0 at pitch factor 1. Their
        // factors are 0.97, 1.14 and 1.11, because odd variants are also lowered by 0.1; the knock
        // and the noise seed shift with the variant too.
        for (int i = 1; i <= 3; i++)
        {
            writer.Sound($"audios/roll_{i}", SoundEffects.Roll(i));
        }

        writer.Sound("audios/bump", SoundEffects.Bump());
        writer.Sound("audios/milestone", SoundEffects.Milestone());
        writer.Sound("audios/fanfare", SoundEffects.Fanfare());
        // By far the longest sound: 16 bars of 8 eighths at 11025 samples each make 1411200
        // samples.
        writer.Sound("audios/music", Music.Render());
    }

    private static void WriteInterface(AssetWriter writer)
    {
        writer.Picture("img_toastbg", Interface.ToastBackground());
        writer.Picture("UITexture/edge_glow", Interface.EdgeGlow());
        writer.Picture("UITexture/teaching", Teaching.Picture());
        writer.Picture("UITexture/logo1", Logos.Studio());
        writer.Picture("UITexture/logo2", Logos.Title());
        // Speaker needs an on/off flag beyond the position and size that RoundIcon passes, so a
        // lambda supplies it; glyphs without extra arguments are passed directly. The plain name
        // is sound on, and the _1 name is sound off.
        writer.Picture("UITexture/voice", Interface.RoundIcon(Hue.Blue, (x, y, s) => Glyphs.Speaker(x, y, s, on: true)));
        writer.Picture("UITexture/voice_1", Interface.RoundIcon(Hue.Grey, (x, y, s) => Glyphs.Speaker(x, y, s, on: false)));
        writer.Picture("UITexture/btn_play", Interface.PlayButton());
        writer.Picture("UITexture/icon_settings", Interface.RoundIcon(Hue.Blue, Glyphs.Gear));
        writer.Picture("UITexture/icon_share", Interface.RoundIcon(Hue.Teal, Glyphs.Share));
        writer.Picture("UITexture/icon_rank", Interface.RoundIcon(Hue.Purple, Glyphs.Trophy));
        writer.Picture("UITexture/icon_shop", Interface.RoundIcon(Hue.Orange, Glyphs.Cart));
        writer.Picture("UITexture/icon_pause", Interface.RoundIcon(Hue.Blue, Glyphs.Pause));
        writer.Picture("UITexture/icon_resume", Interface.RoundIcon(Hue.Green, Glyphs.Play));
        writer.Picture("UITexture/icon_home", Interface.RoundIcon(Hue.Blue, Glyphs.Home));
        writer.Picture("UITexture/icon_retry", Interface.RoundIcon(Hue.Orange, Glyphs.Retry));
        writer.Picture("UITexture/icon_close", Interface.RoundIcon(Hue.Red, Glyphs.Close));
        writer.Picture("UITexture/icon_video", Interface.RoundIcon(Hue.Purple, Glyphs.Video));
        // Same glyph as icon_video; only the hue tells the two apart.
        writer.Picture("UITexture/icon_video_light", Interface.RoundIcon(Hue.Teal, Glyphs.Video));
        writer.Picture("UITexture/icon_rate", Interface.RoundIcon(Hue.Yellow, Glyphs.Star));
        // One arrow glyph serves both directions, with the last argument, -1 or 1, choosing the
        // side.
        writer.Picture("UITexture/arrow_left", Interface.RoundIcon(Hue.Orange, (x, y, s) => Glyphs.Arrow(x, y, s, -1)));
        writer.Picture("UITexture/arrow_right", Interface.RoundIcon(Hue.Orange, (x, y, s) => Glyphs.Arrow(x, y, s, 1)));
        writer.Picture("UITexture/coin", Interface.Coin(Interface.Metal.Gold));
        writer.Picture("UITexture/coin_copper", Interface.Coin(Interface.Metal.Copper));
        writer.Picture("UITexture/coin_silver", Interface.Coin(Interface.Metal.Silver));
        writer.Picture("UITexture/marker_used", Interface.UsedMarker());
        writer.Picture("UITexture/panel", Interface.Panel(dark: false));
        writer.Picture("UITexture/panel_dark", Interface.Panel(dark: true));
        writer.Picture("UITexture/btn_wide_green", Interface.WideButton(Hue.Green));
        writer.Picture("UITexture/btn_wide_blue", Interface.WideButton(Hue.Blue));
        writer.Picture("UITexture/btn_wide_orange", Interface.WideButton(Hue.Orange));
        writer.Picture("UITexture/btn_wide_grey", Interface.WideButton(Hue.Grey));
        writer.Picture("UITexture/btn_wide_purple", Interface.WideButton(Hue.Purple));
        writer.Picture("UITexture/badge_new", Interface.NewBadge());
        writer.Picture("UITexture/ribbon", Interface.Ribbon());
        writer.Picture("UITexture/lock", Interface.Lock());
    }
}
