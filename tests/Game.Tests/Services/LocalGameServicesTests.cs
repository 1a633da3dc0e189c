/*
 * Runs the desktop game services from the wrapper's calls down to a real SQLite file in a
 * temporary folder, and back up to the screens the player sees. A call on the client queues
 * background work on the database, and its answer is posted to the main thread, where it runs in a
 * later frame. Tests therefore settle the game before they read a result or a screen. The folder
 * lasts for the whole test, while the game and the client are replaced on a restart, which is how
 * stored data is shown to outlive a launch.
 */
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using TumbleCrate.Engine;
using TumbleCrate.Engine.UI;
using TumbleCrate.Game.Tests.Harness;
using TumbleCrate.Game.Tests.Startup;
using TumbleCrate.Standins;

namespace TumbleCrate.Game.Tests.Services;

public sealed class LocalGameServicesTests : IDisposable
{
    private const string Board = "tumble_crate_rank";
    private readonly TempFolder folder = new();
    /// <summary>
    /// Restart replaces both the game and the client, so a screen or client held in a local from
    /// before a restart belongs to the old launch.
    /// </summary>
    private GameHarness game = new();
    private LocalGameServices client = null!;

    public LocalGameServicesTests()
    {
        Start();
    }

    /// <summary>
    /// The order matters. Background work may still use the engine and the database, so it is
    /// waited for first. SQLite's connection pool can keep the file open after a connection is
    /// closed, and clearing it lets the folder be deleted on systems that refuse to delete open
    /// files.
    /// </summary>
    public void Dispose()
    {
        client.Idle.Wait(TimeSpan.FromSeconds(30));
        game.Dispose();
        SqliteConnection.ClearAllPools();
        folder.Dispose();
    }

    private string DatabaseFile => folder.File(LocalGameServices.DatabaseFileName);

    // A launch of the program: settings, the desktop client attached, the wrapper fresh.
    private void Start(string player = "Ann")
    {
        // Attach receives only the engine, so the folder, board and player name are put in the
        // settings before it is called.
        game.Settings.DataFolder = folder.Path;
        game.Settings.LeaderboardId = Board;
        game.Settings.GameServicesPlayerName = player;
        client = LocalGameServices.Attach(game.Engine);
    }

    /// <summary>
    /// Only the preferences and the data folder pass into the new launch. The old client's work is
    /// finished first, so that it cannot write to the database alongside the new client.
    /// </summary>
    private void Restart(string player = "Ann")
    {
        client.Idle.Wait(TimeSpan.FromSeconds(30));
        var preferences = game.Preferences;
        game.Dispose();
        game = new GameHarness(preferences: preferences);
        Start(player);
    }

    /// <summary>
    /// Allows up to 50 rounds of waiting and stepping, because a completion can start further work,
    /// as a successful post does when it opens the leaderboard.
    /// </summary>
    private void Settle() => game.Settle(client, TimeSpan.FromSeconds(30), 50);

    private void SignIn() => game.SignIn(client, TimeSpan.FromSeconds(30), 50);

    /// <summary>
    /// Posts through the client directly, so the wrapper's request flags play no part. The result
    /// stays null until the callback has run, and the check before Settle proves that it does not
    /// run inside the call.
    /// </summary>
    private bool? Post(long score)
    {
        bool? result = null;
        client.ReportScore(score, Board, ok => result = ok);
        Assert.Null(result);
        Settle();
        return result;
    }

    private LoadedScores Load(ScoreStart start = ScoreStart.TopScores, int rows = 10, ScoreCollection collection = ScoreCollection.Public)
    {
        LoadedScores? loaded = null;
        client.LoadScores(new ScoreQuery(Board, start, collection, rows), l => loaded = l);
        Settle();
        return loaded!;
    }

    // Other players' best scores, written the way the client writes them.
    private void Seed(params (string Name, long Score)[] scores)
    {
        // Uses a store of its own on the same file and writes at once on the test's thread, so the
        // scores are there when the method returns.
        var store = new GameServicesStore(DatabaseFile, game.Engine.Log);
        foreach (var (name, score) in scores) Assert.True(store.SubmitScore(Board, new LocalPlayer(name), score));
    }

    private ServicesScreen ShowLeaderboard()
    {
        GoogleGameUtils.DoLeaderboardUI();
        Settle();
        var screen = client.LeaderboardScreen!;
        Assert.True(screen.IsShown);
        return screen;
    }

