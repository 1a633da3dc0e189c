/*
 * Checks the big snake that pursues the cube: how far behind it may fall, when it catches the
 * cube, how its speed grows and which clips play. The test runner builds a fresh stage for a test
 * case, so the chaser is the one the loaded game scene set up. A test places the cube and the
 * snake, sets the game state, steps frames and reads positions and state back from the scene and
 * the static Global.
 */
using System.Numerics;
using TumbleCrate.Content;
using TumbleCrate.Engine;
using TumbleCrate.Engine.Rendering;

namespace TumbleCrate.Game.Tests.Cube;

public sealed class ChaserTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly CubeStage s = new();
    private readonly move chaser;

    /// <summary>
    /// The field initializer has already built the stage when this body runs, and loading its scene
    /// is what makes Global.m_bigSnake available.
    /// </summary>
    public ChaserTests() => chaser = Global.m_bigSnake!.GetComponent<move>()!;

    public void Dispose() => s.Dispose();

    private Transform Snake => chaser.Transform;

    // A cube that stands still: nothing of it moves but what a test moves.
    private void HoldCubeAt(Vector3 at)
    {
        s.CubeObject.Transform.Position = at;
        s.CubeObject.SetActive(false);
    }

    [Fact]
    public void It_registers_itself_as_the_chaser()
    {
        Assert.Same(chaser.GameObject, Global.m_bigSnake);
    }

    /// <summary>
    /// From 2.5 behind to 2.4 past is 4.9 units. At speed 1 growing by 0.002 per second the
    /// distance after t seconds is t + 0.001·t², which reaches 4.9 at about 4.88 s.
    /// </summary>
    [Fact]
    public void Standing_still_from_a_gap_of_2_5_at_speed_1_is_caught_the_frame_the_chaser_reaches_2_4_past_the_cube()
    {
        s.H.Step();
        HoldCubeAt(CubeStage.StartCell);
        s.Play();
        var cubeZ = CubeStage.StartCell.Z;
        var frames = 0;
        float before;
        do
        {
            // Kept from before the step, so the gap checks below prove that the snake crossed the
            // line in the very frame that ended play.
            before = Snake.Position.Z;
            s.H.Step();
            frames++;
        } while (Global.m_gameState == game_state.game_state_play && frames < 1000);

        Assert.Equal(game_state.game_state_falid, Global.m_gameState);
        Assert.True(cubeZ - Snake.Position.Z <= -2.4f, $"caught at {Snake.Position.Z}");
        Assert.True(cubeZ - before > -2.4f, $"not yet at {before}");
        // 4.9 units at a speed a little over 1.
        Assert.InRange(frames * Frame, 4.8f, 4.9f);
    }

    [Fact]
    public void The_capture_plays_the_strike_and_the_cube_dies_0_2_s_later()
    {
        s.H.Step();
        HoldCubeAt(CubeStage.StartCell);
        s.CubeObject.SetActive(true);
        s.Play();
        // This is 0.01 short of the capture line; one frame at speed 1 moves the snake about
        // 0.0167, so the next step carries it across.
        Snake.Position = new Vector3(Snake.Position.X, 0, CubeStage.StartCell.Z + 2.39f);
        s.CubeObject.Transform.Position = CubeStage.StartCell; // the cube's own roll has not moved it yet
        s.Cube.cubeSpeed = 0; // keep the cube on its cell
        s.H.Step();
        Assert.Equal(game_state.game_state_falid, Global.m_gameState);
        Assert.True(chaser.anima!.IsPlaying);
        Assert.Equal(ChaserModel.CaptureClip, chaser.anima.CurrentClip!.Name);
        var caughtAt = Snake.Position;
        Assert.True(s.CubeObject.ActiveInHierarchy);

        // 11 frames are about 0.183 s and 13 about 0.217 s, so the two checks stand on either side
        // of the delay.
        s.H.Step(11);
        Assert.True(s.CubeObject.ActiveInHierarchy, "0.2 s have not passed");
        s.H.Step(2);
        Assert.False(s.CubeObject.ActiveInHierarchy);
        Assert.True(s.Battle.m_deadEft!.GameObject.ActiveInHierarchy);
        Assert.Equal(1, s.Sounds.Count(c => c == "die"));
        Assert.Equal(caughtAt, Snake.Position);
    }

    [Theory]
    [InlineData(0, false)]  // exactly 2.4 past the cube
    [InlineData(-1, true)]  // a hair short of it
    public void Capture_includes_the_gap_of_minus_2_4(int ulps, bool stillPlaying)
    {
        s.H.Step();
        // With the cube at Z 0 the gap is simply the snake's own Z, so no rounding hides the
        // one-float difference between the two cases.
        HoldCubeAt(new Vector3(CubeStage.StartCell.X, 0.35f, 0f));
        s.Play();
        var z = 2.4f;
        for (var i = 0; i > ulps; i--) z = MathF.BitDecrement(z);
        Snake.Position = new Vector3(Snake.Position.X, 0, z);
        s.H.Engine.Tick(0f); // a frame without time: no advance, no speed-up
        Assert.Equal(stillPlaying, Global.m_gameState == game_state.game_state_play);
        Assert.Equal(z, Snake.Position.Z);
    }

    /// <summary>
    /// The limit works one way: -2.6 and -100 both end at -2.5, while -2.49 is already nearer and
    /// stays. A tick of zero time leaves the pull-up as the only movement.
    /// </summary>
    [Theory]
    [InlineData(-2.6f, -2.5f)]
    [InlineData(-2.5f, -2.5f)]
    [InlineData(-2.49f, -2.49f)]
    [InlineData(-100f, -2.5f)]
    public void A_chaser_further_back_than_2_5_is_pulled_up_to_2_5_behind(float from, float to)
    {
        s.H.Step();
        HoldCubeAt(new Vector3(CubeStage.StartCell.X, 0.35f, 0f));
        s.Play();
        Snake.Position = new Vector3(Snake.Position.X, 0, from);
        s.H.Engine.Tick(0f);
        Assert.Equal(to, Snake.Position.Z);
    }

    [Theory]
    [InlineData(game_state.game_state_ready)]
    [InlineData(game_state.game_state_pause)]
    [InlineData(game_state.game_state_falid)]
    public void Outside_play_it_stands_still_and_does_not_speed_up(game_state state)
    {
        Global.m_gameState = state;
        var at = Snake.Position;
        s.H.Step(120);
        Assert.Equal(at, Snake.Position);
        Assert.Equal(1f, chaser.m_moveSpd);
    }

    [Fact]
    public void It_keeps_the_sideways_offset_of_its_first_step_and_its_height_as_the_cube_moves()
    {
        Assert.Equal(0f, chaser.oftPos.X); // the scene puts it in line with the cube
        // Clearing the flag makes the next step measure the sideways offset anew, here 0.5 in
        // place of the scene's 0.
        chaser.m_roleisInstance = false;
        Snake.Position += new Vector3(0.5f, 0, 0);
        s.H.Step();
        Assert.Equal(0.5f, chaser.oftPos.X);

        HoldCubeAt(CubeStage.StartCell + new Vector3(-1.5f, 0, 0));
        s.Play();
        s.H.Step();
        Assert.Equal(CubeStage.StartCell.X - 1.5f + 0.5f, Snake.Position.X);
        Assert.Equal(0f, Snake.Position.Y);
    }

    [Fact]
    public void Its_speed_grows_in_play_up_to_1_5_and_is_never_reset()
    {
        s.Play();
        s.H.Step(600);
        var grown = chaser.m_moveSpd;
        Assert.InRange(grown, 1.0195f, 1.0205f); // 0.002 per second for ten seconds
        s.Retry();
        // Set after the retry, which puts the game back in play; in play the ten frames would add
        // speed and break the exact comparison.
        Global.m_gameState = game_state.game_state_ready;
        s.H.Step(10);
        Assert.Equal(grown, chaser.m_moveSpd);

        // Without a limit two seconds would give 1.5039. A frame adds about 0.000033, so the last
        // one may pass 1.5 by a little, hence the margin.
        chaser.m_moveSpd = 1.4999f;
        s.Play();
        s.H.Step(120);
        Assert.True(chaser.m_moveSpd is >= 1.5f and < 1.5001f, $"speed {chaser.m_moveSpd}");
    }

    [Fact]
    public void A_cube_that_keeps_rolling_forward_outruns_it_and_keeps_it_at_the_2_5_limit()
    {
        s.Play();
        for (var i = 0; i < 30; i++) s.StepToRollEnd();
        // The chaser steps before the cube in a frame: it catches up with the roll's end in the next one.
        s.H.Step();
        Assert.Equal(game_state.game_state_play, Global.m_gameState);
        Assert.Equal(s.CubeObject.Transform.Position.Z - 2.5f, Snake.Position.Z, 4);
    }

    [Fact]
    public void The_model_is_a_big_snake_with_a_slither_and_a_capture_clip()
    {
        var head = Snake.Find("model")!.Find("head")!;
        var body = Snake.Find("model")!.Find("body")!;
        Assert.True(body.ChildCount >= 6);
        Assert.True(head.Find("skull")!.LocalScale.X >= 1f, "the head is wider than two cells");
        s.H.Step(10);
        var slither = body.GameObject.GetComponent<Animator>()!;
        Assert.True(slither.IsPlaying);
        Assert.Equal(ChaserModel.SlitherClip, slither.CurrentClip!.Name);
        Assert.False(chaser.anima!.IsPlaying);
    }
}
