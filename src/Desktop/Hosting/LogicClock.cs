namespace TumbleCrate.Desktop.Hosting;

/// <summary>
/// Turns displayed frames of any length into whole logic steps of <see cref="StepSeconds"/>: the time left over
/// carries to the next frame, so the logic advances exactly as often whatever the display's rate, and a run played
/// on one machine steps the same on every other.
/// </summary>
public sealed class LogicClock
{
    /// <summary>What one logic step hands the engine as its frame time.</summary>
    public const float StepSeconds = 1f / 60f;

    // The clock itself counts in exact sixtieths: the float above is a hair long and would lose a step a minute.
    private const double Step = 1.0 / 60.0;

    /// <summary>The longest a displayed frame may count for: a stall must not fling the game forward.</summary>
    public const float MaxFrameSeconds = 0.1f;

    private double carried;

    /// <summary>Whole logic steps due after a displayed frame of <paramref name="frameSeconds"/>.</summary>
    public int Advance(double frameSeconds)
    {
        if (!(frameSeconds > 0)) return 0;
        carried += Math.Min(frameSeconds, MaxFrameSeconds);
        // A frame of exactly one step (as a fixed-step run reports) must give exactly one, not drift below it.
        var steps = (int)((carried + 1e-9) / Step);
        carried = Math.Max(0, carried - steps * Step);
        return steps;
    }
}
