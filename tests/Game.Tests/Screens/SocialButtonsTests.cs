/*
 * Checks the share and challenge buttons, and the login they depend on, in two classes.
 * SocialButtonsTests uses SocialWorld: it brings the game to a screen, taps the button there, and
 * reads or answers the dialog that opens. A press made while logged out is held in the battle
 * view's m_requestShare or m_requestChallenge flag until a login completes, and several tests
 * follow those flags. SocialStartUpTests attaches a scripted client instead, so that it can count
 * activations and queries at scene creation and on resume, and deliver request results by hand.
 */
using Microsoft.Extensions.Logging;
using TumbleCrate.Engine;
using TumbleCrate.Engine.UI;
using TumbleCrate.Game.Tests.Harness;
using TumbleCrate.Game.Tests.Social;
using TumbleCrate.Game.Tests.Startup;
using static TumbleCrate.Game.Tests.Harness.GameHarness;

namespace TumbleCrate.Game.Tests.Screens;

/// <summary>
/// The share and challenge buttons of every screen and the login they wait for, with the desktop social network
/// in the real game scene; pictures come from a loopback server.
/// </summary>
public sealed class SocialButtonsTests(ScriptedHttpServer server) : IClassFixture<ScriptedHttpServer>, IDisposable
{
    /// <summary>
    /// Null until the test builds it, because tests need different worlds. Launch or a direct
    /// construction has to come first; H, View and Dispose all go through it.
    /// </summary>
    private SocialWorld w = null!;

    public void Dispose() => w.Dispose();

    private GameHarness H => w.H;
    private BattleView View => H.Battle;
    /// <summary>
    /// Joins the two arguments of each tdEvent call with a space, which gives strings such as
    /// "keyShare param,1" in the order they were sent.
    /// </summary>
    private IEnumerable<string> Events => w.Host.Calls.Where(c => c.Method == "tdEvent").Select(c => $"{c.Args[0]} {c.Args[1]}");
    private IEnumerable<string> Errors => H.Log.Entries.Where(e => e.Level >= LogLevel.Error).Select(e => e.Message);
    /// <summary>
    /// Counts the coroutine runner objects that are still alive at the root; zero means that no
    /// download is running or left over.
    /// </summary>
    private int Coroutiners => H.Engine.RootObjects.Count(o => o.Name == Coroutiner.ObjectName && !o.IsDestroyed);

    /// <summary>The game launched with the network attached (already initialised unless told otherwise).</summary>
    private void Launch(bool initialised = true)
    {
        w = new SocialWorld(initialise: initialised);
        StartGame();
    }

    private void StartGame()
    {
        H.LoadGameScene();
        H.PastTheLogos();
    }

    public enum Screen { Settings, Results, Menu, Paused }

    /// <summary>Gets to the screen and returns its share or challenge button.</summary>
    private GameObject ShareButtonOf(Screen screen)
    {
        // Each case leaves the game on that screen, so the call changes state and is not a mere
        // lookup. The menu needs no step, as it is what shows after launch; Paused falls to the
        // default case.
        switch (screen)
        {
            case Screen.Settings:
                H.OpenSettings();
                return Child(View.m_setView, "tnf");
            case Screen.Results:
                H.ShowResults();
                return Child(View.m_faildPanel, "btnshare");
            case Screen.Menu:
                return Child(View.m_mainView, "btnshare");
            default:
                H.PauseARun();
                return Child(Child(View.m_gameView, "pausePanel"), "btnshare");
        }
    }

    private void PressShare(Screen screen) => H.TapOn(ShareButtonOf(screen));

    /// <summary>
    /// Settings and Results open the share dialog, Menu and Paused the challenge dialog. The third
    /// value is the event that the press must report, whether or not the player is logged in.
    /// </summary>
    public static TheoryData<Screen, string, string> Buttons => new()
    {
        { Screen.Settings, "Share", "keyBtnSetViewShare param,1" },
        { Screen.Results, "Share", "keyShareInFailed param,1" },
        { Screen.Menu, FBRequest.Title, "keyShare param,1" },
        { Screen.Paused, FBRequest.Title, "keyShareInGame param,1" },
    };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void Logged_in_a_button_opens_its_dialog_at_once_with_a_click_and_its_event(Screen screen, string dialog, string reported)
    {
        Launch();
        w.LogIn();
        var button = ShareButtonOf(screen);
        // Taken after the screen was reached, because getting there may press buttons of its own;
        // only the click of the share button is to be counted.
        var clicks = H.Played.Count(c => c == "Click");

        H.TapOn(button);

        Assert.Equal(dialog, w.Text("HeaderText"));
        Assert.Equal([reported], Events);
        Assert.Equal(1, H.Played.Count(c => c == "Click") - clicks);
        Assert.False(View.m_requestShare || View.m_requestChallenge);
    }

