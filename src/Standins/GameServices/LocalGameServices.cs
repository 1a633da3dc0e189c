/*
 * Takes the game's service calls, checks them on the spot and passes the accepted ones on as
 * queued work. Initialize must come first, then a successful SignIn, which sets the player the
 * other calls act for; only LoadProfiles does without one. Database work goes through one queue
 * and game-server work through another, and each result comes back to a callback that answers the
 * caller or fills a screen. With a server board present, scores and profiles take the server path,
 * while achievements and saved games stay in the database. A refused call is logged and, where it
 * has a completion, answered with a failure.
 */
using System.Globalization;
using Microsoft.Extensions.Logging;
using TumbleCrate.Engine;

namespace TumbleCrate.Standins;

/// <summary>
/// The game services on the desktop: a local player signed in through a short banner (named by the settings),
/// and leaderboards, achievements and saved-game names kept in a SQLite file in the data folder, with their
/// screens drawn over the game; with a game server configured, the leaderboard is the server's board.
/// Storage and requests run off the main thread; every completion arrives on the main thread.
/// </summary>
public sealed partial class LocalGameServices : IGameServicesClient
{
    public const string DatabaseFileName = "game-services.sqlite";

    /// <summary>Top scores the leaderboard screen lists (the player's own row follows when they are not among them).</summary>
    public const int ScreenRows = 10;

    /// <summary>
    /// Supplies the log, the settings and the main thread to which answers are posted.
    /// </summary>
    private readonly GameEngine engine;
    private readonly ILogger log;
    /// <summary>
    /// Its reads and writes run only inside work given to queue. Keep it so: the store's
    /// schemaReady flag has no lock.
    /// </summary>
    private readonly GameServicesStore store;
    /// <summary>
    /// Carries the database work; server requests have their own queue, network, so the two do not
    /// wait in one line.
    /// </summary>
    private readonly StorageQueue queue;
    /// <summary>
    /// Null until Initialize; SignIn refuses while it is null, and the saved-game calls read their
    /// on/off switch from it.
    /// </summary>
    private GameServicesConfiguration? configuration;
    /// <summary>
    /// Null until a sign-in succeeds; nothing in this class clears it afterwards.
    /// </summary>
    private LocalPlayer? player;
    /// <summary>
    /// This and the three screens below are made on first use and replaced once destroyed, so code
    /// that shows one must go through its Ensure method.
    /// </summary>
    private SignInOverlay? signIn;
    private ServicesScreen? leaderboard;
    private ServicesScreen? achievements;
    private SavedGameDialog? savedGames;

    /// <summary>
    /// A null online board keeps the leaderboard in the database.
    /// </summary>
    internal LocalGameServices(GameEngine engine, string databasePath, int busyTimeoutSeconds = 5, GameServerBoard? online = null)
    {
        this.online = online;
        this.engine = engine;
        log = engine.Log;
        // A new database knows no scores: the best one goes up again at the next sign-in, or with the post under way.
        store = new GameServicesStore(databasePath, log, busyTimeoutSeconds)
        {
            SetAsideDone = () => engine.MainThread.Post(GoogleGameUtils.RepostBestScore),
        };
        queue = new StorageQueue(engine.MainThread);
        // Made even without a server, because Idle waits on both queues.
        network = new StorageQueue(engine.MainThread);
    }

    /// <summary>
    /// Makes a desktop client the game-services client of <paramref name="engine"/>'s game (<see cref="GoogleGameUtils"/>),
    /// keeping its data in <see cref="DatabaseFileName"/> in the data folder. Call once, before the first scene loads.
    /// </summary>
    public static LocalGameServices Attach(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var settings = engine.Outside().Settings;
        // OnlineBoard gives null when no server is named or it cannot be used, and the client then
        // falls back to the local board.
        var client = new LocalGameServices(engine, settings.DataFile(DatabaseFileName), online: OnlineBoard(settings, engine.Log));
        GoogleGameUtils.Attach(engine, client);
        return client;
    }

    public string DatabasePath => store.Path;

    public bool DebugLogging { get; set; }

    public bool IsSignedIn => player is not null;

    /// <summary>
    /// Completes when the storage work asked for so far has run; its completions arrive with the next frame.
    /// A program that quits waits on it (briefly) so that a score just posted is not lost.
    /// </summary>
    public Task Idle => Task.WhenAll(queue.Idle, network.Idle);

    /// <summary>
    /// These four return the fields as they stand and create nothing: null before the first use,
    /// and possibly a screen already destroyed.
    /// </summary>
    internal SignInOverlay? SignInBanner => signIn;
    internal ServicesScreen? LeaderboardScreen => leaderboard;
    internal ServicesScreen? AchievementsScreen => achievements;
    internal SavedGameDialog? SavedGames => savedGames;

