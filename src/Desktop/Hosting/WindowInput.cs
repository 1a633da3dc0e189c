using System.Numerics;
using Raylib_cs;
using TumbleCrate.Engine;
using static Raylib_cs.Raylib;

namespace TumbleCrate.Desktop.Hosting;

/// <summary>
/// The left mouse button as the pointer (in logical pixels, mapped through the letterbox) and the keys the game
/// reads. A press in the black bars is not the game's; a press that began inside is followed to its release.
/// A key pressed and released between two frames still arrives, as down and up in one frame; raylib 5.5 has no
/// such queue for mouse buttons, so a click shorter than a frame is not seen.
/// </summary>
internal sealed class WindowInput
{
    private static readonly Dictionary<KeyboardKey, Key> Keys = new()
    {
        [KeyboardKey.Escape] = Key.Escape,
        [KeyboardKey.Left] = Key.Left,
        [KeyboardKey.Right] = Key.Right,
        [KeyboardKey.Up] = Key.Up,
        [KeyboardKey.Down] = Key.Down,
        [KeyboardKey.A] = Key.A,
        [KeyboardKey.D] = Key.D,
        [KeyboardKey.W] = Key.W,
        [KeyboardKey.S] = Key.S,
        [KeyboardKey.Space] = Key.Space,
        [KeyboardKey.Enter] = Key.Enter,
        [KeyboardKey.KpEnter] = Key.Enter,
        [KeyboardKey.F11] = Key.F11,
        [KeyboardKey.Tab] = Key.Tab,
        [KeyboardKey.LeftShift] = Key.Shift,
        [KeyboardKey.RightShift] = Key.Shift,
        [KeyboardKey.P] = Key.P,
        [KeyboardKey.PageUp] = Key.PageUp,
        [KeyboardKey.PageDown] = Key.PageDown,
    };

    private readonly List<KeyboardKey> held = new();
    private readonly GamepadInput gamepad = new();
    private bool pressing;
    private Vector2 last;

    public void Poll(InputState input, Letterbox layout)
    {
        PollKeys(input);
        gamepad.Poll(input);
        PollPointer(input, layout);
    }

    private void PollKeys(InputState input)
    {
        // raylib queues every press, even one released again before this frame.
        for (var code = GetKeyPressed(); code != 0; code = GetKeyPressed())
        {
            var key = (KeyboardKey)code;
            if (!Keys.TryGetValue(key, out var to) || held.Contains(key)) continue;
            held.Add(key);
            input.ReportKey(to, true);
        }
        for (var i = held.Count - 1; i >= 0; i--)
        {
            if (IsKeyDown(held[i])) continue;
            var key = Keys[held[i]];
            held.RemoveAt(i);
            // Both Shift keys and both Enter keys are one key to the game: it goes up when neither is held.
            if (!held.Exists(k => Keys[k] == key)) input.ReportKey(key, false);
        }
    }

    private void PollPointer(InputState input, Letterbox layout)
    {
        var window = GetMousePosition();
        var at = layout.ToLogical(window);
        if (!pressing)
        {
            if (!IsMouseButtonPressed(MouseButton.Left) || !layout.Contains(window)) return;
            pressing = true;
            last = at;
            input.ReportPointerDown(at);
            return;
        }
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
