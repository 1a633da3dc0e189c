using System.Numerics;

namespace TumbleCrate.Engine.UI;

/// <summary>Screen-space rectangle in canvas units, left, bottom, width, height (y up).</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
}

/// <summary>
/// Rectangle of a UI element. The element's pivot sits at its transform's local position, measured from the
/// anchor point of the parent's rectangle (by default the parent's centre). With anchors apart the size
/// stretches with the parent: size = parent size × (max − min) + <see cref="SizeDelta"/>. Parent scales multiply.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 SizeDelta = new(100, 100);

    /// <summary>Size in the element's own units.</summary>
    public Vector2 Size
    {
        get
        {
            var parent = ParentRect;
            if (parent is null || AnchorMin == AnchorMax) return SizeDelta;
            return parent.Size * (AnchorMax - AnchorMin) + SizeDelta;
        }
        set
        {
            var parent = ParentRect;
            SizeDelta = parent is null || AnchorMin == AnchorMax ? value : value - parent.Size * (AnchorMax - AnchorMin);
        }
    }

    public float Width => Size.X;
    public float Height => Size.Y;

    // The parent's rectangle, looked up again only when the parent changes or its rectangle is removed: the pose is
    // asked for every frame by every element drawn, at each level up to the canvas.
    [NonSerialized] private Transform? parentSeen;
    [NonSerialized] private RectTransform? parentRect;

    private RectTransform? ParentRect
    {
        get
        {
            var parent = Transform.Parent;
            if (parent is null) return null;
            if (!ReferenceEquals(parent, parentSeen) || parentRect is null || parentRect.IsDestroyed)
            {
                parentSeen = parent;
                parentRect = parent.GameObject.GetComponent<RectTransform>();
            }
            return parentRect;
        }
    }

    /// <summary>A new element under <paramref name="parent"/>: a rectangle of <paramref name="size"/> at <paramref name="at"/>, nothing drawn.</summary>
    public static GameObject CreateElement(GameObject parent, string name, Vector2 at, Vector2 size)
    {
        var o = new GameObject(name);
        o.Transform.SetParent(parent.Transform, keepWorld: false);
        o.AddComponent<RectTransform>().SizeDelta = size;
        o.Transform.LocalPosition = new Vector3(at, 0);
        return o;
    }

    /// <summary>Stretches over the whole parent rectangle.</summary>
    public RectTransform Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        Transform.LocalPosition = Vector3.Zero;
        return this;
    }

    /// <summary>The rectangle on the canvas (canvas units, origin bottom-left), including the scales of all parents.</summary>
    public UiRect ScreenRect
    {
        get
        {
            Pose(out var pivot, out var scale);
            var size = Size * scale;
            return new UiRect(pivot.X - size.X * Pivot.X, pivot.Y - size.Y * Pivot.Y, size.X, size.Y);
        }
    }

    /// <summary>The canvas position of this element's pivot and its accumulated scale.</summary>
    public void Pose(out Vector2 pivot, out Vector2 scale)
    {
        var own = Transform.LocalScale;
        var parent = ParentRect;
        var local = new Vector2(Transform.LocalPosition.X, Transform.LocalPosition.Y);
        if (parent is null)
        {
            pivot = local;
            scale = new Vector2(own.X, own.Y);
            return;
        }
        parent.Pose(out var pp, out var ps);
        var psize = parent.Size;
        var anchor = (AnchorMin + AnchorMax) * 0.5f;
        // Anchor point relative to the parent's pivot, in the parent's units.
        var anchorOffset = (anchor - parent.Pivot) * psize;
        pivot = pp + (anchorOffset + local) * ps;
        scale = ps * new Vector2(own.X, own.Y);
    }
}