    /// <summary>
    /// Signs nobody in. A second call replaces the configuration and leaves a signed-in player as
    /// is.
    /// </summary>
    public void Initialize(GameServicesConfiguration configuration)
    {
        this.configuration = configuration;
        Trace("initialised (saved games {SavedGames})", configuration.EnableSavedGames ? "on" : "off");
    }

    /// <summary>
    /// Answers false before Initialize and true at once, without a banner, when a player is already
    /// signed in; otherwise the banner's outcome decides.
    /// </summary>
    public void SignIn(Action<bool> completion)
    {
        if (configuration is null)
        {
            log.LogWarning("The game-services client is not initialised: sign-in refused.");
            Answer(completion, false);
            return;
        }
        if (player is not null)
        {
            Answer(completion, true);
            return;
        }
        var settings = engine.Outside().Settings;
        // Read once before the banner starts, so the name it shows belongs to the player who ends
        // up signed in, even if the settings change meanwhile.
        var who = LocalPlayer.FromSettings(settings);
        Trace("signing in {Player}", who.Name);
        EnsureSignIn().Begin(who.Name, settings.GameServicesSignInFails, success =>
        {
            // Set before the completion runs, so the completion can already make calls that need a
            // player.
            if (success) player = who;
            completion(success);
        });
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> completion)
    {
        if (!Ready($"the score {score} was not posted", leaderboardId, out var me))
        {
            Answer(completion, false);
            return;
        }
        Trace("reporting {Score} to {Leaderboard}", score, leaderboardId);
        if (online is not null)
        {
            // PostOnline takes an int, so a larger score is capped: 3,000,000,000 goes up as
            // 2,147,483,647.
            PostOnline(online, (int)Math.Min(score, int.MaxValue), me, completion);
            return;
        }
        // True means the work was committed, not that the score is a new best: 800 sent over a
        // stored 1,000 leaves 1,000 and still answers true.
        queue.Run(() => store.SubmitScore(leaderboardId, me, score), completion);
    }

    /// <summary>
    /// Has no completion, so a refusal shows only in the log.
    /// </summary>
    public void ShowLeaderboardUI(string leaderboardId)
    {
        if (!Ready("the leaderboard is not shown", leaderboardId, out var me)) return;
        Trace("showing leaderboard {Leaderboard}", leaderboardId);
        if (online is not null)
        {
            network.Run(() => online.Standings(ScreenRows), standings => ShowStandings(standings, me));
            return;
        }
        // Asks for the top ten; ReadScores also returns the player's own row, which ShowScores
        // adds when it is not among them.
        var query = new ScoreQuery(leaderboardId, ScoreStart.TopScores, ScoreCollection.Public, ScreenRows);
        queue.Run(() => store.ReadScores(query, me.Id), table => ShowScores(table, me));
    }

    public void ShowAchievementsUI()
    {
        if (!SignedIn("the achievements are not shown", out var me)) return;
        Trace("showing achievements");
        queue.Run(() => store.ReadAchievements(me.Id), list => ShowAchievements(list, me));
    }

    /// <summary>
    /// Steps must be above zero, since the store adds whatever it is given. The sign-in test comes
    /// first and stops the second, so a refusal logs one warning.
    /// </summary>
    public void IncrementAchievement(string achievementId, int steps, Action<bool>? completion = null)
    {
        if (!SignedIn($"achievement {achievementId} was not advanced", out var me) || !Valid(steps > 0, $"{steps} steps for achievement {achievementId}"))
        {
            if (completion is not null) Answer(completion, false);
            return;
        }
        Trace("advancing {Achievement} by {Steps}", achievementId, steps);
        queue.Run(() => store.IncrementAchievement(me.Id, achievementId, steps), ok => completion?.Invoke(ok));
    }

    public void ReportProgress(string achievementId, double progress, Action<bool>? completion = null)
    {
        // Both ends, 0 and 100, are accepted; NaN fails the range pattern and is refused.
        if (!SignedIn($"the progress of achievement {achievementId} was not reported", out var me)
            || !Valid(progress is >= 0 and <= 100, $"progress {progress} for achievement {achievementId}"))
        {
            if (completion is not null) Answer(completion, false);
            return;
        }
        Trace("reporting {Progress} for {Achievement}", progress, achievementId);
        queue.Run(() => store.ReportProgress(me.Id, achievementId, progress), ok => completion?.Invoke(ok));
    }

