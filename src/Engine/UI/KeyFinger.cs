using System.Numerics;

namespace TumbleCrate.Engine.UI;

/// <summary>
/// The steering keys' finger. Left or A holds a finger down on the left half of an <see cref="IKeySteering"/>
/// element, Right or D on its right half, level with its centre, for as long as the key is held; the element takes
/// it through its pointer down and up handlers as it takes a real finger. While both sides are held the one pressed
/// last wins, and letting go of it moves the finger over to the other. A key lands only where a finger would reach
/// the element rather than something drawn over it; a key already held when the element becomes reachable
/// presses nothing until it is pressed again.
/// </summary>
internal sealed class KeyFinger
{
    private enum Side { Left, Right }

    private readonly UiEvents events;
    private readonly UiEvents.Finger finger = new();
    private Side? down;

    internal KeyFinger(UiEvents events) => this.events = events;

    internal void Step(InputState input)
    {
        var left = input.GetKey(Key.Left) || input.GetKey(Key.A);
        var right = input.GetKey(Key.Right) || input.GetKey(Key.D);
        var wanted = down;
        if (left && (input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.A))) wanted = Side.Left;
        if (right && (input.GetKeyDown(Key.Right) || input.GetKeyDown(Key.D))) wanted = Side.Right;
        if (wanted == Side.Left && !left) wanted = right ? Side.Right : null;
        if (wanted == Side.Right && !right) wanted = left ? Side.Left : null;
        if (wanted == down) return;

        if (down is not null) UiEvents.Up(finger, finger.LastPosition, events.HitTest(finger.LastPosition));
        down = null;
        if (wanted is not { } side || Landing(side) is not { } p) return;
        down = side;
        UiEvents.Down(finger, p, events.HitTest(p));
    }

    /// <summary>Where a finger on that side lands on a steering element it reaches, or null.</summary>
    private Vector2? Landing(Side side)
    {
        Vector2? found = null;
        var canvases = events.Canvases;
        for (var i = 0; i < canvases.Count; i++)
            if (canvases[i].GameObject.ActiveInHierarchy) Walk(canvases[i].Transform, side, ref found);
        return found;
    }

    // The last one found is the topmost.
    private void Walk(Transform t, Side side, ref Vector2? found)
    {
        var obj = t.GameObject;
        if (!obj.ActiveInHierarchy || obj.destroyMarked) return;
        foreach (var c in obj.components)
        {
            if (c is not IKeySteering || c.destroyMarked || !c.enabledNow || obj.GetComponent<RectTransform>() is not { } rect) continue;
            var r = rect.ScreenRect;
            var p = new Vector2(r.X + r.Width * (side == Side.Left ? 0.25f : 0.75f), r.Center.Y);
            if (events.PressTarget(p) == obj) found = p;
            break;
        }
        for (var i = 0; i < t.children.Count; i++) Walk(t.children[i], side, ref found);
    }
}
