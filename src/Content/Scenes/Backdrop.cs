using TumbleCrate.Engine;

namespace TumbleCrate.Content;

/// <summary>
/// A layer drawn behind its element that shows and goes with it: the element's own children draw over it, so a
/// dimming backdrop has to be a sibling placed before it, kept in step here.
/// </summary>
public sealed class Backdrop : Component
{
    public GameObject Layer = null!;

    protected override void OnEnable() => Layer.SetActive(true);

    protected override void OnDisable()
    {
        if (!Layer.IsDestroyed) Layer.SetActive(false);
    }

    protected override void OnDestroy() => World.Destroy(Layer);
}
