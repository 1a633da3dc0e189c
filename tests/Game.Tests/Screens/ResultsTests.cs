/*
 * Plays runs to their end through EndOfRunStage and checks what the results screen shows, saves
 * and pays, and how each way out resets the game. EndRunWith returns with the results open but
 * before their first frame, so tests can read starting positions and scales and then step time to
 * see the animations move. Best score, gold and rating state live in Global and the preferences,
 * so a test sets them before the run that depends on them. Buttons are mostly tapped; a few
 * handlers are called directly where frames in between would blur the result.
 */
using System.Numerics;
using TumbleCrate.Engine;
using TumbleCrate.Engine.Tweening;
using TumbleCrate.Engine.UI;
using TumbleCrate.Game.Tests.Harness;
using static TumbleCrate.Game.Tests.Harness.GameHarness;

namespace TumbleCrate.Game.Tests.Screens;

/// <summary>The results screen, the reward popup, the rating prompt and the ways out of the results.</summary>
public sealed class ResultsTests : IDisposable
{
    private readonly EndOfRunStage s = new();

    public void Dispose() => s.Dispose();

    private BattleView View => s.View;
    private GameHarness H => s.H;
    private GameObject Prompt => View.m_rateView;
    private GameObject Badge => Child(s.Results, "newBest");

    [Fact]
    public void The_score_counts_up_from_0_in_1_5_s_under_the_best_score_and_the_new_best_is_saved()
    {
        // A best of 40 makes 57 a new best, which both the "Top:" text and the saved preference
        // must then show.
        Global.MaxScore = 40;

        s.EndRunWith(57);

        Assert.Equal("Top:57", s.ResultText("Text"));
        Assert.Equal(57, H.Preferences.GetInt("maxscore", -1));
        Assert.Same(s.Results, View.m_curView);
        Assert.False(View.m_gameView.ActiveSelf);
        H.Step();
        Assert.Equal("0", s.ResultText("Text_score"));
        H.StepSeconds(0.75f);
        // Half of the 1.5 s has passed, so the count should be near 57 * 0.5 = 28.5; the range
        // leaves room for a frame's difference.
        Assert.InRange(int.Parse(s.ResultText("Text_score")), 27, 29);
        H.StepSeconds(0.75f);
        Assert.Equal("57", s.ResultText("Text_score"));
        H.Step();
        // The counting component removes itself when done, so a later run does not find an old one
        // still writing to the text.
        Assert.Null(Child(s.Results, "Text_score").GetComponent<TextNumberAction>());
    }

    [Fact]
    public void A_retry_before_the_count_up_ends_leaves_only_the_next_runs_count_up()
    {
        s.EndRunWith(45);
        // A third of the way through the count to 45, the retry leaves that count unfinished.
        H.StepSeconds(0.5f);
        s.Press(s.Results, "Button");
        Assert.False(s.Results.ActiveSelf);

        s.EndRunWith(30);
        var shown = new List<int>();
        // The 100 frames have to outlast the 1.5 s count, since the last value is expected to be
        // the full 30.
        for (var i = 0; i < 100; i++)
        {
            H.Step();
            shown.Add(int.Parse(s.ResultText("Text_score")));
        }

        // Each value is paired with the one after it. A leftover count towards 45 would push the
        // text past 30 or make it jump back and forth between the two counts.
        Assert.All(shown.Zip(shown.Skip(1)), p => Assert.True(p.First <= p.Second && p.Second <= 30, $"the count went {p.First}, {p.Second}"));
        Assert.Equal(30, shown[^1]);
        Assert.Null(Child(s.Results, "Text_score").GetComponent<TextNumberAction>());
    }

    [Theory]
    [InlineData(40, 57, true)]
    [InlineData(57, 57, false)]
    [InlineData(80, 57, false)]
    public void The_new_best_badge_pops_in_when_the_count_up_reaches_a_new_best_only(int best, int score, bool shown)
    {
        // The middle row sets the boundary: a score of 57 against a best of 57 only equals it and
        // earns no badge.
        Global.MaxScore = best;

        s.EndRunWith(score);

        Assert.Equal(shown, Badge.ActiveSelf);
        Assert.Equal("Top:" + Math.Max(best, score), s.ResultText("Text"));
        if (!shown) return;
        H.StepSeconds(1.4f);
        // The badge is active from the start but scaled to nothing, so it stays unseen until the
        // 1.5 s count is over. It is then past full size at 1.8 s and at rest by 2.1 s.
        Assert.Equal(Vector3.Zero, Badge.Transform.LocalScale);
        H.StepSeconds(0.4f);
        Assert.True(Badge.Transform.LocalScale.X > 1f, "the badge should overshoot as it pops in");
        H.StepSeconds(0.3f);
        Assert.Equal(Vector3.One, Badge.Transform.LocalScale);
    }

