/*
 * Plays the game-services client in tests without any service behind it. Each request method
 * appends a line to Requests, and sign-ins, score posts, score loads, profile loads and saved-game
 * selections also queue their completion. The test then answers in request order, through
 * CompleteSignIn and CompletePost or by dequeuing an entry and invoking its callback. Until then
 * the calling code stays in its waiting state.
 */
namespace TumbleCrate.Game.Tests.Harness;

/// <summary>
/// A game-services client that records what it is asked and holds every completion until the test answers it,
/// the way the real client answers later on the main thread.
/// </summary>
public sealed class FakeGameServicesClient : IGameServicesClient
{
    /// <summary>
    /// One line per call, in call order: the method name, then its arguments, as in "ReportScore 88
    /// board". Assertions depend on this exact text, so a changed format changes what they must
    /// expect.
    /// </summary>
    public List<string> Requests { get; } = new();
    public GameServicesConfiguration? Configuration { get; private set; }
    public bool DebugLogging { get; set; }
    /// <summary>
    /// Settable, so a test can begin already signed in; a request alone doesn't change it.
    /// </summary>
    public bool IsSignedIn { get; set; }

    public Queue<Action<bool>> PendingSignIns { get; } = new();
    public Queue<(long Score, string Leaderboard, Action<bool> Done)> PendingPosts { get; } = new();
    public Queue<(ScoreQuery Query, Action<LoadedScores> Done)> PendingScoreLoads { get; } = new();
    /// <summary>
    /// The ids are queued with the callback, so a test can build profiles that match the request.
    /// </summary>
    public Queue<(IReadOnlyList<string> Ids, Action<IReadOnlyList<PlayerProfile>> Done)> PendingProfileLoads { get; } = new();
    public Queue<(SavedGameSelection Selection, Action<SavedGameSelectStatus, SavedGameInfo?> Done)> PendingSelections { get; } = new();

    public void Initialize(GameServicesConfiguration configuration)
    {
        Configuration = configuration;
        Requests.Add("Initialize");
    }

    public void SignIn(Action<bool> completion)
    {
        Requests.Add("SignIn");
        PendingSignIns.Enqueue(completion);
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> completion)
    {
        Requests.Add($"ReportScore {score} {leaderboardId}");
        PendingPosts.Enqueue((score, leaderboardId, completion));
    }

    public void ShowLeaderboardUI(string leaderboardId) => Requests.Add($"ShowLeaderboardUI {leaderboardId}");

    public void ShowAchievementsUI() => Requests.Add("ShowAchievementsUI");

    /// <summary>
    /// Only recorded: the completion is neither queued nor invoked here, nor in ReportProgress.
    /// </summary>
    public void IncrementAchievement(string achievementId, int steps, Action<bool>? completion = null) => Requests.Add($"IncrementAchievement {achievementId} {steps}");

    public void ReportProgress(string achievementId, double progress, Action<bool>? completion = null) => Requests.Add($"ReportProgress {achievementId} {progress}");

    public void ShowSavedGameSelection(SavedGameSelection selection, Action<SavedGameSelectStatus, SavedGameInfo?> completion)
    {
        // Bars part the fields, so a title with spaces still reads as one field.
        Requests.Add($"ShowSavedGameSelection {selection.Title}|{selection.MaxDisplayed}|{selection.ShowCreate}|{selection.ShowDelete}");
        PendingSelections.Enqueue((selection, completion));
    }

    /// <summary>
    /// Records the call and drops the completion, so a caller gets no answer from this method.
    /// </summary>
    public void OpenSavedGame(string fileName, SavedGameSource source, SavedGameConflictPolicy conflictPolicy, Action<SavedGameOpenStatus, SavedGameInfo?> completion) =>
        Requests.Add($"OpenSavedGame {fileName} {source} {conflictPolicy}");

    public void LoadScores(ScoreQuery query, Action<LoadedScores> completion)
    {
        Requests.Add($"LoadScores {query.LeaderboardId} {query.Start} {query.Collection} {query.RowCount}");
        PendingScoreLoads.Enqueue((query, completion));
    }

    public void LoadProfiles(IReadOnlyList<string> userIds, Action<IReadOnlyList<PlayerProfile>> completion)
    {
        Requests.Add("LoadProfiles " + string.Join(",", userIds));
        PendingProfileLoads.Enqueue((userIds, completion));
    }

    /// <summary>Answers the oldest sign-in; a success signs the player in.</summary>
    public void CompleteSignIn(bool success)
    {
        // Throws when no sign-in is pending, which fails a test whose game code didn't ask.
        // Dequeuing before the callback runs lets that callback queue a new sign-in.
        var done = PendingSignIns.Dequeue();
        // Set before the callback, so code inside it already sees the player signed in. A failure
        // leaves the flag as it was.
        if (success) IsSignedIn = true;
        done(success);
    }

    public void CompletePost(bool success) => PendingPosts.Dequeue().Done(success);
}
