namespace TumbleCrate.Engine.UI;

/// <summary>
/// Clips what the element and its descendants draw to the element's own rectangle (a carousel inside a panel).
/// Clips do not nest: an inner clip replaces the outer one for its subtree. Pointer routing is not affected.
/// </summary>
public sealed class UiClip : Component
{
}
