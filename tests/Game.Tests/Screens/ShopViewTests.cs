/*
 * Drives the role shop with presses and drags in the game scene, then checks the shop's fields,
 * the role transforms, the static Global state and the events, toasts and clicks the stage
 * records. A test first seeds Global (owned roles as a bit mask, role in use, coins) and then
 * calls Open, because the first opening takes its position and action button from that state.
 * Browsing goes through Press, Next or Drag, and Settle has to run before Centred is asked, since
 * the carousel moves over time. xUnit builds a new instance, and with it a new stage, for each
 * test case, and Dispose tears it down.
 */
using System.Numerics;
using TumbleCrate.Content;
using TumbleCrate.Engine;
using TumbleCrate.Engine.UI;
using TumbleCrate.Game.Tests.Harness;
using static TumbleCrate.Game.Tests.Harness.GameHarness;

namespace TumbleCrate.Game.Tests.Screens;

/// <summary>The role shop in the real game scene, opened from the main menu or over the results screen.</summary>
public sealed class ShopViewTests : IDisposable
{
    private readonly EndOfRunStage s = new();

    public void Dispose() => s.Dispose();

    private GameHarness H => s.H;
    private BattleView View => s.View;
    private ShopView Shop => s.Shop.GetComponent<ShopView>()!;
    private string Counter => Shop.m_txt.Text;
    private Transform Role(int i) => Shop.m_roles[i].Transform;
    private Vector2 CarouselCentre => Centre(Child(s.Shop, "roles"));

    private void Open()
    {
        s.Press(View.m_mainView, "btnshop");
        Assert.True(s.Shop.ActiveSelf);
    }

    private void Press(string button) => s.Press(s.Shop, button);

    /// <summary>
    /// The extra 0.05 s carries the last frame past the end of the move. Stopping short would leave
    /// the roles off their places and the next arrow press ignored.
    /// </summary>
    private void Settle() => H.StepSeconds(ShopView.MoveSeconds + 0.05f);

    /// <summary>Browses on to the next role <paramref name="times"/> times, each move let to finish.</summary>
    private void Next(int times)
    {
        // Each press needs its own wait, because a press during a move is dropped: without Settle,
        // Next(2) would advance by one role.
        for (var i = 0; i < times; i++)
        {
            Press("btnright");
            Settle();
        }
    }

    /// <summary>
    /// Looks for the role whose local x is within 0.01 of zero. Finding none or two fails the test,
    /// so this must not be called in mid-move.
    /// </summary>
    private int Centred()
    {
        var centred = Enumerable.Range(0, Shop.m_roles.Count).Where(i => MathF.Abs(Role(i).LocalPosition.X) < 0.01f).ToList();
        Assert.Single(centred);
        return centred[0];
    }

    private void Drag(Vector2 from, float dx)
    {
        // A frame runs after each pointer event so that press, move and release are seen one at a
        // time. dx is the whole distance from the press point, and the release happens where the
        // move ended, so lifting adds no movement.
        H.PointerDown(from);
        H.Step();
        H.PointerMove(from + new Vector2(dx, 0));
        H.Step();
        H.PointerUp(from + new Vector2(dx, 0));
        H.Step();
    }

    /// <summary>
    /// Returns the object name of the one active button among buy, select and play. It fails when
    /// none or several are active, so each use also checks that the three exclude one another.
    /// </summary>
    private string ActionShown()
    {
        var shown = new[] { Shop.m_buyBtn, Shop.m_selectedBtn, Shop.m_playBtn }.Where(b => b.GameObject.ActiveSelf).ToList();
        Assert.Single(shown);
        return shown[0].GameObject.Name;
    }

    [Fact]
    public void The_first_opening_centres_the_role_in_use_at_full_size_and_the_others_at_0_8()
    {
        Global.m_curUsedRoldIdx = 3;
        // Bits 0 and 3 are set, so role 3 is both owned and in use, which is why the play button
        // is expected below.
        Global.m_roles = 0b1001;

        Open();

        Assert.Equal(3, Shop.m_curSelected);
        Assert.Equal("4/8", Counter);
        Assert.Equal(3, Centred());
        Assert.Equal(Vector3.One, Role(3).LocalScale);
        Assert.Equal(-260f, Role(2).LocalPosition.X, 3);
        Assert.Equal(260f, Role(4).LocalPosition.X, 3);
        for (var i = 0; i < 8; i++)
        {
            if (i != 3) Assert.Equal(new Vector3(0.8f), Role(i).LocalScale);
            Assert.Equal(0f, Role(i).LocalPosition.Z);
        }
        Assert.Equal("btnplay", ActionShown());
        Assert.True(Shop.m_isInit);
        Assert.Equal(1560f, Shop.m_maxX);
    }

