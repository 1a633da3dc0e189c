/*
 * Builds the snake, monkey, bat and spider templates from coloured primitives, each with one
 * animation clip. Every builder follows the same path: Root gives the object and its monster
 * component, Body takes that component and the clip, Node and Part hang the pieces below, and
 * curves are then added to the clip. Curves find their target by its path below the body, such as
 * "torso/arm_l", so renaming a node means renaming its curve too. Models face −z, with left at
 * negative x.
 */
using System.Numerics;
using TumbleCrate.Engine;
using TumbleCrate.Engine.Physics;
using TumbleCrate.Engine.Rendering;
using static TumbleCrate.Content.ModelParts;

namespace TumbleCrate.Content;

internal static partial class CreatureModels
{
    private static readonly Vector4 SnakeGreen = Hex(0x37B24D), SnakeBand = Hex(0xFCC419), SnakeBelly = Hex(0xD8F5A2);
    private static readonly Vector4 Fur = Hex(0x8B5A2B), FurLight = Hex(0xE3C08D);
    private static readonly Vector4 BatSkin = Hex(0x4B3F72), BatWing = Hex(0x2E2652);
    private static readonly Vector4 SpiderBlack = Hex(0x2B2B33), SpiderMark = Hex(0xE03131);
    private static readonly Vector4 White = Hex(0xF8F9FA), Black = Hex(0x15171A);

    /// <summary>
    /// The tail uses this number as its own index, one past the last segment. Segment sizes shrink
    /// by 0.045 from 0.34, so they stay above zero for at most eight segments.
    /// </summary>
    private const int SnakeSegments = 4;

    // A striped snake coiling forward: head in front, four segments tapering behind, swaying side to side.
    private static GameObject Snake(Creature creature)
    {
        var (root, m) = Root(creature, new Vector3(0.9f, 0.6f, 0.9f));
        const float length = 0.9f;
        var clip = new AnimationClip("slither", length);
        var body = Body(m, clip);
        // The head is built at zero sway through the same helper its curve uses, so the resting
        // pose and the animated one share a single position.
        var head = Node(body, "head", SnakeHead(0f)).Transform;
        Part(head, "skull", PrimitiveMesh.Sphere, Vector3.Zero, new Vector3(0.36f, 0.28f, 0.42f), SnakeGreen);
        Part(head, "jaw", PrimitiveMesh.Sphere, new Vector3(0, -0.07f, -0.04f), new Vector3(0.3f, 0.14f, 0.36f), SnakeBelly);
        Part(head, "tongue", PrimitiveMesh.Cube, new Vector3(0, -0.05f, -0.27f), new Vector3(0.04f, 0.015f, 0.16f), Hex(0xE03131));
        Eyes(head, new Vector3(0, 0.09f, -0.1f), 0.1f, 0.1f, Hex(0xFFF3BF), Black);
        for (var i = 0; i < SnakeSegments; i++)
        {
            // Gives 0.34, 0.295, 0.25 and 0.205 from neck to tail.
            var size = 0.34f - i * 0.045f;
            Part(body, "seg_" + i, PrimitiveMesh.Sphere, SnakeSegment(i, 0f), new Vector3(size, size * 0.8f, size * 1.15f),
                i % 2 == 0 ? SnakeGreen : SnakeBand);
        }
        // The cone points up when unturned, as in the bat's ears; 90 degrees about x lays it back
        // along +z, away from the head.
        Part(body, "tail", PrimitiveMesh.Cone, SnakeSegment(SnakeSegments, 0f), new Vector3(0.1f, 0.24f, 0.1f), SnakeGreen, new Vector3(90, 0, 0));

        // A position curve sets the whole local position, not an offset, so the callback returns
        // the resting place with the sway included.
        clip.Curves.Add(Cycle("head", AnimatedProperty.LocalPosition, length, p => SnakeHead(0.03f * Wave(p))));
        for (var i = 0; i <= SnakeSegments; i++)
        {
            // A for loop shares one variable among its lambdas; the copy gives each curve its own
            // index whenever the lambda runs.
            var segment = i;
            // Sway widens towards the back, from 0.05 at the first segment to 0.13 at the tail,
            // and each piece is shifted 0.18 further in phase, so the bend travels along the body
            // instead of moving it as one block.
            clip.Curves.Add(Cycle(i < SnakeSegments ? "seg_" + i : "tail", AnimatedProperty.LocalPosition, length,
                p => SnakeSegment(segment, 0.05f * (1 + segment * 0.4f) * Wave(p, offset: (segment + 1) * 0.18f))));
        }
        return root;
    }

    private static Vector3 SnakeHead(float sway) => new(sway, 0.24f, -0.34f);

