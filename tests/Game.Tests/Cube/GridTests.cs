/*
 * Drives the cube against single cells placed directly ahead of its start: a crate, a hole, an
 * empty piece, a creature or a coin. Stage builds a CubeStage with that one cell replaced, Play
 * starts the run, and the tests step frames or whole rolls before reading the cube, the tiles and
 * the static state in Global, rotate and Tile. Steering goes through a tap or rotate.setDirection,
 * which both feed the queue. A window cell holds its piece only after the first fill, so tests
 * that keep a reference to that piece step once before Play.
 */
using System.Numerics;
using TumbleCrate.Engine;
using TumbleCrate.Engine.Physics;

namespace TumbleCrate.Game.Tests.Cube;

/// <summary>The cube on a real tile window: blocked cells, holes, the window's moves and contents from the pool.</summary>
public sealed class GridTests
{
    private const int Ahead = CubeStage.StartRow + 1;
    private static readonly Vector2 LeftHalf = new(100, 480);

    /// <summary>
    /// A null piece makes the cell a hole; a crate blocks it, and a piece named Empty leaves it
    /// open.
    /// </summary>
    private static CubeStage Stage(GameObject? ahead) => new(cells: (CubeStage.StartColumn, Ahead, ahead));

    private static Vector3 Start => CubeStage.StartCell;

    [Fact]
    public void Blocked_ahead_with_nothing_queued_the_cube_stands_still_until_an_open_side_is_tapped()
    {
        // The recorder is attached before play, so a roll started during the 60 blocked frames
        // would show up as an extra letter in front of "LF".
        using var s = Stage(CubeStage.Piece("crate", "Untagged"));
        var rec = RollRecorder.Attach(s);
        s.Play();
        s.H.Step(60);
        Assert.Equal(Start, s.CubeObject.Transform.Position);
        Assert.False(s.Cube.m_beRolling);
        Assert.Equal(0, Global.Score);

        s.H.Tap(LeftHalf);
        while (rec.Started.Count < 2) s.H.Step();
        Assert.Equal("LF", rec.Letters);
        // One cell left and one forward is (-0.5, 0, 0.5). The second roll has only started here,
        // so its target is compared and not the cube's position.
        Assert.Equal(Start + new Vector3(-0.5f, 0, 0.5f), s.Cube.m_nextPos);
    }

    [Fact]
    public void A_blocked_direction_gives_way_to_the_oldest_queued_one_which_is_tried_the_next_frame()
    {
        using var s = Stage(CubeStage.Piece("crate", "Untagged"));
        s.Play();
        // This frame tries forward with an empty queue, so forward is still the current direction
        // when right and left are queued below.
        s.H.Step();
        rotate.setDirection(rotate.moveDir.moveDir_right);
        rotate.setDirection(rotate.moveDir.moveDir_left);
        // The swap uses up a whole frame: forward is blocked, right leaves the front of the queue
        // and becomes current, left stays queued, and no roll starts until the next frame.
        s.H.Step();
        Assert.False(s.Cube.m_beRolling);
        Assert.Equal(rotate.moveDir.moveDir_right, rotate.m_moveDir);
        Assert.Equal(new[] { rotate.moveDir.moveDir_left }, rotate.m_movequeue);
        s.H.Step();
        Assert.True(s.Cube.m_beRolling);
        Assert.Equal(2, s.Cube.m_RotateDir);
    }

    [Fact]
    public void A_hole_is_entered_like_an_open_cell_and_the_cube_falls_at_the_rolls_end_without_score_or_rolling_sound()
    {
        using var s = Stage(null);
        s.Play();
        s.H.Step();
        Assert.True(s.Cube.m_beRolling, "the hole may be entered");
        s.StepToRollEnd();

        var hole = Start + new Vector3(0, 0, 0.5f);
        var t = s.CubeObject.Transform;
        Assert.Equal(hole, t.Position);
        Assert.Equal(game_state.game_state_falid, Global.m_gameState);
        Assert.Equal(new Vector3(0.8f), t.LocalScale);
        var body = s.CubeObject.GetComponent<RigidBody>()!;
        Assert.True(body.UseGravity);
        Assert.Equal(RigidbodyConstraints.None, body.Constraints);
        Assert.Equal(0, Global.Score);
        // The list is compared whole, so a rolling sound next to the splash would fail here too.
        Assert.Equal(new[] { "drop_water" }, s.Sounds);
        var splash = s.Battle.m_eftWater!;
        Assert.True(splash.ActiveInHierarchy);
        Assert.Equal(hole, splash.Transform.Position);
        Assert.Equal(Quaternion.Identity, splash.Transform.Rotation);

        // Half a second of falling, enough to bring the cube from its resting height to below
        // zero.
        s.H.Step(30);
        Assert.True(t.Position.Y < 0f, $"falling: {t.Position}");
        Assert.True(s.CubeObject.ActiveInHierarchy, "a fallen cube stays");
    }