    public void ShowSavedGameSelection(SavedGameSelection selection, Action<SavedGameSelectStatus, SavedGameInfo?> completion)
    {
        if (!SavedGamesReady("the saved-game selection is not shown", out var status, out var me))
        {
            engine.MainThread.Post(() => completion(status, null));
            return;
        }
        Trace("showing saved games \"{Title}\"", selection.Title);
        // A failed read ends in Failed without a dialog, while an empty list still opens it. From
        // there the dialog holds the completion, and its delete callback keeps the same display
        // limit.
        queue.Run(() => store.ListSavedGames(me.Id, selection.MaxDisplayed), list =>
        {
            if (list is null) completion(SavedGameSelectStatus.Failed, null);
            else EnsureSavedGames().Show(selection, list, name => DeleteSavedGame(me, name, selection.MaxDisplayed), completion);
        });
    }

    public void OpenSavedGame(string fileName, SavedGameSource source, SavedGameConflictPolicy conflictPolicy, Action<SavedGameOpenStatus, SavedGameInfo?> completion)
    {
        if (!SavedGamesReady($"the saved game {fileName} was not opened", out var refusal, out var me)
            || !Valid(fileName.Length > 0, "an unnamed saved game"))
        {
            // SavedGamesReady leaves refusal at Failed when it succeeds, so an empty file name
            // ends in Failed, and only a missing sign-in gives NotSignedIn.
            var status = refusal == SavedGameSelectStatus.NotSignedIn ? SavedGameOpenStatus.NotSignedIn : SavedGameOpenStatus.Failed;
            engine.MainThread.Post(() => completion(status, null));
            return;
        }
        // One copy lives on this machine, so the source and the conflict policy have nothing to choose between.
        Trace("opening saved game {Name} ({Source}, {Policy})", fileName, source, conflictPolicy);
        // The store makes a missing game, so Success covers both a new and an existing one.
        queue.Run(() => store.OpenSavedGame(me.Id, fileName), game => completion(game is null ? SavedGameOpenStatus.Failed : SavedGameOpenStatus.Success, game));
    }

    public void LoadScores(ScoreQuery query, Action<LoadedScores> completion)
    {
        if (!Ready("the scores were not loaded", query.LeaderboardId, out var me))
        {
            Answer(completion, LoadedScores.Failed);
            return;
        }
        Trace("loading {Count} scores of {Leaderboard} ({Start}, {Collection})", query.RowCount, query.LeaderboardId, query.Start, query.Collection);
        if (online is not null)
        {
            network.Run(() => LoadOnline(online, query), completion);
            return;
        }
        // Only an unreadable table gives Failed; a board without scores is a success with no rows.
        queue.Run(() => store.ReadScores(query, me.Id), table => completion(table is null ? LoadedScores.Failed : Loaded(table)));
    }

    public void LoadProfiles(IReadOnlyList<string> userIds, Action<IReadOnlyList<PlayerProfile>> completion)
    {
        // The work runs later, so it gets a copy that the caller's changes to the list cannot
        // reach.
        var ids = userIds.ToArray();
        Trace("loading {Count} profiles", ids.Length);
        if (online is not null)
        {
            network.Run(() => online.Among(ids)?.Select(e => new PlayerProfile(e.PlayerId, e.Name, null)).ToArray(),
                profiles => completion(profiles ?? Array.Empty<PlayerProfile>()));
            return;
        }
        // A failed read and a list of unknown ids both arrive as an empty list; only the log tells
        // them apart.
        queue.Run(() => store.ReadProfiles(ids), profiles => completion(profiles ?? Array.Empty<PlayerProfile>()));
    }

    /// <summary>
    /// Keeps the rank order of the rows; the own score is null when the player has none.
    /// </summary>
    private static LoadedScores Loaded(ScoreTable table)
    {
        var scores = new LeaderboardScore[table.Rows.Count];
        for (var i = 0; i < scores.Length; i++) scores[i] = table.Rows[i].ToScore();
        return new LoadedScores(true, scores, table.Own?.ToScore());
    }

    private void ShowScores(ScoreTable? table, LocalPlayer me)
    {
        if (table is null)
        {
            ShowBoard(me.Name, Array.Empty<ScreenRow>(), "The leaderboard could not be loaded.");
            return;
        }
        var rows = new List<ScreenRow>(ServicesScreen.Slots);
        var ownListed = false;
        foreach (var row in table.Rows)
        {
            var own = row.PlayerId == me.Id;
            ownListed |= own;
            rows.Add(Line(row, own));
        }
        // A player ranked 14th with ten rows listed gets a "..." row and then their own, twelve in
        // all.
        if (!ownListed && table.Own is { } mine)
        {
            rows.Add(new ScreenRow("", "...", "", false));
            rows.Add(Line(mine, true));
        }
        var line = table.Own is { } best ? $"{me.Name}: rank {best.Rank}, best {best.Formatted}" : $"{me.Name}: no score yet";
        ShowBoard(line, rows, "No scores yet.");
    }

