/// <summary>
/// How well the autopilot plays: how many rows ahead of the cube it reads the course, and the share of its
/// steering decisions that it makes at random instead.
/// </summary>
public readonly record struct PilotSkill
{
    public const int MinLevel = 1, MaxLevel = 10, DefaultLevel = 7;

    /// <summary>Each level below the top adds this much to the share of random decisions.</summary>
    public const float ErrorPerLevel = 0.02f;

    public PilotSkill(int lookAheadRows, float errorRate)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(lookAheadRows, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(lookAheadRows, Autopilot.MaxLookAheadRows);
        if (!(errorRate >= 0 && errorRate <= 1)) throw new ArgumentOutOfRangeException(nameof(errorRate), errorRate, "The error rate is a share from 0 to 1.");
        LookAheadRows = lookAheadRows;
        ErrorRate = errorRate;
    }

    /// <summary>Rows ahead of the cube's cell that a decision takes into account.</summary>
    public int LookAheadRows { get; }

    /// <summary>Share of steering decisions, 0 to 1, taken at random.</summary>
    public float ErrorRate { get; }

    /// <summary>
    /// Level 1 (a beginner: one row ahead, 18 % random moves) to 10 (ten rows ahead, no random moves).
    /// </summary>
    public static PilotSkill FromLevel(int level)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(level, MinLevel);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(level, MaxLevel);
        return new PilotSkill(level, (MaxLevel - level) * ErrorPerLevel);
    }
}
