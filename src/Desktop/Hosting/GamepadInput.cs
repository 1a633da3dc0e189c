using Raylib_cs;
using TumbleCrate.Engine;
using static Raylib_cs.Raylib;

namespace TumbleCrate.Desktop.Hosting;

/// <summary>
/// The gamepads through raylib, as the keys they stand for: the D-pad and the left stick are the arrows, A is
/// Enter, B is Escape (back), Start is P (pause), the shoulder buttons page. Every connected pad counts; the stick
/// and the buttons are sources of their own, so a direction stays held while any of them holds it.
/// </summary>
internal sealed class GamepadInput
{
    private const int MaxPads = 4;
    // The stick counts as pressed past half way and as let go below a third, so that it does not flicker.
    private const float PressAt = 0.5f, ReleaseAt = 0.33f;

    private static readonly (GamepadButton Button, Key Key)[] Buttons =
    [
        (GamepadButton.LeftFaceUp, Key.Up),
        (GamepadButton.LeftFaceDown, Key.Down),
        (GamepadButton.LeftFaceLeft, Key.Left),
        (GamepadButton.LeftFaceRight, Key.Right),
        (GamepadButton.RightFaceDown, Key.Enter),
        (GamepadButton.RightFaceRight, Key.Escape),
        (GamepadButton.MiddleRight, Key.P),
        (GamepadButton.LeftTrigger1, Key.PageUp),
        (GamepadButton.RightTrigger1, Key.PageDown),
    ];

    private readonly bool[] buttonHeld = new bool[Buttons.Length];
    // Left, right, up, down.
    private readonly bool[] stickHeld = new bool[4];
    private static readonly Key[] StickKeys = [Key.Left, Key.Right, Key.Up, Key.Down];

    public void Poll(InputState input)
    {
        for (var b = 0; b < Buttons.Length; b++)
        {
            var down = false;
            for (var pad = 0; pad < MaxPads; pad++)
                if (IsGamepadAvailable(pad) && IsGamepadButtonDown(pad, Buttons[b].Button)) down = true;
            Report(input, buttonHeld, b, Buttons[b].Key, down, InputSource.GamepadButtons);
        }
        float x = 0, y = 0;
        for (var pad = 0; pad < MaxPads; pad++)
        {
            if (!IsGamepadAvailable(pad)) continue;
            x = Strongest(x, GetGamepadAxisMovement(pad, GamepadAxis.LeftX));
            y = Strongest(y, GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
        }
        // The stick's y runs down.
        ReadStick(input, 0, -x);
        ReadStick(input, 1, x);
        ReadStick(input, 2, -y);
        ReadStick(input, 3, y);
    }

    private static float Strongest(float a, float b) => MathF.Abs(b) > MathF.Abs(a) ? b : a;

    private void ReadStick(InputState input, int direction, float amount) =>
        Report(input, stickHeld, direction, StickKeys[direction], amount >= (stickHeld[direction] ? ReleaseAt : PressAt), InputSource.GamepadStick);

    private static void Report(InputState input, bool[] held, int index, Key key, bool down, InputSource source)
    {
        if (held[index] == down) return;
        held[index] = down;
        input.ReportKey(key, down, source);
    }
}