    /// <summary>
    /// One log entry must hold all the parts. Parts spread over several entries do not count as a
    /// match.
    /// </summary>
    private bool Logged(LogLevel level, params string[] parts) =>
        game.Log.Entries.Any(e => e.Level == level && parts.All(p => e.Message.Contains(p)));

    [Fact]
    public void Sign_in_shows_a_short_banner_with_the_players_name_then_signs_in()
    {
        GoogleGameUtils.Authenticate();
        game.Step();
        var banner = client.SignInBanner!;
        Assert.True(banner.IsShown);
        Assert.Equal("Signing in as Ann...", banner.Status);
        Assert.False(GoogleGameUtils.Authenticated);

        // The extra tenth of a second carries the clock safely past the end of the signing phase.
        // The banner then stays up with the outcome for a second period, which the last steps wait
        // out.
        game.StepSeconds(SignInOverlay.SigningSeconds + 0.1f);
        Assert.True(GoogleGameUtils.Authenticated);
        Assert.Equal("Signed in as Ann", banner.Status);
        Assert.Contains("Login successful!", game.Log.Messages);

        game.StepSeconds(SignInOverlay.OutcomeSeconds + 0.1f);
        Assert.False(banner.IsShown);
    }

    /// <summary>
    /// The first sign-in stores useGameplay in the preferences, which Restart hands to the new
    /// game. The start-up camera then begins the sign-in without a call to Authenticate.
    /// </summary>
    [Fact]
    public void After_a_first_sign_in_the_next_launch_signs_in_by_itself()
    {
        SignIn();
        Restart();
        StartupScene.SpawnCamera(game);
        game.Step();
        Assert.Equal("Signing in as Ann...", client.SignInBanner!.Status);

        game.StepSeconds(SignInOverlay.SigningSeconds + 0.1f);
        Assert.True(GoogleGameUtils.Authenticated);
    }

    [Fact]
    public void Sign_in_fails_when_the_settings_say_so()
    {
        // Changed after the client was attached, so the setting has to be read when the sign-in
        // runs.
        game.Settings.GameServicesSignInFails = true;
        GoogleGameUtils.Authenticate();
        game.StepSeconds(SignInOverlay.SigningSeconds + 0.1f);

        Assert.False(GoogleGameUtils.Authenticated);
        Assert.Equal("Sign-in failed", client.SignInBanner!.Status);
        Assert.True(Logged(LogLevel.Warning, "Sign-in to the game services failed."));
    }

    [Fact]
    public void The_player_can_cancel_the_sign_in()
    {
        GoogleGameUtils.Authenticate();
        game.Step();
        game.TapOn(game.Root("GameServicesSignIn")!, "cancel");

        Assert.Equal("Sign-in cancelled", client.SignInBanner!.Status);
        // Steps through the full signing time to show that the cancelled sign-in does not succeed
        // late.
        game.StepSeconds(SignInOverlay.SigningSeconds);
        Assert.False(GoogleGameUtils.Authenticated);
        Assert.False(GoogleGameUtils.mAuthenticating);
    }

    /// <summary>
    /// Ann posts 50 and then 20. Both posts succeed, but her stored best stays 50. Equal scores
    /// share a rank, so Bob and Dee are both third with 30.
    /// </summary>
    [Fact]
    public void Scores_are_stored_and_read_back_best_first_with_each_players_best_kept()
    {
        Seed(("Bob", 30), ("Cy", 75), ("Dee", 30));
        SignIn();
        Assert.True(Post(50));
        Assert.True(Post(20));

        var loaded = Load();
        Assert.True(loaded.Success);
        Assert.Equal(new[] { ("local:Cy", 75L, 1), ("local:Ann", 50L, 2), ("local:Bob", 30L, 3), ("local:Dee", 30L, 3) },
            loaded.Scores.Select(s => (s.UserId, s.Value, s.Rank)));
        Assert.Equal(new LeaderboardScore("local:Ann", 50, 2, "50"), loaded.LocalPlayerScore);
    }

