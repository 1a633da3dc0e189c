/*
 * Covers the cube's rolling on open ground: timing, the steering queue, score, sound, pause,
 * camera and trail. Each test gets its own CubeStage, starts the run with Play where rolls are
 * wanted, and advances by frames or by StepToRollEnd. Steering arrives as taps, as a held pointer
 * or straight through rotate.setDirection, and the next direction is settled when a roll ends.
 * Where the order of rolls matters a RollRecorder is attached before play, so that it sees the
 * first one start.
 */
using System.Numerics;
using TumbleCrate.Engine;

namespace TumbleCrate.Game.Tests.Cube;

public sealed class RollingTests : IDisposable
{
    private static readonly Vector2 LeftHalf = new(100, 480);
    private static readonly Vector2 RightHalf = new(440, 480);
    private readonly CubeStage s = new();

    public void Dispose() => s.Dispose();

    /// <summary>
    /// The cell that many rolls ahead of the start, at 0.5 a cell.
    /// </summary>
    private static Vector3 Forward(int cells) => CubeStage.StartCell + new Vector3(0, 0, 0.5f * cells);

    [Fact]
    public void Play_starting_with_nothing_queued_rolls_forward_at_once_and_keeps_going()
    {
        var rec = RollRecorder.Attach(s);
        s.Play();
        s.H.Step();
        Assert.True(s.Cube.m_beRolling, "the first frame of play starts a roll");
        Assert.Equal(1, s.Cube.m_RotateDir);
        Assert.Equal(Forward(1), s.Cube.m_nextPos);
        Assert.Equal(CubeStage.StartCell, s.CubeObject.Transform.Position); // the roll turns from the next frame on

        for (var i = 0; i < 3; i++) s.StepToRollEnd();
        Assert.Equal(Forward(3), s.CubeObject.Transform.Position);
        // The third roll has just ended, so one more frame starts the fourth; that is why four
        // letters follow three finished rolls.
        s.H.Step();
        Assert.Equal("FFFF", rec.Letters);
    }

    [Fact]
    public void Continuous_forward_rolling_covers_one_cell_in_16_frames_at_60_fps()
    {
        var rec = RollRecorder.Attach(s);
        s.Play();
        // A quarter turn at 360 degrees a second takes 15 frames, plus the start frame makes 16,
        // so the fifth roll ends on frame 80. Frame 81 starts the sixth without moving the cube,
        // which keeps the position check exact.
        s.H.Step(16 * 5 + 1);
        Assert.Equal(5, rec.EndFrames.Count);
        for (var i = 1; i < rec.EndFrames.Count; i++) Assert.Equal(16, rec.EndFrames[i] - rec.EndFrames[i - 1]);
        Assert.Equal(Forward(5), s.CubeObject.Transform.Position);
    }

    // Taps are "side:roll", made a few frames into the roll with that index.
    [Theory]
    [InlineData("L:0", "FLFF")]
    [InlineData("L:0 L:1", "FLFLFF")]
    [InlineData("L:0 R:0", "FLFRFF")]
    [InlineData("R:0 R:0 R:0", "FRFF")]
    public void Taps_during_rolls_take_effect_at_roll_ends(string taps, string rolls)
    {
        // A tap queues its side and then front, and a direction already queued is not added again.
        // So "L:0 R:0" leaves left, front, right in the queue and gives FLFRFF, while three right
        // taps leave right, front and give FRFF.
        var rec = RollRecorder.Attach(s);
        // "L:1" becomes side L and roll index 1, counted from the first roll as 0.
        var pending = new Queue<(char Side, int Roll)>(taps.Split(' ').Select(t => (t[0], t[2] - '0')));
        s.Play();
        while (rec.Started.Count < rolls.Length)
        {
            // The current roll's index is one less than the number started. The cube turns 6
            // degrees a frame, so the tap comes after two turning frames, at 12 degrees.
            if (pending.Count > 0 && pending.Peek().Roll == rec.Started.Count - 1 && s.Cube.m_totalRotation > 10)
            {
                s.H.Tap(pending.Dequeue().Side == 'L' ? LeftHalf : RightHalf);
                // Goes back to the test without stepping, so several taps meant for one roll are
                // all made during it.
                continue;
            }
            s.H.Step();
        }
        Assert.Equal(rolls, rec.Letters);
    }

    [Fact]
    public void A_second_left_tap_during_the_left_roll_queues_front_then_left()
    {
        s.Play();
        s.H.Step(4);
        s.H.Tap(LeftHalf);
        s.StepToRollEnd();
        s.H.Step(4);
        // Makes sure the left roll is under way before the second tap.
        Assert.Equal(0, s.Cube.m_RotateDir);
        s.H.Tap(LeftHalf);
        // Front is left over from lifting the first tap, so the new left lines up behind it and
        // the lift's own front is refused as a repeat.
        Assert.Equal(new[] { rotate.moveDir.moveDir_front, rotate.moveDir.moveDir_left }, rotate.m_movequeue);
    }

