/*
 * Tests how a bat moves and what happens when it touches something. Each case gets its own
 * HazardStage, pooled in the constructor before anything is spawned. A test spawns creatures from
 * HazardTemplates, steps whole frames through the stage's harness, and then checks positions,
 * which objects are still active, and how many effects and death sounds appeared.
 */
using System.Numerics;
using TumbleCrate.Engine;
using static monster;

namespace TumbleCrate.Game.Tests.Hazards;

public sealed class BatTests : IDisposable
{
    private readonly HazardStage s = new();

    public BatTests() => s.Pool();

    public void Dispose() => s.Dispose();

    /// <summary>
    /// Left and right are -X and +X, down and up are -Z and +Z. Over one second the distance equals
    /// the speed; with no direction the bat stays put even at speed 3.
    /// </summary>
    [Theory]
    [InlineData(move_dir.move_dir_left, 0.8f, -0.8f, 0f)]
    [InlineData(move_dir.move_dir_right, 1.6f, 1.6f, 0f)]
    [InlineData(move_dir.move_dir_down, 1f, 0f, -1f)]
    [InlineData(move_dir.move_dir_up, 0.5f, 0f, 0.5f)]
    [InlineData(move_dir.move_dir_none, 3f, 0f, 0f)]
    public void A_bat_flies_straight_at_its_speed(move_dir dir, float speed, float dx, float dz)
    {
        var bat = s.Spawn(HazardTemplates.Bat(dir, speed), Vector3.Zero);

        // One second is 60 frames of 1/60 s, so a speed of 0.8 adds up to 0.8 units.
        s.H.StepSeconds(1f);

        AssertNear(new Vector3(dx, 0, dz), bat.Transform.Position);
    }

    [Fact]
    public void A_turned_bat_flies_along_its_own_axes()
    {
        var bat = s.Spawn(HazardTemplates.Bat(move_dir.move_dir_up), Vector3.Zero);
        // A quarter turn about Y carries the bat's own +Z, its "up", onto world +X, hence the
        // expected (1, 0, 0).
        bat.Transform.EulerAngles = new Vector3(0, 90, 0);

        s.H.StepSeconds(1f);

        AssertNear(new Vector3(1f, 0, 0), bat.Transform.Position);
    }

    [Fact]
    public void A_bat_stops_when_play_stops()
    {
        var bat = s.Spawn(HazardTemplates.Bat(move_dir.move_dir_right), Vector3.Zero);
        s.H.StepSeconds(0.5f);
        Global.m_gameState = game_state.game_state_pause;
        // Taken after the pause but before the next frame, so a single further step of movement
        // would fail the exact comparison.
        var at = bat.Transform.Position;

        s.H.StepSeconds(0.5f);

        Assert.Equal(at, bat.Transform.Position);
    }

    public static TheoryData<string, bool, bool> Meetings => new()
    {
        // tag of what the bat flies into, the bat dies, the other is handed back with it
        { "trap", false, false },
        { "role", false, false },
        { "Untagged", true, false },
        { "gold", true, false },
        { "monster", true, true },
    };

    [Theory]
    [MemberData(nameof(Meetings))]
    public void A_bat_dies_against_anything_but_the_cube_and_traps_and_takes_a_creature_with_it(string tag, bool batDies, bool otherGoes)
    {
        var bat = s.Spawn(HazardTemplates.Bat(move_dir.move_dir_right), Vector3.Zero);
        // The role case uses the stage's own cube, which the next line moves to where a box would
        // stand.
        var other = tag == "role" ? s.Cube : s.Box("other", new Vector3(0.8f, 0, 0), HazardTemplates.Size, tag);
        other.Transform.Position = new Vector3(0.8f, 0, 0);

        s.H.StepSeconds(0.5f);

        Assert.Equal(!batDies, bat.ActiveInHierarchy);
        Assert.Equal(!otherGoes, other.ActiveInHierarchy);
        Assert.Equal(batDies ? 1 : 0, s.CountLive("poof"));
        Assert.Equal(batDies ? 1 : 0, s.DiesPlayed);
        // At the default speed of 1 unit per second, half a second brings a bat that isn't held up
        // to about X 0.5; 0.45 leaves a margin.
        if (!batDies) Assert.True(bat.Transform.Position.X > 0.45f, "a bat that lives flies on");
    }

    [Fact]
    public void Its_death_effect_shows_at_the_contact_for_1_7_s()
    {
        s.Spawn(HazardTemplates.Bat(move_dir.move_dir_right), Vector3.Zero);
        s.Box("rock", new Vector3(0.8f, 0, 0), HazardTemplates.Size);

        var poof = s.StepUntilShown("poof", 1f)!;
        // The rock is centred at X 0.8, so this range accepts an effect on its near side but not
        // one at its centre.
        Assert.InRange(poof.Transform.Position.X, 0.55f, 0.65f);
        s.AssertShownFor1_7s(poof);
    }

    [Fact]
    public void Two_bats_that_meet_both_go_with_one_effect_and_one_sound()
    {
        var template = HazardTemplates.Bat(move_dir.move_dir_right);
        // Pooled bats: handing one back takes it out of play at once, so it cannot also die by its own hand.
        Global.m_mapLayer!.addPrefab(template, 0);
        // The two start 1 unit apart and close at 2 units per second, so they touch within the
        // half second stepped below.
        var a = s.Spawn(template, new Vector3(-0.5f, 0, 0));
        var b = s.Spawn(template, new Vector3(0.5f, 0, 0));
        // Both come from a template that flies right, so this one is turned round before its first
        // frame.
        b.GetComponent<monster>()!.m_initMoveDir = move_dir.move_dir_left;

        s.H.StepSeconds(0.5f);

        Assert.False(a.ActiveInHierarchy);
        Assert.False(b.ActiveInHierarchy);
        Assert.Equal(1, s.CountLive("poof"));
        Assert.Equal(1, s.DiesPlayed);
        // Both bats are back in the queue, each counted once; handing one back twice would raise
        // the number.
        Assert.Equal(2, Global.m_mapLayer.QueuedCount("bat"));
    }

    [Theory]
    [InlineData(monster_type.monster_type_snake)]
    [InlineData(monster_type.monster_type_monkey)]
    [InlineData(monster_type.monster_type_zhizhu)]
    public void Other_creatures_do_not_react_to_what_they_touch(monster_type type)
    {
        Global.m_gameState = game_state.game_state_pause;
        var creature = s.Spawn(HazardTemplates.Creature("beast", type), Vector3.Zero);
        var body = creature.AddComponent<TumbleCrate.Engine.Physics.RigidBody>();
        // Freezing the body keeps the contact with the rock from pushing the creature away during
        // the 0.2 s.
        body.Constraints = TumbleCrate.Engine.Physics.RigidbodyConstraints.FreezeAll;
        s.Box("rock", new Vector3(0.3f, 0, 0), HazardTemplates.Size);

        s.H.StepSeconds(0.2f);

        Assert.True(creature.ActiveInHierarchy);
        Assert.Equal(0, s.DiesPlayed);
    }

    /// <summary>
    /// Positions are sums of many float steps, so they are compared by distance rather than for
    /// equality.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, was {actual}");
}
