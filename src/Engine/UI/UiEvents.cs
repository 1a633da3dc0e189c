using System.Numerics;

namespace TumbleCrate.Engine.UI;

/// <summary>
/// Routes the frame's pointer events to the UI: a press goes to the topmost active element under the pointer
/// whose graphic takes the pointer, and from there to the nearest object (itself or a parent) with a handler.
/// Drags and the release go to the element that took the press; a click fires when the release is over the same
/// clickable element. The keys press through the same path with fingers of their own (<see cref="KeyFinger"/>,
/// <see cref="UiFocus"/>), so an element cannot tell a key from a finger.
/// </summary>
public sealed class UiEvents
{
    /// <summary>What one finger pressed: the objects its release, drags and click go to.</summary>
    internal sealed class Finger
    {
        internal GameObject? DownObject, DragObject, ClickObject;
        internal Vector2 LastPosition;
    }

    private readonly GameEngine engine;
    private readonly List<Canvas> canvases = new();
    private readonly Finger pointer = new(), tap = new();
    private readonly KeyFinger keys;

    internal UiEvents(GameEngine engine)
    {
        this.engine = engine;
        Focus = new UiFocus(engine);
        keys = new KeyFinger(this);
    }

    /// <summary>The keyboard's and gamepad's way through the buttons.</summary>
    public UiFocus Focus { get; }

    /// <summary>Text measurement; the host replaces it with the real font's.</summary>
    public IFontMetrics Fonts { get; set; } = new FixedFontMetrics();

    public IReadOnlyList<Canvas> Canvases => canvases;

    internal void AddCanvas(Canvas c)
    {
        if (canvases.Contains(c)) return;
        canvases.Add(c);
        canvases.Sort(static (a, b) => a.SortOrder.CompareTo(b.SortOrder));
    }

    internal void RemoveCanvas(Canvas c) => canvases.Remove(c);

    internal void ProcessPointer()
    {
        var input = engine.Input;
        var pressed = false;
        for (var i = 0; i < input.PointerEvents.Count; i++)
        {
            var e = input.PointerEvents[i];
            switch (e.Kind)
            {
                case PointerKind.Down: Down(pointer, e.Position, HitTest(e.Position)); pressed = true; break;
                case PointerKind.Move: Move(pointer, e.Position); break;
                case PointerKind.Up: Up(pointer, e.Position, HitTest(e.Position)); break;
            }
        }
        input.PointerEvents.Clear();
        keys.Step(input);
        Focus.Step(pressed);
    }

    /// <summary>The topmost active element under <paramref name="p"/> that takes the pointer, or null.</summary>
    public GameObject? HitTest(Vector2 p)
    {
        GameObject? hit = null;
        foreach (var canvas in canvases)
            if (canvas.GameObject.ActiveInHierarchy) Walk(canvas.Transform, p, ref hit);
        return hit;
    }

    /// <summary>The object a press at <paramref name="p"/> would go to (its down or, failing that, its up handler), or null.</summary>
    public GameObject? PressTarget(Vector2 p) => PressTargetOf(HitTest(p));

    private static GameObject? PressTargetOf(GameObject? hit) => FindHandler<IPointerDownHandler>(hit) ?? FindHandler<IPointerUpHandler>(hit);

    private static void Walk(Transform t, Vector2 p, ref GameObject? hit)
    {
        var obj = t.GameObject;
        if (!obj.ActiveInHierarchy) return;
        foreach (var c in obj.components)
        {
            if (c is UiGraphic { RaycastTarget: true } g && !c.destroyMarked && g.Rect.ScreenRect.Contains(p))
            {
                hit = obj;
                break;
            }
        }
        for (var i = 0; i < t.children.Count; i++) Walk(t.children[i], p, ref hit);
    }

    private static GameObject? FindHandler<T>(GameObject? from) where T : class
    {
        for (var t = from?.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<T>() is not null) return t.GameObject;
        return null;
    }

    /// <summary>A finger put down at <paramref name="p"/> where a press would go to <paramref name="hit"/>'s handlers.</summary>
    internal static void Down(Finger f, Vector2 p, GameObject? hit)
    {
        f.LastPosition = p;
        f.DownObject = PressTargetOf(hit);
        f.DragObject = FindHandler<IDragHandler>(hit);
        f.ClickObject = FindHandler<IPointerClickHandler>(hit);
        Send<IPointerDownHandler>(f.DownObject, new PointerEvent(p, Vector2.Zero), static (h, e) => h.OnPointerDown(e));
    }

    private static void Move(Finger f, Vector2 p)
    {
        var delta = p - f.LastPosition;
        f.LastPosition = p;
        if (f.DragObject is null || delta == Vector2.Zero) return;
        Send<IDragHandler>(f.DragObject, new PointerEvent(p, delta), static (h, e) => h.OnDrag(e));
    }

    /// <summary>The finger lifted at <paramref name="p"/>, over <paramref name="over"/>: a click if that is where it pressed.</summary>
    internal static void Up(Finger f, Vector2 p, GameObject? over)
    {
        var ev = new PointerEvent(p, p - f.LastPosition);
        f.LastPosition = p;
        Send<IPointerUpHandler>(f.DownObject, ev, static (h, e) => h.OnPointerUp(e));
        var click = f.ClickObject;
        f.DownObject = f.DragObject = f.ClickObject = null;
        if (click is not null && FindHandler<IPointerClickHandler>(over) == click)
            Send<IPointerClickHandler>(click, ev, static (h, e) => h.OnPointerClick(e));
    }

    /// <summary>
    /// A finger's tap on <paramref name="target"/>'s centre, as a key presses a button: down, up and click go to it
    /// (and the handlers above it) whatever else now lies over it, since the key chose it where it stood.
    /// </summary>
    internal void Tap(GameObject target)
    {
        var p = target.GetComponent<RectTransform>() is { } rect ? rect.ScreenRect.Center : Vector2.Zero;
        Down(tap, p, target);
        Up(tap, p, target);
    }

    private static void Send<T>(GameObject? target, PointerEvent e, Action<T, PointerEvent> call) where T : class
    {
        if (target is null || !target.ActiveInHierarchy) return;
        var comps = target.components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is T h && !comps[i].destroyMarked && comps[i].enabledNow) call(h, e);
    }
}
