/*
 * Runs the autopilot against the real game loop and judges it by the global state, the score and
 * the cube's next position. Fly is the shared engine: it alternates a pilot decision with one game
 * frame until a condition holds. Some tests load the whole game scene through GameHarness, others
 * use CubeStage to put one obstacle in a known cell. Harness and pilot are both given seeds. The
 * last tests need no game and check the limits and the progression of PilotSkill.
 */
using System.Numerics;
using TumbleCrate.Content;
using TumbleCrate.Engine;
using TumbleCrate.Game.Tests.Cube;
using TumbleCrate.Game.Tests.Harness;
using static TumbleCrate.Game.Tests.Harness.GameHarness;

namespace TumbleCrate.Game.Tests.Pilot;

/// <summary>The autopilot: what it presses on the screens, and how it steers past what lies ahead.</summary>
public sealed class AutopilotTests
{
    /// <summary>Lets the pilot play frame by frame until <paramref name="done"/> holds; false when the frames ran out first.</summary>
    private static bool Fly(GameHarness h, Autopilot pilot, int frames, Func<bool> done)
    {
        // The condition is tested before each frame and once more after the last, so it can also
        // serve as a per-frame probe. The pilot drives before the step, so that the step plays out
        // with its input already given.
        for (var i = 0; i < frames; i++)
        {
            if (done()) return true;
            pilot.Drive(h.Engine);
            h.Step();
        }
        return done();
    }

    private static int PlayUntilDeath(int seed, int level, int frames)
    {
        using var h = new GameHarness(seed);
        h.LoadGameScene();
        var pilot = new Autopilot(PilotSkill.FromLevel(level), seed);
        // The result is dropped on purpose: a run that outlives its frames counts with the score
        // reached so far. That score is static and is read before the harness is disposed.
        Fly(h, pilot, frames, () => Global.m_gameState == game_state.game_state_falid);
        return Global.Score;
    }

    [Fact]
    public void On_a_first_launch_it_taps_away_the_teaching_picture_and_the_run_starts()
    {
        using var h = new GameHarness();
        h.LoadGameScene();
        var pilot = new Autopilot(PilotSkill.FromLevel(5), seed: 2);

        Assert.True(Fly(h, pilot, 60 * 5, () => Global.m_gameState == game_state.game_state_play), "the run should start");

        Assert.Equal(1, h.Preferences.GetInt("isteach", 0));
        Assert.True(h.Battle.m_teachPane.IsDestroyed);
        Assert.True(h.Battle.m_gameView.ActiveSelf);
        Assert.True(Fly(h, pilot, 60, () => Global.Score > 0), "the cube should be rolling forward");
    }

    public enum Overlay { Pause, QuitDialog }

    [Theory]
    [InlineData(Overlay.Pause)]
    [InlineData(Overlay.QuitDialog)]
    public void It_closes_what_was_opened_over_a_run_and_plays_on(Overlay overlay)
    {
        using var h = new GameHarness();
        // Marks the teaching picture as already seen, the value the first launch leaves behind, so
        // the run starts without it.
        h.Preferences.SetInt("isteach", 1);
        h.LoadGameScene();
        var pilot = new Autopilot(PilotSkill.FromLevel(8), seed: 3);
        Fly(h, pilot, 60 * 4, () => Global.Score >= 3);
        if (overlay == Overlay.Pause) h.TapOn(Child(h.Battle.m_gameView, "btnpause"));
        else h.PressKey(Key.Escape);
        var shown = overlay == Overlay.Pause ? Child(h.Battle.m_gameView, "pausePanel") : h.Battle.m_exitView;
        Assert.True(shown.ActiveSelf);
        var score = Global.Score;

        Assert.True(Fly(h, pilot, 60 * 2, () => !shown.ActiveSelf), "the pilot should close it");
        // The score is taken while the overlay is up, and must then rise by at least two; a single
        // point is not enough.
        Assert.True(Fly(h, pilot, 60 * 2, () => Global.Score > score + 1), "the run should go on");
    }

