namespace TumbleCrate.Desktop.Hosting;

/// <summary>Turns the window's focus, read every frame, into the pause reports the engine wants: changes only.</summary>
public sealed class FocusTracker
{
    private bool? focused;

    /// <summary>The pause state to report (true = paused) when focus changed since the last frame, else null.
    /// The first reading sets the baseline: a window that opens unfocused does not pause the game.</summary>
    public bool? Update(bool nowFocused)
    {
        var was = focused;
        focused = nowFocused;
        return was is { } before && before != nowFocused ? !nowFocused : null;
    }
}
