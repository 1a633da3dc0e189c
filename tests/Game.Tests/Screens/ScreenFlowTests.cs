/*
 * Follows the handovers between screens frame by frame: the splash title gliding to the menu, the
 * dim behind the teaching picture, and the revive offer's coin button and countdown ring. The
 * first two tests load the game scene on a bare harness, while the offer tests use an end-of-run
 * stage, which must start a run and die before the offer exists. Each test owns its harness or
 * stage through a using declaration.
 */
using System.Numerics;
using TumbleCrate.Content;
using TumbleCrate.Engine;
using TumbleCrate.Engine.UI;
using TumbleCrate.Game.Tests.Harness;
using static TumbleCrate.Game.Tests.Harness.GameHarness;

namespace TumbleCrate.Game.Tests.Screens;

/// <summary>How the screens hand over to each other: the splash title, the teaching picture, the revive offer.</summary>
public sealed class ScreenFlowTests
{
    [Fact]
    public void The_title_glides_from_its_splash_place_onto_the_menus_title_before_the_logos_go()
    {
        using var h = new GameHarness();
        h.LoadGameScene();
        var logo = h.Battle.m_logo1.Transform;
        var menuTitle = Child(h.Battle.m_mainView, "title").Transform.LocalPosition;
        h.Step();
        var start = logo.LocalPosition;
        Assert.True(start.Y < menuTitle.Y - 300, "it starts where the splash showed it, low on the screen");

        var heights = new List<float>();
        // With the step above this makes 111 frames, about 1.85 s, so the glide has to be over
        // before the logos go at 2 s.
        for (var i = 0; i < 110; i++)
        {
            h.Step();
            heights.Add(logo.LocalPosition.Y);
        }
        // A list equal to its sorted self never falls: the title may rest between frames but must
        // not dip.
        Assert.Equal(heights.Order(), heights);
        Assert.Equal(menuTitle, logo.LocalPosition);
        Assert.False(h.Battle.m_logo1.IsDestroyed, "it is there until the logos go at 2 s");
    }

    [Fact]
    public void The_teaching_picture_dims_the_menu_behind_it_and_the_dim_goes_with_the_picture()
    {
        using var h = new GameHarness();
        h.LoadGameScene();
        h.StepSeconds(2.1f);
        var dim = Child(h.Battle.GameObject, "teachDim");
        Assert.False(dim.ActiveSelf);

        h.TapOn(Child(h.Battle.m_mainView, "btnstart"));
        h.Step();
        Assert.True(dim.ActiveSelf);
        Assert.True(dim.GetComponent<UiImage>()!.Color.W > 0.4f);
        var order = h.Battle.GameObject.Transform.Children.Select(c => c.GameObject.Name).ToList();
        // The dim must sit between its two siblings: behind the menu it would darken nothing, and
        // after the picture it would cover that as well.
        Assert.True(order.IndexOf("mainView") < order.IndexOf("teachDim") && order.IndexOf("teachDim") < order.IndexOf("teachPane"));

        h.Tap(new Vector2(40, 900));
        h.Step();
        Assert.True(dim.IsDestroyed);
        Assert.True(h.Battle.m_gameView.ActiveSelf);
    }

    [Theory]
    [InlineData(299, true)]
    [InlineData(300, false)]
    public void The_coin_revive_greys_out_below_its_price_and_still_answers_a_press(int balance, bool greyed)
    {
        using var s = new EndOfRunStage();
        s.StartRun();
        // Set before the death, so the offer opens with this balance.
        Global.Gold = balance;
        s.DieAndWait();
        var button = Child(s.Offer, "btngold");
        H(s).Step();
        // Compares two booleans, so one line checks grey at 299 and not grey at 300.
        Assert.Equal(greyed, button.GetComponent<UiImage>()!.Sprite == "UITexture/btn_wide_grey");

        s.Press(s.Offer, "btngold");
        if (greyed)
        {
            Assert.Equal(new[] { "need more gold" }, s.Toasts);
            Assert.True(s.Offer.ActiveSelf);
        }
        else Assert.Equal(game_state.game_state_play, Global.m_gameState);
    }

    [Fact]
    public void The_countdown_ring_drains_with_the_seconds_left_and_stands_still_with_them()
    {
        using var s = new EndOfRunStage();
        s.StartRun();
        s.DieAndWait();
        var ring = Child(Child(s.Offer, "clock"), "ring").GetComponent<UiRing>()!;
        H(s).Step();
        Assert.InRange(ring.Fill, 0.98f, 1f);
        H(s).StepSeconds(4f);
        // About four of the ten seconds are gone, which leaves a fill near 0.6. Slightly less than
        // six seconds remain, and the text rounds that down to "5".
        Assert.InRange(ring.Fill, 0.58f, 0.61f);
        Assert.Equal("5", s.CountdownText);
        // Sets the request by hand, so the standstill is tested without a video on screen.
        s.View.m_requestAdsRelife = true;
        var held = ring.Fill;
        H(s).StepSeconds(2f);
        Assert.Equal(held, ring.Fill);
    }

    private static GameHarness H(EndOfRunStage s) => s.H;
}
