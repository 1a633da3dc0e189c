using TumbleCrate.Engine.Content;

/// <summary>How the game-services client is set up before it serves the game.</summary>
public sealed record GameServicesConfiguration(bool EnableSavedGames);

public enum ScoreStart
{
    TopScores,
    PlayerCentered,
}

public enum ScoreCollection
{
    /// <summary>Every player.</summary>
    Public,

    /// <summary>The local player's friends.</summary>
    Social,
}

/// <summary>A request for at most <paramref name="RowCount"/> all-time scores of one leaderboard.</summary>
public readonly record struct ScoreQuery(string LeaderboardId, ScoreStart Start, ScoreCollection Collection, int RowCount);

public sealed record LeaderboardScore(string UserId, long Value, int Rank, string FormattedValue);

/// <summary>The answer to a <see cref="ScoreQuery"/>: the scores in rank order and the local player's own (null when they have none).</summary>
public sealed record LoadedScores(bool Success, IReadOnlyList<LeaderboardScore> Scores, LeaderboardScore? LocalPlayerScore)
{
    public static readonly LoadedScores Failed = new(false, Array.Empty<LeaderboardScore>(), null);
}

public sealed record PlayerProfile(string Id, string UserName, Picture? Image);

/// <summary>A saved game as the services list it. A new save picked in the selection has an empty file name.</summary>
public sealed record SavedGameInfo(string FileName, TimeSpan TotalPlayTime, DateTime LastModifiedUtc);

/// <summary>What the saved-game selection screen offers.</summary>
public readonly record struct SavedGameSelection(string Title, int MaxDisplayed, bool ShowCreate, bool ShowDelete);

public enum SavedGameSelectStatus
{
    Selected,
    ClosedByUser,
    NotSignedIn,
    Failed,
}

public enum SavedGameOpenStatus
{
    Success,
    NotSignedIn,
    Failed,
}

/// <summary>Where an opened saved game is read from.</summary>
public enum SavedGameSource
{
    CacheOrNetwork,
}

/// <summary>Which version wins when the copies of a saved game disagree.</summary>
public enum SavedGameConflictPolicy
{
    LongestPlayTime,
}
