using System.Numerics;
using TumbleCrate.Engine;
using TumbleCrate.Engine.Tweening;
using TumbleCrate.Engine.UI;
using TumbleCrate.Game.Tests.Harness;
using static TumbleCrate.Game.Tests.Harness.GameHarness;

namespace TumbleCrate.Game.Tests.Screens;

/// <summary>Steps through the game scene's screens the way a player gets there, and what the battle view says.</summary>
public static class ScreenSteps
{
    /// <summary>Past the splash logos, which take every press while they are up.</summary>
    public static void PastTheLogos(this GameHarness h) => h.StepSeconds(2.1f);

    /// <summary>Opens the settings from the main menu and waits for their entrance to settle.</summary>
    public static void OpenSettings(this GameHarness h)
    {
        h.TapOn(Child(h.Battle.m_mainView, "btnset"));
        h.StepSeconds(0.8f);
    }

    /// <summary>The results panel up, as the end of a run with this score leaves it.</summary>
    public static void ShowResults(this GameHarness h, int score = 57)
    {
        var view = h.Battle;
        Global.m_gameState = game_state.game_state_falid;
        Global.Score = score;
        view.updateScore();
        view.m_mainView.SetActive(false);
        view.m_faildPanel.SetActive(true);
        view.m_curView = view.m_faildPanel;
    }

    /// <summary>A run started from the menu and paused.</summary>
    public static void PauseARun(this GameHarness h)
    {
        h.Preferences.SetInt("isteach", 1);
        h.TapOn(Child(h.Battle.m_mainView, "btnstart"));
        h.TapOn(Child(h.Battle.m_gameView, "btnpause"));
    }

    /// <summary>
    /// Runs <paramref name="enter"/> and checks a screen entrance of <paramref name="element"/>: at once it stands
    /// <paramref name="offset"/> away along <paramref name="axis"/>, waits there for <paramref name="delay"/>, then
    /// eases back with an overshoot past where it stood.
    /// </summary>
    public static void AssertEntrance(this GameHarness h, Transform element, Axis axis, float offset, float delay, Action enter)
    {
        var rest = element.LocalPosition;
        var away = rest + (axis == Axis.X ? new Vector3(offset, 0, 0) : new Vector3(0, offset, 0));
        enter();
        Assert.Equal(away, element.LocalPosition);
        if (delay > 0)
        {
            h.StepSeconds(delay - 0.02f);
            Assert.Equal(away, element.LocalPosition);
        }
        var passed = false;
        for (var frame = 0; frame < 40; frame++)
        {
            h.Step();
            var moved = axis == Axis.X ? element.LocalPosition.X - rest.X : element.LocalPosition.Y - rest.Y;
            passed |= Math.Sign(moved) == -Math.Sign(offset);
        }
        Assert.True(passed, "the out-back ease should carry the element past its rest place");
        Assert.Equal(rest, element.LocalPosition);
    }

    /// <summary>Texts of the battle view's own toasts still on screen, oldest first (the host's toasts are the host's).</summary>
    public static IEnumerable<string> Messages(this BattleView view) =>
        view.GameObject.Transform.Children
            .Where(c => c.GameObject.Name == "toastText" && !c.GameObject.IsDestroyed)
            .Select(c => c.GameObject.GetComponent<UiText>()!.Text);
}