    /// <summary>
    /// The counter is the role index plus one. Index 7 plus one step wraps to 0 and reads 1/8;
    /// index 0 minus one step wraps to 7 and reads 8/8.
    /// </summary>
    [Theory]
    [InlineData(7, "btnright", "1/8", 0)]
    [InlineData(0, "btnleft", "8/8", 7)]
    [InlineData(3, "btnright", "5/8", 4)]
    [InlineData(3, "btnleft", "3/8", 2)]
    public void An_arrow_moves_one_role_and_wraps_round_the_ends(int start, string arrow, string counter, int centred)
    {
        Global.m_curUsedRoldIdx = start;
        Global.m_roles = 0xFF;
        Open();
        var clicks = s.Clicks;

        Press(arrow);

        Assert.Equal(counter, Counter);
        Assert.Equal(centred, Shop.m_curSelected);
        Assert.Equal(clicks + 1, s.Clicks);
        Settle();
        Assert.Equal(centred, Centred());
        Assert.Equal(Vector3.One, Role(centred).LocalScale);
        // The ring stays whole: eight places 260 apart.
        var places = Enumerable.Range(0, 8).Select(i => (int)MathF.Round(Role(i).LocalPosition.X)).Order().ToList();
        // Sorting the eight x positions and pairing each with the next gives seven gaps. A role
        // left behind by the wrap would show up as a gap of 0 or 520; rounding absorbs float
        // error.
        Assert.All(places.Zip(places.Skip(1)), p => Assert.Equal(260, p.Second - p.First));
    }

    [Fact]
    public void Arrow_presses_while_the_carousel_moves_are_ignored_not_queued()
    {
        Open();
        var clicks = s.Clicks;

        // The second and third presses arrive while the first move is still running. Had they been
        // queued, the counter would change again after Settle; the click count also shows that an
        // ignored press makes no click.
        Press("btnright");
        Press("btnright");
        Press("btnleft");

        Assert.Equal("2/8", Counter);
        Assert.Equal(clicks + 1, s.Clicks);
        Settle();
        Assert.Equal(1, Centred());
        Press("btnright");
        Assert.Equal("3/8", Counter);
    }

    /// <summary>
    /// Role 1 starts at x 0 with role 0 at -260 and role 2 at 260. A drag of 130 leaves roles 0 and
    /// 1 at -130 and 130, a tie that goes to role 0; -130 ties roles 1 and 2, and role 1 wins. With
    /// 160 role 0 is nearer (100 against 160), with 100 role 1 is (100 against 160).
    /// </summary>
    [Theory]
    [InlineData(130f, 0, "1/8")]
    [InlineData(-130f, 1, "2/8")]
    [InlineData(160f, 0, "1/8")]
    [InlineData(100f, 1, "2/8")]
    public void At_release_the_nearest_role_becomes_current_and_a_tie_goes_to_the_earlier_role(float dx, int current, string counter)
    {
        Global.m_curUsedRoldIdx = 1;
        Open();

        Drag(CarouselCentre, dx);

        Assert.Equal(current, Shop.m_curSelected);
        Assert.Equal(counter, Counter);
        Settle();
        Assert.Equal(current, Centred());
    }

