/*
 * Checks what the resource store tells its host when assets are unloaded. Unload raises Unloading
 * with the one asset, while UnloadUnused raises UnloadingUnused with the picture paths still in
 * use. The tests subscribe to these events and compare what they receive.
 */
using TumbleCrate.Engine.Audio;
using TumbleCrate.Engine.Rendering;
using TumbleCrate.Engine.UI;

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
        // Unloading does not remove the registration: the same instance is still found under its
        // path.
        Assert.Same(clip, e.Resources.Load<AudioClip>("audios/die"));
    }
}

public sealed class UnusedPictureTests
{
    [Fact]
    public void Unloading_the_unused_keeps_the_pictures_of_live_objects_and_templates_and_drops_those_on_their_way_out()
    {
        var e = new GameEngine();
        e.CreateObject("shown").AddComponent<MeshRenderer>().Texture = "Textures/grass";
        var hidden = e.CreateObject("hidden");
        hidden.AddComponent<UiImage>().Sprite = "UITexture/shop";
        // An inactive object can be shown again, so its picture has to stay in the set.
        hidden.SetActive(false);
        var leaving = e.CreateObject("teaching");
        leaving.AddComponent<UiImage>().Sprite = "UITexture/teach";
        var child = e.CreateObject("inside");
        // The child has a picture of its own and is never destroyed directly; it must drop out
        // because its parent is going.
        child.Transform.SetParent(leaving.Transform);
        child.AddComponent<MeshRenderer>().Texture = "Textures/inside";
        var template = new GameObject("tile");
        var part = new GameObject("top");
        part.Transform.SetParent(template.Transform);
        part.AddComponent<MeshRenderer>().Texture = "Textures/water";
        // The template is registered but never spawned, and its picture sits on a child, so the
        // search has to go down through registered objects too.
        e.Resources.Register("Tiles/water", template);
        // A factory that throws makes the test fail if collecting the pictures builds an asset
        // nobody has loaded.
        e.Resources.Register<GameObject>("Tiles/later", () => throw new InvalidOperationException("not built by unloading"));
        // Stays null if the event is never raised, which fails the final comparison.
        IReadOnlySet<string>? kept = null;
        e.Resources.UnloadingUnused += inUse => kept = inUse.ToHashSet();

        // No tick runs between these two calls, so an object only marked for destruction must
        // already count as gone.
        e.Destroy(leaving);
        e.Resources.UnloadUnused();

        Assert.Equal(new HashSet<string> { "Textures/grass", "UITexture/shop", "Textures/water" }, kept);
    }
}