    [Fact]
    public void Scores_around_the_player_and_among_friends()
    {
        // Gives P01 to P20 the scores 10 to 200 in steps of ten, so Ann's 55 falls between 60 and
        // 50.
        Seed(Enumerable.Range(1, 20).Select(i => ($"P{i:00}", (long)i * 10)).ToArray());
        SignIn();
        Post(55);

        var around = Load(ScoreStart.PlayerCentered, rows: 4);
        // Four rows around the player are two above, her own and one below. Among friends she is
        // alone and therefore first, although 15 players are ahead of her on the public board.
        Assert.Equal(new[] { 70L, 60L, 55L, 50L }, around.Scores.Select(s => s.Value));
        var friends = Load(collection: ScoreCollection.Social);
        Assert.Equal(new[] { ("local:Ann", 1) }, friends.Scores.Select(s => (s.UserId, s.Rank)));
    }

    /// <summary>
    /// The name must travel as plain data through storing, ranking and profile lookup. Bob's row
    /// coming back afterwards shows that the scores table is still there.
    /// </summary>
    [Fact]
    public void A_player_name_that_looks_like_SQL_is_stored_as_it_is()
    {
        const string name = "Robert'); DROP TABLE scores;--";
        Seed(("Bob", 10));
        Restart(player: name);
        SignIn();
        Assert.True(Post(99));

        var loaded = Load();
        Assert.Equal(new[] { "local:" + name, "local:Bob" }, loaded.Scores.Select(s => s.UserId));
        IReadOnlyList<PlayerProfile>? profiles = null;
        client.LoadProfiles(["local:" + name, "local:nobody"], p => profiles = p);
        Settle();
        // The unknown id is left out of the answer, so a caller must not expect one profile for
        // each id it asked for.
        Assert.Equal(name, Assert.Single(profiles!).UserName);
        // The screen shortens a long name to its first 13 characters and three dots, while the
        // stored name stays whole.
        Assert.Equal("Robert'); DRO...", ShowLeaderboard().VisibleRows().First().Name);
    }

    [Fact]
    public void The_leaderboard_survives_a_restart_of_the_program()
    {
        SignIn();
        Assert.True(Post(321));
        Restart();
        SignIn();

        var row = Assert.Single(ShowLeaderboard().VisibleRows());
        Assert.Equal(new ScreenRow("1", "Ann", "321", Own: true), row);
    }

    /// <summary>
    /// Eleven players hold 1,000 to 11,000, so Ann's 5 is rank 12 and outside the top ten. The
    /// screen then shows ten top rows, a gap row of dots and her own row, twelve in all.
    /// </summary>
    [Fact]
    public void The_leaderboard_screen_lists_the_top_scores_and_the_players_own_rank_below_them()
    {
        Seed(Enumerable.Range(1, 11).Select(i => ($"Player {i}", 1000L * i)).ToArray());
        SignIn();
        Post(5);

        var screen = ShowLeaderboard();
        var rows = screen.VisibleRows().ToList();
        Assert.Equal("Leaderboard", screen.Heading);
        Assert.Equal("Ann: rank 12, best 5", screen.Subtitle);
        Assert.Equal(12, rows.Count);
        Assert.Equal(new ScreenRow("1", "Player 11", "11,000", false), rows[0]);
        Assert.Equal(Enumerable.Range(1, 10).Select(i => i.ToString()), rows.Take(10).Select(r => r.Rank));
        Assert.Equal(new ScreenRow("", "...", "", false), rows[10]);
        Assert.Equal(new ScreenRow("12", "Ann", "5", true), rows[11]);
        Assert.Single(rows, r => r.Own);
    }

    /// <summary>
    /// With a place among the top rows the player is marked there, and neither the gap row nor a
    /// second own row is added.
    /// </summary>
    [Fact]
    public void The_players_row_is_marked_in_place_when_among_the_top_and_the_close_button_closes()
    {
        Seed(("Bob", 10), ("Cy", 300));
        SignIn();
        Post(200);

        var screen = ShowLeaderboard();
        Assert.Equal(new[] { ("Cy", false), ("Ann", true), ("Bob", false) }, screen.VisibleRows().Select(r => (r.Name, r.Own)));
        // A hit at the centre of the screen lands on a child of the leaderboard, so the open
        // screen receives taps made there.
        Assert.Same(screen.GameObject, game.Engine.Ui.HitTest(UiQueries.ScreenCentre)!.Transform.Parent!.GameObject);

        game.TapOn(screen.GameObject, "close");
        Assert.False(screen.IsShown);
    }

    [Fact]
    public void An_empty_leaderboard_says_so()
    {
        SignIn();
        var screen = ShowLeaderboard();
        Assert.Empty(screen.VisibleRows());
        Assert.Equal("No scores yet.", screen.Note);
        Assert.Equal("Ann: no score yet", screen.Subtitle);
    }