    [Fact]
    public void Its_fingers_go_where_a_player_s_would_so_the_steering_queue_holds_each_direction_once()
    {
        using var h = new GameHarness(5);
        h.Preferences.SetInt("isteach", 1);
        h.LoadGameScene();
        var pilot = new Autopilot(PilotSkill.FromLevel(6), seed: 5);
        var sideways = 0;
        // The condition doubles as a probe: on every frame it checks the queue for duplicates and
        // counts frames, not moves, spent heading sideways. It ends the flight at death, or after
        // 40 seconds at 60 frames a second.
        Fly(h, pilot, 60 * 40, () =>
        {
            var queue = rotate.m_movequeue.ToArray();
            Assert.Equal(queue.Distinct().Count(), queue.Length);
            if (rotate.m_moveDir != rotate.moveDir.moveDir_front) sideways++;
            return Global.m_gameState == game_state.game_state_falid;
        });
        Assert.True(pilot.Decisions > 20);
        Assert.True(sideways > 0, "the pilot should have steered sideways at least once");
    }

    [Fact]
    public void A_sharp_pilot_outscores_a_beginner_on_the_same_courses()
    {
        int[] seeds = [1, 2, 3];
        const int TwoMinutes = 60 * 120;
        // Each seed fixes both the course and the pilot's own randomness, so the two levels meet
        // the same three courses. Summing over them softens one lucky or unlucky run.
        var sharp = seeds.Sum(seed => PlayUntilDeath(seed, PilotSkill.MaxLevel, TwoMinutes));
        var beginner = seeds.Sum(seed => PlayUntilDeath(seed, PilotSkill.MinLevel, TwoMinutes));
        // Strictly more than double: against a beginner's total of 50, the sharp pilot needs at
        // least 101.
        Assert.True(sharp > beginner * 2, $"sharp {sharp} against beginner {beginner}");
    }

    public enum Ahead { Hole, Trap, Creature, Crate }

    // Two rows ahead of the start, in the cube's column, on every wave of the course.
    [Theory]
    [InlineData(Ahead.Hole)]
    [InlineData(Ahead.Trap)]
    [InlineData(Ahead.Creature)]
    [InlineData(Ahead.Crate)]
    public void A_sharp_pilot_rolls_round_what_lies_in_its_way(Ahead what)
    {
        // Null content leaves the cell as a hole; the other cases put a piece there, told apart by
        // name and tag.
        var content = what switch
        {
            Ahead.Hole => null,
            Ahead.Trap => CubeStage.Piece("spikes", "trap"),
            Ahead.Creature => CubeStage.Piece("stone_snake", "monster"),
            _ => CubeStage.Piece("crate", "Untagged"),
        };
        using var s = new CubeStage(cells: (CubeStage.StartColumn, CubeStage.StartRow + 2, content));
        s.Play();
        var pilot = new Autopilot(PilotSkill.FromLevel(PilotSkill.MaxLevel), seed: 4);
        // Rows are 0.5 deep, so the obstacle lies 1.0 ahead and this mark 1.5 ahead. The cube
        // counts as past once its next position lies beyond the row after the obstacle.
        var past = CubeStage.StartCell.Z + 3 * 0.5f;

        var passed = Fly(s.H, pilot, 60 * 6, () => Global.m_gameState != game_state.game_state_play || s.Cube.m_nextPos.Z > past);

        // Leaving play also ends the flight with true, so this only rules out a stalled run; the
        // next assertions tell a pass from a death.
        Assert.True(passed);
        Assert.Equal(game_state.game_state_play, Global.m_gameState);
        Assert.True(s.CubeObject.ActiveSelf);
        // Compared at the moment of passing, so the cube must still be aiming at another column
        // than the one it started in.
        Assert.NotEqual(CubeStage.StartCell.X, s.Cube.m_nextPos.X);
    }

