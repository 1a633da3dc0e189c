using TumbleCrate.AssetGen.Audio;

namespace TumbleCrate.AssetGen;

/// <summary>Every packaged asset of the game, under the resource path the game loads it by.</summary>
public static class Catalogue
{
    public static void WriteAll(AssetWriter writer)
    {
        WriteSounds(writer);
    }

    private static void WriteSounds(AssetWriter writer)
    {
        writer.Sound("audios/Click", SoundEffects.Click());
        writer.Sound("audios/die", SoundEffects.Die());
        writer.Sound("audios/drop_water", SoundEffects.DropWater());
        writer.Sound("audios/coin_copper", SoundEffects.Coin(1));
        writer.Sound("audios/coin_sliver", SoundEffects.Coin(2));
        writer.Sound("audios/coin_gold", SoundEffects.Coin(4));
        writer.Sound("audios/roll", SoundEffects.Roll());
        writer.Sound("audios/music", Music.Render());
    }
}
