/*
 * Checks the component that counts a text from one number to another over a duration, using a bare
 * engine without the game scene. Count adds and configures the component, and each Tick then
 * advances time by an exact amount, so the expected number follows from start + (end - start) *
 * elapsed / duration. The tests cover rounding, the end of the count, odd durations, and hiding
 * and showing the object.
 */
using TumbleCrate.Engine;
using TumbleCrate.Engine.UI;

namespace TumbleCrate.Game.Tests.Screens;

/// <summary>The count-up number text, on a text of its own in a bare world.</summary>
public sealed class TextNumberActionTests
{
    private readonly GameEngine e = new(new EngineOptions { Seed = 1 });
    private readonly UiText text;

    public TextNumberActionTests()
    {
        text = e.CreateObject("score").AddComponent<RectTransform>().GameObject.AddComponent<UiText>();
        // A marker that no count produces, so a test can tell whether anything has been written
        // yet.
        text.Text = "untouched";
    }

    // As a creator does: added and set up in the same frame, before its first activation.
    private TextNumberAction Count(int from, int to, float seconds)
    {
        var count = text.GameObject.AddComponent<TextNumberAction>();
        count.m_startNumber = from;
        count.m_endNumber = to;
        count.m_Duration = seconds;
        count.m_text = text;
        return count;
    }

    /// <summary>
    /// The fraction is dropped, not rounded down: 0 to -27 over 10 s is at -2.7 after 1 s and shows
    /// -2, where flooring would give -3. Likewise 99.33 shows 99, so the end number does not appear
    /// early.
    /// </summary>
    [Theory]
    [InlineData(0, 100, 1.5f, 0.75f, "50")]
    [InlineData(0, 100, 1.5f, 1 / 60f, "1")]
    [InlineData(0, 100, 1.5f, 1.49f, "99")]
    [InlineData(100, 0, 1.5f, 0.75f, "50")]
    [InlineData(10, -20, 3f, 1.2f, "-2")]
    [InlineData(0, -27, 10f, 1f, "-2")]
    [InlineData(7, 7, 2f, 1.9f, "7")]
    [InlineData(-5, 5, 1f, 0.25f, "-2")]
    public void Its_first_frame_shows_the_whole_number_reached_cut_toward_zero(int from, int to, float seconds, float frame, string shown)
    {
        Count(from, to, seconds);

        e.Tick(frame);

        Assert.Equal(shown, text.Text);
    }

    [Fact]
    public void The_first_frame_at_or_past_the_duration_shows_the_end_number_and_the_component_is_then_gone()
    {
        var count = Count(0, 100, 1.5f);
        var frames = 0;
        var elapsed = 0f;
        while (!count.IsDestroyed)
        {
            var shownBefore = text.Text;
            e.Tick(1 / 60f);
            frames++;
            elapsed += 1 / 60f;
            // The text shows 100 in exactly the frame the count reaches its duration.
            Assert.Equal(elapsed >= 1.5f, text.Text == "100");
            // Bounds the loop, so a count that does not finish fails here instead of hanging. 1.5
            // s is 90 frames of 1/60 s, and float summing may need one more.
            Assert.True(frames <= 91, $"still counting after {frames} frames, showing {shownBefore}");
        }

        Assert.InRange(frames, 90, 91);
        Assert.True(count.IsDestroyed);
        Assert.Null(text.GameObject.GetComponent<TextNumberAction>());
        Assert.False(text.IsDestroyed);
        e.Tick(1 / 60f);
        Assert.Equal("100", text.Text);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_duration_of_0_or_less_shows_the_end_number_in_the_first_frame_and_goes(float seconds)
    {
        var count = Count(3, 42, seconds);

        e.Tick(1 / 60f);

        Assert.Equal("42", text.Text);
        Assert.True(count.IsDestroyed);
    }

    [Fact]
    public void Start_equal_to_end_shows_that_number_every_frame_until_the_duration_has_passed()
    {
        var count = Count(12, 12, 0.5f);
        // 29 frames make about 0.483 s, just under the duration; the 30th reaches 0.5 s and
        // removes the component.
        for (var i = 0; i < 29; i++)
        {
            e.Tick(1 / 60f);
            Assert.Equal("12", text.Text);
            Assert.False(count.IsDestroyed);
        }
        e.Tick(1 / 60f);
        Assert.True(count.IsDestroyed);
    }

    [Fact]
    public void Hiding_the_object_mid_count_and_showing_it_again_restarts_the_count()
    {
        Count(0, 100, 1f);
        for (var i = 0; i < 30; i++) e.Tick(1 / 60f);
        Assert.Equal("50", text.Text);

        text.GameObject.SetActive(false);
        e.Tick(0.5f);
        text.GameObject.SetActive(true);
        e.Tick(0.1f);

        // Only the 0.1 s since showing counts. Resuming from 50 would give 60, and counting the
        // hidden time as well would have ended at 100.
        Assert.Equal("10", text.Text);
    }

    [Fact]
    public void Nothing_is_written_before_its_first_frame()
    {
        Count(0, 100, 1f);
        // Switching the object off and on runs its activation without a frame, which must leave
        // the text alone.
        text.GameObject.SetActive(false);
        text.GameObject.SetActive(true);
        Assert.Equal("untouched", text.Text);
        e.Tick(0.5f);
        Assert.Equal("50", text.Text);
    }
}
