using System.Numerics;
using TumbleCrate.Engine;
using TumbleCrate.Engine.UI;

namespace TumbleCrate.Game.Tests.Harness;

/// <summary>Finding and pressing UI elements by object name, through the same pointer path a player uses.</summary>
public static class UiQueries
{
    /// <summary>The first object named <paramref name="name"/> under <paramref name="root"/> (depth first), or null.</summary>
    public static GameObject? Find(this GameObject root, string name)
    {
        if (root.Name == name) return root;
        foreach (var child in root.Transform.Children)
            if (child.GameObject.Find(name) is { } found) return found;
        return null;
    }

    public static string TextOf(this GameObject root, string name) => root.Find(name)!.GetComponent<UiText>()!.Text;

    /// <summary>Taps the middle of the element named <paramref name="name"/> under <paramref name="root"/>.</summary>
    public static void TapOn(this GameHarness game, GameObject root, string name)
    {
        var target = root.Find(name) ?? throw new InvalidOperationException($"No '{name}' under '{root.Name}'.");
        game.Tap(target.GetComponent<RectTransform>()!.ScreenRect.Center);
    }

    public static Vector2 ScreenCentre => new(Screen.LogicalWidth / 2f, Screen.LogicalHeight / 2f);
}
