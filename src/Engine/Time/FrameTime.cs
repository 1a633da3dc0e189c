namespace TumbleCrate.Engine;

/// <summary>Frame clock of one world, advanced only by <see cref="GameEngine.Tick"/>.</summary>
public sealed class FrameTime
{
    /// <summary>Duration of the current frame in seconds (the time since the previous frame).</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Seconds elapsed over all frames so far.</summary>
    public double Elapsed { get; private set; }

    public long FrameCount { get; private set; }

    internal void Advance(float dt)
    {
        if (!(dt >= 0) || float.IsInfinity(dt)) dt = 0;
        DeltaTime = dt;
        Elapsed += dt;
        FrameCount++;
    }
}
