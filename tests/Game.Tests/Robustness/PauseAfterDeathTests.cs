using TumbleCrate.Game.Tests.Screens;
using static TumbleCrate.Game.Tests.Harness.GameHarness;

namespace TumbleCrate.Game.Tests.Robustness;

/// <summary>
/// The pause button stays on screen in the second between a death and the revive offer. Pressed then, it used to
/// pause the dead run, and resuming played on with a dead cube under the offer.
/// </summary>
public sealed class PauseAfterDeathTests
{
    [Fact]
    public void A_pause_pressed_in_the_second_after_a_death_is_ignored_and_the_offer_still_opens()
    {
        using var s = new EndOfRunStage();
        s.StartRun();
        s.H.Step(20);
        s.Die();
        var clicks = s.Clicks;

        s.Press(s.View.m_gameView, "btnpause");

        Assert.Equal(game_state.game_state_falid, Global.m_gameState);
        Assert.False(Child(s.View.m_gameView, "pausePanel").ActiveSelf);
        Assert.Equal(clicks, s.Clicks);
        s.H.StepSeconds(1f);
        Assert.True(s.Offer.ActiveSelf);
        Assert.Equal(game_state.game_state_falid, Global.m_gameState);
    }
}