    /// <summary>
    /// Each row gives the button, the axis it is moved along, the distance from its resting place
    /// and the delay in seconds. The two buttons that appear once the game is rated are covered by
    /// a test of their own.
    /// </summary>
    public static TheoryData<string, Axis, float, float> Entrance => new()
    {
        { "btnset", Axis.Y, -300, 0 },
        { "btnshare", Axis.Y, -300, 0.1f },
        { "btnshop", Axis.Y, -300, 0.3f },
        { "btnrank", Axis.Y, -300, 0.4f },
        { "Button", Axis.X, 500, 0 },
        { "Btnrate", Axis.X, 500, 0 },
    };

    [Theory]
    [MemberData(nameof(Entrance))]
    public void Each_button_jumps_away_and_eases_back_with_an_overshoot_after_its_delay(string name, Axis axis, float offset, float delay) =>
        H.AssertEntrance(Child(s.Results, name).Transform, axis, offset, delay, () => s.EndRunWith(5));

    /// <summary>
    /// Positions are compared by distance with a small tolerance, because an eased movement need
    /// not end on exactly the same floating-point value.
    /// </summary>
    private static void AssertAt(Vector3 expected, Transform t) =>
        Assert.True(Vector3.Distance(expected, t.LocalPosition) < 0.01f, $"{t.GameObject.Name} is at {t.LocalPosition}, not {expected}");

    [Fact]
    public void Once_rated_the_free_coin_button_takes_the_rate_buttons_place_and_the_rate_icon_joins_the_column()
    {
        H.Preferences.SetInt("rate", 1);
        var ads = Child(s.Results, "btnads2").Transform;
        var rate2 = Child(s.Results, "btnrate2").Transform;
        // The resting places have to be read before the run ends, because opening the results
        // moves the buttons away from them.
        var adsRest = ads.LocalPosition;
        var rate2Rest = rate2.LocalPosition;

        s.EndRunWith(5);

        Assert.False(Child(s.Results, "Btnrate").ActiveSelf);
        Assert.True(ads.GameObject.ActiveSelf);
        Assert.True(rate2.GameObject.ActiveSelf);
        Assert.Equal(adsRest.X + 500, ads.LocalPosition.X);
        Assert.Equal(rate2Rest.Y - 300, rate2.LocalPosition.Y);
        H.StepSeconds(0.18f);
        // After 0.18 s the icon has not moved yet, so its delay is at least that long. By 0.78 s
        // both buttons must be home.
        Assert.Equal(rate2Rest.Y - 300, rate2.LocalPosition.Y);
        H.StepSeconds(0.6f);
        AssertAt(rate2Rest, rate2);
        AssertAt(adsRest, ads);
    }

    [Fact]
    public void The_rating_prompt_first_comes_with_a_new_best_of_50_then_only_with_one_of_120_or_more()
    {
        var shown = new List<(int Score, bool Prompt, int Threshold, int Saved)>();
        // The scores rise, so each is a new best and only the threshold decides. 49 is below 50;
        // 50 meets it and raises it to 120; 100 then falls short; 130 passes and leaves it at 120.
        foreach (var score in new[] { 49, 50, 100, 130 })
        {
            s.EndRunWith(score);
            shown.Add((score, Prompt.ActiveSelf, Global.m_rateScore, H.Preferences.GetInt("rateScore", -1)));
            // A prompt left open could still read as active when the next score is judged.
            if (Prompt.ActiveSelf) View.keyDisRate();
            s.Press(s.Results, "Button");
        }

        Assert.Equal(new[] { (49, false, 50, 50), (50, true, 120, 120), (100, false, 120, 120), (130, true, 120, 120) }, shown);
    }

    [Fact]
    public void The_prompt_pops_in_and_its_close_button_hides_it()
    {
        s.EndRunWith(60);
        var card = Child(Prompt, "Image").Transform;
        Assert.True(Prompt.ActiveSelf);
        // No frame has run since the prompt opened, so the card is still at the zero scale its pop
        // starts from.
        Assert.Equal(Vector3.Zero, card.LocalScale);
        H.StepSeconds(0.55f);
        Assert.Equal(Vector3.One, card.LocalScale);
        var clicks = s.Clicks;

        s.Press(card.GameObject, "btnclose");

        Assert.False(Prompt.ActiveSelf);
        Assert.Equal(clicks + 1, s.Clicks);
    }

