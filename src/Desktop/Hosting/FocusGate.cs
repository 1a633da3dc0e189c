using Microsoft.Extensions.Logging;
using TumbleCrate.Engine;

namespace TumbleCrate.Desktop.Hosting;

/// <summary>
/// The window's focus as the game feels it. Without focus (minimised, or another window in front) the world
/// stands still and its sound is held, and a run under way is paused so that coming back finds the pause panel
/// rather than a death; menus and dialogs simply wait. The application-pause notice goes out at every change.
/// With <c>runUnfocused</c> (recordings, tests) the world and the sound go on whatever the focus.
/// </summary>
internal sealed class FocusGate(GameEngine engine, Action<bool> holdAudio, bool runUnfocused)
{
    // A window starts as if focused: one that opens without focus stops at once.
    private bool focused = true;

    /// <summary>Whether the world advances in this frame.</summary>
    public bool WorldRuns => focused || runUnfocused;

    /// <summary>Takes this frame's focus reading; returns <see cref="WorldRuns"/>.</summary>
    public bool Update(bool windowFocused)
    {
        if (windowFocused == focused) return WorldRuns;
        focused = windowFocused;
        engine.Log.LogInformation("{Change}", focused ? "The window has the focus again." : runUnfocused ? "The window lost the focus; the game goes on." : "The window lost the focus; the game waits.");
        if (!focused && !runUnfocused) BattleView.s_instance?.pauseRun();
        engine.SetApplicationPaused(!focused);
        if (!runUnfocused) holdAudio(!focused);
        return WorldRuns;
    }
}
