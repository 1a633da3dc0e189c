using System.Numerics;
using Raylib_cs;
using TumbleCrate.Engine;
using static Raylib_cs.Raylib;

namespace TumbleCrate.Desktop.Hosting;

/// <summary>
/// The left mouse button as the pointer (in logical pixels, mapped through the letterbox) and the keys the game
/// reads. A press in the black bars is not the game's; a press that began inside is followed to its release.
/// </summary>
internal sealed class WindowInput
{
    private static readonly (KeyboardKey From, Key To)[] Keys =
    [
        (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
        (KeyboardKey.A, Key.A), (KeyboardKey.D, Key.D), (KeyboardKey.W, Key.W), (KeyboardKey.S, Key.S),
        (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
    ];

    private bool pressing;
    private Vector2 last;

    public void Poll(InputState input, Letterbox layout)
    {
        foreach (var (from, to) in Keys)
        {
            if (IsKeyPressed(from)) input.ReportKey(to, true);
            if (IsKeyReleased(from)) input.ReportKey(to, false);
        }

        var window = GetMousePosition();
        var at = layout.ToLogical(window);
        if (!pressing && IsMouseButtonPressed(MouseButton.Left) && layout.Contains(window))
        {
            pressing = true;
            last = at;
            input.ReportPointerDown(at);
            return;
        }
        if (!pressing) return;
        at = Vector2.Clamp(at, Vector2.Zero, new Vector2(Screen.LogicalWidth, Screen.LogicalHeight));
        if (at != last)
        {
            last = at;
            input.ReportPointerMove(at);
        }
        if (!IsMouseButtonDown(MouseButton.Left))
        {
            pressing = false;
            input.ReportPointerUp(at);
        }
    }
}
