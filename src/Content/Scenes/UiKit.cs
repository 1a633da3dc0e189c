using System.Numerics;
using TumbleCrate.Engine;
using TumbleCrate.Engine.UI;

namespace TumbleCrate.Content;

/// <summary>
/// Small builders for the screens' UI: every element is placed by its centre relative to its parent's centre,
/// in canvas units of the 540 × 960 screen. Pictures are referred to by their packaged paths.
/// </summary>
internal static partial class UiKit
{
    public const string Panel = "UITexture/panel";
    public const string PanelDark = "UITexture/panel_dark";
    public const string Coin = "UITexture/coin";
    public const float PanelCorner = 48;
    public const float WideButtonCorner = 36;

    /// <summary>Dark brown lettering on the cream panels.</summary>
    public static readonly Vector4 Ink = new(0.36f, 0.22f, 0.11f, 1);
    public static readonly Vector4 White = Vector4.One;
    /// <summary>Outline that keeps white lettering readable over the 3D world.</summary>
    public static readonly Vector4 Shadow = new(0.18f, 0.1f, 0.04f, 0.9f);
    /// <summary>Behind a modal panel: the game shows through, darkened.</summary>
    public static readonly Vector4 Dim = new(0.04f, 0.06f, 0.12f, 0.62f);
    public static readonly Vector4 LightDim = new(0.04f, 0.06f, 0.12f, 0.3f);

    /// <summary>An element with a rectangle and nothing drawn.</summary>
    public static GameObject Node(GameObject parent, string name, Vector2 at, Vector2 size) =>
        RectTransform.CreateElement(parent, name, at, size);

    /// <summary>An element stretched over its whole parent.</summary>
    public static GameObject Layer(GameObject parent, string name, bool active = true)
    {
        var o = new GameObject(name);
        o.Transform.SetParent(parent.Transform, keepWorld: false);
        o.AddComponent<RectTransform>().Stretch();
        if (!active) o.SetActive(false);
        return o;
    }

    /// <summary>A full-screen layer whose colour covers what is below and takes every press, so nothing below reacts.</summary>
    public static GameObject Modal(GameObject parent, string name, Vector4 dim)
    {
        var o = Layer(parent, name, active: false);
        o.AddComponent<UiImage>().Color = dim;
        return o;
    }

    public static UiImage Image(GameObject parent, string name, string? sprite, Vector2 at, Vector2 size, float slice = 0, bool takesPointer = false)
    {
        var image = Node(parent, name, at, size).AddComponent<UiImage>();
        image.Sprite = sprite;
        image.SliceBorder = slice;
        image.RaycastTarget = takesPointer;
        return image;
    }

    /// <summary>A cream (or dark) card with rounded corners.</summary>
    public static UiImage Card(GameObject parent, Vector2 at, Vector2 size, bool dark = false, string name = "card") =>
        Image(parent, name, dark ? PanelDark : Panel, at, size, PanelCorner, takesPointer: true);

    public static UiText Text(GameObject parent, string name, string text, int size, Vector2 at, Vector2 box, Vector4 color,
        bool bold = true, TextAlignment align = TextAlignment.MiddleCenter)
    {
        var t = Node(parent, name, at, box).AddComponent<UiText>();
        t.Text = text;
        t.FontSize = size;
        t.Color = color;
        t.Bold = bold;
        t.Alignment = align;
        return t;
    }

    /// <summary>White lettering with a dark outline, for text drawn straight over the game.</summary>
    public static UiText Caption(GameObject parent, string name, string text, int size, Vector2 at, Vector2 box)
    {
        var t = Text(parent, name, text, size, at, box, White);
        t.Outline = Shadow;
        return t;
    }

    /// <summary>
    /// A button made of one picture whose click calls <paramref name="handler"/> on <paramref name="target"/> (with
    /// <paramref name="argument"/>, when given): a button is bound where it is built, and a handler that is not there
    /// stops the build of its scene.
    /// </summary>
    public static GameObject Button(GameObject parent, string name, string sprite, Vector2 at, Vector2 size, Component target, string handler,
        object? argument = null, float slice = 0)
    {
        var image = Image(parent, name, sprite, at, size, slice, takesPointer: true);
        image.GameObject.AddComponent<UiButton>().Bind(target, handler, argument);
        return image.GameObject;
    }

    /// <summary>A round icon button, with a caption under it when one is given.</summary>
    public static GameObject IconButton(GameObject parent, string name, string icon, Vector2 at, float size, Component target, string handler,
        string? caption = null)
    {
        var button = Button(parent, name, "UITexture/" + icon, at, new Vector2(size, size), target, handler);
        if (caption is not null) Caption(button, "label", caption, 18, new Vector2(0, -size / 2 - 14), new Vector2(size + 40, 26));
        return button;
    }

    /// <summary>A wide pill button ("green", "blue", "orange" or "grey") with an icon at its left and a caption.</summary>
    public static GameObject WideButton(GameObject parent, string name, string colour, string? icon, string caption, Vector2 at, Vector2 size,
        Component target, string handler, object? argument = null)
    {
        var button = Button(parent, name, "UITexture/btn_wide_" + colour, at, size, target, handler, argument, WideButtonCorner);
        var iconSize = size.Y * 0.62f;
        var textX = 0f;
        if (icon is not null)
        {
            Image(button, "icon", "UITexture/" + icon, new Vector2(-size.X / 2 + iconSize / 2 + 18, 3), new Vector2(iconSize, iconSize));
            textX = iconSize / 2;
        }
        Caption(button, "label", caption, (int)(size.Y * 0.32f), new Vector2(textX, 3), new Vector2(size.X - iconSize - 20, size.Y * 0.6f));
        return button;
    }

    /// <summary>Makes the button its panel's default: the keyboard's focus lands on it when the panel opens.</summary>
    public static GameObject AsDefault(this GameObject button)
    {
        button.GetComponent<UiButton>()!.IsDefault = true;
        return button;
    }

    /// <summary>A key that presses the button wherever the keyboard's focus is.</summary>
    public static GameObject WithShortcut(this GameObject button, Key key)
    {
        button.GetComponent<UiButton>()!.Shortcut = key;
        return button;
    }
}
