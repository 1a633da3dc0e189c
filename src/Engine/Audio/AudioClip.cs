namespace TumbleCrate.Engine.Audio;

/// <summary>A sound loaded by resource path. The host's backend owns the decoded samples.</summary>
public sealed class AudioClip(string name, string path, float lengthSeconds)
{
    /// <summary>Last segment of the path, as the game refers to clips.</summary>
    public string Name { get; } = name;
    public string Path { get; } = path;
    public float LengthSeconds { get; } = lengthSeconds;

    public override string ToString() => Name;
}
