namespace TumbleCrate.Engine.Content;

/// <summary>A packaged picture by resource path; the host loads the pixels from <see cref="File"/>.</summary>
public sealed record Picture(string Path, string File, int Width, int Height)
{
    /// <summary>The longest side a picture may have: a bigger one costs the frame its memory for nothing a 540 × 960 screen shows.</summary>
    public const int MaxSide = 2048;
}
