using System.Text.Json;
using Microsoft.Extensions.Logging;
using TumbleCrate.Engine;
using TumbleCrate.Engine.Storage;

namespace TumbleCrate.Desktop.Hosting;

/// <summary>A display's area on the desktop, in window pixels.</summary>
public readonly record struct DisplayArea(int X, int Y, int Width, int Height);

/// <summary>
/// Where the window stood when the program last ended: its windowed rectangle (kept while full screen, for
/// coming back out of it), whether it was full screen, and on which display. Saved in the data folder.
/// </summary>
public sealed record WindowPlacement(int X, int Y, int Width, int Height, bool FullScreen, int Display)
{
    public const string FileName = "window.json";

    /// <summary>The smallest window the game lets itself be made.</summary>
    public const int MinWidth = Screen.LogicalWidth / 4, MinHeight = Screen.LogicalHeight / 4;

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true };

    /// <summary>The saved placement, or null when there is none; a file that cannot be read is reported and ignored.</summary>
    public static WindowPlacement? Load(string folder, ILogger log)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            if (!File.Exists(path)) return null;
            var placement = JsonSerializer.Deserialize<WindowPlacement>(File.ReadAllBytes(path), Json);
            if (placement is { Width: > 0, Height: > 0, Display: >= 0 }) return placement;
            log.LogWarning("The window's placement in {File} is not usable; the window opens at its first size.", path);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            log.LogWarning("The window's placement could not be read from {File} ({Reason}); the window opens at its first size.", path, e.Message);
        }
        return null;
    }

    /// <summary>Saves the placement whole or not at all.</summary>
    /// <exception cref="IOException">The data folder cannot be written.</exception>
    public void Save(string folder) => DurableFile.Write(Path.Combine(folder, FileName), JsonSerializer.SerializeToUtf8Bytes(this, Json));

    /// <summary>
    /// The placement moved onto a display that exists (its own when it still does, else the first), made no larger
    /// than that display and pulled inside it.
    /// </summary>
    public WindowPlacement FitOnto(IReadOnlyList<DisplayArea> displays)
    {
        if (displays.Count == 0) return this;
        var display = Display < displays.Count ? Display : 0;
        var area = displays[display];
        var width = Math.Clamp(Width, Math.Min(MinWidth, area.Width), area.Width);
        var height = Math.Clamp(Height, Math.Min(MinHeight, area.Height), area.Height);
        var x = Math.Clamp(X, area.X, area.X + area.Width - width);
        var y = Math.Clamp(Y, area.Y, area.Y + area.Height - height);
        return new WindowPlacement(x, y, width, height, FullScreen, display);
    }
}
