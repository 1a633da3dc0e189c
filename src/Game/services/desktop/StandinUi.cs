using System.Numerics;
using TumbleCrate.Engine;
using TumbleCrate.Engine.UI;

/// <summary>
/// The look shared by the desktop stand-ins' overlays: canvases of their own above the game's, kept across scene
/// loads, with dark slate panels, white text and the packaged wide buttons. Positions are from the parent's centre.
/// </summary>
internal static class StandinUi
{
    public static readonly Vector4 PanelColor = new(0.11f, 0.13f, 0.18f, 0.97f);
    public static readonly Vector4 DimColor = new(0, 0, 0, 0.55f);
    public static readonly Vector4 TextColor = Vector4.One;
    public static readonly Vector4 MutedColor = new(0.72f, 0.76f, 0.84f, 1);
    public static readonly Vector4 HighlightColor = new(0.98f, 0.76f, 0.22f, 0.35f);

    /// <summary>A root canvas drawn (and taking the pointer) above canvases of lower order; survives scene loads.</summary>
    public static GameObject Canvas(string name, int sortOrder)
    {
        var root = new GameObject(name) { SurvivesSceneLoad = true };
        root.AddComponent<Canvas>().SortOrder = sortOrder;
        return root;
    }

    public static GameObject Element(GameObject parent, string name, Vector2 at, Vector2 size) =>
        RectTransform.CreateElement(parent, name, at, size);

    /// <summary>A plain rounded box; <paramref name="blocks"/> makes it take the pointer so nothing below gets it.</summary>
    public static UiImage Box(GameObject parent, string name, Vector2 at, Vector2 size, Vector4 color, float cornerRadius, bool blocks)
    {
        var image = Element(parent, name, at, size).AddComponent<UiImage>();
        image.Color = color;
        image.CornerRadius = cornerRadius;
        image.RaycastTarget = blocks;
        return image;
    }

    /// <summary>A see-through dark layer over the whole screen that keeps the pointer from the game below.</summary>
    public static UiImage Dim(GameObject canvas)
    {
        var image = Element(canvas, "dim", Vector2.Zero, Vector2.Zero).AddComponent<UiImage>();
        image.Rect.Stretch();
        image.Color = DimColor;
        return image;
    }

    /// <summary>The dimmed screen with a panel in its middle; returns the panel.</summary>
    public static GameObject Modal(GameObject canvas, Vector2 size, float cornerRadius)
    {
        Dim(canvas);
        return Box(canvas, "panel", Vector2.Zero, size, PanelColor, cornerRadius, blocks: true).GameObject;
    }

    public static UiText Label(GameObject parent, string name, Vector2 at, Vector2 size, string text, int fontSize,
        TextAlignment alignment = TextAlignment.MiddleCenter, bool bold = false)
    {
        var label = Element(parent, name, at, size).AddComponent<UiText>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Alignment = alignment;
        label.Bold = bold;
        label.Color = TextColor;
        return label;
    }

    /// <summary>A wide button with a caption; a click calls <paramref name="handler"/> on <paramref name="target"/>.</summary>
    public static UiButton Button(GameObject parent, string name, Vector2 at, Vector2 size, string caption, Component target, string handler,
        object? argument = null, string picture = "UITexture/btn_wide_grey")
    {
        var o = Element(parent, name, at, size);
        var image = o.AddComponent<UiImage>();
        image.Sprite = picture;
        image.SliceBorder = 36;
        Label(o, "caption", Vector2.Zero, size, caption, 24, bold: true);
        return o.AddComponent<UiButton>().Bind(target, handler, argument);
    }

    /// <summary>Text kept to <paramref name="max"/> characters, ending in "..." when it was cut.</summary>
    public static string Fit(string text, int max) => text.Length <= max ? text : string.Concat(text.AsSpan(0, max - 3), "...");
}
