using System.Numerics;

namespace TumbleCrate.Engine;

public enum Key { Escape, Left, Right, Up, Down, A, D, W, S, Space, Enter, F11, Tab, Shift, P, PageUp, PageDown }

/// <summary>Where a key report comes from. A key is held while any source holds it.</summary>
public enum InputSource { Keyboard, GamepadButtons, GamepadStick }

public enum PointerKind { Down, Move, Up }

public readonly record struct PointerInput(PointerKind Kind, Vector2 Position);

/// <summary>
/// Keys and the pointer as the host reports them. Reports made between frames take effect at the start of the
/// next frame: a key pressed and released between two frames still counts as pressed in that frame. Sources
/// merge: a key held on the keyboard and on the gamepad goes up only when both have let go.
/// </summary>
public sealed class InputState
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private static readonly int SourceCount = Enum.GetValues<InputSource>().Length;
    private readonly bool[] held = new bool[KeyCount];
    private readonly bool[] heldBySource = new bool[KeyCount * SourceCount];
    private readonly bool[] pressed = new bool[KeyCount];
    private readonly bool[] released = new bool[KeyCount];
    private readonly List<(Key Key, bool Down, InputSource Source)> keyReports = new();

    internal List<PointerInput> PointerEvents { get; } = new();
    private readonly List<PointerInput> pointerReports = new();

    /// <summary>Pointer position of the last report, in logical pixels (bottom-left origin).</summary>
    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }

    public void ReportKey(Key key, bool down, InputSource source = InputSource.Keyboard) => keyReports.Add((key, down, source));

    public void ReportPointerDown(Vector2 p) => pointerReports.Add(new PointerInput(PointerKind.Down, p));
    public void ReportPointerMove(Vector2 p) => pointerReports.Add(new PointerInput(PointerKind.Move, p));
    public void ReportPointerUp(Vector2 p) => pointerReports.Add(new PointerInput(PointerKind.Up, p));

    /// <summary>Held now.</summary>
    public bool GetKey(Key key) => held[(int)key];

    /// <summary>Went down this frame.</summary>
    public bool GetKeyDown(Key key) => pressed[(int)key];

    /// <summary>Went up this frame.</summary>
    public bool GetKeyUp(Key key) => released[(int)key];

    internal void BeginFrame()
    {
        Array.Clear(pressed);
        Array.Clear(released);
        foreach (var (key, down, source) in keyReports)
        {
            var i = (int)key;
            heldBySource[i * SourceCount + (int)source] = down;
            var now = Array.IndexOf(heldBySource, true, i * SourceCount, SourceCount) >= 0;
            if (now && !held[i]) pressed[i] = true;
            if (!now && held[i]) released[i] = true;
            held[i] = now;
        }
        keyReports.Clear();
        foreach (var p in pointerReports)
        {
            PointerPosition = p.Position;
            if (p.Kind == PointerKind.Down) PointerHeld = true;
            else if (p.Kind == PointerKind.Up) PointerHeld = false;
            PointerEvents.Add(p);
        }
        pointerReports.Clear();
    }
}
