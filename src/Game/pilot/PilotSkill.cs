/// <summary>
/// How well the autopilot plays, as a person would: how soon a press follows what was seen, how far ahead and how
/// exactly the course is read, and which mistakes creep in. A level from 1 (a beginner) to 10 (sharp) sets every
/// figure on a straight line between the two ends below; the figures are fixed, so that the same pilot measures
/// every course.
/// </summary>
/// <remarks>
/// <list type="table">
/// <listheader><term>figure</term><description>level 1 to level 10</description></listheader>
/// <item><term>reaction time</term><description>0.55 s to 0.18 s from seeing to the finger landing</description></item>
/// <item><term>rows read ahead</term><description>3 to 10 (never more than are on the screen)</description></item>
/// <item><term>perception noise</term><description>0.5 to 0.05 cells (standard deviation) on where a creature or shot is and how fast it goes</description></item>
/// <item><term>late presses</term><description>30 % to 2 % of presses come one roll later still</description></item>
/// <item><term>wrong-side presses</term><description>8 % to 0.5 % of sideways presses go to the other side</description></item>
/// <item><term>missed moves</term><description>50 % to 2 % of looks at a moving creature or shot take it for standing still</description></item>
/// </list>
/// </remarks>
public readonly record struct PilotSkill
{
    public const int MinLevel = 1, MaxLevel = 10, DefaultLevel = 7;

    public PilotSkill(float reactionSeconds, int lookAheadRows, float perceptionNoise, float latePressRate, float wrongSideRate, float missedMoveRate)
    {
        if (!(reactionSeconds >= 0 && reactionSeconds <= 2)) throw new ArgumentOutOfRangeException(nameof(reactionSeconds), reactionSeconds, "The reaction time is 0 to 2 seconds.");
        ArgumentOutOfRangeException.ThrowIfLessThan(lookAheadRows, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(lookAheadRows, Autopilot.MaxLookAheadRows);
        if (!(perceptionNoise >= 0 && perceptionNoise <= 4)) throw new ArgumentOutOfRangeException(nameof(perceptionNoise), perceptionNoise, "The perception noise is 0 to 4 cells.");
        share(latePressRate, nameof(latePressRate));
        share(wrongSideRate, nameof(wrongSideRate));
        share(missedMoveRate, nameof(missedMoveRate));
        ReactionSeconds = reactionSeconds;
        LookAheadRows = lookAheadRows;
        PerceptionNoise = perceptionNoise;
        LatePressRate = latePressRate;
        WrongSideRate = wrongSideRate;
        MissedMoveRate = missedMoveRate;
    }

    /// <summary>Seconds from the look that decides a move to the press that makes it.</summary>
    public float ReactionSeconds { get; }

    /// <summary>Rows ahead of the cube's cell that a decision takes into account.</summary>
    public int LookAheadRows { get; }

    /// <summary>Standard deviation, in cells, of the error in a creature's or shot's seen position (and, halved, of its speed).</summary>
    public float PerceptionNoise { get; }

    /// <summary>Share of presses that land one roll later than the reaction time.</summary>
    public float LatePressRate { get; }

    /// <summary>Share of sideways presses made on the wrong half of the screen.</summary>
    public float WrongSideRate { get; }

    /// <summary>Share of looks at a moving creature or shot that take it for standing still.</summary>
    public float MissedMoveRate { get; }

    public static PilotSkill FromLevel(int level)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(level, MinLevel);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(level, MaxLevel);
        var t = (level - MinLevel) / (float)(MaxLevel - MinLevel);
        return new PilotSkill(
            reactionSeconds: lerp(0.55f, 0.18f, t),
            lookAheadRows: (int)MathF.Round(lerp(3, 10, t)),
            perceptionNoise: lerp(0.5f, 0.05f, t),
            latePressRate: lerp(0.3f, 0.02f, t),
            wrongSideRate: lerp(0.08f, 0.005f, t),
            missedMoveRate: lerp(0.5f, 0.02f, t));
    }

    private static float lerp(float beginner, float sharp, float t) => beginner * (1 - t) + sharp * t;

    private static void share(float value, string name)
    {
        if (!(value >= 0 && value <= 1)) throw new ArgumentOutOfRangeException(name, value, "A share is 0 to 1.");
    }
}
