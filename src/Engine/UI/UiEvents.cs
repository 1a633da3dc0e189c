using System.Numerics;

namespace TumbleCrate.Engine.UI;

/// <summary>
/// Routes the frame's pointer events to the UI: a press goes to the topmost active element under the pointer
/// whose graphic takes the pointer, and from there to the nearest object (itself or a parent) with a handler.
/// Drags and the release go to the element that took the press; a click fires when the release is over the same
/// clickable element.
/// </summary>
public sealed class UiEvents
{
    private readonly GameEngine engine;
    private readonly List<Canvas> canvases = new();
    private GameObject? downObject, dragObject, clickObject;
    private Vector2 lastPosition;

    internal UiEvents(GameEngine engine)
    {
        this.engine = engine;
        Focus = new UiFocus(engine);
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
                case PointerKind.Down: Down(e.Position); pressed = true; break;
                case PointerKind.Move: Move(e.Position); break;
                case PointerKind.Up: Up(e.Position); break;
            }
        }
        input.PointerEvents.Clear();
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

    private void Down(Vector2 p)
    {
        lastPosition = p;
        var hit = HitTest(p);
        downObject = PressTargetOf(hit);
        dragObject = FindHandler<IDragHandler>(hit);
        clickObject = FindHandler<IPointerClickHandler>(hit);
        var ev = new PointerEvent(p, Vector2.Zero);
        Send<IPointerDownHandler>(downObject, ev, static (h, e) => h.OnPointerDown(e));
    }

    private void Move(Vector2 p)
    {
        var delta = p - lastPosition;
        lastPosition = p;
        if (dragObject is null || delta == Vector2.Zero) return;
        Send<IDragHandler>(dragObject, new PointerEvent(p, delta), static (h, e) => h.OnDrag(e));
    }

    private void Up(Vector2 p)
    {
        var ev = new PointerEvent(p, p - lastPosition);
        lastPosition = p;
        Send<IPointerUpHandler>(downObject, ev, static (h, e) => h.OnPointerUp(e));
        var click = clickObject;
        downObject = dragObject = clickObject = null;
        if (click is not null && FindHandler<IPointerClickHandler>(HitTest(p)) == click)
            Send<IPointerClickHandler>(click, ev, static (h, e) => h.OnPointerClick(e));
    }

    private static void Send<T>(GameObject? target, PointerEvent e, Action<T, PointerEvent> call) where T : class
    {
        if (target is null || !target.ActiveInHierarchy) return;
        var comps = target.components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is T h && !comps[i].destroyMarked && comps[i].enabledNow) call(h, e);
    }
}
