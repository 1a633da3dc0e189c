/*
 * Pairs each input with what it does, as text only: nothing is bound here, so a change to the key
 * tables in WindowInput or GamepadInput has to be repeated here by hand.
 */
namespace TumbleCrate.Desktop.Launch;

/// <summary>What the keys and the gamepad's buttons do, as --help lists them.</summary>
internal static class Controls
{
    /// <summary>
    /// A semicolon within an input sets the keyboard apart from the gamepad.
    /// </summary>
    public static readonly IReadOnlyList<(string Input, string Does)> Rows =
    [
        ("Left / Right, A / D; stick, D-pad", "In a run: steer, like a finger held on that half of the screen."),
        ("Arrows; stick, D-pad", "On a screen or dialog: move the focus to the next button that way."),
        ("Tab / Shift+Tab", "The next / previous button."),
        ("Enter, Space; A button", "Press the focused button."),
        ("Escape; B button", "Back: the quit dialog over any screen (a run goes on behind it)."),
        ("P; Start button", "Pause a run; again to resume."),
        ("Page Up / Page Down; shoulder buttons", "The previous / next role in the shop."),
        ("F11", "Full screen on and off."),
    ];
}
