using System.Numerics;
using TumbleCrate.Engine.UI;

namespace TumbleCrate.Engine.Tests;

internal static class UiElements
{
    /// <summary>An element with a picture that takes the pointer.</summary>
    public static GameObject Element(GameObject parent, string name, Vector2 at, Vector2 size)
    {
        var o = RectTransform.CreateElement(parent, name, at, size);
        o.AddComponent<UiImage>();
        return o;
    }
}
