namespace TumbleCrate.Engine;

/// <summary>
/// The time a group of objects runs on. It follows the world's frame time, and stands still while
/// <see cref="StoppedWhen"/> holds: the objects on it (their per-frame motion through <see cref="Component.DeltaTime"/>,
/// timed calls, routines, tweens, animations, particles and physics bodies) keep where they stand and go on from
/// there when it runs again. Objects on no clock run on the frame time itself.
/// </summary>
public sealed class Clock
{
    private readonly FrameTime frames;

    internal Clock(string name, FrameTime frames)
    {
        Name = name;
        this.frames = frames;
    }

    public string Name { get; }

    /// <summary>Asked whenever the clock is read; the clock stands still while it returns true.</summary>
    public Func<bool>? StoppedWhen { get; set; }

    public bool IsStopped => StoppedWhen?.Invoke() == true;

    /// <summary>The frame's duration on this clock: the frame time, or 0 while stopped.</summary>
    public float DeltaTime => IsStopped ? 0 : frames.DeltaTime;

    public override string ToString() => Name;
}
