/*
 * Holds the creature templates that CreatureCatalogue registers to what the game's scripts need of
 * them: tag, name, collider, body, clips and effects. The constructor registers the catalogue with
 * the stage's engine, and Template then fetches each template by its path. Most tests inspect the
 * templates as they are; two also spawn a live copy and step the game to see it behave. The
 * theories take their paths from the catalogue, so an entry added there is tested without a change
 * here.
 */
using System.Numerics;
using TumbleCrate.Content;
using TumbleCrate.Engine;
using TumbleCrate.Engine.Physics;
using TumbleCrate.Engine.Rendering;
using TumbleCrate.Game.Tests.Hazards;
using static monster;

namespace TumbleCrate.Game.Tests.Content;

public sealed class CreatureContentTests : IDisposable
{
    private readonly HazardStage s = new();

    public CreatureContentTests()
    {
        CreatureCatalogue.Register(s.H.Engine.Resources);
        s.Pool();
    }

    public void Dispose() => s.Dispose();

    /// <summary>
    /// Fails with the path in the message, where a null would only surface later as a null
    /// reference.
    /// </summary>
    private GameObject Template(string path) => s.H.Engine.Resources.Load<GameObject>(path) ?? throw new Xunit.Sdk.XunitException($"{path} is not registered");

    /// <summary>
    /// Static because xUnit reads theory data before it has an instance of the class.
    /// </summary>
    public static TheoryData<string> CreaturePaths => new(CreatureCatalogue.Creatures.Select(c => c.Path));

    [Fact]
    public void There_is_each_kind_snakes_with_each_first_direction_and_bats_each_way_at_two_speeds()
    {
        var all = CreatureCatalogue.Creatures.Select(c => Template(c.Path).GetComponent<monster>()!).ToList();
        var snakes = all.Where(m => m.m_type == monster_type.monster_type_snake).Select(m => m.m_initMoveDir).ToHashSet();
        // Snakes must cover the whole move_dir enum, so a value added to it fails here until a
        // snake starts that way.
        Assert.Equal(Enum.GetValues<move_dir>().ToHashSet(), snakes);
        Assert.All(Enum.GetValues<monster_type>(), kind => Assert.True(all.Any(m => m.m_type == kind), $"no creature of the kind {kind}"));
        foreach (var dir in new[] { move_dir.move_dir_left, move_dir.move_dir_right, move_dir.move_dir_down, move_dir.move_dir_up })
        {
            // Speeds are gathered in a set for each direction: a third speed or a missing one
            // fails, while two bats with the same speed do not.
            var speeds = all.Where(m => m.m_type == monster_type.monster_type_bianfu && m.m_initMoveDir == dir).Select(m => m.m_moveSpd).ToHashSet();
            Assert.Equal(new HashSet<float> { CreatureCatalogue.BatSlow, CreatureCatalogue.BatFast }, speeds);
        }
    }

    [Theory]
    [MemberData(nameof(CreaturePaths))]
    public void A_creature_is_tagged_monster_named_for_its_path_with_a_collider_and_a_looping_animated_body(string path)
    {
        var template = Template(path);
        Assert.Equal("monster", template.Tag);
        Assert.Equal(CreatureCatalogue.NameOf(path), template.Name);
        Assert.DoesNotContain('(', template.Name);
        Assert.NotNull(template.GetComponent<BoxCollider>());
        var m = template.GetComponent<monster>()!;
        // The animated body has to be a direct child of the creature's root, not the root itself.
        Assert.Same(template.Transform, m.m_animation!.Transform.Parent);
        Assert.NotEmpty(m.m_animation.Clips);
        // Maps refer to pieces by name, so the template's name must be known to MapPieces and must
        // not count as safe there.
        Assert.True(MapPieces.Contains(template.Name), "legends can place it");
        Assert.False(MapPieces.IsSafe(template.Name));

        var live = s.Spawn(template, new Vector3(0, 0, 9f));
        s.H.Step();
        var animator = live.GetComponent<monster>()!.m_animation!;
        // One and a half lengths: a clip that plays once would have ended by now, while a looping
        // one is in its second pass.
        s.H.StepSeconds(animator.CurrentClip!.Length * 1.5f);
        Assert.True(animator.IsPlaying, "the body's clip loops");
    }

    [Fact]
    public void The_spiders_clip_shoots_its_projectile_from_a_muzzle_clear_of_its_own_collider()
    {
        var spider = Template(CreatureCatalogue.Spider);
        var m = spider.GetComponent<monster>()!;
        // Clip events name the method to call as text. Using nameof makes a rename of shoot show
        // up here as an empty list instead of a spider that no longer shoots.
        var shots = m.m_animation!.Clips.SelectMany(c => c.Events).Where(e => e.Function == nameof(monsterAnimationEvent.shoot)).ToList();
        Assert.NotEmpty(shots);
        // The event's argument carries the projectile, so it must be the registered template
        // itself.
        Assert.All(shots, e => Assert.Same(Template(CreatureCatalogue.SpiderShot), e.Argument));

        // The muzzle hangs beside the animated body, under their common parent.
        var muzzle = m.m_animation.Transform.Parent!.Find(monsterAnimationEvent.MuzzleName)!;
        var box = spider.GetComponent<BoxCollider>()!;
        // The shot is centred on the muzzle, so half its length reaches back toward the spider.
        var shotHalf = Template(CreatureCatalogue.SpiderShot).GetComponent<BoxCollider>()!.Size.Z * 0.5f;
        Assert.True(-muzzle.LocalPosition.Z - shotHalf > box.Center.Z + box.Size.Z * 0.5f, "a shot must not start inside its spider");
        Assert.InRange(muzzle.LocalPosition.Y, box.Center.Y - box.Size.Y * 0.5f, box.Center.Y + box.Size.Y * 0.5f);
    }

