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

/// <summary>A frame to save as a picture, written "FRAME:PATH" on the command line.</summary>
public readonly record struct FrameShot(int Frame, string Path)
{
    public static bool TryParse(string text, out FrameShot shot)
    {
        shot = default;
        var colon = text.IndexOf(':');
        if (colon <= 0 || colon == text.Length - 1 || !int.TryParse(text.AsSpan(0, colon), out var frame) || frame < 1) return false;
        shot = new FrameShot(frame, text[(colon + 1)..]);
        return true;
    }
}

/// <summary>How one run of the program goes; filled from the command line.</summary>
public sealed record LaunchOptions
{
    /// <summary>Frames to run before exiting with 0; null runs until the window closes or the game quits.</summary>
    public int? Frames { get; init; }

    /// <summary>Where the last frame is saved as PNG on exit.</summary>
    public string? Screenshot { get; init; }

    /// <summary>Frames (counted from 1) saved each as its own picture.</summary>
    public IReadOnlyList<FrameShot> ScreenshotAt { get; init; } = Array.Empty<FrameShot>();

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

    /// <summary>Wait for the display's refresh before showing each frame.</summary>
    public bool VSync { get; init; }

    /// <summary>The most frames shown per second (0 for no limit); null for the game's own rate.</summary>
    public int? MaxFps { get; init; }

    /// <summary>The world goes on while the window is unfocused or minimised (recordings, tests).</summary>
    public bool RunUnfocused { get; init; }

    /// <summary>A scripted player (see <see cref="InputScript"/>).</summary>
    public string? InputScript { get; init; }

    /// <summary>The autopilot plays at this skill level (see <see cref="PilotSkill.FromLevel"/>); null for a person at the controls.</summary>
    public int? Autoplay { get; init; }

    /// <summary>Where each frame's times go, with a summary at the end; null for no log.</summary>
    public string? FrameLog { get; init; }

    /// <summary>Only check the level-design files (this folder, or the packaged ones when empty), without a window.</summary>
    public string? CheckContent { get; init; }
}
