using System.Globalization;
using Microsoft.Extensions.Logging;
using TumbleCrate.Engine.Rendering;

// Operations no screen of the game calls: achievements, saved games, a screen capture and score loading.
// None of them reads or writes game data.
public static partial class GoogleGameUtils
{
    /// <summary>Rows the leaderboard loader asks for.</summary>
    public const int LeaderboardRows = 25;

    /// <summary>Scores the score loaders ask for around the player.</summary>
    public const int LoadScoreRows = 100;

    public static void IncrementAchievement(string achId, int steps) => Platform?.IncrementAchievement(achId, steps);

    public static void UnlockAchievement(string achId, double progress) => Platform?.ReportProgress(achId, progress);

    public static void showAchimentUI() => Platform?.ShowAchievementsUI();

    public static void flushAchivement() => _ = Authenticated;

    public static void LoadFromCloud()
    {
        Log?.LogInformation("Loading game progress from the cloud.");
        mSaving = false;
        ShowSavedGames(new SavedGameSelection("Select saved game to load", 4, ShowCreate: false, ShowDelete: false));
    }

    public static void SaveToCloud(string filename)
    {
        if (!Authenticated) return;
        Log?.LogInformation("Saving progress to the cloud...");
        mSaving = true;
        if (filename == autoFileName) ShowSavedGames(new SavedGameSelection("Save game data", 4, ShowCreate: true, ShowDelete: true));
        else OpenSavedGame(filename);
    }

    public static void SavedGameSelected(SavedGameSelectStatus status, SavedGameInfo? game)
    {
        if (status != SavedGameSelectStatus.Selected || game is null)
        {
            Log?.LogWarning("Error selecting save game: {Status}", status);
            return;
        }
        var name = game.FileName;
        if (mSaving && string.IsNullOrEmpty(name)) name = "save" + DateTime.Now.ToBinary().ToString(CultureInfo.InvariantCulture);
        OpenSavedGame(name);
    }

    /// <summary>The end of every saved-game flow: no game data is kept in saved games.</summary>
    public static void SavedGameOpened(SavedGameOpenStatus status, SavedGameInfo? game) { }

    public static void CaptureScreenshot()
    {
        if (RunningGame.Engine is not { } engine) return;
        mScreenImage = engine.Application.CaptureScreen(PixelFormat.Rgba4444);
        Log?.LogInformation("Captured the screen: {Width}x{Height} RGBA4444.", mScreenImage.Width, mScreenImage.Height);
    }

    public static void DoSocialLoadScores() => LoadScoresAroundPlayer(ScoreCollection.Social);

    public static void DoPublicLoadScores() => LoadScoresAroundPlayer(ScoreCollection.Public);

    /// <summary>
    /// Loads the leaderboard's top scores with the players' profiles, then the local player's own row (added even
    /// when they are among the top), and hands the rows to <paramref name="onRows"/>; no rows when the load fails.
    /// The host's busy indicator shows meanwhile.
    /// </summary>
    public static void DoLoadLeaderboard(Action<List<RankData>> onRows)
    {
        androidMethd.showProgress();
        var platform = Platform;
        if (platform is null)
        {
            EndLoad(onRows, new List<RankData>());
            return;
        }
        platform.LoadScores(new ScoreQuery(GPGSIds.leaderboard_tumble_crate_rank, ScoreStart.TopScores, ScoreCollection.Public, LeaderboardRows), loaded =>
        {
            if (!loaded.Success)
            {
                EndLoad(onRows, new List<RankData>());
                return;
            }
            var ids = new List<string>(loaded.Scores.Count + 1);
            foreach (var s in loaded.Scores) ids.Add(s.UserId);
            if (loaded.LocalPlayerScore is { } own) ids.Add(own.UserId);
            platform.LoadProfiles(ids, profiles =>
            {
                var rows = new List<RankData>(ids.Count);
                foreach (var s in loaded.Scores) rows.Add(Row(s, profiles));
                if (loaded.LocalPlayerScore is { } mine) rows.Add(Row(mine, profiles));
                EndLoad(onRows, rows);
            });
        });
    }

    private static void EndLoad(Action<List<RankData>> onRows, List<RankData> rows)
    {
        androidMethd.DisProgress();
        onRows(rows);
    }

    // A score whose player has no profile keeps the score's user id and an empty name.
    private static RankData Row(LeaderboardScore score, IReadOnlyList<PlayerProfile> profiles)
    {
        foreach (var p in profiles)
            if (p.Id == score.UserId) return new RankData(p.Id, p.UserName, p.Image, score.Value, score.Rank, score.FormattedValue);
        return new RankData(score.UserId, "", null, score.Value, score.Rank, score.FormattedValue);
    }

    private static void LoadScoresAroundPlayer(ScoreCollection collection) =>
        Platform?.LoadScores(new ScoreQuery(GPGSIds.leaderboard_tumble_crate_rank, ScoreStart.PlayerCentered, collection, LoadScoreRows), IgnoreScores);

    private static void IgnoreScores(LoadedScores scores) { }

    private static void ShowSavedGames(SavedGameSelection selection)
    {
        if (Platform is not { } platform) SavedGameSelected(SavedGameSelectStatus.NotSignedIn, null);
        else platform.ShowSavedGameSelection(selection, SavedGameSelected);
    }

    private static void OpenSavedGame(string filename) =>
        Platform?.OpenSavedGame(filename, SavedGameSource.CacheOrNetwork, SavedGameConflictPolicy.LongestPlayTime, SavedGameOpened);
}
