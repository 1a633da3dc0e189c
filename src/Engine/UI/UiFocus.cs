using System.Numerics;

namespace TumbleCrate.Engine.UI;

/// <summary>
/// Marks an element that the steering keys press as a finger held on its left or right half (see
/// <see cref="KeyFinger"/>); while it can be reached the focus stays off.
/// </summary>
public interface IKeySteering;

/// <summary>
/// Keyboard and gamepad use of the UI. A button can take the focus while it is active, interactable and not covered
/// at its centre by anything else that takes the pointer (so a dialog's buttons shut out those below it). The
/// arrows move the focus to the nearest button that way, Tab and Shift+Tab through reading order, Enter and Space
/// press it as a finger's tap would (a held arrow or Tab repeats); a button's <see cref="UiButton.Shortcut"/> presses it wherever the focus is. When a panel opens, its
/// default button takes the focus. Only a fresh press counts: a key already held when a panel opens presses
/// nothing. While an <see cref="IKeySteering"/> element can be reached (a run under way) the arrows steer, and
/// nothing has the focus. The focus shows from the first key until the next pointer press.
/// </summary>
public sealed class UiFocus
{
    private readonly GameEngine engine;
    private readonly List<UiButton> reachable = new();
    private readonly List<UiButton> defaultsBefore = new();
    private readonly List<UiButton> defaultsNow = new();
    private readonly List<UiButton> pressedShortcuts = new();
    private bool steering;
    private Vector2 lastCentre;
    // A held arrow or Tab repeats after a pause, then steadily.
    private const float RepeatDelay = 0.4f, RepeatEvery = 0.12f;
    private Key? repeating;
    private float heldFor;

    internal UiFocus(GameEngine engine) => this.engine = engine;

    /// <summary>The button Enter would press, or null.</summary>
    public UiButton? Current { get; private set; }

    /// <summary>Whether the focus is to be drawn: keys are in use and a button has it.</summary>
    public bool Visible => InUse && Current is not null && !steering;

    /// <summary>Keys have been used since the last pointer press.</summary>
    public bool InUse { get; private set; }

    internal void Step(bool pointerPressed)
    {
        var input = engine.Input;
        if (pointerPressed) InUse = false;
        var step = NavigationKey(input);
        var navigating = step is not null;
        var pressing = input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space);
        var shortcut = AnyShortcutPressed(input);
        if (!InUse && !navigating && !pressing && !shortcut)
        {
            Current = null;
            return;
        }

        Collect();
        PressShortcuts(input);
        if (steering)
        {
            Current = null;
            return;
        }
        var wasInUse = InUse;
        InUse = InUse || navigating || pressing;
        if (!InUse) return;

        // A panel that opened since the last frame hands the focus to its default button.
        UiButton? opened = null;
        foreach (var b in defaultsNow)
            if (!defaultsBefore.Contains(b)) opened = b;
        if (opened is not null) Current = opened;
        else if (Current is not null && !reachable.Contains(Current))
            // The focused button went away (its panel changed): the nearest one to where it stood takes over.
            Current = LastOf(defaultsNow) ?? Nearest(lastCentre, Vector2.Zero);
        else if (Current is null) Current = LastOf(defaultsNow) ?? FirstInReadingOrder();
        else if (wasInUse && step is { } key) Current = Move(input, key) ?? Current;
        if (Current is not null) lastCentre = Centre(Current);

