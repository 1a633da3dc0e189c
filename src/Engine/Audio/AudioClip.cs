namespace TumbleCrate.Engine.Audio;

/// <summary>A sound loaded by resource path. The host's backend decodes the samples from <see cref="File"/>.</summary>
public sealed class AudioClip(string name, string path, float lengthSeconds, string? file = null)
{
    /// <summary>Last segment of the path, as the game refers to clips.</summary>
    public string Name { get; } = name;
    public string Path { get; } = path;
    public float LengthSeconds { get; } = lengthSeconds;

    /// <summary>The packaged sound file; null for clips that exist only in tests (a backend plays them silently).</summary>
    public string? File { get; } = file;

    public override string ToString() => Name;
}
