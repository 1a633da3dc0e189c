/*
 * Registers the packaged assets with a new engine and checks that the clip loaded as audios/roll,
 * without an extension, points at the existing roll.wav in the asset folder.
 */
using TumbleCrate.Content;
using TumbleCrate.Engine;
using TumbleCrate.Engine.Audio;

namespace TumbleCrate.Desktop.Tests;

public sealed class PackagedSoundTests
{
    [Fact]
    public void Packaged_clips_carry_the_file_the_audio_device_plays()
    {
        var engine = new GameEngine();
        PackagedAssets.Register(engine.Resources, GameContent.AssetFolder);
        var clip = engine.Resources.Load<AudioClip>("audios/roll");
        Assert.NotNull(clip);
        Assert.Equal(Path.Combine(GameContent.AssetFolder, "audios", "roll.wav"), clip.File);
        Assert.True(File.Exists(clip.File));
    }
}