    /// <summary>
    /// Covers two separate refusals: a post while signed out, and a post while signed in but
    /// without a board id.
    /// </summary>
    [Fact]
    public void Signed_out_or_without_a_leaderboard_id_nothing_is_posted_and_the_request_stays()
    {
        Assert.False(Post(10));
        Assert.True(Logged(LogLevel.Warning, "Not signed in", "the score 10 was not posted"));

        SignIn();
        // Cleared after the sign-in, so the id has to be looked up when the score is posted.
        game.Settings.LeaderboardId = "";
        GoogleGameUtils.requestRank = true;
        GoogleGameUtils.DoPostScore(10);
        Settle();
        Assert.True(Logged(LogLevel.Warning, "No leaderboard id is configured"));
        Assert.True(GoogleGameUtils.requestRank);
        // Neither the refused posts nor the sign-in itself may create the database file.
        Assert.False(File.Exists(DatabaseFile));
    }

    [Fact]
    public void The_leaderboard_button_flow_through_the_desktop_services_ends_on_the_leaderboard_screen()
    {
        var host = new DesktopHostActivity(game.Engine, folder.File("analytics.jsonl"), _ => { });
        HostBridge.AttachStandIn(game.Engine, host);
        Global.MaxScore = 64;

        GoogleGameUtils.upscore = Global.MaxScore;
        GoogleGameUtils.requestLoadScore = true;
        GoogleGameUtils.requestRank = true;
        GoogleGameUtils.Authenticate();
        androidMethd.onEvent("keyrank", "param,1");
        // No frame has been stepped yet, so the event reaches the file without waiting for the
        // sign-in banner.
        Assert.True(host.WaitAnalyticsWritten(TimeSpan.FromSeconds(10)));
        Assert.Single(File.ReadAllLines(folder.File("analytics.jsonl")));

        game.StepSeconds(SignInOverlay.SigningSeconds + 0.1f);
        Settle();

        // The sign-in posts 64, and the success of that post opens the screen, so the row shows a
        // score that has already been stored.
        Assert.Equal(new ScreenRow("1", "Ann", "64", true), Assert.Single(client.LeaderboardScreen!.VisibleRows()));
        Assert.False(GoogleGameUtils.requestRank || GoogleGameUtils.requestLoadScore);
        Assert.Equal(1, game.Preferences.GetInt("useGameplay"));
    }

    [Fact]
    public void A_database_set_aside_gets_the_best_score_posted_again()
    {
        Global.MaxScore = 300;
        // These bytes are not a valid database, so the first work that opens the file finds the
        // damage.
        File.WriteAllBytes(DatabaseFile, "not a database"u8.ToArray());
        SignIn();
        Assert.Empty(Load().Scores); // the first work finds the damage and starts a new file
        // The new file starts empty, and the best score of 300 is posted again from
        // Global.MaxScore. This wait lets that extra post finish before the scores are read a
        // second time.
        Settle();

        Assert.Equal(300, Assert.Single(Load().Scores).Value);
        // Null means that no score is still waiting to be posted again.
        Assert.Null(PendingScorePost.Score);
    }

    /// <summary>
    /// The post that meets the damage still succeeds, because it is carried out on the new file.
    /// The old file is renamed and not deleted, and its bytes must be unchanged so that its content
    /// can still be examined.
    /// </summary>
    [Fact]
    public void A_damaged_database_is_reported_set_aside_and_the_post_goes_to_a_new_one()
    {
        var junk = "this is not a database, only text that was left here"u8.ToArray();
        File.WriteAllBytes(DatabaseFile, junk);
        SignIn();

        Assert.True(Post(77));

        Assert.True(Logged(LogLevel.Warning, "was damaged", DatabaseFile, "kept as"));
        var aside = Assert.Single(Directory.GetFiles(folder.Path, LocalGameServices.DatabaseFileName + ".damaged-*"));
        Assert.Equal(junk, File.ReadAllBytes(aside));
        Assert.Equal(77, Assert.Single(Load().Scores).Value);
        game.Step(10);
    }