    [Fact]
    public void Holding_a_side_keeps_rolling_that_way_and_releasing_returns_forward()
    {
        var rec = RollRecorder.Attach(s);
        s.Play();
        s.H.Step(4);
        s.H.PointerDown(LeftHalf);
        while (rec.Started.Count < 4) s.H.Step();
        // Lifted during the third left roll, the fourth overall; that roll finishes and the fifth
        // goes forward.
        s.H.PointerUp(LeftHalf);
        while (rec.Started.Count < 6) s.H.Step();
        Assert.Equal("FLLLFF", rec.Letters);
    }

    [Theory]
    [InlineData(270f, rotate.moveDir.moveDir_right)]
    [InlineData(269.9f, rotate.moveDir.moveDir_left)]
    [InlineData(0f, rotate.moveDir.moveDir_left)]
    [InlineData(539f, rotate.moveDir.moveDir_right)]
    public void The_steering_panel_splits_at_half_the_design_width(float x, rotate.moveDir expected)
    {
        s.ShowGameView();
        s.H.Step();
        s.H.PointerDown(new Vector2(x, 300));
        s.H.Step();
        Assert.True(Global.m_isContralTouched);
        // Play has not been called, so no roll takes entries from the queue and it shows exactly
        // what the press and the lift added.
        Assert.Equal(new[] { expected }, rotate.m_movequeue);
        s.H.PointerUp(new Vector2(x, 300));
        s.H.Step();
        Assert.False(Global.m_isContralTouched);
        Assert.Equal(new[] { expected, rotate.moveDir.moveDir_front }, rotate.m_movequeue);
    }

    [Theory]
    [InlineData("LLL")]
    [InlineData("LRLR")]
    [InlineData("RFRFL")]
    [InlineData("FFFF")]
    public void The_queue_never_holds_a_direction_twice(string dirs)
    {
        foreach (var d in dirs)
            rotate.setDirection(d switch { 'L' => rotate.moveDir.moveDir_left, 'R' => rotate.moveDir.moveDir_right, _ => rotate.moveDir.moveDir_front });
        // Distinct keeps the first occurrence of each letter in order, so RFRFL must leave right,
        // front, left.
        var expected = dirs.Distinct().Select(d => d switch { 'L' => rotate.moveDir.moveDir_left, 'R' => rotate.moveDir.moveDir_right, _ => rotate.moveDir.moveDir_front });
        Assert.Equal(expected, rotate.m_movequeue);
    }

    [Fact]
    public void Each_forward_roll_scores_one_and_sideways_rolls_score_nothing()
    {
        s.Play();
        s.StepToRollEnd();
        Assert.Equal(1, Global.Score);
        // Steers in the middle of the second roll, which still finishes forward and scores; the
        // right rolls begin after it.
        s.H.Step(4);
        Global.m_isContralTouched = true; // a finger held on the right half
        rotate.setDirection(rotate.moveDir.moveDir_right);
        s.StepToRollEnd();
        Assert.Equal(2, Global.Score);
        for (var i = 0; i < 3; i++)
        {
            s.StepToRollEnd();
            Assert.Equal(2, s.Cube.m_RotateDir);
            Assert.Equal(2, Global.Score);
        }
        // Lifted at a roll end: the roll just started still goes right, then forward again.
        Global.m_isContralTouched = false;
        s.StepToRollEnd();
        Assert.Equal(2, Global.Score);
        s.StepToRollEnd();
        Assert.Equal(3, Global.Score);
        // Four right rolls, the last one begun before the lift, give 4 x 0.5 = 2.0, and three
        // forward rolls give 1.5.
        Assert.Equal(CubeStage.StartCell + new Vector3(2.0f, 0, 1.5f), s.CubeObject.Transform.Position);
    }

    [Fact]
    public void Every_completed_roll_plays_one_rolling_sound_the_maps_or_a_variant()
    {
        s.Play();
        s.StepToRollEnd();
        s.StepToRollEnd();
        // The prefix matches the map's sound and the variants alike, as which one plays may differ
        // from roll to roll.
        Assert.Equal(2, s.Sounds.Count(c => c.StartsWith("roll", StringComparison.Ordinal)));
    }

