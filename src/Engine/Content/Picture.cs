namespace TumbleCrate.Engine.Content;

/// <summary>A packaged picture by resource path; the host loads the pixels from <see cref="File"/>.</summary>
public sealed record Picture(string Path, string File, int Width, int Height);