    [Fact]
    public void Rating_once_pays_500_with_the_reward_popup_and_rating_again_only_opens_the_page()
    {
        // Starting from 20 makes the payment visible as a sum: 20 + 500 = 520, while a balance
        // simply set to 500 would fail.
        Global.Gold = 20;
        s.EndRunWith(60);
        // Pressed once the prompt has popped in.
        H.StepSeconds(0.55f);
        // The save count is noted so that the payment is shown to be saved, not just set in
        // memory.
        var saves = H.Preferences.SaveCount;

        s.Press(Child(Prompt, "Image"), "btnrate");

        Assert.Equal(520, Global.Gold);
        Assert.Equal(520, H.Preferences.GetInt("gold", -1));
        Assert.True(H.Preferences.SaveCount > saves);
        Assert.True(View.m_rewardPanel.ActiveSelf);
        Assert.Equal("X500", View.m_reawrdTxt.Text);
        Assert.False(Prompt.ActiveSelf);
        Assert.Equal(1, H.Preferences.GetInt("rate", 0));
        // The space after "Rate" comes from HostCalls, which joins the method name to an empty
        // argument list. The host call must come before the event.
        Assert.Equal(new[] { "Rate ", "event rate" }, s.HostCalls);
        H.StepSeconds(0.55f);
        s.Press(Child(View.m_rewardPanel, "Image"), "btnok");

        // The rate button is still on these results although the game is now rated; the buttons
        // are swapped when the results next open. This second press shows that the reward is tied
        // to the first rating.
        s.Press(s.Results, "Btnrate");

        Assert.Equal(520, Global.Gold);
        Assert.False(View.m_rewardPanel.ActiveSelf);
        Assert.Equal(new[] { "Rate ", "event rate", "Rate ", "event rate" }, s.HostCalls);

        s.Press(s.Results, "Button");
        // A score of 3 is no new best after 60, so the prompt stays away and only the swapped
        // buttons are left to check.
        s.EndRunWith(3);
        Assert.False(Child(s.Results, "Btnrate").ActiveSelf);
        Assert.True(Child(s.Results, "btnads2").ActiveSelf);
        Assert.True(Child(s.Results, "btnrate2").ActiveSelf);
        Assert.False(Prompt.ActiveSelf);
    }

    [Fact]
    public void A_second_reward_restarts_the_popups_pop_from_nothing()
    {
        View.showReward(300);
        // The pop takes up to 0.55 s, so at 0.25 s the card is caught partway and the second
        // reward interrupts a running animation.
        H.StepSeconds(0.25f);
        var card = Child(View.m_rewardPanel, "Image").Transform;
        Assert.InRange(card.LocalScale.X, 0.1f, 1.2f);

        View.showReward(500);

        Assert.Equal("X500", View.m_reawrdTxt.Text);
        Assert.Equal(Vector3.Zero, card.LocalScale);
        H.StepSeconds(0.3f);
        Assert.True(card.LocalScale.X > 0.5f);
        H.StepSeconds(0.25f);
        // The full 0.55 s is counted again from the second call, 0.3 s and then 0.25 s.
        Assert.Equal(Vector3.One, card.LocalScale);
    }

    [Fact]
    public void Retry_starts_a_new_run_at_once_with_fresh_revives_a_new_map_and_the_score_at_0()
    {
        s.StartRun();
        // The coin revive and the second death leave a used revive behind, so the zero counts
        // after the retry show a real reset.
        s.DieAndWait();
        s.ReviveWithCoins();
        s.DieAndWait();
        // Paused in the second after the death: the pause panel goes with the offer.
        View.keyPause();
        View.keyExitRelife();
        var oldMap = Global.m_mapLayer;
        // The chaser gets a position of its own, so the later check can tell that only its Z is
        // parked while X and Y are kept.
        Global.m_bigSnake!.Transform.Position = new Vector3(2, 0.3f, 7);
        Global.Score = 33;
        var clicks = s.Clicks;

        // Called between frames: in play the chaser comes straight back up behind the cube.
        View.keyRetry();

        Assert.Equal((0, 0), (View.m_goldRelifeCount, View.m_adsRelifeCount));
        Assert.True(View.m_gameView.ActiveSelf);
        Assert.False(s.Offer.ActiveSelf);
        Assert.False(Child(View.m_gameView, "pausePanel").ActiveSelf);
        Assert.False(s.Results.ActiveSelf);
        Assert.True(Global.m_role!.ActiveSelf);
        // Maps are compared by reference: the retry must build a new layer, not reuse the one the
        // cube died on.
        Assert.NotSame(oldMap, Global.m_mapLayer);
        Assert.Equal(game_state.game_state_play, Global.m_gameState);
        Assert.Equal(new Vector3(2, 0.3f, BattleView.ParkedChaserZ), Global.m_bigSnake.Transform.Position);
        Assert.Equal(0, Global.Score);
        Assert.Equal("0", View.m_scoreText.Text);
        Assert.Equal(clicks + 1, s.Clicks);
    }

