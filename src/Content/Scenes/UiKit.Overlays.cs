using System.Numerics;
using TumbleCrate.Engine;
using TumbleCrate.Engine.UI;

namespace TumbleCrate.Content;

/// <summary>
/// The overlays drawn over the game by the desktop stand-ins of outside services: canvases of their own above the
/// game's, kept across scene loads, in the game's own look: its rimmed dark panels, white outlined lettering and
/// its bright wide buttons.
/// </summary>
internal static partial class UiKit
{
    public static readonly Vector4 OverlayDim = new(0, 0, 0, 0.55f);
    public static readonly Vector4 Muted = new(0.8f, 0.85f, 0.95f, 1);
    /// <summary>Outline under lettering on the dark panels.</summary>
    public static readonly Vector4 PanelShadow = new(0.05f, 0.07f, 0.16f, 0.9f);
    public static readonly Vector4 Highlight = new(0.98f, 0.76f, 0.22f, 0.35f);

    /// <summary>A root canvas drawn (and taking the pointer) above canvases of lower order; survives scene loads.</summary>
    public static GameObject OverlayCanvas(string name, int sortOrder)
    {
        var root = new GameObject(name) { SurvivesSceneLoad = true };
        root.AddComponent<Canvas>().SortOrder = sortOrder;
        return root;
    }

    /// <summary>A plain rounded box; <paramref name="blocks"/> makes it take the pointer so nothing below gets it.</summary>
    public static UiImage Box(GameObject parent, string name, Vector2 at, Vector2 size, Vector4 color, float cornerRadius, bool blocks)
    {
        var image = Image(parent, name, null, at, size, takesPointer: blocks);
        image.Color = color;
        image.CornerRadius = cornerRadius;
        return image;
    }

    /// <summary>The game's rimmed dark panel; <paramref name="blocks"/> makes it take the pointer.</summary>
    public static UiImage DarkPanel(GameObject parent, string name, Vector2 at, Vector2 size, bool blocks = true) =>
        Image(parent, name, PanelDark, at, size, PanelCorner, takesPointer: blocks);

    /// <summary>A see-through dark layer over the whole screen that keeps the pointer from the game below.</summary>
    public static UiImage DimLayer(GameObject canvas)
    {
        var image = Layer(canvas, "dim").AddComponent<UiImage>();
        image.Color = OverlayDim;
        return image;
    }

    /// <summary>The dimmed screen with the game's dark panel in its middle; returns the panel.</summary>
    public static GameObject ModalPanel(GameObject canvas, Vector2 size)
    {
        DimLayer(canvas);
        return DarkPanel(canvas, "panel", Vector2.Zero, size).GameObject;
    }

    /// <summary>White lettering with a faint dark outline (not bold unless asked), readable on any panel or button.</summary>
    public static UiText Label(GameObject parent, string name, Vector2 at, Vector2 size, string text, int fontSize,
        TextAlignment alignment = TextAlignment.MiddleCenter, bool bold = false)
    {
        var label = Text(parent, name, text, fontSize, at, size, White, bold, alignment);
        label.Outline = PanelShadow;
        return label;
    }

    /// <summary>
    /// A wide button with a caption; a click calls <paramref name="handler"/> on <paramref name="target"/>. Ways out
    /// (cancel, close) take the default orange, so they stand out from the dark panels as much as the way on.
    /// </summary>
    public static UiButton TextButton(GameObject parent, string name, Vector2 at, Vector2 size, string caption, Component target, string handler,
        object? argument = null, string picture = "UITexture/btn_wide_orange")
    {
        var o = Image(parent, name, picture, at, size, WideButtonCorner, takesPointer: true).GameObject;
        var label = Caption(o, "caption", caption, (int)MathF.Min(28, size.Y * 0.4f), new Vector2(0, 3), size);
        label.Bold = true;
        return o.AddComponent<UiButton>().Bind(target, handler, argument);
    }

    /// <summary>Text kept to <paramref name="max"/> characters, ending in "..." when it was cut.</summary>
    public static string Fit(string text, int max) => text.Length <= max ? text : string.Concat(text.AsSpan(0, max - 3), "...");
}