    [Theory]
    [MemberData(nameof(Buttons))]
    public void Logged_out_a_button_asks_for_the_login_and_reports_the_press_at_once(Screen screen, string dialog, string reported)
    {
        Launch();

        PressShare(screen);

        Assert.Equal("Log in", w.Text("HeaderText"));
        Assert.Equal([reported], Events);
        // The dialog title tells the two kinds apart, and the tuple compares both flags at once:
        // exactly the one that belongs to the button may be set.
        var isChallenge = dialog == FBRequest.Title;
        Assert.Equal((!isChallenge, isChallenge), (View.m_requestShare, View.m_requestChallenge));

        w.Press("Confirm");
        // Confirming the login opens the dialog with no second tap, which shows that the stored
        // request was carried out and its flag cleared.
        Assert.Equal(dialog, w.Text("HeaderText"));
        Assert.False(View.m_requestShare || View.m_requestChallenge);
        Assert.Equal(["login success!"], View.Messages());
    }

    [Theory]
    [InlineData(0, "I just Got 0 Scores! Can you beat it?")]
    [InlineData(1234, "I just Got 1234 Scores! Can you beat it?")]
    public void The_brag_shares_the_best_score(int best, string description)
    {
        Launch();
        w.LogIn();
        // Set just before the press, since the description is made from the best score and not
        // from the score of the run. A best of 0 is still shared.
        Global.MaxScore = best;

        PressShare(Screen.Results);

        Assert.Equal(description, w.Text("Description"));
        Assert.Equal(FBShare.Title, w.Text("Title"));
    }

    [Fact]
    public void Share_then_challenge_before_the_login_completes_runs_only_the_brag_and_the_challenge_waits_for_the_next_login()
    {
        Launch();
        PressShare(Screen.Settings);
        // The login dialog covers every screen, so the challenge reaches the view the only way left: its handler.
        View.keyShare();
        H.Step();
        Assert.Equal("Log in", w.Text("HeaderText"));
        Assert.True(View.m_requestShare && View.m_requestChallenge);

        // With both flags set, a completed login serves the share first and leaves the challenge
        // flag standing, so that two dialogs do not compete.
        w.Press("Confirm");

        Assert.Equal("Share", w.Text("HeaderText"));
        Assert.False(View.m_requestShare);
        Assert.True(View.m_requestChallenge);
        Assert.Equal(["login success!"], View.Messages());
        w.Press("Confirm");
        Assert.Equal(["Share Success!"], w.Toasts);

        // A second login completion finds only the challenge flag left and opens that dialog.
        w.LogIn(View.OnLoginComplete);
        Assert.Equal(FBRequest.Title, w.Text("HeaderText"));
        Assert.False(View.m_requestChallenge);
    }

