using System.Numerics;
using TumbleCrate.Engine;

namespace TumbleCrate.Desktop.Hosting;

/// <summary>
/// Where the logical screen sits in the window: the largest 9:16 area that fits, centred, in window pixels
/// (origin top-left, y down). The frame is drawn at this size, so it is never stretched by the window.
/// </summary>
public readonly record struct Letterbox(int X, int Y, int Width, int Height)
{
    public static Letterbox Fit(int windowWidth, int windowHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        var scale = MathF.Min((float)windowWidth / Screen.LogicalWidth, (float)windowHeight / Screen.LogicalHeight);
        var width = Math.Clamp((int)MathF.Round(Screen.LogicalWidth * scale), 1, windowWidth);
        var height = Math.Clamp((int)MathF.Round(Screen.LogicalHeight * scale), 1, windowHeight);
        return new Letterbox((windowWidth - width) / 2, (windowHeight - height) / 2, width, height);
    }

    /// <summary>Whether the picture covers the whole window (no bars).</summary>
    public bool Fills(int windowWidth, int windowHeight) => X == 0 && Y == 0 && Width == windowWidth && Height == windowHeight;

    /// <summary>Window pixels per logical pixel.</summary>
    public float Scale => (float)Height / Screen.LogicalHeight;

    /// <summary>A window point (top-left origin) as logical pixels with the origin at the bottom-left.</summary>
    public Vector2 ToLogical(Vector2 window) => new(
        (window.X - X) * Screen.LogicalWidth / Width,
        Screen.LogicalHeight - (window.Y - Y) * Screen.LogicalHeight / Height);

    public bool Contains(Vector2 window) =>
        window.X >= X && window.X < X + Width && window.Y >= Y && window.Y < Y + Height;

    /// <summary>The first window size on a display: 9:16, as tall as 90% of the display allows.</summary>
    public static (int Width, int Height) InitialWindow(int displayWidth, int displayHeight)
    {
        if (displayWidth <= 0 || displayHeight <= 0) return (Screen.LogicalWidth, Screen.LogicalHeight);
        var fit = Fit((int)(displayWidth * 0.9f), (int)(displayHeight * 0.9f));
        return (fit.Width, fit.Height);
    }
}