        if (pressing && Current is { } focused && !focused.IsDestroyed) engine.Ui.Tap(focused.GameObject);
    }

    private static bool AnyShortcutPressed(InputState input) =>
        input.GetKeyDown(Key.P) || input.GetKeyDown(Key.PageUp) || input.GetKeyDown(Key.PageDown);

    /// <summary>Presses each button whose shortcut went down, as they stood before any of them acted.</summary>
    private void PressShortcuts(InputState input)
    {
        pressedShortcuts.Clear();
        foreach (var b in reachable)
            if (b.Shortcut is { } key && input.GetKeyDown(key)) pressedShortcuts.Add(b);
        foreach (var b in pressedShortcuts)
            if (!b.IsDestroyed) engine.Ui.Tap(b.GameObject);
    }

    private void Collect()
    {
        reachable.Clear();
        defaultsBefore.Clear();
        defaultsBefore.AddRange(defaultsNow);
        defaultsNow.Clear();
        steering = false;
        var canvases = engine.Ui.Canvases;
        for (var i = 0; i < canvases.Count; i++)
            if (canvases[i].GameObject.ActiveInHierarchy) Walk(canvases[i].Transform);
    }

    private void Walk(Transform t)
    {
        var obj = t.GameObject;
        if (!obj.ActiveInHierarchy || obj.destroyMarked) return;
        foreach (var c in obj.components)
        {
            if (c.destroyMarked || !c.enabledNow) continue;
            if (c is UiButton { Interactable: true } button && Reaches(obj))
            {
                reachable.Add(button);
                if (button.IsDefault) defaultsNow.Add(button);
            }
            else if (c is IKeySteering && Reaches(obj)) steering = true;
        }
        for (var i = 0; i < t.children.Count; i++) Walk(t.children[i]);
    }

    // Whether a press at the element's centre would reach it rather than something drawn over it.
    private bool Reaches(GameObject obj) =>
        obj.GetComponent<RectTransform>() is { } rect && engine.Ui.PressTarget(rect.ScreenRect.Center) == obj;

    private static UiButton? LastOf(List<UiButton> buttons) => buttons.Count > 0 ? buttons[^1] : null;

    private static Vector2 Centre(UiButton b) => b.GameObject.GetComponent<RectTransform>()!.ScreenRect.Center;

    /// <summary>Top to bottom, then left to right; centres within a few pixels of height count as one row.</summary>
    private static int ReadingOrder(UiButton a, UiButton b)
    {
        Vector2 p = Centre(a), q = Centre(b);
        if (MathF.Abs(p.Y - q.Y) > 8f) return q.Y.CompareTo(p.Y);
        return p.X.CompareTo(q.X);
    }

    private UiButton? FirstInReadingOrder()
    {
        UiButton? first = null;
        foreach (var b in reachable)
            if (first is null || ReadingOrder(b, first) < 0) first = b;
        return first;
    }

    private static readonly Key[] NavigationKeys = [Key.Up, Key.Down, Key.Left, Key.Right, Key.Tab];

    /// <summary>
    /// The navigation key that acts in this frame: one just pressed, or one held long enough to repeat, as a
    /// held key repeats in a text field.
    /// </summary>
    private Key? NavigationKey(InputState input)
    {
        foreach (var key in NavigationKeys)
        {
            if (!input.GetKeyDown(key)) continue;
            (repeating, heldFor) = (key, 0f);
            return key;
        }
        if (repeating is not { } held || !input.GetKey(held))
        {
            repeating = null;
            return null;
        }
        heldFor += engine.Time.DeltaTime;
        if (heldFor < RepeatDelay) return null;
        heldFor -= RepeatEvery;
        return held;
    }

    private UiButton? Move(InputState input, Key key)
    {
        if (key == Key.Tab)
        {
            reachable.Sort(ReadingOrder);
            var at = reachable.IndexOf(Current!);
            var step = input.GetKey(Key.Shift) ? -1 : 1;
            return reachable[(at + step + reachable.Count) % reachable.Count];
        }
        var direction = key switch
        {
            Key.Up => Vector2.UnitY,
            Key.Down => -Vector2.UnitY,
            Key.Left => -Vector2.UnitX,
            _ => Vector2.UnitX,
        };
        return Nearest(Centre(Current!), direction);
    }

    /// <summary>
    /// The button whose centre lies most nearly ahead in <paramref name="direction"/> (sideways offset counts double),
    /// or, for no direction, the nearest one.
    /// </summary>
    private UiButton? Nearest(Vector2 from, Vector2 direction)
    {
        UiButton? best = null;
        var bestScore = float.MaxValue;
        foreach (var b in reachable)
        {
            if (b == Current) continue;
            var d = Centre(b) - from;
            float score;
            if (direction == Vector2.Zero) score = d.Length();
            else
            {
                var ahead = Vector2.Dot(d, direction);
                if (ahead <= 1f) continue;
                score = ahead + 2f * MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            }
            if (score < bestScore) (best, bestScore) = (b, score);
        }
        return best;
    }
}