    [Fact]
    public void A_locked_database_fails_the_post_with_a_clear_message_and_keeps_the_leaderboard_request()
    {
        // Waits a second for the other program's lock instead of the usual five.
        client = new LocalGameServices(game.Engine, DatabaseFile, busyTimeoutSeconds: 1);
        // Moves the wrapper over to the replacement client, since Start attached the one with the
        // usual timeout.
        GoogleGameUtils.Attach(game.Engine, client);
        SignIn();
        // Creates the database with a working post first, so that the later failure can only come
        // from the lock.
        Assert.True(Post(1));
        // Without pooling, disposing of this connection really closes it, which ends its open
        // transaction and frees the lock at the end of the block.
        using (var other = new SqliteConnection($"Data Source={DatabaseFile};Pooling=False"))
        {
            other.Open();
            using (var command = other.CreateCommand())
            {
                // Takes the exclusive lock at once. The transaction is never committed, so the
                // lock lasts as long as the connection.
                command.CommandText = "BEGIN EXCLUSIVE;";
                command.ExecuteNonQuery();
            }
            GoogleGameUtils.requestRank = true;
            GoogleGameUtils.DoPostScore(40);
            Settle();

            Assert.True(Logged(LogLevel.Error, "is locked by another program", DatabaseFile, "the score 40 was not saved"));
            Assert.True(GoogleGameUtils.requestRank);
            Assert.Null(client.LeaderboardScreen);
        }

        // The same score goes through now that the lock is gone. The flag kept from the failed
        // post makes this success open the leaderboard, where 40 has replaced the earlier 1.
        GoogleGameUtils.DoPostScore(40);
        Settle();
        Assert.False(GoogleGameUtils.requestRank);
        Assert.Equal("40", Assert.Single(client.LeaderboardScreen!.VisibleRows()).Value);
    }

    [Fact]
    public void A_data_folder_that_cannot_hold_the_database_is_reported_and_the_screen_says_so()
    {
        // A folder standing at the database's path cannot be opened as a file. Unlike a damaged
        // database, this is reported as an error, and the post fails.
        Directory.CreateDirectory(DatabaseFile);
        SignIn();

        Assert.False(Post(5));
        Assert.True(Logged(LogLevel.Error, "cannot be used", DatabaseFile, "the score 5 was not saved"));
        var screen = ShowLeaderboard();
        Assert.Equal("The leaderboard could not be loaded.", screen.Note);
    }

    [Fact]
    public void The_busy_indicator_goes_away_when_the_leaderboard_cannot_be_loaded()
    {
        var host = new DesktopHostActivity(game.Engine, folder.File("analytics.jsonl"), _ => { });
        HostBridge.AttachStandIn(game.Engine, host);
        Directory.CreateDirectory(DatabaseFile);
        SignIn();

        List<GoogleGameUtils.RankData>? rows = null;
        GoogleGameUtils.DoLoadLeaderboard(r => rows = r);
        // One frame is enough for the indicator to appear. It is checked before Settle, which lets
        // the failed load answer and take the indicator away.
        game.Step();
        Assert.True(host.Busy().IsShown);
        Settle();

        Assert.Empty(rows!);
        Assert.False(host.Busy().IsShown);
    }

    [Fact]
    public void The_leaderboard_loader_gets_the_rows_with_names_from_the_desktop_services()
    {
        Seed(("Bob", 10));
        SignIn();
        Post(20);
        List<GoogleGameUtils.RankData>? rows = null;
        GoogleGameUtils.DoLoadLeaderboard(r => rows = r);
        Settle();

        // Ann appears twice: once in her place among the top scores, and again as the player's own
        // row that the loader puts last.
        Assert.Equal(new[] { ("Ann", 20L, 1), ("Bob", 10L, 2), ("Ann", 20L, 1) }, rows!.Select(r => (r.mName, r.score, r.rank)));
    }

    /// <summary>
    /// Steps add up, so 40 and 2 make 42, and the refused 0 changes nothing. Progress keeps its
    /// highest value: best_50 stays unlocked after the later 10, and coins shows its 25 percent.
    /// </summary>
    [Fact]
    public void Achievements_add_up_steps_keep_the_best_progress_and_show_on_their_screen()
    {
        SignIn();
        GoogleGameUtils.IncrementAchievement("roll_100", 40);
        GoogleGameUtils.IncrementAchievement("roll_100", 2);
        GoogleGameUtils.UnlockAchievement("best_50", 100);
        GoogleGameUtils.UnlockAchievement("best_50", 10);
        GoogleGameUtils.UnlockAchievement("coins", 25);
        GoogleGameUtils.IncrementAchievement("roll_100", 0);
        GoogleGameUtils.showAchimentUI();
        Settle();

        var screen = client.AchievementsScreen!;
        Assert.Equal("Achievements", screen.Heading);
        Assert.Equal(new[] { ("best_50", "Unlocked"), ("coins", "25%"), ("roll_100", "42 steps") }, screen.VisibleRows().Select(r => (r.Name, r.Value)));
        Assert.True(Logged(LogLevel.Warning, "refuse 0 steps"));
    }

