/*
 * Drives the rewarded-video overlay that the loaded game scene puts behind the ad service,
 * advancing it with the harness's simulated frames. The constructor loads the scene, shortens the
 * video to 3 seconds and turns both callbacks into strings in one shared list, so each test can
 * check which outcome came, how often and in what order. Tests then call Show, step time and
 * compare that list with whether the video's screen is active.
 */
using TumbleCrate.Game.Tests.Harness;

namespace TumbleCrate.Game.Tests.Screens;

/// <summary>The desktop's rewarded videos, as the game scene provides them.</summary>
public sealed class VideoAdTests : IDisposable
{
    private readonly GameHarness h = new();
    private readonly VideoAdOverlay ads;
    private readonly List<string> outcomes = new();

    public VideoAdTests()
    {
        h.LoadGameScene();
        h.Step();
        // The service exists once the scene is loaded and stepped; the type check also gives
        // access to the overlay's own fields.
        ads = Assert.IsType<VideoAdOverlay>(h.Services.RewardedVideo);
        ads.m_seconds = 3;
        ads.Rewarded += p => outcomes.Add("rewarded " + p);
        ads.ShowFailed += e => outcomes.Add("failed");
    }

    public void Dispose() => h.Dispose();

    private bool OnScreen => ads.m_screen.ActiveInHierarchy;

    [Fact]
    public void A_video_watched_to_its_end_pays_out_once_on_a_later_frame()
    {
        Assert.True(ads.IsAvailable);
        ads.Show();
        Assert.True(OnScreen);
        Assert.False(ads.IsAvailable);
        Assert.Equal("Reward in 3 s", ads.m_countdown.Text);

        // The countdown rounds up: 3 - 1.5 leaves 1.5 s, shown as 2. The next steps stop at 2.95
        // s, just short of the end, and then pass it at 3.05 s.
        h.StepSeconds(1.5f);
        Assert.Equal("Reward in 2 s", ads.m_countdown.Text);
        h.StepSeconds(1.45f);
        Assert.Empty(outcomes);
        h.StepSeconds(0.1f);

        Assert.False(OnScreen);
        Assert.Equal(new[] { "rewarded " + VideoAdOverlay.Placement }, outcomes);
        // Two more seconds show that the payout does not repeat.
        h.StepSeconds(2);
        Assert.Single(outcomes);
        Assert.True(ads.IsAvailable);
    }

    [Fact]
    public void A_video_shown_again_allocates_nothing_as_it_starts()
    {
        ads.Show();
        h.StepSeconds(3.1f);
        Assert.Single(outcomes);

        // The first showing stays outside the measurement, so only the cost of a repeated start is
        // counted.
        var before = GC.GetAllocatedBytesForCurrentThread();
        ads.Show();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(OnScreen);
        h.StepSeconds(3.1f);
        Assert.Equal(2, outcomes.Count);
    }

    [Fact]
    public void The_close_button_ends_the_video_early_without_a_reward()
    {
        ads.Show();
        h.StepSeconds(1);

        h.TapOn(GameHarness.Child(ads.m_screen, "btnclose"));
        // Four seconds outlast the 3-second video, so a reward merely delayed by closing would
        // show up here.
        h.StepSeconds(4);

        Assert.False(OnScreen);
        Assert.Empty(outcomes);
        Assert.Contains("Rewarded video closed before its end: no reward.", h.Log.Messages);
    }

    [Fact]
    public void Presses_while_a_video_runs_reach_the_video_and_nothing_of_the_game_below()
    {
        ads.Show();
        var start = GameHarness.Centre(GameHarness.Child(h.Battle.m_mainView, "btnstart"));

        h.Tap(start);

        Assert.Same(ads.m_screen, h.Engine.Ui.HitTest(start));
        Assert.True(h.Battle.m_mainView.ActiveSelf);
        Assert.False(h.Battle.m_teachPane.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_video_that_cannot_be_shown_reports_the_failure_on_a_later_frame(bool available, bool failsToShow)
    {
        // Two separate causes: no video available, or one that reports itself available and then
        // fails to show. Either way the list is still empty right after Show, because the failure
        // arrives with the next step.
        ads.m_available = available;
        ads.m_failsToShow = failsToShow;
        Assert.Equal(available, ads.IsAvailable);

        ads.Show();
        Assert.Empty(outcomes);
        h.Step();

        Assert.Equal(new[] { "failed" }, outcomes);
        Assert.False(OnScreen);
    }

    [Fact]
    public void A_second_show_while_one_runs_fails_and_leaves_the_first_running()
    {
        ads.Show();
        ads.Show();
        h.Step();
        Assert.Equal(new[] { "failed" }, outcomes);
        Assert.True(OnScreen);
        h.StepSeconds(3.1f);
        Assert.Equal(new[] { "failed", "rewarded " + VideoAdOverlay.Placement }, outcomes);
    }

    [Fact]
    public void The_countdown_stands_still_while_the_application_is_paused()
    {
        ads.Show();
        ads.NotifyApplicationPause(true);
        // Longer than the whole video, so a countdown that ran during the pause would have paid
        // out.
        h.StepSeconds(5);
        Assert.True(OnScreen);
        Assert.Empty(outcomes);

        ads.NotifyApplicationPause(false);
        h.StepSeconds(3.1f);
        Assert.Single(outcomes);
    }
}
