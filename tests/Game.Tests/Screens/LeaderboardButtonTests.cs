/*
 * Follows a tap on a leaderboard button through sign-in, score posting and the opening of the
 * leaderboard, by comparing the requests the fake client recorded. The constructor sets the board
 * id and attaches the host and client before it loads the scene. The client answers only when a
 * test calls its Complete methods, so the state between request and answer can be checked.
 */
using TumbleCrate.Engine;
using TumbleCrate.Game.Tests.Harness;
using static TumbleCrate.Game.Tests.Harness.GameHarness;

namespace TumbleCrate.Game.Tests.Screens;

/// <summary>The leaderboard buttons of the main menu and the results panel, with a game-services client the test answers.</summary>
public sealed class LeaderboardButtonTests : IDisposable
{
    private const string Board = "CgkI-tumble-rank";
    private readonly GameHarness h = new();
    private readonly RecordingAndroidHost host = new();
    private readonly FakeGameServicesClient client = new();

    public LeaderboardButtonTests()
    {
        h.Settings.LeaderboardId = Board;
        HostBridge.AttachStandIn(h.Engine, host);
        GoogleGameUtils.Attach(h.Engine, client);
        h.LoadGameScene();
        h.PastTheLogos();
    }

    public void Dispose() => h.Dispose();

    private BattleView View => h.Battle;

    private GameObject RankButton(bool onResults)
    {
        if (!onResults) return Child(View.m_mainView, "btnrank");
        // The button in the results panel can be tapped only once the results are up, so they are
        // opened first.
        h.ShowResults();
        return Child(View.m_faildPanel, "btnrank");
    }

    private void SignIn()
    {
        GoogleGameUtils.Authenticate();
        client.CompleteSignIn(true);
        // The sign-in's own requests are dropped, so the later comparison holds only what the
        // button caused.
        client.Requests.Clear();
    }

    [Theory]
    [InlineData(false, "keyrank")]
    [InlineData(true, "keyRankInFailed")]
    public void Signed_out_the_button_signs_in_then_posts_the_best_score_then_opens_the_leaderboard(bool onResults, string reported)
    {
        Global.MaxScore = 321;
        var button = RankButton(onResults);

        h.TapOn(button);

        Assert.Equal(["Initialize", "SignIn"], client.Requests);
        // Until the sign-in is answered, the score and both wishes are only remembered; nothing
        // has been posted or opened.
        Assert.Equal(321, GoogleGameUtils.upscore);
        Assert.True(GoogleGameUtils.requestLoadScore && GoogleGameUtils.requestRank);
        // The whole list of host calls is compared, so an extra event or toast would fail here
        // too.
        Assert.Equal([(reported, "param,1")], host.Calls.Select(c => ((string)c.Args[0], (string)c.Args[1])));
        Assert.Equal(1, h.Played.Count(c => c == "Click"));

        client.CompleteSignIn(true);
        client.CompletePost(true);
        Assert.Equal(["Initialize", "SignIn", $"ReportScore 321 {Board}", $"ShowLeaderboardUI {Board}"], client.Requests);
    }

    [Theory]
    [InlineData(false, "keyrank")]
    [InlineData(true, "keyRankInFailed")]
    public void Signed_in_the_button_opens_the_leaderboard_at_once(bool onResults, string reported)
    {
        SignIn();
        var button = RankButton(onResults);

        h.TapOn(button);

        Assert.Equal([$"ShowLeaderboardUI {Board}"], client.Requests);
        Assert.False(GoogleGameUtils.requestLoadScore || GoogleGameUtils.requestRank);
        Assert.Equal([reported], host.Calls.Select(c => (string)c.Args[0]));
        Assert.Equal(1, h.Played.Count(c => c == "Click"));
    }
}