    [Fact]
    public void Saved_games_are_listed_picked_made_and_deleted_through_the_dialog()
    {
        SignIn();
        GoogleGameUtils.SaveToCloud("first");
        GoogleGameUtils.SaveToCloud("second");
        Settle();

        GoogleGameUtils.SaveToCloud("autoSaveFile");
        Settle();
        var dialog = client.SavedGames!;
        Assert.True(dialog.IsShown);
        Assert.Equal("Save game data", dialog.Title);
        // Sorted before comparing, so the test does not depend on the order in which the dialog
        // lists the saves. For the same reason it does not say which save delete_0 removes, only
        // that one is left.
        Assert.Equal(new[] { "first", "second" }, dialog.ShownSaves().Order());

        game.TapOn(dialog.GameObject, "delete_0");
        Settle();
        Assert.Single(dialog.ShownSaves());

        // Making a new save also closes the dialog, and it brings the count back to two for the
        // load dialog below.
        game.TapOn(dialog.GameObject, "new");
        Settle();
        Assert.False(dialog.IsShown);

        GoogleGameUtils.LoadFromCloud();
        Settle();
        Assert.Equal("Select saved game to load", dialog.Title);
        // The same dialog serves loading, where the buttons that create or delete saves must be
        // hidden.
        Assert.False(dialog.GameObject.Find("new")!.ActiveSelf);
        Assert.False(dialog.GameObject.Find("delete_0")!.ActiveSelf);
        var shown = dialog.ShownSaves().ToList();
        Assert.Equal(2, shown.Count);
        Assert.Contains(shown, n => n.StartsWith("save") && long.TryParse(n[4..], out _));

        game.TapOn(dialog.GameObject, "cancel");
        Settle();
        Assert.True(Logged(LogLevel.Warning, "Error selecting save game: ClosedByUser"));
    }

    /// <summary>
    /// Callers can rely on their own code finishing before an answer arrives. The calls here go
    /// straight to the client, and one frame then delivers the answers in the order of the calls.
    /// No sign-in has succeeded when the selection is asked for, so it reports NotSignedIn.
    /// </summary>
    [Fact]
    public void Completions_never_run_inside_the_call()
    {
        var answered = new List<string>();
        client.SignIn(_ => answered.Add("sign-in"));
        client.Initialize(new GameServicesConfiguration(EnableSavedGames: false));
        client.ReportScore(1, Board, _ => answered.Add("post"));
        client.LoadScores(new ScoreQuery(Board, ScoreStart.TopScores, ScoreCollection.Public, 5), _ => answered.Add("scores"));
        client.ShowSavedGameSelection(new SavedGameSelection("t", 4, false, false), (s, _) => answered.Add("selection " + s));
        Assert.Empty(answered);

        game.Step();
        Assert.Equal(new[] { "sign-in", "post", "scores", "selection NotSignedIn" }, answered);
    }

    /// <summary>
    /// A configured name comes first, trimmed, even under the root account. Otherwise the account
    /// name is used, unless it is blank or belongs to the system, such as root, www-data with id
    /// 33, or Administrator, and then the name is "Player". The last case shows a long account name
    /// cut to 32 characters.
    /// </summary>
    [Theory]
    [InlineData("", "ann", 1000, "ann")]
    [InlineData(" Bo ", "root", 0, "Bo")]
    [InlineData("", "root", 0, "Player")]
    [InlineData("", "Administrator", null, "Player")]
    [InlineData("", "www-data", 33, "Player")]
    [InlineData("  ", " ", null, "Player")]
    [InlineData("", "a-very-long-account-name-of-forty-chars", 1001, "a-very-long-account-name-of-fort")]
    public void The_player_is_named_by_the_settings_else_by_a_person_s_account_else_Player(string configured, string account, int? id, string expected) =>
        Assert.Equal(expected, LocalPlayer.Named(configured, account, id).Name);
}