    /// <summary>
    /// Each step goes 0.19 back and 0.02 down: segment 0 lies at z = -0.1 and the tail, index 4, at
    /// z = 0.66 and y = 0.08.
    /// </summary>
    private static Vector3 SnakeSegment(int i, float sway) => new(sway, 0.16f - i * 0.02f, -0.1f + i * 0.19f);

    // A brown monkey on its hind legs with a pale face and belly, swinging its arms and curling its tail.
    private static GameObject Monkey(Creature creature)
    {
        var (root, m) = Root(creature, new Vector3(0.8f, 1.1f, 0.8f));
        const float length = 1.2f;
        var clip = new AnimationClip("idle", length);
        var body = Body(m, clip);
        // Everything, legs included, hangs under the torso, so one position curve bobs the whole
        // monkey.
        var torso = Node(body, "torso", Vector3.Zero).Transform;
        Part(torso, "trunk", PrimitiveMesh.Sphere, new Vector3(0, 0.45f, 0), new Vector3(0.5f, 0.56f, 0.44f), Fur);
        Part(torso, "belly", PrimitiveMesh.Sphere, new Vector3(0, 0.43f, -0.12f), new Vector3(0.34f, 0.4f, 0.24f), FurLight);
        Part(torso, "head", PrimitiveMesh.Sphere, new Vector3(0, 0.88f, 0), new Vector3(0.42f), Fur);
        Part(torso, "face", PrimitiveMesh.Sphere, new Vector3(0, 0.85f, -0.15f), new Vector3(0.3f, 0.26f, 0.16f), FurLight);
        for (var side = -1; side <= 1; side += 2)
            Part(torso, side < 0 ? "ear_l" : "ear_r", PrimitiveMesh.Sphere, new Vector3(side * 0.24f, 0.92f, 0), new Vector3(0.14f, 0.16f, 0.08f), FurLight);
        Eyes(torso, new Vector3(0, 0.92f, -0.2f), 0.07f, 0.08f, White, Black);
        Part(torso, "nose", PrimitiveMesh.Sphere, new Vector3(0, 0.83f, -0.24f), new Vector3(0.08f, 0.05f, 0.05f), Hex(0x5C3A1E));
        for (var side = -1; side <= 1; side += 2)
        {
            // The node sits at the shoulder and the limb and hand hang below it, so turning the
            // node swings the arm from its top rather than about its middle.
            var arm = Node(torso, side < 0 ? "arm_l" : "arm_r", new Vector3(side * 0.27f, 0.62f, 0)).Transform;
            Part(arm, "limb", PrimitiveMesh.Cube, new Vector3(side * 0.04f, -0.18f, 0), new Vector3(0.1f, 0.38f, 0.1f), Fur);
            Part(arm, "hand", PrimitiveMesh.Sphere, new Vector3(side * 0.04f, -0.38f, 0), new Vector3(0.12f), FurLight);
            Part(torso, side < 0 ? "leg_l" : "leg_r", PrimitiveMesh.Cube, new Vector3(side * 0.13f, 0.1f, -0.02f), new Vector3(0.13f, 0.22f, 0.16f), Fur);
        }
        var tail = Node(torso, "tail", new Vector3(0, 0.28f, 0.2f)).Transform;
        Part(tail, "base", PrimitiveMesh.Cube, new Vector3(0, 0.02f, 0.14f), new Vector3(0.07f, 0.07f, 0.3f), Fur);
        Part(tail, "curl", PrimitiveMesh.Cube, new Vector3(0, 0.16f, 0.28f), new Vector3(0.07f, 0.3f, 0.07f), Fur);

        // The absolute value folds the downward half of the wave up, so the feet never sink below
        // their resting height.
        clip.Curves.Add(Cycle("torso", AnimatedProperty.LocalPosition, length, p => new Vector3(0, 0.03f * MathF.Abs(Wave(p)), 0)));
        // The arms get opposite signs about x and so swing in turn. The constant 10 degrees about
        // z, mirrored per side, holds each one slightly away from the trunk.
        clip.Curves.Add(Cycle("torso/arm_l", AnimatedProperty.LocalEulerAngles, length, p => new Vector3(35f * Wave(p), 0, -10f)));
        clip.Curves.Add(Cycle("torso/arm_r", AnimatedProperty.LocalEulerAngles, length, p => new Vector3(-35f * Wave(p), 0, 10f)));
        clip.Curves.Add(Cycle("torso/tail", AnimatedProperty.LocalEulerAngles, length, p => new Vector3(0, 25f * Wave(p, offset: 0.25f), 0)));
        return root;
    }

