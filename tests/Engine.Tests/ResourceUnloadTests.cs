using TumbleCrate.Engine.Audio;

namespace TumbleCrate.Engine.Tests;

public sealed class ResourceUnloadTests
{
    [Fact]
    public void Unloading_one_asset_tells_the_host_and_keeps_it_loadable()
    {
        var e = new GameEngine();
        var clip = new AudioClip("die", "audios/die", 0.4f);
        e.Resources.Register("audios/die", clip);
        var unloaded = new List<object>();
        e.Resources.Unloading += unloaded.Add;

        e.Resources.Unload(clip);

        Assert.Equal([clip], unloaded);
        Assert.Same(clip, e.Resources.Load<AudioClip>("audios/die"));
    }
}
