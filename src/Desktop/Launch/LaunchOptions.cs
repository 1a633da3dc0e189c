namespace TumbleCrate.Desktop.Launch;

/// <summary>A window size in window pixels, written "WIDTHxHEIGHT" on the command line.</summary>
public readonly record struct WindowSize(int Width, int Height)
{
    public static bool TryParse(string text, out WindowSize size)
    {
        size = default;
        var parts = text.Split('x', 'X');
        if (parts.Length != 2 || !int.TryParse(parts[0], out var w) || !int.TryParse(parts[1], out var h)) return false;
        if (w < 1 || h < 1 || w > 16384 || h > 16384) return false;
        size = new WindowSize(w, h);
        return true;
    }

    public override string ToString() => $"{Width}x{Height}";
}

/// <summary>How one run of the program goes; filled from the command line.</summary>
public sealed record LaunchOptions
{
    /// <summary>Frames to run before exiting with 0; null runs until the window closes or the game quits.</summary>
    public int? Frames { get; init; }

    /// <summary>Where the last frame is saved as PNG on exit.</summary>
    public string? Screenshot { get; init; }

    /// <summary>Frames (counted from 1) saved beside <see cref="Screenshot"/> as NAME-FRAME.png.</summary>
    public IReadOnlyList<int> ScreenshotAt { get; init; } = Array.Empty<int>();

    /// <summary>Saves every Nth frame into <see cref="ScreenshotFolder"/>; 0 for never.</summary>
    public int ScreenshotEvery { get; init; }
    public string? ScreenshotFolder { get; init; }

    /// <summary>Scene to start in; null for the game's first scene.</summary>
    public string? Scene { get; init; }

    public int? Seed { get; init; }
    public WindowSize? Windowed { get; init; }

    /// <summary>Folder of the preference store and the game's other files; null for the configured or default one.</summary>
    public string? DataFolder { get; init; }

    /// <summary>Every frame advances exactly 1/60 s, whatever the wall clock says.</summary>
    public bool FixedStep { get; init; }

    /// <summary>The world goes on while the window is unfocused or minimised (recordings, tests).</summary>
    public bool RunUnfocused { get; init; }

    /// <summary>A scripted player (see <see cref="InputScript"/>).</summary>
    public string? InputScript { get; init; }

    /// <summary>The autopilot plays at this skill level (see <see cref="PilotSkill.FromLevel"/>); null for a person at the controls.</summary>
    public int? Autoplay { get; init; }

    /// <summary>Only check the level-design files (this folder, or the packaged ones when empty), without a window.</summary>
    public string? CheckContent { get; init; }
}
