namespace TumbleCrate.Engine;

/// <summary>The logical screen the game is laid out for; the host scales it into the window.</summary>
public static class Screen
{
    public const int LogicalWidth = 540;
    public const int LogicalHeight = 960;
}