    // Only the reaction time differs: a trap two rows ahead is escaped when the press lands within the roll that
    // brings the cube in front of it, and not when it lands a roll later.
    [Theory]
    [InlineData(0.18f, true)]
    [InlineData(0.6f, false)]
    public void The_reaction_time_decides_whether_a_trap_two_rows_ahead_is_escaped(float reactionSeconds, bool escapes)
    {
        using var s = new CubeStage(cells: (CubeStage.StartColumn, CubeStage.StartRow + 2, CubeStage.Piece("spikes", "trap")));
        s.Play();
        // Noise and error rates are zero, so nothing but the reaction time can make the two cases
        // differ. Six rows of sight take in the trap two rows ahead.
        var pilot = new Autopilot(new PilotSkill(reactionSeconds, 6, 0, 0, 0, 0), seed: 4);
        var past = CubeStage.StartCell.Z + 3 * 0.5f;

        Fly(s.H, pilot, 60 * 6, () => Global.m_gameState != game_state.game_state_play || s.Cube.m_nextPos.Z > past);

        Assert.Equal(escapes, Global.m_gameState == game_state.game_state_play);
    }

    [Fact]
    public void A_sharp_pilot_sees_a_shot_flying_at_it_and_steps_aside()
    {
        using var s = new CubeStage();
        s.Play();
        var shot = s.H.Engine.Instantiate(s.Template(CreatureCatalogue.SpiderShot));
        // Four rows of 0.5 put the shot 2.0 ahead in the cube's own column.
        shot.Transform.Position = CubeStage.StartCell + new Vector3(0, 0, 4 * 0.5f);
        var pilot = new Autopilot(PilotSkill.FromLevel(PilotSkill.MaxLevel), seed: 4);

        Fly(s.H, pilot, 60 * 4, () => Global.m_gameState != game_state.game_state_play);

        Assert.Equal(game_state.game_state_play, Global.m_gameState);
        Assert.NotEqual(CubeStage.StartCell.X, s.Cube.m_nextPos.X);
    }

    /// <summary>
    /// Each row breaks one figure and keeps the others valid, so the exception can only come from
    /// that figure. NaN has its own row because every ordered comparison with it is false, and a
    /// plain check for values below zero would let it through.
    /// </summary>
    [Theory]
    [InlineData(-0.1f, 3, 0f, 0f)]
    [InlineData(0.2f, 0, 0f, 0f)]
    [InlineData(0.2f, Autopilot.MaxLookAheadRows + 1, 0f, 0f)]
    [InlineData(0.2f, 3, float.NaN, 0f)]
    [InlineData(0.2f, 3, 0f, 1.5f)]
    [InlineData(0.2f, 3, 0f, -0.01f)]
    public void A_skill_outside_its_range_is_refused(float reaction, int rows, float noise, float rate) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new PilotSkill(reaction, rows, noise, rate, 0, 0));

    [Fact]
    public void Every_figure_of_the_skill_improves_from_the_beginner_to_the_sharp_pilot()
    {
        // Range takes a start and a count, so the list ends at MaxLevel only while MinLevel is 1.
        var levels = Enumerable.Range(PilotSkill.MinLevel, PilotSkill.MaxLevel).Select(PilotSkill.FromLevel).ToList();
        Assert.Equal(new PilotSkill(0.55f, 3, 0.5f, 0.3f, 0.08f, 0.5f), levels[0]);
        Assert.Equal(new PilotSkill(0.18f, 10, 0.05f, 0.02f, 0.005f, 0.02f), levels[^1]);
        // Zipping the list with itself shifted by one pairs each level with the next: first with
        // second, second with third, and so on.
        foreach (var (worse, better) in levels.Zip(levels.Skip(1)))
        {
            Assert.True(better.ReactionSeconds < worse.ReactionSeconds);
            // Rows are whole numbers, so neighbouring levels may share a value here, while the
            // other figures must improve at every level.
            Assert.True(better.LookAheadRows >= worse.LookAheadRows);
            Assert.True(better.PerceptionNoise < worse.PerceptionNoise);
            Assert.True(better.LatePressRate < worse.LatePressRate);
            Assert.True(better.WrongSideRate < worse.WrongSideRate);
            Assert.True(better.MissedMoveRate < worse.MissedMoveRate);
        }
    }
}