    // A bat with ears and two wings beating fast. Its model is turned to face along its flight, which runs along
    // the creature's own axes, so the creature itself stays unturned.
    private static GameObject Bat(Creature creature, GameObject poof)
    {
        var (root, m) = Root(creature, new Vector3(0.8f, 0.9f, 0.8f));
        var rb = root.AddComponent<RigidBody>();
        // With every axis frozen and gravity off, neither a collision nor a fall moves the bat off
        // its line.
        rb.Constraints = RigidbodyConstraints.FreezeAll;
        rb.UseGravity = false;
        m.m_deadEft = poof;
        const float length = 0.32f;
        var clip = new AnimationClip("flap", length);
        // For a bat flying left the yaw is 90, which turns the model's −z to −x; flying up it is
        // 180, facing +z.
        var body = Body(m, clip, FlightYaw(creature.Direction));
        var trunk = Node(body, "trunk", BatTrunk(0f)).Transform;
        Part(trunk, "belly", PrimitiveMesh.Sphere, Vector3.Zero, new Vector3(0.32f, 0.34f, 0.4f), BatSkin);
        Part(trunk, "head", PrimitiveMesh.Sphere, new Vector3(0, 0.08f, -0.2f), new Vector3(0.26f), BatSkin);
        for (var side = -1; side <= 1; side += 2)
            Part(trunk, side < 0 ? "ear_l" : "ear_r", PrimitiveMesh.Cone, new Vector3(side * 0.08f, 0.26f, -0.2f), new Vector3(0.08f, 0.16f, 0.06f), BatSkin);
        Eyes(trunk, new Vector3(0, 0.12f, -0.3f), 0.06f, 0.07f, Hex(0xFFD43B), Black);
        for (var side = -1; side <= 1; side += 2)
        {
            // The pivot is the wing's root. The inner panel spans 0 to 0.4 from it and the outer
            // one about 0.37 to 0.63, so the two overlap and no gap opens between them.
            var wing = Node(trunk, side < 0 ? "wing_l" : "wing_r", new Vector3(side * 0.13f, 0.04f, 0)).Transform;
            Part(wing, "inner", PrimitiveMesh.Cube, new Vector3(side * 0.2f, 0, 0), new Vector3(0.4f, 0.03f, 0.34f), BatWing);
            Part(wing, "outer", PrimitiveMesh.Cube, new Vector3(side * 0.5f, -0.02f, 0.04f), new Vector3(0.26f, 0.025f, 0.24f), BatWing, new Vector3(0, side * 15f, 0));
        }
        // A positive turn about z raises a wing on the right and lowers one on the left.
        clip.Curves.Add(Cycle("trunk/wing_l", AnimatedProperty.LocalEulerAngles, length, p => new Vector3(0, 0, -10f - 35f * Wave(p))));
        // Mirrors the left wing's angles, so both rise and fall together: with the wave between -1
        // and 1 this one runs from -25 to 45 degrees.
        clip.Curves.Add(Cycle("trunk/wing_r", AnimatedProperty.LocalEulerAngles, length, p => new Vector3(0, 0, 10f + 35f * Wave(p))));
        clip.Curves.Add(Cycle("trunk", AnimatedProperty.LocalPosition, length, p => BatTrunk(0.04f * Wave(p, offset: 0.25f))));
        return root;
    }

    private static Vector3 BatTrunk(float bob) => new(0, 0.5f + bob, 0);

    // The yaw that turns a model facing −z toward the flight direction.
    private static float FlightYaw(monster.move_dir dir) => dir switch
    {
        monster.move_dir.move_dir_left => 90f,
        monster.move_dir.move_dir_right => -90f,
        monster.move_dir.move_dir_up => 180f,
        _ => 0f,
    };

    private const int LegsPerSide = 4;
    /// <summary>
    /// Length of the whole clip, so also the time between shots. The twitch has keys 0.3 s either
    /// side of the shot, so SpiderShotAt must stay over 0.3 s from both ends to keep the keys in
    /// order.
    /// </summary>
    private const float SpiderCycle = 2.4f;
    /// <summary>Seconds into the spider's looping clip at which it shoots: one shot per cycle.</summary>
    public const float SpiderShotAt = 1.6f;

