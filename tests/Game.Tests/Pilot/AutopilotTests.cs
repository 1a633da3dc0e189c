using System.Numerics;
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
        var sharp = seeds.Sum(seed => PlayUntilDeath(seed, PilotSkill.MaxLevel, TwoMinutes));
        var beginner = seeds.Sum(seed => PlayUntilDeath(seed, PilotSkill.MinLevel, TwoMinutes));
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
        var past = CubeStage.StartCell.Z + 3 * 0.5f;

        var passed = Fly(s.H, pilot, 60 * 6, () => Global.m_gameState != game_state.game_state_play || s.Cube.m_nextPos.Z > past);

        Assert.True(passed);
        Assert.Equal(game_state.game_state_play, Global.m_gameState);
        Assert.True(s.CubeObject.ActiveSelf);
        Assert.NotEqual(CubeStage.StartCell.X, s.Cube.m_nextPos.X);
    }

    [Theory]
    [InlineData(0, 0f)]
    [InlineData(Autopilot.MaxLookAheadRows + 1, 0f)]
    [InlineData(3, -0.1f)]
    [InlineData(3, 1.5f)]
    [InlineData(3, float.NaN)]
    public void A_skill_outside_its_range_is_refused(int rows, float errorRate) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new PilotSkill(rows, errorRate));

    [Theory]
    [InlineData(1, 1, 0.18f)]
    [InlineData(7, 7, 0.06f)]
    [InlineData(10, 10, 0f)]
    public void A_level_sets_how_far_it_looks_and_how_often_it_errs(int level, int rows, float errorRate)
    {
        var skill = PilotSkill.FromLevel(level);
        Assert.Equal(rows, skill.LookAheadRows);
        Assert.Equal(errorRate, skill.ErrorRate, 4);
    }
}