    [Fact]
    public void The_projectile_is_a_free_body_without_gravity_or_drag_tagged_monster_that_explodes_into_a_hidden_effect()
    {
        var shot = Template(CreatureCatalogue.SpiderShot);
        Assert.Equal("monster", shot.Tag);
        var body = shot.GetComponent<RigidBody>()!;
        // The shot is carried by its velocity, not by its transform. With no gravity and no drag
        // it keeps its speed and flies straight.
        Assert.False(body.IsDrivenByTransform);
        Assert.False(body.UseGravity);
        Assert.Equal(0f, body.Drag);
        var item = shot.GetComponent<ShootItem>()!;
        Assert.Same(body, item.m_rigidboay);
        AssertHiddenEffect(item.m_objbombeft, CreatureCatalogue.ShotBlast);
    }

    public static TheoryData<string> BatPaths => new(CreatureCatalogue.Creatures
        .Where(c => c.Type == monster_type.monster_type_bianfu).Select(c => c.Path));

    [Theory]
    [MemberData(nameof(BatPaths))]
    public void A_bat_is_a_transform_driven_body_with_a_death_puff_facing_the_way_it_flies(string path)
    {
        var bat = Template(path);
        Assert.True(bat.GetComponent<RigidBody>()!.IsDrivenByTransform);
        var m = bat.GetComponent<monster>()!;
        AssertHiddenEffect(m.m_deadEft!, CreatureCatalogue.BatPoof);
        // The root stays unrotated, so the facing checked below has to come from the animated
        // child.
        Assert.Equal(Quaternion.Identity, bat.Transform.LocalRotation);
        // A model's front is its local -Z; this turns it into a world direction to compare with
        // the flight direction.
        var front = m.m_animation!.Transform.TransformDirection(-Vector3.UnitZ);
        var way = m.m_initMoveDir switch
        {
            move_dir.move_dir_left => -Vector3.UnitX,
            move_dir.move_dir_right => Vector3.UnitX,
            move_dir.move_dir_down => -Vector3.UnitZ,
            _ => Vector3.UnitZ,
        };
        Assert.True(Vector3.Distance(way, front) < 1e-4f, $"the model faces {front}, the bat flies along {way}");
    }

    // Effects are made active before they are placed, so their particles must live around the effect object.
    private void AssertHiddenEffect(GameObject effect, string path)
    {
        // Has to be the registered template itself, since an equal copy would not pass.
        Assert.Same(Template(path), effect);
        Assert.False(effect.ActiveSelf);
        Assert.False(effect.GetComponent<ParticleEffect>()!.WorldSpace);
    }

    [Fact]
    public void A_shipped_spider_shoots_at_the_cube_and_its_shot_ends_on_the_cube_without_a_blast()
    {
        // The cube is placed on the spider's -Z side, the way its muzzle points.
        s.Cube.Transform.Position = new Vector3(0, 0.35f, -1.5f);
        var spider = s.Spawn(Template(CreatureCatalogue.Spider), new Vector3(0, 0.1f, 1f));
        spider.Transform.LocalScale = new Vector3(0.5f);

        var shot = s.StepUntilShown(CreatureCatalogue.NameOf(CreatureCatalogue.SpiderShot), 3f);
        Assert.NotNull(shot);
        // The shot gets one more step before its velocity is read.
        s.H.Step();
        var toward = Vector3.Normalize(s.Cube.Transform.Position - shot.Transform.Position);
        // A dot product of unit vectors above 0.999 allows about 2.5 degrees between the flight
        // and the line to the cube.
        Assert.True(Vector3.Dot(toward, Vector3.Normalize(shot.GetComponent<RigidBody>()!.Velocity)) > 0.999f);

        // Stops as soon as the shot is destroyed; the limit of 240 steps keeps a shot that misses
        // from hanging the test.
        for (var i = 0; i < 240 && !shot.IsDestroyed; i++) s.H.Step();
        Assert.True(shot.IsDestroyed);
        // The position is read after destruction and tells where the shot ended, so one that
        // vanished on the way does not pass.
        Assert.True(Vector3.Distance(s.Cube.Transform.Position, shot.Transform.Position) < 0.45f, "it ended on the cube");
        Assert.Equal(0, s.CountLive(CreatureCatalogue.NameOf(CreatureCatalogue.ShotBlast)));
        Assert.Equal(0, s.DiesPlayed);
    }
}
