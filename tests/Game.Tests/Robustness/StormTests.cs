/*
 * Throws random taps, holds and keys at the running game, starting from eleven screens with three
 * seeds each. GetTo brings a fresh EndOfRunStage to the screen, then the loop chooses one action,
 * steps the engine once and lets PlayInvariants look at the game, 720 times over. Breaches go into
 * a list that must be empty at the end. One Random decides the coins, the actions and their
 * targets, so a failing case can be repeated from its screen and seed.
 */
using System.Numerics;
using TumbleCrate.Engine;
using TumbleCrate.Engine.UI;
using TumbleCrate.Game.Tests.Harness;
using TumbleCrate.Game.Tests.Screens;
using static TumbleCrate.Game.Tests.Harness.GameHarness;

namespace TumbleCrate.Game.Tests.Robustness;

/// <summary>
/// Storms of presses and keys on every screen of the game: shown buttons of any screen hammered in the middle of
/// their entrances and of rolls, stray taps and holds, the back key and the steering keys. Nothing may raise, the
/// steering queue holds each direction once, coins never go below 0, and the game state moves only as the screens
/// move it.
/// </summary>
public sealed class StormTests
{
    /// <summary>
    /// The screen a storm starts on; the presses may lead away from it. The numeric value goes into
    /// the random seed, so inserting a screen in the middle changes the storms of the ones after
    /// it.
    /// </summary>
    public enum Screen { Menu, MenuEntrance, Run, Paused, JustDied, ReviveOffer, VideoPlaying, Results, Shop, Settings, QuitDialog }

    private const int StormFrames = 60 * 12;
    private static readonly Key[] Keys = [Key.Escape, Key.Left, Key.Right, Key.A, Key.D, Key.Space, Key.Enter];

    /// <summary>
    /// A new Screen value gets its three storms without a change here, but it starts on the view
    /// the stage opens with until GetTo has a case for it.
    /// </summary>
    public static TheoryData<Screen, int> Storms()
    {
        var data = new TheoryData<Screen, int>();
        foreach (var screen in Enum.GetValues<Screen>())
            for (var seed = 1; seed <= 3; seed++) data.Add(screen, seed);
        return data;
    }

    [Theory]
    [MemberData(nameof(Storms))]
    public void A_storm_on_a_screen_raises_nothing_and_keeps_the_game_s_invariants(Screen screen, int seed)
    {
        using var s = new EndOfRunStage(seed);
        // The factor is far larger than the number of screens, so no two cases share a seed: seed
        // 1 on Run (2) gives 7921, seed 2 on Menu (0) gives 15838.
        var random = new Random(seed * 7919 + (int)screen);
        // Around the price of a revive or of a role, so that some purchases go through and some are refused.
        Global.Gold = random.Next(4) switch { 0 => 0, 1 => BattleView.RelifePrice - 1, 2 => BattleView.RelifePrice, _ => 3000 };
        GetTo(s, screen);
        var breaches = new List<string>();
        var invariants = new PlayInvariants(breaches.Add);
        var buttons = new List<UiButton>();
        var held = new HashSet<Key>();
        var pointerDown = false;

        for (var frame = 0; frame < StormFrames; frame++)
        {
            var input = s.H.Engine.Input;
            // Out of ten equal draws, four tap a shown button, one moves the pointer state on and
            // one toggles a key; 6 to 9 report nothing, so the game also gets frames without new
            // input.
            switch (random.Next(10))
            {
                case < 4:
                    if (ShownButton(s.H.Engine, random, buttons) is { } at)
                    {
                        input.ReportPointerDown(at);
                        input.ReportPointerUp(at);
                    }
                    break;
                // Draws of this case take turns: one presses at a random point and the next
                // releases at another, so the pointer stays down over the frames between them.
                case 4:
                    var p = new Vector2(random.NextSingle() * TumbleCrate.Engine.Screen.LogicalWidth, random.NextSingle() * TumbleCrate.Engine.Screen.LogicalHeight);
                    if (pointerDown) input.ReportPointerUp(p);
                    else input.ReportPointerDown(p);
                    pointerDown = !pointerDown;
                    break;
                case 5:
                    var key = Keys[random.Next(Keys.Length)];
                    input.ReportKey(key, !held.Contains(key));
                    // Remove returns false for a key that was not held, and only then is it added,
                    // so held follows the press or release just reported.
                    if (!held.Remove(key)) held.Add(key);
                    break;
            }
            s.H.Step();
            invariants.Check(frame);
        }

        // Breaches are gathered and not thrown at once, so the storm runs to its end and a failure
        // can show more than the first one.
        Assert.Empty(breaches);
    }

    /// <summary>
    /// Picks at random among the active buttons with a handler under active root canvases and
    /// returns the centre of one, or null when there are none. It does not ask whether something
    /// covers the button, so a tap may land on a panel above it.
    /// </summary>
    private static Vector2? ShownButton(GameEngine engine, Random random, List<UiButton> buttons)
    {
        buttons.Clear();
        var all = new List<UiButton>();
        foreach (var root in engine.RootObjects)
        {
            if (!root.ActiveInHierarchy || root.GetComponent<Canvas>() is null) continue;
            root.GetComponentsInChildren(all);
            foreach (var b in all)
                if (b.GameObject.ActiveInHierarchy && b.Handler is not null) buttons.Add(b);
            all.Clear();
        }
        return buttons.Count == 0 ? null : Centre(buttons[random.Next(buttons.Count)].GameObject);
    }

    private static void GetTo(EndOfRunStage s, Screen screen)
    {
        var h = s.H;
        // Menu has no case because the stage already opens there. JustDied stops right at the
        // death, ReviveOffer waits on after it, and VideoPlaying goes one press further from that
        // offer.
        switch (screen)
        {
            case Screen.MenuEntrance:
                s.View.showMainViewAction();
                break;
            case Screen.Run:
                s.StartRun();
                h.Step(20);
                break;
            case Screen.Paused:
                s.StartRun();
                h.Step(23);
                s.Press(s.View.m_gameView, "btnpause");
                break;
            case Screen.JustDied:
                s.StartRun();
                h.Step(20);
                s.Die();
                break;
            case Screen.ReviveOffer:
                s.StartRun();
                s.DieAndWait();
                break;
            case Screen.VideoPlaying:
                s.StartRun();
                s.DieAndWait();
                s.Press(s.Offer, "btnads");
                break;
            case Screen.Results:
                s.EndRunWith(40);
                break;
            case Screen.Shop:
                s.Press(s.View.m_mainView, "btnshop");
                h.StepSeconds(0.8f);
                break;
            case Screen.Settings:
                h.OpenSettings();
                break;
            case Screen.QuitDialog:
                h.PressKey(Key.Escape);
                break;
        }
    }
}