    [Fact]
    public void Back_returns_to_the_ready_main_menu_with_a_new_map_and_the_chaser_parked()
    {
        s.EndRunWith(14);
        var oldMap = Global.m_mapLayer;
        // The chaser is moved off its parking place first; otherwise a Back that left it alone
        // could pass.
        Global.m_bigSnake!.Transform.Position = new Vector3(2, 0.3f, 7);
        var clicks = s.Clicks;

        s.Press(s.Results, "btnhome");

        Assert.False(s.Results.ActiveSelf);
        Assert.True(View.m_mainView.ActiveSelf);
        Assert.Same(View.m_mainView, View.m_curView);
        Assert.Equal(game_state.game_state_ready, Global.m_gameState);
        Assert.NotSame(oldMap, Global.m_mapLayer);
        Assert.True(Global.m_role!.ActiveSelf);
        Assert.Equal(new Vector3(2, 0.3f, BattleView.ParkedChaserZ), Global.m_bigSnake.Transform.Position);
        Assert.Equal(0, Global.Score);
        Assert.Equal("0", View.m_scoreText.Text);
        // This is read right after the press, while the entrance is still running.
        Assert.True(H.Engine.Tweens.IsTweening(Child(View.m_mainView, "btnrank").Transform), "the menu's entrance should play");
        Assert.Equal(clicks + 1, s.Clicks);
    }

    [Fact]
    public void The_shop_button_opens_the_shop_over_the_results()
    {
        s.EndRunWith(14);
        var clicks = s.Clicks;

        s.Press(s.Results, "btnshop");

        Assert.True(s.Shop.ActiveSelf);
        // The results stay active beneath the shop, so closing the shop can bring the player back
        // to them.
        Assert.True(s.Results.ActiveSelf);
        Assert.Equal(clicks + 1, s.Clicks);
    }

    /// <summary>
    /// Rows hold a path below the battle view, a button name and the handler. Using nameof makes a
    /// renamed handler break the build here, whereas the scene's binding is compared as text. Three
    /// of the buttons share keyRate.
    /// </summary>
    public static TheoryData<string, string, string> Bindings => new()
    {
        { "gameView/Panel", "btngold", nameof(BattleView.keyRelife) },
        { "gameView/Panel", "btnads", nameof(BattleView.keyAdsRelife) },
        { "gameView/Panel", "btnclose", nameof(BattleView.keyExitRelife) },
        { "faildPanel", "Button", nameof(BattleView.keyRetry) },
        { "faildPanel", "Btnrate", nameof(BattleView.keyRate) },
        { "faildPanel", "btnrate2", nameof(BattleView.keyRate) },
        { "faildPanel", "btnshop", nameof(BattleView.keyshopInFaild) },
        { "faildPanel", "btnhome", nameof(BattleView.keyBackInFaild) },
        { "rateView/Image", "btnrate", nameof(BattleView.keyRate) },
        { "rateView/Image", "btnclose", nameof(BattleView.keyDisRate) },
    };

    [Theory]
    [MemberData(nameof(Bindings))]
    public void The_end_of_run_buttons_are_bound_to_their_handlers(string path, string name, string handler)
    {
        var parent = View.GameObject;
        foreach (var part in path.Split('/')) parent = Child(parent, part);
        var button = Child(parent, name).GetComponent<UiButton>()!;
        Assert.Same(View, button.Target);
        Assert.Equal(handler, button.Handler);
        // Of these buttons only btngold passes an argument to its handler, the value true; for the
        // others it must be null.
        Assert.Equal(name == "btngold" ? true : null, button.Argument);
    }
}
