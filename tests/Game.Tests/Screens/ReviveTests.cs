/*
 * Stages deaths in a running battle scene, presses the revive offer's buttons and reads the
 * outcome from the battle view and the static Global state. A typical test starts a run, dies,
 * waits out the second after death, then revives or gives up. UseRevives spends revives
 * beforehand, so that the limits of three by coins and two by video can be reached. Balances and
 * video settings are placed shortly before the press they should affect, because earlier steps
 * change them. The last two tests follow a revive into the map's tiles and object pools.
 */
using System.Numerics;
using TumbleCrate.Engine;
using TumbleCrate.Game.Tests.Harness;
using static TumbleCrate.Game.Tests.Harness.GameHarness;

namespace TumbleCrate.Game.Tests.Screens;

/// <summary>The second after a death, the revive offer and its countdown, and revives paid with coins or a video.</summary>
public sealed class ReviveTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each theory row plays on its
    /// own stage and Dispose ends it.
    /// </summary>
    private readonly EndOfRunStage s = new();

    public void Dispose() => s.Dispose();

    private BattleView View => s.View;
    private GameHarness H => s.H;

    /// <summary>
    /// Spends the coin revives first, then the video ones, with a fresh death before each. It
    /// returns with the cube back in play, so a caller that wants to see the next offer must die
    /// once more.
    /// </summary>
    private void UseRevives(int coins, int videos)
    {
        for (var i = 0; i < coins; i++)
        {
            s.DieAndWait();
            s.ReviveWithCoins();
        }
        for (var i = 0; i < videos; i++)
        {
            s.DieAndWait();
            s.ReviveWithVideo();
        }
        // Compares the view's totals, not a difference, so this holds only when the run began with
        // both counts at zero.
        Assert.Equal((coins, videos), (View.m_goldRelifeCount, View.m_adsRelifeCount));
    }

    [Fact]
    public void The_first_death_opens_the_offer_a_second_later_with_both_markers_hidden_and_10_then_9_down_to_0()
    {
        s.StartRun();

        // The wait is counted in frames. At 60 frames a second one second is 60, and the range
        // below leaves one frame of slack on either side.
        var waited = s.DieAndWait();

        Assert.InRange(waited, 59, 61);
        Assert.True(s.Offer.ActiveSelf);
        Assert.True(View.m_showrelife);
        Assert.False(s.Marker("Image_gold").ActiveSelf);
        Assert.False(s.Marker("Image_ads").ActiveSelf);
        // Seeded before the first step, because "10" stands only while the full ten seconds are
        // left. The text rounds down, so it reads "9" as soon as time has passed and "0" through
        // the last second.
        var shown = new List<string> { s.CountdownText };
        var frames = 0;
        while (s.Offer.ActiveSelf)
        {
            H.Step();
            frames++;
            // Adds a text only when it differs from the last one, so about 60 frames of "9" leave
            // a single entry. It also runs on the frame that closes the offer.
            if (shown[^1] != s.CountdownText) shown.Add(s.CountdownText);
        }
        Assert.Equal(new[] { "10", "9", "8", "7", "6", "5", "4", "3", "2", "1", "0" }, shown);
        // Ten seconds at 60 frames each make 600.
        Assert.InRange(frames, 599, 601);
        Assert.True(s.Results.ActiveSelf, "the countdown's end should give up the revive");
    }

    /// <summary>
    /// With the limit already reached, 299 coins fail both tests and the toast tells which one
    /// answered: the price of 300. From 300 up the balance passes and the limit refuses.
    /// </summary>
    [Theory]
    [InlineData(300, "3 times limit")]
    [InlineData(5000, "3 times limit")]
    [InlineData(299, "need more gold")]
    public void After_three_coin_revives_the_coin_button_refuses_the_balance_tested_first(int balance, string toast)
    {
        s.StartRun();
        UseRevives(coins: 3, videos: 0);
        s.DieAndWait();
        // A marker appears once its own kind of revive is used up, so three coin revives show the
        // gold one and leave the video one hidden.
        Assert.True(s.Marker("Image_gold").ActiveSelf);
        Assert.False(s.Marker("Image_ads").ActiveSelf);
        // Placed after the revives, since a coin revive takes its price from this balance.
        Global.Gold = balance;
        var clicks = s.Clicks;

        s.Press(s.Offer, "btngold");

        Assert.Equal(new[] { toast }, s.Toasts);
        Assert.Equal(balance, Global.Gold);
        Assert.Equal(clicks, s.Clicks);
        Assert.True(View.m_showrelife, "the offer counts on");
        Assert.Equal(game_state.game_state_falid, Global.m_gameState);
    }

    [Fact]
    public void After_two_video_revives_the_video_button_refuses()
    {
        s.StartRun();
        UseRevives(coins: 0, videos: 2);
        s.DieAndWait();
        Assert.True(s.Marker("Image_ads").ActiveSelf);
        var clicks = s.Clicks;

        s.Press(s.Offer, "btnads");

        Assert.Equal(new[] { "2 times limit" }, s.Toasts);
        // A request left set here would hold the countdown still although no video is playing.
        Assert.False(View.m_requestAdsRelife);
        Assert.False(s.Ads.IsShowing);
        Assert.Equal(clicks, s.Clicks);
    }

    [Fact]
    public void With_three_coin_and_two_video_revives_used_a_death_goes_straight_to_the_results()
    {
        s.StartRun();
        UseRevives(coins: 3, videos: 2);

        // The same second passes as before an offer, but here the wait ends on the results.
        var frames = s.DieAndWait();

        Assert.InRange(frames, 59, 61);
        Assert.True(s.Results.ActiveSelf);
        Assert.False(s.Offer.ActiveSelf);
        Assert.False(View.m_showrelife);
    }

    [Fact]
    public void A_coin_revive_with_exactly_300_is_charged_saved_at_once_and_puts_the_cube_back_in_play()
    {
        s.StartRun();
        // Any score but zero would do: it shows at the end that the revive keeps the run's score.
        Global.Score = 12;
        var cube = Global.m_role!.Transform;
        // Sunk below the floor. The revive should lift the height to 0.35 and keep x at 4 and z at
        // 6.5.
        cube.Position = new Vector3(4, -1.5f, 6.5f);
        s.DieAndWait();
        // Tilted after the wait, so that the upright rotation checked below can only come from the
        // revive.
        cube.Rotation = Rotations.Euler(30, 10, 0);
        // Close behind the cube. Only z should change, to the parked distance, while x and y stay
        // at 4 and 0.3.
        Global.m_bigSnake!.Transform.Position = new Vector3(4, 0.3f, 5);
        // Exactly the price, the lowest balance that pays: 300 - 300 leaves 0.
        Global.Gold = 300;
        var saves = H.Preferences.SaveCount;
        var clicks = s.Clicks;

        View.keyRelife(true);

        Assert.Equal(0, Global.Gold);
        Assert.Equal("0", View.m_gloeText.Text);
        // The default of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, H.Preferences.GetInt("gold", -1));
        Assert.True(H.Preferences.SaveCount > saves);
        Assert.Equal(new[] { "keyRelife param,1" }, s.Events);
        Assert.Equal(1, View.m_goldRelifeCount);
        Assert.Equal(game_state.game_state_play, Global.m_gameState);
        Assert.True(Global.m_role.ActiveSelf);
        Assert.Equal(new Vector3(4, 0.35f, 6.5f), cube.Position);
        Assert.Equal(Quaternion.Identity, cube.Rotation);
        Assert.Equal(new Vector3(4, 0.3f, BattleView.ParkedChaserZ), Global.m_bigSnake.Transform.Position);
        Assert.False(s.Offer.ActiveSelf);
        Assert.False(View.m_showrelife);
        Assert.Equal(12, Global.Score);
        Assert.Equal(clicks + 1, s.Clicks);
    }

    [Fact]
    public void The_countdown_stands_still_while_a_revive_video_plays_and_its_payout_revives_for_free()
    {
        s.StartRun();
        s.DieAndWait();
        // Uses up part of the ten seconds, so the value held during the video differs from a
        // countdown that was simply reset.
        H.StepSeconds(2.5f);
        // Too little for a coin revive, so coming back to play with 40 still there proves that
        // nothing was charged.
        Global.Gold = 40;

        s.Press(s.Offer, "btnads");
        Assert.True(s.Ads.IsShowing);
        var standing = View.m_relifeTime;
        // Stops a tenth of a second short of the payout; the 0.2 s step further down then crosses
        // it.
        H.StepSeconds(s.Ads.m_seconds - 0.1f);
        Assert.Equal(standing, View.m_relifeTime);
        Assert.True(s.Offer.ActiveSelf);

        H.StepSeconds(0.2f);

        Assert.Equal(game_state.game_state_play, Global.m_gameState);
        Assert.False(s.Offer.ActiveSelf);
        Assert.Equal(1, View.m_adsRelifeCount);
        Assert.Equal(0, View.m_goldRelifeCount);
        Assert.Equal(40, Global.Gold);
        Assert.False(View.m_requestAdsRelife);
        Assert.Equal(new[] { "adsSuccess_relife param,1" }, s.Events);
    }

    /// <summary>
    /// The two ways a requested video ends without paying: it never comes up, or the player shuts
    /// it before its time is over.
    /// </summary>
    public enum VideoEnd { FailsToShow, ClosedEarly }

    [Theory]
    [InlineData(VideoEnd.FailsToShow)]
    [InlineData(VideoEnd.ClosedEarly)]
    public void A_revive_video_that_does_not_pay_lets_the_countdown_resume_from_where_it_stood(VideoEnd end)
    {
        s.StartRun();
        s.DieAndWait();
        H.StepSeconds(3f);
        // Must be set before the press, because the press is what tries to show the video.
        s.Ads.m_failsToShow = end == VideoEnd.FailsToShow;
        s.Press(s.Offer, "btnads");
        var standing = View.m_relifeTime;
        if (end == VideoEnd.ClosedEarly)
        {
            H.StepSeconds(0.5f);
            H.TapOn(Child(s.Ads.m_screen, "btnclose"));
            // The client reports the close on the next frame.
            H.Step();
        }
        else H.Step();
        Assert.False(View.m_requestAdsRelife);
        var resumedAt = View.m_relifeTime;
        // Allows three frames, 0.05 s, to count down around the failed video. The lower bound of 0
        // rules out a countdown that was topped up.
        Assert.InRange(standing - resumedAt, 0, 3 * FrameSeconds);

        H.StepSeconds(2f);

        // Compared to two decimals, since the two seconds are summed from single frames.
        Assert.Equal(resumedAt - 2f, View.m_relifeTime, 2);
        Assert.True(s.Offer.ActiveSelf);
        Assert.Equal(0, View.m_adsRelifeCount);
        Assert.Equal(game_state.game_state_falid, Global.m_gameState);
    }

    /// <summary>
    /// Guards against a revive request that outlives its video: the later payout must go to coins,
    /// 0 + 300, and leave the ended run ended.
    /// </summary>
    [Fact]
    public void A_free_coin_video_after_a_revive_video_was_closed_early_pays_coins_and_revives_nothing()
    {
        s.StartRun();
        s.DieAndWait();
        s.Press(s.Offer, "btnads");
        H.TapOn(Child(s.Ads.m_screen, "btnclose"));
        s.Press(s.Offer, "btnclose");
        Global.Gold = 0;

        // Shown directly instead of through a button, so no button handler gets the chance to
        // clear a leftover request first.
        s.Ads.Show();
        H.StepSeconds(s.Ads.m_seconds + 0.1f);

        Assert.Equal(300, Global.Gold);
        Assert.True(s.Results.ActiveSelf);
        Assert.Equal(0, View.m_adsRelifeCount);
        Assert.Equal(game_state.game_state_falid, Global.m_gameState);
    }

    [Fact]
    public void Without_a_video_the_revive_button_shows_the_host_toast_then_sends_adsfailed_and_the_countdown_goes_on()
    {
        s.StartRun();
        s.DieAndWait();
        s.Ads.m_available = false;
        var before = View.m_relifeTime;

        s.Press(s.Offer, "btnads");

        // The order matters here: the toast comes before the event.
        Assert.Equal(new[] { "showToast fetch ads failed", "event adsfailed" }, s.HostCalls);
        Assert.False(View.m_requestAdsRelife);
        // No step is called in this test after the press, so the frames that bring the countdown
        // down by more than one frame's time run within the press itself.
        Assert.True(View.m_relifeTime < before - FrameSeconds, "the countdown should go on");
    }

    [Fact]
    public void A_free_coin_video_paying_out_with_no_revive_pending_adds_300_shows_X300_counts_the_day_and_saves()
    {
        // No run is started, so there is neither a death nor an offer that the payout could belong
        // to.
        s.H.StepSeconds(0.5f);
        Global.Gold = 25;
        Global.m_adsCount = 4;
        var saves = H.Preferences.SaveCount;

        s.Ads.Show();
        H.StepSeconds(s.Ads.m_seconds + 0.1f);

        Assert.Equal(325, Global.Gold);
        // The balance is checked as soon as the video has paid, the label only a second later,
        // which leaves it time to catch up.
        H.StepSeconds(1f);
        Assert.Equal("325", View.m_gloeText.Text);
        Assert.True(View.m_rewardPanel.ActiveSelf);
        Assert.Equal("X300", View.m_reawrdTxt.Text);
        Assert.Equal(5, Global.m_adsCount);
        Assert.Equal(5, H.Preferences.GetInt("adscount", -1));
        Assert.Equal(325, H.Preferences.GetInt("gold", -1));
        Assert.True(H.Preferences.SaveCount > saves);
        Assert.Equal(new[] { "adsSuccess_gold param,1" }, s.Events);
    }

    [Fact]
    public void The_close_button_gives_up_the_revive_for_the_results()
    {
        s.StartRun();
        s.DieAndWait();
        // Pausing first makes the hidden pause panel part of the check. The click count is read
        // afterwards, so a click from the pause would not be counted.
        View.keyPause();
        var clicks = s.Clicks;

        View.keyExitRelife();

        Assert.False(View.m_showrelife);
        Assert.False(s.Offer.ActiveSelf);
        Assert.False(Child(View.m_gameView, "pausePanel").ActiveSelf);
        Assert.True(s.Results.ActiveSelf);
        Assert.Equal(clicks + 1, s.Clicks);
    }

    [Fact]
    public void In_the_second_after_death_pause_and_the_pause_panel_s_menu_button_do_nothing_and_the_offer_opens()
    {
        s.StartRun();
        // Dies without waiting, to get inside the second that DieAndWait would step over.
        s.Die();
        H.StepSeconds(0.3f);
        var clicks = s.Clicks;
        s.Press(View.m_gameView, "btnpause");
        s.Press(Child(View.m_gameView, "pausePanel"), "btnhome");

        Assert.Equal(game_state.game_state_falid, Global.m_gameState);
        Assert.False(Child(View.m_gameView, "pausePanel").ActiveSelf);
        Assert.Equal(clicks, s.Clicks);
        // Brings the time since death to at least 1.3 s, past the point where the offer opens.
        H.StepSeconds(1f);

        Assert.True(s.Offer.ActiveSelf);
        Assert.False(View.m_mainView.ActiveSelf);
        Assert.Equal(game_state.game_state_falid, Global.m_gameState);
    }

    [Fact]
    public void A_run_begun_from_the_menu_after_the_results_has_every_revive_again()
    {
        s.StartRun();
        // Exhausts both kinds, so an offer after the next death can only mean that the counts were
        // cleared.
        UseRevives(coins: 3, videos: 2);
        s.DieAndWait();
        s.Press(s.Results, "btnhome");

        s.StartRun();
        s.DieAndWait();

        Assert.True(s.Offer.ActiveSelf);
        Assert.False(s.Marker("Image_gold").ActiveSelf);
        Assert.False(s.Marker("Image_ads").ActiveSelf);
        s.ReviveWithCoins();
        Assert.Equal(game_state.game_state_play, Global.m_gameState);
    }

    [Fact]
    public void A_revived_run_that_dies_higher_posts_to_the_leaderboard_at_both_deaths_while_signed_in()
    {
        // The board and the completed sign-in have to be in place before the first death, or that
        // score would have nowhere to go.
        H.Settings.LeaderboardId = "board";
        var client = new FakeGameServicesClient();
        GoogleGameUtils.Attach(H.Engine, client);
        GoogleGameUtils.Authenticate();
        client.CompleteSignIn(true);
        // The best score moves along with the deaths: 25 beats 20 and is posted, then 31 beats 25
        // and is posted.
        Global.MaxScore = 20;
        s.StartRun();

        Global.Score = 25;
        s.DieAndWait();
        s.ReviveWithCoins();
        Global.Score = 31;
        s.DieAndWait();
        s.Press(s.Offer, "btnclose");
        s.Press(s.Results, "Button");
        // Equals the best by now without beating it, so this third death should post nothing.
        Global.Score = 31;
        s.DieAndWait();

        Assert.Equal(new[] { "ReportScore 25 board", "ReportScore 31 board" }, client.Requests.Where(r => r.StartsWith("ReportScore")));
    }

    /// <summary>
    /// Cuts an object's name at its first bracket, so "crate(Clone)" gives "crate", the key its
    /// pool is counted under. A name without a bracket throws, because IndexOf then returns -1.
    /// </summary>
    private static string PoolKey(GameObject o) => o.Name[..o.Name.IndexOf('(')];

    [Fact]
    public void The_revive_hands_every_grid_content_back_floors_every_hole_and_the_tiles_forget_what_they_held()
    {
        s.StartRun();
        var map = Global.m_mapLayer!;
        var tiles = map.m_tileLayer.m_tiles;
        // Copied into a list before the revive, because the tiles drop these references during it.
        var held = tiles.Where(t => t.m_gameObject is { ActiveSelf: true }).Select(t => t.m_gameObject!).ToList();
        Assert.True(held.Count > 1, "the map should start with contents on its tiles");
        // Makes holes of the first and the last tile, so a refill that misses either end of the
        // list is noticed.
        tiles[0].m_object!.SetActive(false);
        tiles[^1].m_object!.SetActive(false);
        // A creature the cube touched is back in the pool already, while its tile still names it.
        var touched = held[0];
        map.recycleObject(touched);
        // Leaves out the touched object, which the pool already holds and must not receive a
        // second time.
        var handedBack = held.Skip(1).ToList();
        // Counted after the recycling above, so the touched object is part of the starting number.
        var queued = handedBack.Select(PoolKey).Distinct().ToDictionary(k => k, map.QueuedCount);
        s.DieAndWait();

        s.ReviveWithCoins();
        H.Step();

        Assert.All(tiles, t => Assert.Null(t.m_gameObject));
        Assert.All(tiles, t => Assert.True(t.m_object!.ActiveSelf, "every hole should be floor again"));
        // Destruction counts as leaving too, so a content need not go back to a pool to pass.
        Assert.All(held, o => Assert.True(!o.ActiveSelf || o.IsDestroyed, $"{o.Name} should have left the grid"));
        // With 2 queued before and 3 of that kind handed back, 5 must be queued now; a second
        // return of the touched object would make it 6. Kinds without a pool are passed over.
        foreach (var (key, before) in queued)
            if (map.ContainsPrefabs(key))
                Assert.Equal(before + handedBack.Count(o => PoolKey(o) == key), map.QueuedCount(key));
    }

    /// <summary>
    /// Covers a tile that still names a content after the revive: its row's next advance would
    /// recycle an object that by then belongs to someone else.
    /// </summary>
    [Fact]
    public void After_a_revive_no_row_advance_hands_back_an_object_another_taker_has_since_taken_from_the_pool()
    {
        s.StartRun();
        var map = Global.m_mapLayer!;
        var layer = map.m_tileLayer;
        // Needs a content whose kind is pooled, since only such an object can be taken out again.
        var content = layer.m_tiles.Select(t => t.m_gameObject).First(o => o is { ActiveSelf: true } && map.ContainsPrefabs(PoolKey(o)))!;
        // Carries the bare pool key as its name, so that getObject draws from the same queue as
        // the content.
        var template = new GameObject(PoolKey(content));
        s.DieAndWait();
        s.ReviveWithCoins();
        // Another taker empties the pool of that kind, so it surely holds the object handed back by the revive.
        var taken = new List<GameObject>();
        while (map.QueuedCount(template.Name) > 0) taken.Add(map.getObject(template));
        // Confirms the setup: without the revived content among the taken objects, the final check
        // would prove nothing.
        Assert.Contains(content, taken);
        // Switched on as in use, so that an object recycled during the advances shows up as
        // inactive.
        foreach (var o in taken) o.SetActive(true);

        // As many advances as the layer has rows, so that a stale reference in any row gets its
        // turn.
        for (var row = 0; row < layer.m_tileNumZ; row++) layer.changeIdxVec();

        Assert.All(taken, o => Assert.True(o.ActiveSelf, $"{o.Name} was handed back from under its taker"));
    }
}
