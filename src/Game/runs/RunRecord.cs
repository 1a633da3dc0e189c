using System.Reflection;
using TumbleCrate.Engine;

/// <summary>What ended a run.</summary>
public enum DeathCause : byte { None, Creature, Trap, Water, Chaser }

/// <summary>A host event and the logic step of the run (counted from the run's start) in which it was taken in.</summary>
public readonly record struct RunEvent(int Frame, HostEvent Event);

/// <summary>What a run came to, as the run itself counted it.</summary>
public readonly record struct RunOutcome(int Score, int Coins, DeathCause Cause, int GoldRevives, int VideoRevives, int Frames, long RandomDrawsAtEnd)
{
    /// <summary>The first way <paramref name="other"/> differs from this result, or null when they agree.</summary>
    public string? Difference(RunOutcome other)
    {
        if (Score != other.Score) return $"the score is {other.Score}, not {Score}";
        if (Coins != other.Coins) return $"the coins picked up are {other.Coins}, not {Coins}";
        if (Cause != other.Cause) return $"the run ended by {other.Cause}, not by {Cause}";
        if (GoldRevives != other.GoldRevives || VideoRevives != other.VideoRevives)
            return $"the revives are {other.GoldRevives} with coins and {other.VideoRevives} by video, not {GoldRevives} and {VideoRevives}";
        if (Frames != other.Frames) return $"the run lasted {other.Frames} steps, not {Frames}";
        if (RandomDrawsAtEnd != other.RandomDrawsAtEnd) return "the run's random numbers went another way";
        return null;
    }
}

/// <summary>
/// Everything one run depends on, and what it came to: the game's version, the map and the role, where the
/// world's random source stood when the run's map was made, the chaser's speed and the coins at the start, the
/// rewarded-video settings, and every host event by logic step. Replayed from the same start with the same
/// events, the run goes exactly the same way.
/// </summary>
public sealed record RunRecord
{
    public required string GameVersion { get; init; }
    /// <summary>Resource path of the run's map template.</summary>
    public required string Map { get; init; }
    public required int Role { get; init; }
    public required int GoldAtStart { get; init; }
    public required float ChaserSpeed { get; init; }
    /// <summary>The random source just before the run's map was chosen and made.</summary>
    public required RandomState RandomAtMap { get; init; }
    /// <summary>
    /// The random source after the run's first step. That step may still draw for the last run's map, which leaves at
    /// its end; from here on only this run draws.
    /// </summary>
    public required RandomState RandomAfterStart { get; init; }
    /// <summary>The map came with the game scene's start, made before the cube; else it replaced the last run's map.</summary>
    public required bool MapWithScene { get; init; }
    public required bool VideoAvailable { get; init; }
    public required bool VideoFailsToShow { get; init; }
    public required float VideoSeconds { get; init; }
    public required RunOutcome Result { get; init; }
    public required IReadOnlyList<RunEvent> Events { get; init; }

    /// <summary>This build's version, as records made by it carry it.</summary>
    public static string CurrentGameVersion { get; } =
        typeof(RunRecord).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(RunRecord).Assembly.GetName().Version?.ToString() ?? "0";

    /// <summary>The run's length in minutes of play.</summary>
    public double Minutes => Result.Frames / 3600.0;
}