    // A black spider with a red mark, eight legs walking on the spot and a twitch of its body at each shot. The
    // muzzle marker sits in front of its face, clear of its collider.
    private static GameObject Spider(Creature creature, GameObject shot)
    {
        var (root, m) = Root(creature, new Vector3(0.9f, 0.7f, 0.9f));
        var clip = new AnimationClip("crawl", SpiderCycle);
        // The event calls the handler by name and carries the shot template as its argument;
        // nameof keeps the name right if the method is renamed.
        clip.Events.Add(new AnimationEvent(SpiderShotAt, nameof(monsterAnimationEvent.shoot), shot));
        var body = Body(m, clip);
        // The muzzle hangs from the root, not the trunk, so the twitch at each shot does not shift
        // the point it marks.
        Node(root.Transform, monsterAnimationEvent.MuzzleName, new Vector3(0, 0.32f, -0.75f));
        var trunk = Node(body, "trunk", Vector3.Zero).Transform;
        Part(trunk, "abdomen", PrimitiveMesh.Sphere, new Vector3(0, 0.36f, 0.2f), new Vector3(0.5f, 0.42f, 0.56f), SpiderBlack);
        Part(trunk, "mark", PrimitiveMesh.Sphere, new Vector3(0, 0.55f, 0.22f), new Vector3(0.16f, 0.06f, 0.22f), SpiderMark);
        Part(trunk, "head", PrimitiveMesh.Sphere, new Vector3(0, 0.32f, -0.18f), new Vector3(0.34f, 0.28f, 0.34f), SpiderBlack);
        Eyes(trunk, new Vector3(0, 0.38f, -0.32f), 0.06f, 0.07f, SpiderMark, Black);
        for (var side = -1; side <= 1; side += 2)
            Part(trunk, side < 0 ? "fang_l" : "fang_r", PrimitiveMesh.Cone, new Vector3(side * 0.05f, 0.22f, -0.34f), new Vector3(0.04f, 0.1f, 0.04f), White, new Vector3(180, 0, 0));
        for (var side = -1; side <= 1; side += 2)
            for (var i = 0; i < LegsPerSide; i++)
            {
                var leg = Node(trunk, LegName(side, i), new Vector3(side * 0.14f, 0.34f, -0.2f + i * 0.12f)).Transform;
                // Sets the yaw the clip has at step zero, so the legs are already fanned out
                // before any animation plays. From front to back the right side has 30, 10, -10
                // and -30 degrees, and the left side the opposite.
                leg.LocalEulerAngles = new Vector3(0, LegYaw(side, i, 0f), 0);
                Part(leg, "thigh", PrimitiveMesh.Cube, new Vector3(side * 0.17f, 0.08f, 0), new Vector3(0.32f, 0.05f, 0.05f), SpiderBlack, new Vector3(0, 0, side * 25f));
                Part(leg, "shin", PrimitiveMesh.Cube, new Vector3(side * 0.38f, -0.13f, 0), new Vector3(0.05f, 0.4f, 0.05f), SpiderBlack, new Vector3(0, 0, side * 20f));
            }

        // Legs step in alternating pairs four times a cycle; the body draws back as it shoots.
        for (var side = -1; side <= 1; side += 2)
            for (var i = 0; i < LegsPerSide; i++)
            {
                var (s, n) = (side, i);
                // The phase is 0 or half a step: left legs 0 and 2 move with right legs 1 and 3,
                // and the other four are half a step behind. Neighbours and facing legs are thus
                // out of step. Each swings up to 12 degrees about its resting yaw.
                clip.Curves.Add(Cycle("trunk/" + LegName(s, n), AnimatedProperty.LocalEulerAngles, SpiderCycle,
                    p => new Vector3(0, LegYaw(s, n, Wave(p, 4f, ((n + (s > 0 ? 1 : 0)) % 2) * 0.5f)), 0), 32));
            }
        // The trunk rises and draws back until 1.3 s, lunges forward and down at the shot at 1.6
        // s, and is at rest again by 1.9 s. The first and last keys are equal, so the loop closes
        // without a jump.
        clip.Curves.Add(new AnimationCurve("trunk", AnimatedProperty.LocalPosition,
            new Keyframe(0f, Vector3.Zero), new Keyframe(SpiderShotAt - 0.3f, new Vector3(0, 0.04f, 0.05f)),
            new Keyframe(SpiderShotAt, new Vector3(0, -0.02f, -0.08f)), new Keyframe(SpiderShotAt + 0.3f, Vector3.Zero),
            new Keyframe(SpiderCycle, Vector3.Zero)));
        return root;
    }

    /// <summary>
    /// Used both to name the leg nodes and to form the curve paths, so the two cannot drift apart;
    /// side -1 with index 2 gives "leg_l2".
    /// </summary>
    private static string LegName(int side, int i) => (side < 0 ? "leg_l" : "leg_r") + i;

    // Legs fan out from front to back; a step swings one about its hip.
    private static float LegYaw(int side, int i, float step) => side * (30f - i * 20f) + 12f * step;
}
