/// <summary>
/// The platform's game services as <see cref="GoogleGameUtils"/> uses them. Every completion runs on the main
/// thread, never inside the call that started it.
/// </summary>
public interface IGameServicesClient
{
    /// <summary>Logs each request the client receives.</summary>
    bool DebugLogging { get; set; }

    /// <summary>Configures the client before it serves the game; until then it refuses sign-in.</summary>
    void Initialize(GameServicesConfiguration configuration);

    /// <summary>Whether the local player is signed in.</summary>
    bool IsSignedIn { get; }

    void SignIn(Action<bool> completion);

    void ReportScore(long score, string leaderboardId, Action<bool> completion);

    void ShowLeaderboardUI(string leaderboardId);

    void ShowAchievementsUI();

    void IncrementAchievement(string achievementId, int steps, Action<bool>? completion = null);

    /// <summary>Reports the progress (0 to 100) of an achievement; 100 unlocks it.</summary>
    void ReportProgress(string achievementId, double progress, Action<bool>? completion = null);

    void ShowSavedGameSelection(SavedGameSelection selection, Action<SavedGameSelectStatus, SavedGameInfo?> completion);

    void OpenSavedGame(string fileName, SavedGameSource source, SavedGameConflictPolicy conflictPolicy, Action<SavedGameOpenStatus, SavedGameInfo?> completion);

    /// <summary>All-time scores of a leaderboard, with the local player's own score.</summary>
    void LoadScores(ScoreQuery query, Action<LoadedScores> completion);

    /// <summary>The profiles of the given players, in the order asked; players the services do not know are left out.</summary>
    void LoadProfiles(IReadOnlyList<string> userIds, Action<IReadOnlyList<PlayerProfile>> completion);
}