    [Fact]
    public void A_drag_moves_the_roles_by_the_raw_pointer_movement_and_their_scales_follow_at_once()
    {
        Global.m_curUsedRoldIdx = 1;
        Open();
        var from = CarouselCentre;
        H.PointerDown(from);
        H.Step();

        H.PointerMove(from + new Vector2(-52, 0));
        H.Step();
        H.PointerMove(from + new Vector2(-78, 0));
        H.Step();

        // Both moves are measured from the press point, so the total is -78, not -130: role 1 goes
        // from 0 to -78 and role 2 from 260 to 182. At either distance the scale is already down
        // to 0.8, and the current role and counter wait for the release.
        Assert.Equal(-78f, Role(1).LocalPosition.X, 3);
        Assert.Equal(182f, Role(2).LocalPosition.X, 3);
        Assert.Equal(0.8f, Role(1).LocalScale.X, 4);
        Assert.Equal(0.8f, Role(2).LocalScale.X, 4);
        Assert.False(H.Engine.Tweens.IsTweening(Role(1)));
        Assert.Equal(1, Shop.m_curSelected);
        Assert.Equal("2/8", Counter);

        H.PointerUp(from + new Vector2(-78, 0));
        H.Step();
        // Lifting the pointer starts the snap as a tween. Role 1 is still the nearest, 78 away
        // against 182, so it returns to the centre.
        Assert.True(H.Engine.Tweens.IsTweening(Role(0)));
        Settle();
        Assert.Equal(1, Centred());
        Assert.Equal(Vector3.One, Role(1).LocalScale);
    }

    [Fact]
    public void A_drag_begun_on_an_arrow_still_snaps_when_the_pointer_is_lifted()
    {
        Global.m_curUsedRoldIdx = 1;
        Open();
        var clicks = s.Clicks;

        Drag(Centre(Child(s.Shop, "btnleft")), 160f);
        Settle();

        Assert.Equal(0, Centred());
        Assert.Equal("1/8", Counter);
        // Role 0 is also where a press of the left arrow would lead, so the unchanged click count
        // is what proves that the drag, and not the arrow, moved the carousel.
        Assert.Equal(clicks, s.Clicks);
    }

    [Fact]
    public void A_balance_exactly_the_price_buys_the_third_role_leaving_0_and_the_select_button_shows_next()
    {
        Global.m_curUsedRoldIdx = 0;
        Global.m_roles = 1;
        // The balance comes from the price function, and the next line pins that price to 3000, so
        // a changed price fails there first.
        Global.Gold = Global.getRolePrice(2);
        Assert.Equal(3000, Global.Gold);
        Open();
        Next(2);
        Assert.Equal("btnbuy", ActionShown());
        Assert.Equal("3000", Shop.m_priceText.Text);
        var saves = H.Preferences.SaveCount;

        Press("btnbuy");

        Assert.Equal(0, Global.Gold);
        Assert.Equal("0", View.m_gloeText.Text);
        Assert.Equal(0b101, Global.m_roles);
        // The default of -1 tells a missing preference from a stored one. Buying role 2 adds bit 2
        // to bit 0, giving 0b101 both in memory and in the preferences.
        Assert.Equal(0b101, H.Preferences.GetInt("roles", -1));
        Assert.True(H.Preferences.SaveCount > saves);
        Assert.Equal(new[] { "buy_role param,2" }, s.Events);
        Assert.Equal("btnselected", ActionShown());
        // Buying does not put the role to use; that takes a separate press of the select button.
        Assert.Equal(0, Global.m_curUsedRoldIdx);
    }

    [Fact]
    public void Too_few_coins_refuse_the_purchase_with_a_toast_and_change_nothing()
    {
        // One coin short of the 3000 that the third role costs, the closest balance that must
        // still be refused.
        Global.Gold = 2999;
        Open();
        Next(2);
        var clicks = s.Clicks;

        Press("btnbuy");

        Assert.Equal(new[] { "need more gold!" }, s.Toasts);
        Assert.Equal(2999, Global.Gold);
        Assert.Equal(1, Global.m_roles);
        Assert.Empty(s.Events);
        Assert.Equal("btnbuy", ActionShown());
        Assert.Equal(clicks + 1, s.Clicks);
    }

