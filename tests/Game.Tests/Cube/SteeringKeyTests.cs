/*
 * Checks that the arrow keys and A and D steer through the same path as a finger on the steering
 * panel. A held key sets Global.m_isContralTouched and queues its side, and letting go clears the
 * flag and queues front. The tests read the flag and rotate.m_movequeue, or compare whole runs by
 * key and by finger. The tests of the panel call ShowGameView and step once before any key is
 * pressed.
 */
using System.Numerics;
using TumbleCrate.Engine;
using TumbleCrate.Engine.UI;

namespace TumbleCrate.Game.Tests.Cube;

public sealed class SteeringKeyTests : IDisposable
{
    private readonly CubeStage s = new();

    public void Dispose() => s.Dispose();

    [Theory]
    [InlineData(Key.Left, rotate.moveDir.moveDir_left)]
    [InlineData(Key.A, rotate.moveDir.moveDir_left)]
    [InlineData(Key.Right, rotate.moveDir.moveDir_right)]
    [InlineData(Key.D, rotate.moveDir.moveDir_right)]
    public void A_steering_key_held_is_a_finger_held_on_that_half(Key key, rotate.moveDir side)
    {
        s.ShowGameView();
        s.H.Step();
        s.H.HoldKey(key);
        // Held over three frames, the key still leaves a single entry in the queue.
        s.H.Step(3);
        Assert.True(Global.m_isContralTouched);
        Assert.Equal(new[] { side }, rotate.m_movequeue);
        s.H.ReleaseKey(key);
        s.H.Step();
        Assert.False(Global.m_isContralTouched);
        Assert.Equal(new[] { side, rotate.moveDir.moveDir_front }, rotate.m_movequeue);
    }

    [Theory]
    [InlineData(Key.Left, 100f)]
    [InlineData(Key.D, 500f)]
    public void Holding_a_key_steers_the_run_exactly_as_holding_a_finger(Key key, float fingerX)
    {
        // Each run has a stage of its own, disposed before the next run begins, because the score
        // and the queue are static. The result is joined into one string, so order of rolls, final
        // position and score are compared together.
        string Run(Action<CubeStage> down, Action<CubeStage> up)
        {
            using var stage = new CubeStage();
            var rec = RollRecorder.Attach(stage);
            stage.Play();
            stage.H.Step(5);
            down(stage);
            // Rolls start on frames 1, 17, 33, 49 and 65. The first is under way when the side
            // goes down after frame 5, the next four fall within the hold, which ends after frame
            // 75, and the one on frame 81 goes forward: FLLLLF.
            stage.H.Step(70);
            up(stage);
            stage.H.Step(50);
            return rec.Letters + " " + stage.CubeObject.Transform.Position + " " + Global.Score;
        }

        var finger = new Vector2(fingerX, 480);
        var byFinger = Run(st => st.H.PointerDown(finger), st => st.H.PointerUp(finger));
        var byKey = Run(st => st.H.HoldKey(key), st => st.H.ReleaseKey(key));
        Assert.Equal(byFinger, byKey);
        Assert.True(byKey.Contains(key == Key.Left ? "FLLLLF" : "FRRRRF"), byKey);
        Assert.Contains(key == Key.Left ? "FLLLLF" : "FRRRRF", byKey);
    }

    [Fact]
    public void Pressing_the_other_side_while_one_is_held_moves_the_finger_over()
    {
        s.ShowGameView();
        s.H.Step();
        s.H.HoldKey(Key.Left);
        s.H.Step();
        s.H.HoldKey(Key.Right);
        s.H.Step();
        Assert.True(Global.m_isContralTouched);
        // The switch acts as a lift and a new press, so front stands between the two sides.
        Assert.Equal(new[] { rotate.moveDir.moveDir_left, rotate.moveDir.moveDir_front, rotate.moveDir.moveDir_right }, rotate.m_movequeue);

        // A direction already queued is refused, so the queue is emptied to make the next change
        // visible.
        rotate.m_movequeue.Clear();
        s.H.ReleaseKey(Key.Right);
        s.H.Step();
        Assert.True(Global.m_isContralTouched, "the left key is still down");
        // The finger goes back to the left key, again as a lift followed by a press, and the flag
        // stays set.
        Assert.Equal(new[] { rotate.moveDir.moveDir_front, rotate.moveDir.moveDir_left }, rotate.m_movequeue);

        rotate.m_movequeue.Clear();
        s.H.ReleaseKey(Key.Left);
        s.H.Step();
        Assert.False(Global.m_isContralTouched);
        Assert.Equal(new[] { rotate.moveDir.moveDir_front }, rotate.m_movequeue);
    }

    [Fact]
    public void A_key_does_nothing_where_a_finger_would_land_on_something_drawn_over_the_panel()
    {
        // A pause panel over the left half takes a finger there, and so the left key too.
        s.ShowGameView();
        var cover = s.H.Engine.CreateObject("pausePanel");
        // A sibling of the panel added after it, so it is drawn on top and is reached first.
        cover.Transform.SetParent(s.Panel.Transform.Parent, keepWorld: false);
        cover.AddComponent<RectTransform>().SizeDelta = new Vector2(270, 960);
        // 270 wide and centred on -135, the cover spans -270 to 0: exactly the left half of the
        // 540 wide view.
        cover.Transform.LocalPosition = new Vector3(-135, 0, 0);
        // The image gives the cover something for a finger to land on; a bare rectangle would not
        // stand in for a drawn panel.
        cover.AddComponent<UiImage>();
        s.H.Step();

        s.H.HoldKey(Key.Left);
        s.H.Step();
        Assert.False(Global.m_isContralTouched);
        Assert.Empty(rotate.m_movequeue);
        // Left is still held, yet the uncovered right half takes the press, and the queue holds no
        // trace of the blocked key.
        s.H.HoldKey(Key.Right);
        s.H.Step();
        Assert.True(Global.m_isContralTouched);
        Assert.Equal(new[] { rotate.moveDir.moveDir_right }, rotate.m_movequeue);
    }
}
