using System.Numerics;
using TumbleCrate.Engine;
using TumbleCrate.Engine.Physics;
using TumbleCrate.Engine.Rendering;
using static TumbleCrate.Content.ModelParts;

namespace TumbleCrate.Content;

/// <summary>
/// Creature and projectile templates. Each creature is built in its own units with its origin on the floor (the
/// tile fills it at half scale) and faces along its own −z: a root tagged "monster" with its box collider and the
/// <see cref="monster"/> component, and the model on an animated child "body" that loops one clip.
/// </summary>
internal static partial class CreatureModels
{
    public const string BodyName = "body";

    public static GameObject Build(Creature creature, Func<string, GameObject> template) => creature.Type switch
    {
        monster.monster_type.monster_type_snake => Snake(creature),
        monster.monster_type.monster_type_monkey => Monkey(creature),
        monster.monster_type.monster_type_bianfu => Bat(creature, template(CreatureCatalogue.BatPoof)),
        monster.monster_type.monster_type_zhizhu => Spider(creature, template(CreatureCatalogue.SpiderShot)),
        _ => throw new InvalidOperationException($"No model is made for the creature kind {creature.Type} ({creature.Path})."),
    };

    /// <summary>The spider's shot: a sticky ball on a physics body without gravity or drag, exploding into <paramref name="blast"/>.</summary>
    public static GameObject SpiderShot(GameObject blast)
    {
        var shot = new GameObject(CreatureCatalogue.NameOf(CreatureCatalogue.SpiderShot)) { Tag = "monster" };
        shot.AddComponent<BoxCollider>().Size = new Vector3(0.4f);
        var body = shot.AddComponent<RigidBody>();
        body.UseGravity = false;
        body.Drag = 0f;
        body.Mass = 0.2f;
        // Drawn larger than it hits, bright and with a trail behind it (it flies along its own -z), so that it reads
        // from far up the screen.
        Part(shot.Transform, "ball", PrimitiveMesh.Sphere, Vector3.Zero, new Vector3(0.8f), Hex(0xE4FF7A), unlit: true);
        Part(shot.Transform, "core", PrimitiveMesh.Sphere, new Vector3(0, 0, -0.16f), new Vector3(0.52f), Hex(0x5E9E0E), unlit: true);
        Part(shot.Transform, "trail_1", PrimitiveMesh.Sphere, new Vector3(0, 0, 0.55f), new Vector3(0.56f), Hex(0xC8EF6A), unlit: true);
        Part(shot.Transform, "trail_2", PrimitiveMesh.Sphere, new Vector3(0, 0, 0.95f), new Vector3(0.4f), Hex(0xB2DC74), unlit: true);
        Part(shot.Transform, "trail_3", PrimitiveMesh.Sphere, new Vector3(0, 0, 1.27f), new Vector3(0.26f), Hex(0xA3C98A), unlit: true);
        var item = shot.AddComponent<ShootItem>();
        item.m_rigidboay = body;
        item.m_objbombeft = blast;
        return shot;
    }

    private static (GameObject Root, monster Monster) Root(Creature creature, Vector3 box)
    {
        var root = new GameObject(creature.Name) { Tag = "monster" };
        var collider = root.AddComponent<BoxCollider>();
        collider.Size = box;
        collider.Center = new Vector3(0, box.Y * 0.5f, 0);
        MapPieces.Shadow(root, MathF.Max(box.X, box.Z) * 0.55f, 0.4f);
        var m = root.AddComponent<monster>();
        m.m_type = creature.Type;
        m.m_initMoveDir = creature.Direction;
        m.m_moveSpd = creature.Speed;
        return (root, m);
    }

    // The animated child every creature's model hangs on; the clip is set to loop by the creature itself.
    private static Transform Body(monster m, AnimationClip clip, float yaw = 0f)
    {
        var body = Node(m.Transform, BodyName, Vector3.Zero);
        body.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        var animator = body.AddComponent<Animator>();
        animator.Clips.Add(clip);
        m.m_animation = animator;
        return body.Transform;
    }

    /// <summary>A looping curve of <paramref name="keys"/> samples over the clip, from a function of the cycle phase (0 to 1).</summary>
    private static AnimationCurve Cycle(string path, AnimatedProperty property, float length, Func<float, Vector3> at, int keys = 8)
    {
        var frames = new Keyframe[keys + 1];
        for (var k = 0; k <= keys; k++) frames[k] = new Keyframe(length * k / keys, at(k / (float)keys));
        return new AnimationCurve(path, property, frames);
    }

    private static float Wave(float phase, float cycles = 1f, float offset = 0f) => MathF.Sin(MathF.Tau * (phase * cycles - offset));

    private static void Eyes(Transform head, Vector3 at, float apart, float size, Vector4 white, Vector4 pupil)
    {
        for (var side = -1; side <= 1; side += 2)
        {
            var eye = at with { X = side * apart };
            Part(head, side < 0 ? "eye_l" : "eye_r", PrimitiveMesh.Sphere, eye, new Vector3(size), white);
            Part(head, side < 0 ? "pupil_l" : "pupil_r", PrimitiveMesh.Sphere, eye + new Vector3(0, 0, -size * 0.4f), new Vector3(size * 0.5f), pupil);
        }
    }
}