    /// <summary>
    /// The role in use gets play, another owned role gets select, and a role whose bit is clear
    /// gets buy. For example, mask 0b0001 with current role 1 has bit 1 clear, so buy is shown.
    /// </summary>
    [Theory]
    [InlineData(0b0011, 1, 1, "btnplay")]
    [InlineData(0b0011, 1, 0, "btnselected")]
    [InlineData(0b0001, 0, 1, "btnbuy")]
    [InlineData(0b0010, 1, 1, "btnplay")]
    public void One_action_fits_the_current_role(int owned, int inUse, int current, string action)
    {
        Global.m_roles = owned;
        Global.m_curUsedRoldIdx = inUse;
        Open();
        // A marker text: if it survives, the price was not written. Only the buy case may replace
        // it.
        Shop.m_priceText.Text = "earlier";

        Shop.scollorTo(current);
        Shop.updateBtn();

        Assert.Equal(action, ActionShown());
        Assert.Equal(action == "btnbuy" ? Global.getRolePrice(current).ToString() : "earlier", Shop.m_priceText.Text);
    }

    [Fact]
    public void Selecting_a_bought_role_makes_it_the_role_in_use_swaps_the_cube_and_shows_play_without_saving()
    {
        Global.m_roles = 0b11;
        Open();
        Next(1);
        // Counted after browsing, so that only a save caused by the selection itself could change
        // it.
        var saves = H.Preferences.SaveCount;
        var oldCube = Global.m_role;

        Press("btnselected");
        H.Step();

        Assert.Equal(1, Global.m_curUsedRoldIdx);
        Assert.Equal("btnplay", ActionShown());
        Assert.True(oldCube!.IsDestroyed);
        // The expected name is the part of the resource path after its last slash, with the suffix
        // of an instantiated copy. A path without a slash would be used whole, as LastIndexOf then
        // gives -1.
        Assert.Equal(RoleCatalogue.Paths[1][(RoleCatalogue.Paths[1].LastIndexOf('/') + 1)..] + "(Clone)", Global.m_role!.Name);
        Assert.Equal(saves, H.Preferences.SaveCount);
        Assert.True(View.m_mainView.ActiveSelf);
    }

    [Fact]
    public void Choosing_a_role_with_the_results_behind_the_shop_ends_the_run_back_at_the_ready_menu_then_swaps_the_cube()
    {
        Global.m_roles = 0b11;
        s.EndRunWith(21);
        s.Press(s.Results, "btnshop");
        Next(1);
        // Moves the chaser off its parking place so that the reset is visible: z must return to
        // ParkedChaserZ while x and y stay as set here.
        Global.m_bigSnake!.Transform.Position = new Vector3(2, 0.3f, 9);
        var oldMap = Global.m_mapLayer;

        // Called directly, with no frame stepped before the checks, so the whole return to the
        // menu has to be done within this call.
        Shop.keySelected();

        Assert.False(s.Results.ActiveSelf);
        Assert.Equal(0, Global.Score);
        Assert.Equal("0", View.m_scoreText.Text);
        Assert.Equal(game_state.game_state_ready, Global.m_gameState);
        Assert.True(View.m_mainView.ActiveSelf);
        Assert.Same(View.m_mainView, View.m_curView);
        Assert.Equal(new Vector3(2, 0.3f, BattleView.ParkedChaserZ), Global.m_bigSnake.Transform.Position);
        Assert.NotSame(oldMap, Global.m_mapLayer);
        Assert.True(H.Engine.Tweens.IsTweening(Child(View.m_mainView, "btnrank").Transform));
        Assert.Equal(1, Global.m_curUsedRoldIdx);
        Assert.Equal("btnplay", ActionShown());
    }

    /// <summary>
    /// The check is on the videos already watched: 9 lets the tenth through, 10 and more are
    /// refused. A refused press makes no click, unlike a refused purchase.
    /// </summary>
    [Theory]
    [InlineData(9, true)]
    [InlineData(10, false)]
    [InlineData(11, false)]
    public void The_free_coin_video_is_offered_up_to_the_tenth_video_of_the_day(int watched, bool offered)
    {
        Global.m_adsCount = watched;
        Global.Gold = 5;
        Open();
        var clicks = s.Clicks;

        Press("btnvedio");

        Assert.Equal(offered, s.Ads.IsShowing);
        Assert.Equal(offered ? new[] { "keyVedioAds_shop param,1" } : [], s.Events);
        Assert.Equal(offered ? Array.Empty<string>() : ["10 times limit per day"], s.Toasts);
        Assert.Equal(clicks + (offered ? 1 : 0), s.Clicks);
        // Runs past the full length of the video. When one was offered the reward of 300 turns 5
        // coins into 305 and the day's count rises by one; otherwise the wait shows that nothing
        // arrives late.
        H.StepSeconds(s.Ads.m_seconds + 0.1f);
        Assert.Equal(offered ? 305 : 5, Global.Gold);
        Assert.Equal(watched + (offered ? 1 : 0), Global.m_adsCount);
    }