    [Theory]
    [InlineData(false, 'F')]
    [InlineData(true, 'L')]
    public void After_a_fall_and_a_revive_the_cube_stands_on_a_floored_cell_and_rolls_on_as_it_was_steered(bool fingerDown, char next)
    {
        using var s = Stage(null);
        var rec = RollRecorder.Attach(s);
        s.Play();
        s.H.Step(4);
        if (fingerDown)
        {
            // Held down on the left since the first roll, then the left roll is blocked by nothing: it falls first.
            Global.m_isContralTouched = true;
            // Writes the current direction past the queue. With the finger flag also set, the
            // revived cube must go on left, while the other case must go on forward.
            rotate.m_moveDir = rotate.moveDir.moveDir_left;
        }
        s.StepToRollEnd();
        // Lets the cube drop for 20 frames, so that Revive has position, scale, gravity and
        // constraints to restore.
        s.H.Step(20);
        Assert.Equal(game_state.game_state_falid, Global.m_gameState);

        s.Revive();

        var t = s.CubeObject.Transform;
        var cell = Start + new Vector3(0, 0, 0.5f);
        // The cube comes back on the cell it fell through, not on the one it rolled from, which is
        // why that cell has to be floored.
        Assert.Equal(cell, t.Position);
        Assert.Equal(Vector3.One, t.LocalScale);
        var body = s.CubeObject.GetComponent<RigidBody>()!;
        Assert.False(body.UseGravity);
        Assert.Equal(RigidbodyConstraints.FreezeAll, body.Constraints);
        Assert.True(s.TileAt(CubeStage.StartColumn, Ahead).m_object!.ActiveSelf, "the hole is floored");

        s.StepToRollEnd();
        // The last letter is the roll begun after the revive; the earlier one led into the hole.
        Assert.Equal(next, rec.Letters[^1]);
        Assert.Equal(cell + QuarterStep(next), t.Position);
        Assert.Equal(game_state.game_state_play, Global.m_gameState);
    }

    /// <summary>
    /// Handles just the two letters this theory uses: anything but L counts as forward.
    /// </summary>
    private static Vector3 QuarterStep(char roll) => roll == 'L' ? new Vector3(-0.5f, 0, 0) : new Vector3(0, 0, 0.5f);

    [Fact]
    public void Forward_rolls_advance_the_rows_only_once_scrolling_has_begun_and_side_rolls_always_shift_columns()
    {
        using var s = Stage(CubeStage.Piece("Empty", "Untagged"));
        s.Play();
        s.StepToRollEnd();
        s.StepToRollEnd();
        Assert.False(s.Cube.m_scrollZ);
        Assert.Equal(0, Tile.m_frontIdx);

        rotate.setDirection(rotate.moveDir.moveDir_left);
        // Two roll ends are awaited, and the index moves by one in total, so exactly one of the
        // two rolls went left.
        s.StepToRollEnd();
        s.StepToRollEnd();
        Assert.Equal(-1, Tile.m_horizontalIdx);
        rotate.setDirection(rotate.moveDir.moveDir_right);
        s.StepToRollEnd();
        s.StepToRollEnd();
        Assert.Equal(0, Tile.m_horizontalIdx);

        while (!s.Cube.m_scrollZ) s.H.Step();
        // Scrolling can begin in the middle of a roll, so the rows are counted from the value at
        // that moment: two more roll ends must add exactly two.
        var rows = Tile.m_frontIdx;
        s.StepToRollEnd();
        s.StepToRollEnd();
        Assert.Equal(rows + 2, Tile.m_frontIdx);
        Assert.Equal(game_state.game_state_play, Global.m_gameState);
    }

    [Fact]
    public void A_creature_on_the_grid_is_handed_back_at_once_and_its_effect_after_1_7_s()
    {
        using var s = Stage(CubeStage.Piece("snake", "monster"));
        s.H.Step(); // the window's first fill
        // The piece is remembered before play because the tile may no longer point at it once it
        // is handed back.
        var snake = s.TileAt(CubeStage.StartColumn, Ahead).m_gameObject!;
        s.Play();
        while (Global.m_gameState == game_state.game_state_play) s.H.Step();
        // Both ways of giving an object back are accepted, destroyed or merely hidden.
        Assert.True(snake.IsDestroyed || !snake.ActiveInHierarchy, "the creature is gone");
        var puffName = s.Cube.m_monsetrDeadEft!.Name + "(Clone)";
        var puff = s.H.Root(puffName)!;
        // 1.6 s is just short of the 1.7 s delay, and the further 0.2 s makes 1.8 s, just past it.
        s.H.StepSeconds(1.6f);
        Assert.True(puff.ActiveInHierarchy);
        s.H.StepSeconds(0.2f);
        Assert.True(puff.IsDestroyed || !puff.ActiveInHierarchy, "handed back after 1.7 s");
    }

    [Fact]
    public void A_coin_stays_touchable_until_its_hand_back_a_second_later()
    {
        using var s = Stage(CubeStage.Piece("GOLD_2", "gold"));
        s.H.Step(); // the window's first fill
        var coin = s.TileAt(CubeStage.StartColumn, Ahead).m_gameObject!;
        s.Play();
        s.H.Step(3);
        // Queued during the first roll, so the path is forward onto the coin, right off it and
        // left back onto it. At 16 frames a roll the return takes about 32 frames, or 0.53 s, well
        // within the second.
        rotate.setDirection(rotate.moveDir.moveDir_right);
        rotate.setDirection(rotate.moveDir.moveDir_left);
        while (Global.Gold == 0) s.H.Step();
        var picked = s.H.Engine.Time.Elapsed;
        Assert.Equal(2, Global.Gold);
        // Off to the right and back onto it within the second: collected again.
        while (Global.Gold == 2 && s.H.Engine.Time.Elapsed - picked < 0.99) s.H.Step();
        // The piece is worth 2 each time, so 4 shows a second collection of the same coin.
        Assert.Equal(4, Global.Gold);
        Assert.True(coin.ActiveInHierarchy);
        while (s.H.Engine.Time.Elapsed - picked < 1.05) s.H.Step();
        Assert.True(coin.IsDestroyed || !coin.ActiveInHierarchy, "handed back a second after the first pick-up");
        Assert.Equal(new[] { "coin_sliver", "coin_sliver" }, s.Sounds.Where(c => c.StartsWith("coin", StringComparison.Ordinal)));
    }
}