    [Fact]
    public void A_cancelled_login_shares_nothing_shows_no_login_success_and_the_next_login_from_a_challenge_shares_the_brag()
    {
        Launch();
        PressShare(Screen.Settings);

        w.Press("Cancel");
        H.StepSeconds(0.5f);

        Assert.Null(w.Client.OpenDialog);
        Assert.False(SocialNetwork.IsLoggedIn);
        // Cancelling does not clear the request. This leftover flag is why the later login opens
        // the share dialog, although it was asked for from the challenge button.
        Assert.True(View.m_requestShare);
        Assert.Empty(View.Messages());
        Assert.Empty(w.Toasts);
        Assert.Empty(Errors);

        H.TapOn(Child(View.m_setView, "btnback"));
        // Gives the settings screen time to go away before the menu button beneath it is tapped.
        H.StepSeconds(0.6f);
        PressShare(Screen.Menu);
        w.Press("Confirm");

        Assert.Equal("Share", w.Text("HeaderText"));
        Assert.False(View.m_requestShare);
        Assert.True(View.m_requestChallenge);
        Assert.Equal(["login success!"], View.Messages());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void At_launch_the_network_starts_reports_the_activation_and_a_remembered_login_completes(bool remembered)
    {
        // The remembered case logs in and then restarts the world, so that the login comes from
        // storage. In both cases the network is not initialised before the scene loads, so
        // starting it is left to the game.
        w = new SocialWorld(initialise: remembered);
        if (remembered)
        {
            w.LogIn();
            w.Restart();
        }
        Assert.False(SocialNetwork.IsInitialized);

        // Not past the logos: the toast of a login completed at launch is gone 2.1 s later.
        H.LoadGameScene();
        H.Step(2);

        Assert.True(SocialNetwork.IsInitialized);
        Assert.Contains($"Social network: app {SocialWorld.AppId} activated.", H.Log.Messages);
        Assert.Equal(remembered ? "Ada" : "", GameStateManager.Username);
        // A list that was not created counts as 0, so the logged-out case passes whether it is
        // null or empty.
        Assert.Equal(remembered ? 5 : 0, GameStateManager.Friends?.Count ?? 0);
        Assert.Null(w.Client.OpenDialog);
        Assert.Equal(remembered ? ["login success!"] : [], View.Messages());
    }

    [Fact]
    public void Every_login_completion_appends_the_friend_lists_again()
    {
        Launch();
        PressShare(Screen.Menu);
        w.Press("Confirm");
        H.Step();
        // The expected order is friends first, then invitable friends; a second completion must
        // add the same sequence after the first rather than replace it.
        string[] once = [.. SocialWorld.Friends, .. SocialWorld.InvitableFriends];
        Assert.Equal(once, FirstNames());

        // Closes the challenge dialog that the first login opened, before the second login is
        // made.
        w.Press("Cancel");
        w.LogIn(View.OnLoginComplete);
        H.Step();

        Assert.Equal([.. once, .. once], FirstNames());
    }

    /// <summary>
    /// Each friend is held as a plain object that is really a dictionary of the parsed fields,
    /// hence the cast before the name is read.
    /// </summary>
    private static IEnumerable<object?> FirstNames() =>
        GameStateManager.Friends!.Select(f => ((IReadOnlyDictionary<string, object?>)f!)["first_name"]);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Every_picture_download_of_a_login_leaves_no_runner_behind(bool served)
    {
        // The server is a class fixture shared by the tests, so each case sets its own reply: a
        // 120 by 120 PNG, or a bare 404.
        server.Reply = async (context, cancel) =>
        {
            if (!served)
            {
                context.Response.StatusCode = 404;
                return;
            }
            context.Response.ContentType = "image/png";
            await context.Response.Body.WriteAsync(TestPng.Make(120, 120), cancel);
        };
        w = new SocialWorld(pictureUrl: server.BaseUrl + "/ada.png");
        H.Settings.SharePictureUrl = server.BaseUrl + "/share.png";
        StartGame();

        // The login's share dialog fetches the post's picture; the profile query then fetches the player's.
        PressShare(Screen.Settings);
        w.Press("Confirm");
        var well = w.Dialog.Part("Picture")!.GetComponent<UiImage>()!;
        // No living runner is not enough to stop on, because that also holds between the two
        // downloads. The wait therefore also asks for both results: the player texture and the
        // dialog sprite when served, or one logged error per download when not.
        H.StepFramesUntil(() => Coroutiners == 0 && (served ? GameStateManager.UserTexture is not null && well.Sprite is not null : Errors.Count() == 2),
            "both downloads to end");
        H.Step();

        Assert.Equal(0, Coroutiners);
        Assert.Equal(served, GameStateManager.UserTexture is not null);
        Assert.Equal(served ? 0 : 2, Errors.Count());
    }
}

/// <summary>The battle view's answers to the network's start and to the application coming back, with a scripted network.</summary>
public sealed class SocialStartUpTests : IDisposable
{
    private readonly GameHarness h = new();
    private readonly RecordingAndroidHost host = new();
    private readonly ScriptedSocialClient network;