    [Fact]
    public void Rolls_with_uneven_frame_times_end_snapped_to_quarter_turns_exactly_on_the_target()
    {
        // The fixed seed repeats the same steering and frame times on every run.
        var random = new Random(7);
        s.Play();
        var ends = 0;
        var wasRolling = false;
        while (ends < 60)
        {
            if (random.Next(10) == 0) rotate.setDirection((rotate.moveDir)random.Next(3));
            Global.m_isContralTouched = random.Next(3) == 0;
            // Frames of 4 to 54 ms turn the cube by up to about 19 degrees, so the last step of a
            // roll would often overshoot 90 without the snap.
            s.H.Engine.Tick(0.004f + (float)random.NextDouble() * 0.05f);
            // A roll's end shows only as a change between two frames, which is why the previous
            // state is kept in wasRolling.
            if (wasRolling && !s.Cube.m_beRolling)
            {
                ends++;
                var t = s.CubeObject.Transform;
                Assert.Equal(s.Cube.m_nextPos, t.Position);
                Assert.Equal(0.35f, t.Position.Y);
                foreach (var a in new[] { t.EulerAngles.X, t.EulerAngles.Y, t.EulerAngles.Z })
                    Assert.True(a is 0f or 90f or 180f or 270f, $"roll {ends}: Euler {t.EulerAngles}");
            }
            wasRolling = s.Cube.m_beRolling;
        }
    }

    [Fact]
    public void Pausing_mid_roll_freezes_it_while_the_camera_eases_on_and_resuming_completes_it()
    {
        s.Play();
        s.H.Step(6); // start frame and five turning frames: 30 degrees
        var t = s.CubeObject.Transform;
        // Copies taken at the moment of pausing, as the transform itself goes on changing after
        // the resume.
        var (pos, rot, cam) = (t.Position, t.Rotation, s.Camera.Position);
        Global.m_gameState = game_state.game_state_pause;
        s.H.Step(30);
        Assert.Equal(pos, t.Position);
        Assert.Equal(rot, t.Rotation);
        Assert.NotEqual(cam, s.Camera.Position);
        Assert.Equal(cam.Y, s.Camera.Position.Y);

        s.Play();
        var frames = 0;
        while (s.Cube.m_beRolling) { s.H.Step(); frames++; }
        // 60 of the 90 degrees are left, at 6 degrees a frame; a roll begun anew would take
        // longer.
        Assert.Equal(10, frames);
        Assert.Equal(Forward(1), t.Position);
        Assert.Equal(new Vector3(90, 0, 0), t.EulerAngles);
    }

    [Fact]
    public void The_camera_eases_after_the_cube_at_its_first_offset_in_every_state_and_never_changes_height()
    {
        // The offset between cube and camera is taken in the first frame, so the cube may be moved
        // only after it.
        s.H.Step();
        Assert.Equal(CubeStage.StartCell - s.CameraStart, s.Cube.voft);
        s.CubeObject.Transform.Position += new Vector3(1, 0, 2);
        foreach (var state in new[] { game_state.game_state_ready, game_state.game_state_pause, game_state.game_state_falid })
        {
            Global.m_gameState = state;
            var from = s.Camera.Position;
            s.H.Step();
            var target = s.CubeObject.Transform.Position - s.Cube.voft;
            // Each frame covers 2/60 of the remaining distance, so a gap of 1 shrinks by about
            // 0.033. The target takes the camera's own height, which keeps Y unchanged.
            var expected = from + (new Vector3(target.X, from.Y, target.Z) - from) * (2f / 60f);
            Assert.True(Vector3.Distance(expected, s.Camera.Position) < 1e-5f, $"{state}: {s.Camera.Position} vs {expected}");
            Assert.Equal(s.CameraStart.Y, s.Camera.Position.Y);
        }
    }

    [Fact]
    public void Scrolling_starts_the_first_frame_the_camera_reaches_z_3()
    {
        s.Play();
        for (var frame = 0; frame < 2000 && !s.Cube.m_scrollZ; frame++)
        {
            s.H.Step();
            // Compared in every frame, so scrolling that starts a frame early fails as well as one
            // that starts late.
            Assert.Equal(s.Camera.Position.Z >= 3.0f, s.Cube.m_scrollZ);
        }
        // The loop also ends after 2000 frames; this tells that limit apart from scrolling having
        // begun.
        Assert.True(s.Cube.m_scrollZ);
    }

    [Fact]
    public void The_rolling_trail_follows_the_cube_and_faces_back_along_each_roll()
    {
        var trail = s.Battle.m_runEft!;
        s.H.Step();
        Assert.Equal(new Vector3(330, 0, 0), trail.EulerAngles); // the start tilt
        s.Play();
        s.H.Step();
        Assert.Equal(new Vector3(0, 180, 0), trail.EulerAngles);
        s.H.Step(5);
        // Placed on the cube before the cube turns on in that frame.
        var before = s.CubeObject.Transform.Position;
        s.H.Step();
        // The trail takes the position from before this frame's turn, so it lags one frame behind
        // the moving cube.
        Assert.Equal(before, trail.Position);
        rotate.setDirection(rotate.moveDir.moveDir_left);
        s.StepToRollEnd();
        // The queued left is taken up at the roll's end, but the trail turns only in the next
        // frame, when that roll starts.
        s.H.Step();
        Assert.Equal(new Vector3(0, 90, 0), trail.EulerAngles);
    }
}
