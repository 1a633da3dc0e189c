/*
 * Checks the static GoogleGameUtils wrapper against a fake client that the tests operate by hand.
 * A test calls the wrapper, reads the request text the client recorded, then plays the service by
 * completing the queued sign-in, post, load or selection. The callbacks run inside that completing
 * call, so what the wrapper does next can be asserted on the following line. Request flags on the
 * wrapper carry an intention, such as opening the leaderboard, from a button press across the
 * sign-in and the post that must come first.
 */
using Microsoft.Extensions.Logging;
using TumbleCrate.Engine.Platform;
using TumbleCrate.Engine.Rendering;
using TumbleCrate.Game.Tests.Harness;
using TumbleCrate.Game.Tests.Startup;

namespace TumbleCrate.Game.Tests.Services;

public sealed class GoogleGameUtilsTests : IDisposable
{
    /// <summary>
    /// The wrapper gets this id through the settings alone, so finding it in a recorded request
    /// shows that the settings were read.
    /// </summary>
    private const string Board = "CgkI-tumble-rank";
    private readonly GameHarness game = new(platform: RuntimePlatform.Android);
    private readonly RecordingAndroidHost host = new();
    private readonly FakeGameServicesClient client = new();

    /// <summary>
    /// xUnit builds the class anew for each test case, so game, host and client are not shared. The
    /// wrapper is static, and Attach is what points it at this test's client.
    /// </summary>
    public GoogleGameUtilsTests()
    {
        game.Settings.LeaderboardId = Board;
        HostBridge.Attach(game.Engine, host);
        GoogleGameUtils.Attach(game.Engine, client);
    }

    public void Dispose() => game.Dispose();

    // What the main menu's leaderboard button does with the wrapper.
    private static void PressLeaderboardButton()
    {
        if (GoogleGameUtils.Authenticated)
        {
            GoogleGameUtils.DoLeaderboardUI();
        }
        else
        {
            // The score and both flags are set before Authenticate because the sign-in's
            // completion acts on them: it posts upscore, and only a successful post then opens the
            // leaderboard.
            GoogleGameUtils.upscore = Global.MaxScore;
            GoogleGameUtils.requestLoadScore = true;
            GoogleGameUtils.requestRank = true;
            GoogleGameUtils.Authenticate();
        }
        // Sent on both branches and without waiting for the sign-in, so two quick presses give two
        // events although they start one sign-in.
        androidMethd.onEvent("keyrank", "param,1");
    }