    public SocialStartUpTests()
    {
        // The client and the host are attached before any scene is loaded, because the battle view
        // turns to them as soon as it is created. Each test then calls Start.
        network = new ScriptedSocialClient(h.Engine);
        SocialNetwork.Attach(network);
        HostBridge.AttachStandIn(h.Engine, host);
    }

    public void Dispose() => h.Dispose();

    private BattleView View => h.Battle;
    /// <summary>
    /// A login completion is recognised by the player info query it sends, so counting those
    /// queries counts completions.
    /// </summary>
    private int LoginCompletions => network.Queries.Count(q => q.Query == FBGraph.PlayerInfoQuery);

    private void Start(bool initialised, bool loggedIn)
    {
        // The network's state has to be set before the scene loads, as creating the view reads it;
        // the frame afterwards lets the start run through.
        network.IsInitialized = initialised;
        if (loggedIn) network.CurrentAccessToken = new AccessToken("42", FBLogin.readPermissions);
        h.LoadGameScene();
        h.Step();
    }

    /// <summary>
    /// An already initialised network is left alone at creation, so even a present token brings no
    /// activation and no login completion in the last row.
    /// </summary>
    [Theory]
    [InlineData(false, false, 1, 0)]
    [InlineData(false, true, 1, 1)]
    [InlineData(true, true, 0, 0)]
    public void Creation_starts_a_network_not_yet_started_whose_completion_reports_the_launch_and_completes_a_login(
        bool initialised, bool loggedIn, int activations, int logins)
    {
        Start(initialised, loggedIn);

        Assert.Equal(activations, network.Activations);
        Assert.Equal(logins, LoginCompletions);
        Assert.Equal(logins == 1 ? ["login success!"] : [], View.Messages());
    }

    public static TheoryData<bool, bool, bool, int, int> Resumes => new()
    {
        // initialised, paused, editor: activations and login completions that follow
        { true, false, false, 1, 0 },
        { false, false, false, 1, 1 },
        { true, true, false, 0, 0 },
        { false, true, false, 0, 0 },
        { false, false, true, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Resumes))]
    public void Coming_back_to_the_foreground_reports_the_launch_or_starts_the_network_again(bool initialised, bool paused, bool editor, int activations, int logins)
    {
        Start(initialised, loggedIn: true);
        // Set after Start, so the editor switch affects only the resume and not the creation.
        h.Engine.Application.IsEditor = editor;
        // Creation with an uninitialised network has already produced an activation and a login
        // completion, so the test compares the growth since this point and not the totals.
        var (activationsBefore, loginsBefore) = (network.Activations, LoginCompletions);

        h.Engine.SetApplicationPaused(paused);
        h.Step();

        Assert.Equal(activations, network.Activations - activationsBefore);
        Assert.Equal(logins, LoginCompletions - loginsBefore);
    }

    /// <summary>
    /// A request id means sent and a cancelled mark means cancelled. A list of recipients without
    /// an id, or an empty object, gives no toast.
    /// </summary>
    public static TheoryData<string, string[]> RequestResults => new()
    {
        { "{\"request\":\"7\",\"to\":[\"1\"]}", ["Request sent"] },
        { "{\"cancelled\":true}", ["Request cancelled"] },
        { "{\"to\":[\"1\"]}", [] },
        { "{}", [] },
    };

    [Theory]
    [MemberData(nameof(RequestResults))]
    public void A_challenge_result_is_toasted_only_when_it_was_sent_or_cancelled(string json, string[] toasts)
    {
        Start(initialised: true, loggedIn: true);
        h.PastTheLogos();
        h.TapOn(Child(View.m_mainView, "btnshare"));

        // Single also checks that the tap made exactly one request. Its callback is run here by
        // hand, with the cancelled flag taken from the JSON text so that the two agree.
        network.Requests.Single().Callback(SocialResult.FromJson(json, cancelled: json.Contains("cancelled")));

        Assert.Equal(toasts, host.Calls.Where(c => c.Method == "showToast").Select(c => (string)c.Args[0]));
        // The result goes to the host's toast and must not appear among the game's own messages.
        Assert.Empty(View.Messages());
    }
}
