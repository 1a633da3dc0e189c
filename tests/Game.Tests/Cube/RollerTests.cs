/*
 * Tests the key-driven roll component alone on an otherwise empty harness, without the game scene.
 * Each test holds or releases keys, steps frames until beRolling has risen and fallen again, and
 * compares the position with a target worked out from Start in cells of 0.5. FinishRoll does the
 * waiting at the harness's frame rate, while the uneven-time test ticks the engine itself.
 */
using System.Numerics;
using TumbleCrate.Engine;
using TumbleCrate.Game.Tests.Harness;

namespace TumbleCrate.Game.Tests.Cube;

public sealed class RollerTests : IDisposable
{
    private static readonly Vector3 Start = new(1f, 0.25f, 2f);
    private readonly GameHarness h = new();
    private readonly roll roller;

    public RollerTests()
    {
        var o = h.Engine.CreateObject("crate");
        o.Transform.Position = Start;
        roller = o.AddComponent<roll>();
    }

    public void Dispose() => h.Dispose();

    private Transform T => roller.Transform;

    // Steps until the roll under way has ended; returns the frames from its start frame to its end.
    private int FinishRoll()
    {
        // The frames spent waiting are not added up: each sets the count to 1, which stands for
        // the start frame. If a roll is already under way the first loop is skipped and just the
        // remaining frames count. Without a held key or a running roll this never returns.
        var frames = 0;
        while (!roller.beRolling) { h.Step(); frames = 1; }
        while (roller.beRolling) { h.Step(); frames++; }
        return frames;
    }

    [Fact]
    public void Holding_up_rolls_forward_step_after_step_with_one_start_frame_between_rolls()
    {
        h.HoldKey(Key.Up);
        for (var i = 1; i <= 3; i++)
        {
            var frames = FinishRoll();
            // The target is computed from Start each time and compared exactly, so rounding errors
            // building up over several rolls would fail.
            Assert.Equal(Start + new Vector3(0, 0, 0.5f * i), T.Position);
            Assert.Equal(roller.NextPosi, T.Position);
            // 0.18 s of turning at 500 degrees a second is 11 frames, after the frame that starts the roll.
            Assert.Equal(12, frames);
        }
    }

    [Theory]
    [InlineData(new[] { Key.Left, Key.Up }, -0.5f, 0f)]
    [InlineData(new[] { Key.Up, Key.Right }, 0f, 0.5f)]
    [InlineData(new[] { Key.Right, Key.Down }, 0.5f, 0f)]
    [InlineData(new[] { Key.Down }, 0f, -0.5f)]
    [InlineData(new[] { Key.Down, Key.Right, Key.Up, Key.Left }, -0.5f, 0f)]
    public void Keys_are_tested_left_up_right_down_and_the_first_held_wins(Key[] held, float dx, float dz)
    {
        // The order of pressing must not matter: with down, right, up and left all held, left
        // still wins because it is tested first.
        foreach (var k in held) h.HoldKey(k);
        FinishRoll();
        Assert.Equal(Start + new Vector3(dx, 0, dz), T.Position);
    }

    [Fact]
    public void Releasing_the_key_mid_roll_still_ends_on_the_target_and_then_stops()
    {
        h.HoldKey(Key.Right);
        // Four frames put the release in the middle of the roll, which lasts 12.
        h.Step(4);
        h.ReleaseKey(Key.Right);
        FinishRoll();
        Assert.Equal(Start + new Vector3(0.5f, 0, 0), T.Position);
        h.Step(30);
        Assert.False(roller.beRolling);
        Assert.Equal(Start + new Vector3(0.5f, 0, 0), T.Position);
    }

    [Fact]
    public void Every_roll_ends_snapped_on_its_target_and_logs_its_rotation()
    {
        var keys = new[] { Key.Up, Key.Left, Key.Up, Key.Down, Key.Right, Key.Right, Key.Up };
        // A fixed seed gives the same uneven frame times, 3 to 43 ms, on every run.
        var random = new Random(3);
        foreach (var k in keys)
        {
            h.HoldKey(k);
            while (!roller.beRolling) h.Engine.Tick(0.01f);
            // Released as soon as the roll has begun, so each key yields a single roll.
            h.ReleaseKey(k);
            while (roller.beRolling) h.Engine.Tick(0.003f + (float)random.NextDouble() * 0.04f);
            Assert.Equal(roller.NextPosi, T.Position);
            var e = T.EulerAngles;
            // The constant patterns match exactly, so 89.99, -90 or 360 would fail; the angles
            // must be snapped and lie within 0 to 270.
            foreach (var a in new[] { e.X, e.Y, e.Z }) Assert.True(a is 0f or 90f or 180f or 270f, $"Euler {e}");
            Assert.Equal("rolling OK rotation :" + e.ToString(null, System.Globalization.CultureInfo.InvariantCulture), h.Log.Messages.Last());
        }
        // Three ups, one left, one down and two rights add up to one cell right and two cells
        // forward.
        Assert.Equal(Start + new Vector3(0.5f, 0, 1.0f), T.Position);
        Assert.Equal(keys.Length, h.Log.Messages.Count(m => m.StartsWith("rolling OK rotation :", StringComparison.Ordinal)));
    }

    [Fact]
    public void One_roll_up_turns_the_top_forward()
    {
        h.HoldKey(Key.Up);
        FinishRoll();
        Assert.Equal(new Vector3(90, 0, 0), T.EulerAngles);
        Assert.Contains("rolling OK rotation :<90, 0, 0>", h.Log.Messages);
    }
}