    /// <summary>
    /// Matches the whole message and returns a count, so a test can tell one warning from a
    /// repeated one.
    /// </summary>
    private int Warnings(string text) => game.Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message == text);

    [Fact]
    public void Leaderboard_button_while_signed_out_signs_in_posts_the_best_score_then_opens_the_leaderboard()
    {
        Global.MaxScore = 120;
        PressLeaderboardButton();

        // The event goes out at once, before the sign-in has answered.
        Assert.Equal(new[] { "tdEvent" }, host.Methods);
        // The order matters here: the client is initialized before it is asked to sign in.
        Assert.Equal(new[] { "Initialize", "SignIn" }, client.Requests);
        Assert.True(GoogleGameUtils.mAuthenticating);

        client.CompleteSignIn(true);
        Assert.Equal($"ReportScore 120 {Board}", client.Requests[^1]);
        // The sign-in alone must not open the leaderboard, or it would appear before the new score
        // was accepted.
        Assert.DoesNotContain(client.Requests, r => r.StartsWith("ShowLeaderboardUI"));

        client.CompletePost(true);
        Assert.Equal($"ShowLeaderboardUI {Board}", client.Requests[^1]);
        // The combined condition is false only when all three flags are cleared, so nothing is
        // left over for a later sign-in or post to serve again.
        Assert.False(GoogleGameUtils.requestRank || GoogleGameUtils.requestLoadScore || GoogleGameUtils.mAuthenticating);
        Assert.Contains("Login successful!", game.Log.Messages);
    }

    [Fact]
    public void The_sign_in_switches_debug_logging_on_and_enables_saved_games()
    {
        GoogleGameUtils.Authenticate();
        Assert.True(client.DebugLogging);
        Assert.Equal(new GameServicesConfiguration(EnableSavedGames: true), client.Configuration);
    }

    /// <summary>
    /// The second press comes while the first sign-in is unanswered. Authenticated is still false,
    /// so the press takes the signed-out branch again and sets the flags to the values they already
    /// have, and only Authenticate notices the repeat.
    /// </summary>
    [Fact]
    public void The_same_button_twice_quickly_ignores_the_second_sign_in_and_serves_the_flags_once()
    {
        Global.MaxScore = 42;
        PressLeaderboardButton();
        PressLeaderboardButton();

        Assert.Equal(1, Warnings("Ignoring repeated call to Authenticate()."));
        Assert.Single(client.PendingSignIns);
        Assert.Equal(2, host.Calls.Count(c => c.Method == "tdEvent"));

        client.CompleteSignIn(true);
        client.CompletePost(true);
        // Two presses set the same flags, so one completed sign-in and one completed post serve
        // both of them.
        Assert.Single(client.Requests, r => r.StartsWith("ReportScore"));
        Assert.Single(client.Requests, r => r.StartsWith("ShowLeaderboardUI"));
        Assert.Empty(client.PendingPosts);
    }

    /// <summary>
    /// Opening the leaderboard depends on a post succeeding, not on the particular post made after
    /// sign-in. The test fails the post of 50, succeeds with 75, which opens the leaderboard, and
    /// succeeds with 80, which must not open it again.
    /// </summary>
    [Fact]
    public void A_failed_post_after_sign_in_keeps_the_leaderboard_request_for_the_next_successful_post()
    {
        Global.MaxScore = 50;
        PressLeaderboardButton();
        client.CompleteSignIn(true);
        client.CompletePost(false);

        Assert.DoesNotContain(client.Requests, r => r.StartsWith("ShowLeaderboardUI"));
        Assert.True(GoogleGameUtils.requestRank);

        // A new best score while signed in posts again; its success opens the leaderboard.
        GoogleGameUtils.DoPostScore(75);
        Assert.Equal($"ReportScore 75 {Board}", client.Requests[^1]);
        client.CompletePost(true);
        Assert.Equal($"ShowLeaderboardUI {Board}", client.Requests[^1]);
        Assert.False(GoogleGameUtils.requestRank);

        // Served once: a later post opens nothing.
        GoogleGameUtils.DoPostScore(80);
        client.CompletePost(true);
        // Counts over the whole request list, so the single match is the opening that followed the
        // score of 75.
        Assert.Single(client.Requests, r => r.StartsWith("ShowLeaderboardUI"));
    }

    [Fact]
    public void A_failed_sign_in_only_warns_keeps_the_flags_and_a_new_press_signs_in_again()
    {
        PressLeaderboardButton();
        client.CompleteSignIn(false);

        Assert.Equal(1, Warnings("Sign-in to the game services failed."));
        Assert.True(GoogleGameUtils.requestRank && GoogleGameUtils.requestLoadScore);
        Assert.False(GoogleGameUtils.mAuthenticating);
        Assert.DoesNotContain(client.Requests, r => r.StartsWith("ReportScore"));
        // With the preference still 0, a failed sign-in does not make the next launch sign in by
        // itself.
        Assert.Equal(0, game.Preferences.GetInt("useGameplay"));

        PressLeaderboardButton();
        // The failed sign-in was already taken from the pending ones, so the one found here
        // belongs to the new press.
        Assert.Single(client.PendingSignIns);
        Assert.Equal(0, Warnings("Ignoring repeated call to Authenticate()."));
    }

    /// <summary>
    /// Once signed in, the button takes its first branch and never calls Authenticate. The one
    /// warning therefore comes from the explicit call after the press, which shows that being
    /// signed in also counts as a repeat.
    /// </summary>
    [Fact]
    public void Signed_in_the_button_opens_the_leaderboard_directly_and_a_sign_in_call_is_ignored()
    {
        GoogleGameUtils.Authenticate();
        client.CompleteSignIn(true);
        PressLeaderboardButton();
        GoogleGameUtils.Authenticate();

        Assert.Equal($"ShowLeaderboardUI {Board}", client.Requests[^1]);
        Assert.Equal(1, Warnings("Ignoring repeated call to Authenticate()."));
    }

    [Fact]
    public void The_first_success_stores_useGameplay_and_the_next_start_signs_in_without_a_button()
    {
        GoogleGameUtils.Authenticate();
        // Read after Authenticate and before its answer, so the one extra save counted below
        // belongs to the successful completion.
        var saves = game.Preferences.SaveCount;
        client.CompleteSignIn(true);
        Assert.Equal(1, game.Preferences.GetInt("useGameplay"));
        Assert.Equal(saves + 1, game.Preferences.SaveCount);

        // The next launch: a fresh process over the same store, whose start-up signs in by itself.
        using var launch = new GameHarness(preferences: game.Preferences);
        var next = new FakeGameServicesClient();
        // Attaching moves the static wrapper over to the new launch's client, and requests from
        // here on are recorded in next.
        GoogleGameUtils.Attach(launch.Engine, next);
        StartupScene.SpawnCamera(launch);
        launch.Step();
        Assert.Equal(new[] { "Initialize", "SignIn" }, next.Requests);

        next.CompleteSignIn(true);
        Assert.True(GoogleGameUtils.Authenticated);
        // The preference is already 1, so the second success writes nothing: the count stays at
        // the one save made by the first.
        Assert.Equal(saves + 1, game.Preferences.SaveCount);
        Assert.Equal(new[] { "Initialize", "SignIn" }, next.Requests);
    }

    /// <summary>
    /// Counterpart of the test before it: the same start-up steps, with the preference at 0, must
    /// leave the client untouched.
    /// </summary>
    [Fact]
    public void A_launch_before_any_successful_sign_in_does_not_sign_in()
    {
        game.Preferences.SetInt("useGameplay", 0);
        StartupScene.SpawnCamera(game);
        game.Step();
        Assert.Empty(client.Requests);
    }

    /// <summary>
    /// The client claims to be signed in, but no Authenticate has started it. The wrapper must then
    /// report signed out, send no request, and log the score it did not post.
    /// </summary>
    [Fact]
    public void Authenticated_reads_the_client_only_once_it_has_been_started_by_a_sign_in()
    {
        client.IsSignedIn = true;
        Assert.False(GoogleGameUtils.Authenticated);
        GoogleGameUtils.DoLeaderboardUI();
        GoogleGameUtils.DoPostScore(10);
        Assert.Empty(client.Requests);
        Assert.Contains(game.Log.Messages, m => m.Contains("the score 10 was not posted"));
    }

    [Fact]
    public void Without_a_client_a_sign_in_does_nothing()
    {
        // Takes away the client that the constructor attached.
        game.Services.GameServices = null;
        GoogleGameUtils.Authenticate();
        Assert.False(GoogleGameUtils.mAuthenticating);
        Assert.False(GoogleGameUtils.Authenticated);
    }

    [Fact]
    public void A_pending_achievement_request_opens_the_achievements_after_sign_in()
    {
        GoogleGameUtils.requestAchivement = true;
        GoogleGameUtils.Authenticate();
        client.CompleteSignIn(true);
        Assert.Equal("ShowAchievementsUI", client.Requests[^1]);
        Assert.False(GoogleGameUtils.requestAchivement);
    }

    /// <summary>
    /// Loading takes two answers: the scores first, then the profiles for their user ids. The rows
    /// are delivered only after the second, with the player's own score appended as the last row.
    /// </summary>
    [Fact]
    public void The_leaderboard_loader_builds_rows_with_profiles_and_the_players_own_row_last()
    {
        GoogleGameUtils.Authenticate();
        client.CompleteSignIn(true);
        List<GoogleGameUtils.RankData>? rows = null;
        GoogleGameUtils.DoLoadLeaderboard(r => rows = r);

        Assert.Equal(new[] { "showProgress" }, host.Methods);
        Assert.Equal($"LoadScores {Board} TopScores Public {GoogleGameUtils.LeaderboardRows}", client.Requests[^1]);
        // "gone" gets no profile below, which gives its row an empty name instead of dropping the
        // row.
        var top = new LeaderboardScore("a", 90, 1, "90");
        var ghost = new LeaderboardScore("gone", 70, 2, "70");
        var mine = new LeaderboardScore("me", 90, 1, "90");
        client.PendingScoreLoads.Dequeue().Done(new LoadedScores(true, [top, ghost], mine));
        Assert.Equal("LoadProfiles a,gone,me", client.Requests[^1]);
        Assert.Null(rows);

        // The profiles arrive in another order than the rows and hold "a" twice. Rows are matched
        // by id, and the first profile wins, so the name is "Ann" and not "Second Ann".
        client.PendingProfileLoads.Dequeue().Done([new PlayerProfile("me", "Me", null), new PlayerProfile("a", "Ann", null), new PlayerProfile("a", "Second Ann", null)]);

        Assert.Equal(new GoogleGameUtils.RankData[]
        {
            new("a", "Ann", null, 90, 1, "90"),
            new("gone", "", null, 70, 2, "70"),
            new("me", "Me", null, 90, 1, "90"),
        }, rows);
        // The indicator is removed once the rows are ready, not when the scores alone have
        // arrived.
        Assert.Equal(new[] { "showProgress", "dissMissProgress" }, host.Methods);
    }

    /// <summary>
    /// A failed score load ends the sequence early: no profiles are requested, the callback still
    /// gets a list, though an empty one, and the indicator is removed, since no later step would do
    /// it.
    /// </summary>
    [Fact]
    public void The_busy_indicator_is_removed_when_the_leaderboard_fails_to_load()
    {
        GoogleGameUtils.Authenticate();
        client.CompleteSignIn(true);
        List<GoogleGameUtils.RankData>? rows = null;
        GoogleGameUtils.DoLoadLeaderboard(r => rows = r);
        client.PendingScoreLoads.Dequeue().Done(LoadedScores.Failed);

        Assert.Empty(rows!);
        Assert.Equal(new[] { "showProgress", "dissMissProgress" }, host.Methods);
        Assert.Empty(client.PendingProfileLoads);
    }

    [Theory]
    [InlineData(nameof(GoogleGameUtils.DoSocialLoadScores), "Social")]
    [InlineData(nameof(GoogleGameUtils.DoPublicLoadScores), "Public")]
    public void Score_loaders_ask_for_100_scores_around_the_player(string loader, string collection)
    {
        GoogleGameUtils.Authenticate();
        // The loaders are found by name because attribute arguments must be constants. Both nulls
        // fit a static method without parameters.
        typeof(GoogleGameUtils).GetMethod(loader)!.Invoke(null, null);
        Assert.Equal($"LoadScores {Board} PlayerCentered {collection} 100", client.Requests[^1]);
        // Answers the load so that the loader's own callback runs too. Nothing is asserted
        // afterwards, but an exception in it would fail the test.
        client.PendingScoreLoads.Dequeue().Done(LoadedScores.Failed);
    }

    [Fact]
    public void Achievement_calls_go_to_the_client()
    {
        GoogleGameUtils.Authenticate();
        GoogleGameUtils.IncrementAchievement("ach_roll", 5);
        GoogleGameUtils.UnlockAchievement("ach_best", 100);
        GoogleGameUtils.showAchimentUI();
        // Skips Initialize and SignIn, which Authenticate recorded. The sign-in is never answered
        // here, so a started client is enough for these calls.
        Assert.Equal(new[] { "IncrementAchievement ach_roll 5", "ReportProgress ach_best 100", "ShowAchievementsUI" }, client.Requests.Skip(2));
    }

    [Fact]
    public void Loading_from_the_cloud_offers_four_saves_without_create_or_delete()
    {
        GoogleGameUtils.Authenticate();
        // Set to true first, so that the later check proves loading clears it.
        GoogleGameUtils.mSaving = true;
        GoogleGameUtils.LoadFromCloud();

        Assert.Contains("Loading game progress from the cloud.", game.Log.Messages);
        Assert.False(GoogleGameUtils.mSaving);
        // The recorded fields are the title, the number of saves offered, and whether creating and
        // deleting are allowed.
        Assert.Equal("ShowSavedGameSelection Select saved game to load|4|False|False", client.Requests[^1]);
        client.PendingSelections.Dequeue().Done(SavedGameSelectStatus.Selected, new SavedGameInfo("slot1", TimeSpan.Zero, DateTime.UtcNow));
        Assert.Equal("OpenSavedGame slot1 CacheOrNetwork LongestPlayTime", client.Requests[^1]);
    }

    /// <summary>
    /// "autoSaveFile" is treated as a request to let the player choose, so it opens the selection
    /// with creating and deleting allowed. Another name, such as "named", is opened directly.
    /// </summary>
    [Fact]
    public void Saving_needs_a_signed_in_player_and_the_automatic_name_opens_the_selection()
    {
        GoogleGameUtils.SaveToCloud("autoSaveFile");
        Assert.Empty(client.Requests);

        GoogleGameUtils.Authenticate();
        client.CompleteSignIn(true);
        GoogleGameUtils.SaveToCloud("autoSaveFile");
        Assert.Contains("Saving progress to the cloud...", game.Log.Messages);
        Assert.True(GoogleGameUtils.mSaving);
        Assert.Equal("ShowSavedGameSelection Save game data|4|True|True", client.Requests[^1]);

        GoogleGameUtils.SaveToCloud("named");
        Assert.Equal("OpenSavedGame named CacheOrNetwork LongestPlayTime", client.Requests[^1]);
    }

    [Fact]
    public void A_new_save_picked_while_saving_is_named_after_the_local_time()
    {
        GoogleGameUtils.Authenticate();
        client.CompleteSignIn(true);
        GoogleGameUtils.SaveToCloud("autoSaveFile");
        var before = DateTime.Now;
        client.PendingSelections.Dequeue().Done(SavedGameSelectStatus.Selected, new SavedGameInfo("", TimeSpan.Zero, DateTime.UtcNow));
        var after = DateTime.Now;

        // The request reads "OpenSavedGame", the name, then the two open options, so the second
        // word is the save's name.
        var name = client.Requests[^1].Split(' ')[1];
        Assert.StartsWith("save", name);
        // The digits after "save" are a DateTime in its binary form. FromBinary restores the kind
        // as well as the ticks, which lets the test check both that the time is local and that it
        // lies between the two readings taken around the callback.
        var stamp = DateTime.FromBinary(long.Parse(name["save".Length..]));
        Assert.Equal(DateTimeKind.Local, stamp.Kind);
        Assert.InRange(stamp, before, after);
    }

    [Theory]
    [InlineData(SavedGameSelectStatus.ClosedByUser)]
    [InlineData(SavedGameSelectStatus.NotSignedIn)]
    [InlineData(SavedGameSelectStatus.Failed)]
    public void A_selection_that_picked_nothing_is_a_logged_warning(SavedGameSelectStatus status)
    {
        GoogleGameUtils.SavedGameSelected(status, null);
        Assert.Equal(1, Warnings("Error selecting save game: " + status));
    }

    /// <summary>
    /// The wrapper answers this case by itself: the warning carries the NotSignedIn status, yet the
    /// client receives no request.
    /// </summary>
    [Fact]
    public void Loading_from_the_cloud_before_the_services_start_is_a_logged_warning()
    {
        GoogleGameUtils.LoadFromCloud();
        Assert.Equal(1, Warnings("Error selecting save game: NotSignedIn"));
        Assert.Empty(client.Requests);
    }

    [Fact]
    public void A_screen_capture_is_a_16_bit_picture_of_the_screen()
    {
        game.Engine.Application.ScreenReader = () =>
        {
            var frame = new PixelImage(4, 2, PixelFormat.Rgba32);
            // One white pixel in the last column and row shows up a swapped or mirrored copy.
            // White also survives the loss of depth exactly: 255 becomes 15 in four bits and reads
            // back as 255.
            frame.SetPixel(3, 1, 255, 255, 255, 255);
            return frame;
        };
        GoogleGameUtils.CaptureScreenshot();

        var picture = GoogleGameUtils.mScreenImage!;
        Assert.Equal((4, 2, PixelFormat.Rgba4444), (picture.Width, picture.Height, picture.Format));
        Assert.Equal(((byte)255, (byte)255, (byte)255, (byte)255), picture.GetPixel(3, 1));
        Assert.Contains("Captured the screen: 4x2 RGBA4444.", game.Log.Messages);
    }
}
