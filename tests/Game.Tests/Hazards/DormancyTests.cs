/*
 * Checks that a creature rests until the camera has shown it while the game is in play, and that
 * the flag for this, m_cheackInCamera, then holds until the creature is reused. A test places a
 * creature, steers what the camera shows, steps the stage and compares the creature with a reading
 * taken earlier. The stage sets the global game state to play when it is built, so a test that
 * needs another state sets it afterwards and before the first step.
 */
using System.Numerics;
using TumbleCrate.Engine;
using static monster;

namespace TumbleCrate.Game.Tests.Hazards;

public sealed class DormancyTests : IDisposable
{
    private readonly HazardStage s = new();

    public DormancyTests() => s.Pool();

    public void Dispose() => s.Dispose();

    // Far beyond the top of the screen: the camera shows up to about 2.9 ahead of the origin.
    private static readonly Vector3 Ahead = new(0, 0, 6f);

    public static TheoryData<monster_type> Kinds => new()
    {
        monster_type.monster_type_snake, monster_type.monster_type_monkey, monster_type.monster_type_bianfu, monster_type.monster_type_zhizhu,
    };

    private GameObject Place(monster_type type, Vector3 at)
    {
        var template = type switch
        {
            monster_type.monster_type_bianfu => HazardTemplates.Bat(move_dir.move_dir_right),
            monster_type.monster_type_zhizhu => HazardTemplates.Spider(HazardTemplates.Shot()),
            _ => HazardTemplates.Creature(type.ToString(), type, move_dir.move_dir_up),
        };
        return s.Spawn(template, at);
    }

    /// <summary>
    /// Position alone would miss a creature that turns on the spot, or a monkey in the first half
    /// second of a hop, when its tween runs but nothing has shifted yet.
    /// </summary>
    private bool Moved(GameObject o, Vector3 position, Quaternion rotation) =>
        o.Transform.Position != position || o.Transform.Rotation != rotation || s.H.Engine.Tweens.IsTweening(o.Transform);

    /// <summary>
    /// Being ready to shoot counts as acting too, because a spider can do that without moving or
    /// turning.
    /// </summary>
    private bool Acted(GameObject o, Vector3 position, Quaternion rotation) => Moved(o, position, rotation) || o.GetComponent<monster>()!.m_canshoot;

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_creature_off_screen_waits_until_it_has_been_seen_in_play_then_keeps_acting_off_screen(monster_type type)
    {
        var o = Place(type, Ahead);
        var (p, r) = (o.Transform.Position, o.Transform.Rotation);

        s.H.StepSeconds(1f);
        Assert.False(Acted(o, p, r), "an unseen creature must not act");
        Assert.False(o.GetComponent<monster>()!.m_cheackInCamera);

        s.LookAt(Ahead);
        s.H.StepSeconds(1f);
        Assert.True(Acted(o, p, r), "a creature on screen in play acts");

        s.LookAt(Vector3.Zero);
        // The cube is shifted before the new reading so that a creature which only turns after the
        // cube also has something to react to.
        s.Cube.Transform.Position += new Vector3(1f, 0, 0);
        var (p2, r2) = (o.Transform.Position, o.Transform.Rotation);
        s.H.StepSeconds(0.8f);
        Assert.True(o.GetComponent<monster>()!.m_cheackInCamera);
        // Moved is used here instead of Acted, since m_canshoot could still be set from the second
        // on screen and would prove nothing about the time off it.
        Assert.True(Moved(o, p2, r2), "once seen, it acts off screen too");
    }

    [Theory]
    [InlineData(game_state.game_state_ready)]
    [InlineData(game_state.game_state_pause)]
    [InlineData(game_state.game_state_falid)]
    public void Being_on_screen_outside_play_does_not_count_as_seen(game_state state)
    {
        // The state is set before the bat exists, so no frame in play ever has it on screen; its
        // direction is right, so any movement would show in its position.
        Global.m_gameState = state;
        var bat = Place(monster_type.monster_type_bianfu, Vector3.Zero);
        s.H.StepSeconds(0.5f);
        Assert.Equal(Vector3.Zero, bat.Transform.Position);

        // The camera must leave before play begins. Centred on z = 6 it shows about 3.1 to 8.9, so
        // the bat at the origin is out of view from the first frame in play.
        s.LookAt(Ahead);
        Global.m_gameState = game_state.game_state_play;
        s.H.StepSeconds(0.5f);

        Assert.Equal(Vector3.Zero, bat.Transform.Position);
        Assert.False(bat.GetComponent<monster>()!.m_cheackInCamera);
    }

    /// <summary>
    /// The screen is 540 by 960, and each edge is tried half a pixel off; one pixel is about 0.006
    /// units on the ground.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, true)]
    [InlineData(539.5f, 959.5f, true)]
    [InlineData(-0.5f, 480f, false)]
    [InlineData(540.5f, 480f, false)]
    [InlineData(270f, -0.5f, false)]
    [InlineData(270f, 960.5f, false)]
    public void Only_a_point_on_the_design_screen_counts_as_seen(float screenX, float screenY, bool seen)
    {
        // Without a direction the bat stays on its point during the step, which matters with
        // margins this small.
        var m = s.Spawn(HazardTemplates.Bat(move_dir.move_dir_none), HazardStage.GroundAt(screenX, screenY)).GetComponent<monster>()!;
        s.H.Step();

        Assert.Equal(seen, m.isInCamera());
        Assert.Equal(seen, m.m_cheackInCamera);
    }

    [Fact]
    public void Depth_is_ignored_a_point_behind_the_camera_that_projects_onto_the_screen_counts()
    {
        // The camera looks down from height 5, so a point at height 10 lies 5 behind it on its
        // axis and projects onto the middle of the screen.
        var m = s.Spawn(HazardTemplates.Bat(move_dir.move_dir_none), new Vector3(0, 2 * HazardStage.CameraHeight, 0)).GetComponent<monster>()!;
        s.H.Step();

        Assert.True(m.m_cheackInCamera);
    }

    [Fact]
    public void Reuse_makes_a_creature_dormant_again_with_its_velocity_from_its_direction_and_speed()
    {
        var bat = Place(monster_type.monster_type_bianfu, Vector3.Zero);
        var m = bat.GetComponent<monster>()!;
        s.H.StepSeconds(0.5f);
        Assert.True(m.m_cheackInCamera);
        bat.SetActive(false);

        // Speed and place are changed while the bat is inactive, and the checks come before any
        // step, so the reset has to happen within SetActive(true).
        m.m_moveSpd = 2f;
        bat.Transform.Position = Ahead;
        bat.SetActive(true);
        Assert.False(m.m_cheackInCamera);
        Assert.False(m.m_canshoot);
        Assert.Equal(Vector3.Zero, m.m_nextPos);
        Assert.Equal(new Vector3(2f, 0, 0), m.m_V);

        // The velocity is already 2 to the right, so only the cleared flag keeps the bat where it
        // is.
        s.H.StepSeconds(1f);
        Assert.Equal(Ahead, bat.Transform.Position);
    }
}