    [Fact]
    public void Without_a_video_the_shop_sends_adsfailed_shop_then_shows_the_host_toast()
    {
        s.Ads.m_available = false;
        Open();

        Press("btnvedio");

        // The whole host call list is compared, so the order counts: the attempt is reported
        // first, then the failure, then the toast.
        Assert.Equal(new[] { "event keyVedioAds_shop", "event adsfailed_shop", "showToast fetch ads failed" }, s.HostCalls);
        Assert.False(s.Ads.IsShowing);
    }

    [Fact]
    public void Play_from_the_menu_starts_a_run_and_closes_the_shop()
    {
        Open();
        var clicks = s.Clicks;

        Press("btnplay");

        Assert.False(s.Shop.ActiveSelf);
        Assert.Equal(game_state.game_state_play, Global.m_gameState);
        Assert.True(View.m_gameView.ActiveSelf);
        Assert.Equal(clicks + 1, s.Clicks);
    }

    [Fact]
    public void Play_over_the_results_starts_a_new_run_with_fresh_revives()
    {
        // One revive is paid with coins before the second death, so the count of coin revives has
        // something to reset. keyExitRelife then declines the next revive, which leads to the
        // results screen.
        s.StartRun();
        s.DieAndWait();
        s.ReviveWithCoins();
        s.DieAndWait();
        View.keyExitRelife();
        s.Press(s.Results, "btnshop");

        Press("btnplay");

        Assert.False(s.Shop.ActiveSelf);
        Assert.False(s.Results.ActiveSelf);
        Assert.Equal(game_state.game_state_play, Global.m_gameState);
        Assert.Equal(0, View.m_goldRelifeCount);
        Assert.Equal(0, Global.Score);
    }

    [Fact]
    public void Closing_keeps_the_last_browsed_role_and_a_requested_role_is_shown_at_the_next_opening_once()
    {
        Open();
        Next(2);
        var clicks = s.Clicks;
        Press("btnexit");
        Assert.False(s.Shop.ActiveSelf);
        Assert.Equal(clicks + 1, s.Clicks);

        Open();
        Assert.Equal("3/8", Counter);
        Assert.Equal(2, Centred());

        Press("btnexit");
        // The request is static and outlives the closed shop. The opening uses it in place of the
        // last browsed role and sets it back to -1, so it works only once.
        ShopView.m_targetIndex = 6;
        Open();
        Assert.Equal("7/8", Counter);
        Assert.Equal(6, Centred());
        Assert.Equal(-1, ShopView.m_targetIndex);
    }

    [Fact]
    public void Each_role_card_turns_its_own_cube_under_a_lock_until_the_role_is_owned()
    {
        Global.m_roles = 0b101;
        Open();
        H.Step();
        var yaws = new float[8];
        for (var i = 0; i < 8; i++)
        {
            var preview = Shop.m_roles[i].GetComponentInChildren<UiModelView>()!;
            Assert.Same(H.Engine.Resources.Load<GameObject>(RoleCatalogue.Paths[i]), preview.Model);
            // The lock is expected where the role's bit is clear: with 0b101, roles 0 and 2 are
            // unlocked and the other six are locked.
            Assert.Equal((0b101 & (1 << i)) == 0, Child(Shop.m_roles[i], "lock").ActiveSelf);
            yaws[i] = preview.Yaw;
        }
        H.StepSeconds(0.5f);
        for (var i = 0; i < 8; i++)
            Assert.NotEqual(yaws[i], Shop.m_roles[i].GetComponentInChildren<UiModelView>()!.Yaw);

        // Ownership changes while the shop is open, and a single frame must be enough to drop the
        // locks without reopening.
        Global.m_roles = 0xFF;
        H.Step();
        Assert.All(Shop.m_roles, r => Assert.False(Child(r, "lock").ActiveSelf));
    }
}
