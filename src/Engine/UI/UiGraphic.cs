using System.Numerics;
using TumbleCrate.Engine.Tweening;

namespace TumbleCrate.Engine.UI;

/// <summary>A drawn UI element with a colour (RGBA 0..1) whose alpha can be tweened.</summary>
public abstract class UiGraphic : Component, IFadable
{
    public Vector4 Color = Vector4.One;

    /// <summary>Takes pointer presses (and so blocks elements below it).</summary>
    public bool RaycastTarget = true;

    public float Alpha { get => Color.W; set => Color.W = value; }

    public RectTransform Rect => GameObject.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"'{GameObject.Name}' has no RectTransform.");
}

/// <summary>A picture (by resource path) stretched over the element's rectangle; plain colour without one.</summary>
public sealed class UiImage : UiGraphic
{
    public string? Sprite;

    /// <summary>Border in picture pixels kept unstretched at each edge (nine-slice); 0 stretches the whole picture.</summary>
    public float SliceBorder;

    /// <summary>Keeps the picture's aspect inside the rectangle.</summary>
    public bool PreserveAspect;

    /// <summary>Corner radius of a plain-colour image, in the element's own units; 0 draws square corners.</summary>
    public float CornerRadius;

    /// <summary>
    /// <see cref="CornerRadius"/> as a share of half the rectangle's shorter side, limited to 0..1: the form
    /// rounded-rectangle drawing takes, the same at any scale.
    /// </summary>
    public float Roundness
    {
        get
        {
            var size = Rect.Size;
            var half = MathF.Min(size.X, size.Y) * 0.5f;
            return half <= 0 ? 0 : Math.Clamp(CornerRadius / half, 0, 1);
        }
    }
}

public enum TextAlignment { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>Text drawn in the element's rectangle.</summary>
public sealed class UiText : UiGraphic
{
    public string Text = "";
    public int FontSize = 24;
    public TextAlignment Alignment = TextAlignment.MiddleCenter;
    public bool Bold;
    /// <summary>Outline colour; transparent for none.</summary>
    public Vector4 Outline = Vector4.Zero;

    public UiText() => RaycastTarget = false;

    /// <summary>Width the text needs at its size, from the world's font metrics.</summary>
    public float PreferredWidth => World.Ui.Fonts.Measure(Text, FontSize, Bold).X;

    /// <summary>Height the text needs at its size.</summary>
    public float PreferredHeight => World.Ui.Fonts.Measure(Text, FontSize, Bold).Y;
}

/// <summary>
/// A ring inscribed in the element's rectangle: a faint full track and, over it, an arc of <see cref="Fill"/> of a
/// turn running clockwise from the top, as a countdown drains.
/// </summary>
public sealed class UiRing : UiGraphic
{
    /// <summary>Share of the turn drawn, 0..1.</summary>
    public float Fill = 1f;

    /// <summary>Width of the ring, in the element's own units.</summary>
    public float Thickness = 10f;

    public Vector4 TrackColor = new(0f, 0f, 0f, 0.25f);

    public UiRing() => RaycastTarget = false;
}