    /// <summary>
    /// Gives no action, unlike the overload for a server entry, whose row plays the entry's run.
    /// </summary>
    private static ScreenRow Line(ScoreRow row, bool own) => new(row.Rank.ToString(CultureInfo.InvariantCulture), row.Name, row.Formatted, own);

    /// <summary>
    /// Shared by the local and the server board, which therefore draw on the same screen.
    /// </summary>
    private void ShowBoard(string line, IReadOnlyList<ScreenRow> rows, string note) =>
        EnsureScreen(ref leaderboard, "GameServicesLeaderboard").Show("Leaderboard", line, rows, note);

    private void ShowAchievements(IReadOnlyList<AchievementRow>? list, LocalPlayer me)
    {
        var rows = new List<ScreenRow>();
        foreach (var a in list ?? Array.Empty<AchievementRow>())
        {
            // The order of the tests decides: progress 100 shows "Unlocked" whatever the steps, 7
            // steps with progress 40 shows "7 steps", and no steps with progress 40 shows "40%".
            // Steps alone do not unlock anything.
            var state = a.Progress >= 100 ? "Unlocked"
                : a.Steps > 0 ? a.Steps.ToString(CultureInfo.InvariantCulture) + " steps"
                : a.Progress.ToString("0", CultureInfo.InvariantCulture) + "%";
            rows.Add(new ScreenRow("", a.Id, state, false));
        }
        EnsureScreen(ref achievements, "GameServicesAchievements").Show("Achievements", me.Name, rows,
            list is null ? "The achievements could not be loaded." : "No achievements yet.");
    }

    private void DeleteSavedGame(LocalPlayer me, string name, int max) =>
        queue.Run(() => store.DeleteSavedGame(me.Id, name) ? store.ListSavedGames(me.Id, max) : null, list =>
        {
            // The player may have closed the dialog while the work ran.
            if (list is not null && savedGames is { IsShown: true }) savedGames.Refresh(list);
        });

    private bool SignedIn(string notDone, out LocalPlayer me)
    {
        // Null when the method returns false, so a caller must leave without using it. Queued work
        // captures this value rather than reading the field later.
        me = player!;
        if (player is not null) return true;
        log.LogWarning("Not signed in to the game services: {NotDone}.", notDone);
        return false;
    }

    private bool Ready(string notDone, string leaderboardId, out LocalPlayer me)
    {
        // Sign-in is tested first, so a call that fails both tests logs only the first reason.
        if (!SignedIn(notDone, out me)) return false;
        if (!string.IsNullOrWhiteSpace(leaderboardId)) return true;
        log.LogWarning("No leaderboard id is configured (LeaderboardId): {NotDone}.", notDone);
        return false;
    }

    private bool SavedGamesReady(string notDone, out SavedGameSelectStatus refusal, out LocalPlayer me)
    {
        // The refusal is set ahead of each test, so an early return carries the matching reason.
        refusal = SavedGameSelectStatus.NotSignedIn;
        if (!SignedIn(notDone, out me)) return false;
        refusal = SavedGameSelectStatus.Failed;
        if (configuration?.EnableSavedGames == true) return true;
        log.LogWarning("Saved games are not enabled in the game-services configuration: {NotDone}.", notDone);
        return false;
    }

    private bool Valid(bool condition, string what)
    {
        if (!condition) log.LogWarning("The game services refuse {What}.", what);
        return condition;
    }

    /// <summary>
    /// Posts the value instead of calling back on the spot, so a refusal reaches the caller by way
    /// of the main thread, as a queued result does.
    /// </summary>
    private void Answer<T>(Action<T> completion, T value) => engine.MainThread.Post(() => completion(value));

    private void Trace(string message, params object?[] args)
    {
        // The message is a log template: its placeholders are filled from args in order, so the
        // two must match.
        if (DebugLogging) log.LogDebug("Game services: " + message, args);
    }

    private SignInOverlay EnsureSignIn() => signIn is { IsDestroyed: false } ? signIn : signIn = SignInOverlay.Create(engine);

    private SavedGameDialog EnsureSavedGames() => savedGames is { IsDestroyed: false } ? savedGames : savedGames = SavedGameDialog.Create(engine);

    /// <summary>
    /// Takes the field by reference, so a newly made screen is stored in whichever field the caller
    /// passed and is found again next time.
    /// </summary>
    private ServicesScreen EnsureScreen(ref ServicesScreen? screen, string name) => screen is { IsDestroyed: false } ? screen : screen = ServicesScreen.Create(engine, name);
}
