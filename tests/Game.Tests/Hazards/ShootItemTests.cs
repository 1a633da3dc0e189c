/*
 * Checks a shot's whole life: it takes aim at the cube in its first frame, flies straight at one
 * unit a second, and ends at the first thing it meets or at the edge of the screen. Fire makes the
 * shot and steps that first frame, so the cube and any obstacle must be in place before it is
 * called. The constructor moves the cube aside to give the path a slant; from From to the cube it
 * is about 2.09 units long.
 */
using System.Numerics;
using TumbleCrate.Engine;
using TumbleCrate.Engine.Physics;

namespace TumbleCrate.Game.Tests.Hazards;

public sealed class ShootItemTests : IDisposable
{
    private readonly HazardStage s = new();
    private readonly GameObject template = HazardTemplates.Shot();
    private static readonly Vector3 From = new(0, 0.25f, 1.5f);

    public ShootItemTests()
    {
        s.Pool();
        s.Cube.Transform.Position = new Vector3(0.6f, 0.25f, -0.5f);
    }

    public void Dispose() => s.Dispose();

    private GameObject Fire(Vector3 from)
    {
        var shot = s.Spawn(template, from);
        s.H.Step();
        return shot;
    }

    [Fact]
    public void At_its_first_frame_it_flies_at_one_unit_a_second_toward_where_the_cube_is_facing_it()
    {
        var shot = Fire(From);
        var aim = Vector3.Normalize(s.Cube.Transform.Position - From);

        // The velocity has length 1, so comparing it with the unit vector checks direction and
        // speed together.
        Assert.True(Vector3.Distance(aim, shot.GetComponent<RigidBody>()!.Velocity) < 1e-4f);
        var front = shot.Transform.TransformDirection(-Vector3.UnitZ);
        Assert.True(Vector3.Distance(aim with { Y = -aim.Y }, front) < 1e-3f, $"faces {front}");

        s.H.StepSeconds(1f);
        // The frame inside Fire may already have moved the shot by 1/60, about 0.017, which the
        // tolerance of 0.03 allows for.
        Assert.True(Vector3.Distance(From + aim, shot.Transform.Position) < 0.03f, $"at {shot.Transform.Position}");
    }

    [Fact]
    public void A_cube_that_moves_after_the_shot_is_missed_and_the_shot_flies_on_until_it_leaves_the_screen()
    {
        var cubeWas = s.Cube.Transform.Position;
        var shot = Fire(From);
        s.Cube.Transform.Position += new Vector3(-1f, 0, 0);

        // At one unit a second the distance is also the flight time in seconds; the extra 0.3 s
        // takes the shot past the spot where the cube would have stopped it.
        s.H.StepSeconds(Vector3.Distance(From, cubeWas) + 0.3f);
        Assert.False(shot.IsDestroyed, "it passes where the cube was");
        Assert.True(shot.Transform.Position.Z < cubeWas.Z);

        // The shot needs about two more seconds to reach the bottom edge, so 600 frames only guard
        // against one that never ends.
        var frames = 0;
        while (!shot.IsDestroyed && frames++ < 600) s.H.Step();
        Assert.True(shot.IsDestroyed);
        Assert.True(s.Camera.WorldToScreenPoint(shot.Transform.Position).Y < 0, "it ends off the bottom of the screen");
        Assert.Equal(0, s.CountLive("blast"));
        Assert.Equal(0, s.DiesPlayed);
    }

    public static TheoryData<string, bool> Targets => new()
    {
        // tag of what the shot meets on its way, it explodes with "die"
        { "Untagged", true },
        { "monster", true },
        { "trap", true },
        { "gold", false },
        { "role", false },
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void It_ends_at_the_first_thing_it_meets_exploding_unless_that_is_the_cube_or_a_coin(string tag, bool explodes)
    {
        // Halfway is about 1.04 units along the path, so an obstacle there is met well before the
        // cube.
        var midway = (From + s.Cube.Transform.Position) * 0.5f;
        var target = tag == "role" ? s.Cube : s.Box("target", midway, 0.2f, tag);
        var shot = Fire(From);

        // The wait is bounded on both sides. The cube is hit after nearly 1.8 s, while a blast at
        // the halfway point starts at about 0.9 s and is gone by about 2.6 s, so a longer wait
        // would count none.
        s.H.StepSeconds(2.5f);

        Assert.True(shot.IsDestroyed);
        Assert.True(target.ActiveInHierarchy, "what it hit stays");
        Assert.Equal(explodes ? 1 : 0, s.CountLive("blast"));
        Assert.Equal(explodes ? 1 : 0, s.DiesPlayed);
    }

    [Fact]
    public void Its_explosion_shows_where_it_hit_for_1_7_s()
    {
        var midway = (From + s.Cube.Transform.Position) * 0.5f;
        s.Box("rock", midway, 0.2f);
        Fire(From);

        var blast = s.StepUntilShown("blast", 1.5f)!;
        // The shot stops when the boxes touch, not when their centres meet, which leaves a gap of
        // up to about 0.17.
        Assert.True(Vector3.Distance(midway, blast.Transform.Position) < 0.2f, $"at {blast.Transform.Position}");
        s.AssertShownFor1_7s(blast);
    }

    /// <summary>
    /// The shot may still fly during the tested frame, by up to 2.7 px down and 0.8 px to the
    /// right. The margins of 3 px outside and 5 px inside are wide enough that this does not carry
    /// it across an edge.
    /// </summary>
    [Theory]
    [InlineData(-3f, 480f, true)]
    [InlineData(543f, 480f, true)]
    [InlineData(270f, -3f, true)]
    [InlineData(270f, 963f, true)]
    [InlineData(5f, 480f, false)]
    [InlineData(535f, 480f, false)]
    [InlineData(270f, 5f, false)]
    [InlineData(270f, 955f, false)]
    public void It_is_destroyed_in_the_very_frame_it_is_off_the_screen_on_any_side_whatever_the_game_state(float screenX, float screenY, bool gone)
    {
        var shot = Fire(From);
        Global.m_gameState = game_state.game_state_falid;
        var at = HazardStage.GroundAt(screenX, screenY);
        shot.Transform.Position = at;

        s.H.Step();

        Assert.Equal(gone, shot.IsDestroyed);
    }

    [Fact]
    public void A_shot_made_inside_the_cube_has_no_way_to_go_and_ends_there_quietly()
    {
        // The direction from the shot to the cube has no length here, and normalising it would
        // give NaN, which could spread to the positions of both; hence the finite checks below.
        var shot = Fire(s.Cube.Transform.Position);

        Assert.True(shot.IsDestroyed);
        Assert.True(float.IsFinite(shot.Transform.Position.X) && float.IsFinite(s.Cube.Transform.Position.X));
        Assert.Equal(0, s.DiesPlayed);
    }
}
