/*
 * Checks the physics world through the engine: objects get colliders and bodies, the test moves
 * them by their transforms, and ticks of 1/60 s deliver OnContactBegin to recording components.
 * FreezeAll makes a body that follows its transform and is not moved by physics, so a touch can be
 * staged at an exact place. Other tests cover gravity, drag and the reserving of bodies, where
 * allocations are measured only after the engine's own lists have grown. Boxes have a full size of
 * 0.5, so they reach 0.25 from their centre.
 */
using System.Numerics;
using TumbleCrate.Engine.Physics;

namespace TumbleCrate.Engine.Tests;

public class PhysicsTests
{
    /// <summary>
    /// Notes the other object's tag at each beginning contact, so the length of Seen is the number
    /// of touches. Points keeps only the latest contact's count.
    /// </summary>
    private sealed class ContactLog : Component
    {
        public List<string> Seen = new();
        public int Points;
        protected internal override void OnContactBegin(in Contact contact)
        {
            Seen.Add(contact.OtherTag);
            Points = contact.PointCount;
        }
    }

    /// <summary>
    /// The mover's front is at z 0.25 and the wall's near face at 2.75, so they start 2.5 apart.
    /// The wall has no RigidBody and stays static.
    /// </summary>
    private static (GameEngine, GameObject mover, ContactLog log, GameObject wall) Scene()
    {
        var e = new GameEngine(new EngineOptions { Seed = 3 });
        var mover = e.CreateObject("cube");
        mover.Tag = "role";
        mover.AddComponent<BoxCollider>().Size = new Vector3(0.5f);
        mover.AddComponent<RigidBody>().Constraints = RigidbodyConstraints.FreezeAll;
        var log = mover.AddComponent<ContactLog>();
        var wall = e.CreateObject("wall");
        wall.Tag = "trap";
        wall.Transform.Position = new Vector3(0, 0, 3);
        wall.AddComponent<BoxCollider>().Size = new Vector3(0.5f);
        return (e, mover, log, wall);
    }

    private static void Step(GameEngine e, int frames = 1)
    {
        for (var i = 0; i < frames; i++) e.Tick(1 / 60f);
    }

    [Fact]
    public void Transform_driven_body_reports_a_touch_once_then_again_after_leaving()
    {
        var (e, mover, log, wall) = Scene();
        Step(e, 3);
        Assert.Empty(log.Seen);
        // At 2.8 the mover reaches 3.05, which is 0.3 into the wall. The five frames that follow
        // must still give a single report, as the touch goes on throughout.
        mover.Transform.Position = new Vector3(0, 0, 2.8f);
        Step(e, 5);
        Assert.Equal(new[] { "trap" }, log.Seen);
        Assert.InRange(log.Points, 1, 4);
        Assert.Equal(new Vector3(0, 0, 2.8f), mover.Transform.Position); // frozen: physics never moves it
        mover.Transform.Position = Vector3.Zero;
        // These frames let the world notice the parting; without them the return to 2.8 would be
        // the same touch going on.
        Step(e, 3);
        mover.Transform.Position = new Vector3(0, 0, 2.8f);
        Step(e, 3);
        Assert.Equal(new[] { "trap", "trap" }, log.Seen);
        Assert.Equal(new Vector3(0, 0, 3), wall.Transform.Position);
    }

    [Fact]
    public void Inactive_objects_take_no_part()
    {
        var (e, mover, log, wall) = Scene();
        wall.SetActive(false);
        mover.Transform.Position = new Vector3(0, 0, 2.8f);
        Step(e, 5);
        Assert.Empty(log.Seen);
        // The mover already stands in the wall's place, so becoming active is enough to begin a
        // contact, with no movement.
        wall.SetActive(true);
        Step(e, 3);
        Assert.Equal(new[] { "trap" }, log.Seen);
    }

    [Fact]
    public void Growing_a_collider_by_scale_brings_it_into_touch()
    {
        var (e, mover, log, wall) = Scene();
        // The mover's front is at 2.45, short of the wall's near face at 2.75. Scaled by 3, that
        // face comes to 2.25 and the two overlap by 0.2 without either moving.
        mover.Transform.Position = new Vector3(0, 0, 2.2f);
        Step(e, 3);
        Assert.Empty(log.Seen);
        wall.Transform.LocalScale = new Vector3(3, 3, 3); // half-extent 0.75: reaches z 2.25
        Step(e, 3);
        Assert.Equal(new[] { "trap" }, log.Seen);
    }

    [Fact]
    public void Colliders_coming_and_going_reuse_bodies_and_touch_only_while_active()
    {
        var (e, mover, log, wall) = Scene();
        mover.Transform.Position = new Vector3(0, 0, 2.8f);
        for (var round = 0; round < 3; round++)
        {
            wall.SetActive(false);
            Step(e, 2);
            // Only the mover is counted while the wall is inactive. The wall is switched off
            // before the very first step, so the three touches come from its three returns alone.
            Assert.Equal(1, e.Physics.BodyCount);
            wall.SetActive(true);
            Step(e, 2);
        }
        // Each return to the world is a new touch; parked bodies never touch anything.
        Assert.Equal(new[] { "trap", "trap", "trap" }, log.Seen);
    }

    private sealed class Marker : Component;

    // Spawns 40 boxes into a world whose own lists have grown already; the least the spawning allocated over three
    // such worlds, and the last of them. The bodies are reserved with the world, or after its making when reservedLater.
    private static (GameEngine, long allocated) SpawnBoxes(int reservedBodies, bool reservedLater = false)
    {
        GameEngine e = null!;
        var allocated = Allocations.LeastOf(3, () =>
        {
            e = new GameEngine(new EngineOptions { Seed = 3, ReservedBodies = reservedLater ? 0 : reservedBodies });
            if (reservedLater) e.Physics.Reserve(reservedBodies);
            // One object more than the 40 boxes to come, so that the lists for objects and
            // components have already grown past what the measured part needs.
            for (var i = 0; i < 41; i++) e.Spawn(new GameObject("plain")).AddComponent<Marker>();
            Step(e);
            var boxes = new GameObject[40];
            for (var i = 0; i < boxes.Length; i++)
            {
                boxes[i] = new GameObject("box") { Tag = "trap" };
                // Spaced 2 m apart with a width of 0.5, the boxes never touch one another, so no
                // contact work enters the measurement.
                boxes[i].Transform.Position = new Vector3(i * 2, 0, 0);
                boxes[i].AddComponent<BoxCollider>().Size = new Vector3(0.5f);
            }
            return () =>
            {
                // The boxes and their colliders were made in the setup, so only taking them into
                // the world is measured.
                foreach (var box in boxes) e.Spawn(box);
            };
        });
        return (e, allocated);
    }

    /// <summary>
    /// Runs once with the bodies reserved in the options and once through Reserve. The same
    /// spawning with nothing reserved gives the yardstick: the reserved way must cost less than a
    /// tenth of it.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reserved_bodies_take_colliders_in_without_making_bodies_and_touch_like_new_ones(bool reservedLater)
    {
        var (_, making) = SpawnBoxes(0);
        var (e, reserved) = SpawnBoxes(40, reservedLater);

        // The rest is bookkeeping that grows once, Jitter's own among it.
        Assert.True(reserved * 10 < making, $"{reserved} bytes with bodies reserved, {making} making them");
        // Counts bodies in use by the 40 boxes.
        Assert.Equal(40, e.Physics.BodyCount);
        var mover = e.CreateObject("cube");
        mover.Transform.Position = new Vector3(0, 0, 3);
        mover.AddComponent<BoxCollider>().Size = new Vector3(0.5f);
        mover.AddComponent<RigidBody>().Constraints = RigidbodyConstraints.FreezeAll;
        var log = mover.AddComponent<ContactLog>();
        Step(e);
        // The mover overlaps only the box at the origin: it reaches x 0.25, while the next box
        // begins at x 1.75. One tag is therefore expected.
        mover.Transform.Position = new Vector3(0, 0, 0.2f);
        Step(e, 2);
        Assert.Equal(new[] { "trap" }, log.Seen);
    }

    /// <summary>
    /// Mover positions 0.2 short of the two rows of boxes, the static ones at z 3 and the driven
    /// ones at z 6.
    /// </summary>
    private static readonly float[] Rows = [2.8f, 5.8f];

    private sealed class TouchCount : Component
    {
        public int Touches;
        protected internal override void OnContactBegin(in Contact contact) => Touches++;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reserved_bodies_touching_for_the_first_time_allocate_nothing(bool reservedInBatches)
    {
        const int boxes = 25;
        // The same number of bodies is reserved either with the world or in four batches after it.
        // The scene itself has 52 colliders: the mover, the free body and 25 boxes in each of two
        // rows.
        var e = new GameEngine(new EngineOptions { Seed = 3, ReservedBodies = reservedInBatches ? 0 : 4 * PhysicsWorld.ReserveBatch });
        // With reservedInBatches false the condition fails at once and nothing more is reserved.
        for (var i = 0; reservedInBatches && i < 4; i++) e.Physics.Reserve(PhysicsWorld.ReserveBatch);
        // A driven mover and a free body beyond it, moving along a row of static boxes and a row of driven ones.
        var mover = e.CreateObject("mover");
        mover.AddComponent<BoxCollider>().Size = new Vector3(0.5f);
        mover.AddComponent<RigidBody>().Constraints = RigidbodyConstraints.FreezeAll;
        var touches = mover.AddComponent<TouchCount>();
        var free = e.CreateObject("free");
        free.AddComponent<BoxCollider>().Size = new Vector3(0.5f);
        free.AddComponent<RigidBody>().UseGravity = false;
        // Waits away from the rows, so that its first touch comes in TouchAt.
        free.Transform.Position = new Vector3(-10, 0, 0);
        for (var i = 0; i < boxes; i++)
        {
            var box = e.CreateObject("box");
            box.Transform.Position = new Vector3(i * 2, 0, 3);
            box.AddComponent<BoxCollider>().Size = new Vector3(0.5f);
            var driven = e.CreateObject("driven");
            driven.Transform.Position = new Vector3(i * 2, 0, 6);
            driven.AddComponent<BoxCollider>().Size = new Vector3(0.5f);
            driven.AddComponent<RigidBody>().Constraints = RigidbodyConstraints.FreezeAll;
        }
        Step(e, 2);

        // The first pair of touches grows the engine's own lists; every later one is a first touch for Jitter's bodies,
        // measured in three windows of several each.
        var next = 0;
        void TouchAt(int box)
        {
            foreach (var z in Rows)
            {
                mover.Transform.Position = new Vector3(box * 2, 0, z);
                // The free body overlaps the box from the far side. For the row at z 3 the mover
                // ends at 3.05 and the free body begins at 3.15, so the two do not touch each
                // other.
                free.Transform.Position = new Vector3(box * 2, 0, z + 0.6f);
                Step(e, 2);
            }
        }
        TouchAt(next++);
        var least = Allocations.LeastOf(3, () => () =>
        {
            // Each window takes (25 - 1) / 3 = 8 boxes not touched before. With the one touched
            // first, the three windows use up all 25, so changing boxes or the number of windows
            // means keeping this sum whole.
            for (var end = next + (boxes - 1) / 3; next < end; next++) TouchAt(next);
        });
        // The mover touches one box in each row at every stop: 2 * 25 = 50. The free body's
        // touches are not counted here.
        Assert.Equal(2 * boxes, touches.Touches);
        Assert.Equal(0, least);
    }

    [Fact]
    public void Colliders_taking_up_bodies_reserved_in_batches_allocate_nothing()
    {
        // Reserved a batch at a time, as the splash's warm-up does, with no collider in the world yet.
        const int batches = 4, colliders = 3 * PhysicsWorld.ReserveBatch;
        GameEngine e = null!;
        var allocated = Allocations.LeastOf(3, () =>
        {
            e = new GameEngine(new EngineOptions { Seed = 3 });
            for (var i = 0; i < batches; i++) e.Physics.Reserve(PhysicsWorld.ReserveBatch);
            // As many components started and gone first: the engine's own start list has grown for them.
            var warm = Group(e, "warm", colliders, o => o.AddComponent<Marker>());
            // Activating and destroying this group grows the lists, with a step after each so that
            // the engine completes the change before the real group arrives.
            warm.SetActive(true);
            Step(e);
            e.Destroy(warm);
            Step(e);
            var boxes = Group(e, "boxes", colliders, o => o.AddComponent<BoxCollider>().Size = new Vector3(0.5f));
            Step(e);
            // The boxes are already in the world but inactive, so the measured call is the one in
            // which they take up their bodies.
            return () => boxes.SetActive(true);
        });

        Assert.Equal(colliders, e.Physics.BodyCount);
        Assert.Equal(0, allocated);
    }

    // An inactive object in the world with children made by make, 2 m apart.
    private static GameObject Group(GameEngine e, string name, int children, Action<GameObject> make)
    {
        var group = new GameObject(name);
        // Switched off before it enters the world, so that spawning the group does not start its
        // children.
        group.SetActive(false);
        for (var i = 0; i < children; i++)
        {
            var child = new GameObject(name + i);
            child.Transform.Position = new Vector3(i * 2, 0, 0);
            make(child);
            child.Transform.SetParent(group.Transform, keepWorld: false);
        }
        return e.Spawn(group);
    }

    [Fact]
    public void Gravity_moves_a_free_body_and_a_slow_frame_takes_capped_fixed_steps()
    {
        var e = new GameEngine();
        var ball = e.CreateObject("ball");
        ball.AddComponent<BoxCollider>();
        var rb = ball.AddComponent<RigidBody>();
        rb.UseGravity = true;
        // One normal tick brings the ball into the world before its height is read.
        e.Tick(1 / 60f);
        var y0 = ball.Transform.Position.Y;
        e.Tick(1f); // one long frame: at most four fixed steps
        var fall = y0 - ball.Transform.Position.Y;
        // The upper bound is the fall over five steps, the first tick's and four more: 0.5 * 9.81
        // * (5/60)² is about 0.034, plus 0.01 of slack. A full second of falling would be about
        // 4.9. The lower bound shows that the ball moved at all.
        Assert.InRange(fall, 0.001f, 0.5f * 9.81f * MathF.Pow(5 / 60f, 2) + 0.01f);
    }

    /// <summary>
    /// Deactivates its own object from inside the contact callback, while other contacts may still
    /// be waiting for delivery.
    /// </summary>
    private sealed class LeaveOnTouch : Component
    {
        public int Heard;
        protected internal override void OnContactBegin(in Contact contact)
        {
            Heard++;
            GameObject.SetActive(false);
        }
    }

    [Fact]
    public void An_object_leaving_during_delivery_does_not_swallow_other_pairs_contacts()
    {
        var e = new GameEngine(new EngineOptions { Seed = 3 });
        GameObject Box(string name, Vector3 at, bool driven)
        {
            var o = e.CreateObject(name);
            o.Transform.Position = at;
            o.AddComponent<BoxCollider>().Size = new Vector3(0.5f);
            if (driven) o.AddComponent<RigidBody>().Constraints = RigidbodyConstraints.FreezeAll;
            return o;
        }
        // Pairs on either side of the leaver's in creation order.
        var logs = new List<ContactLog>();
        void Probe(int i)
        {
            var o = Box("probe" + i, new Vector3(5 + i * 3, 0, 10), driven: true);
            logs.Add(o.AddComponent<ContactLog>());
            Box("wall" + i, new Vector3(5 + i * 3, 0, 10.3f), driven: false).Tag = "trap";
        }
        for (var i = 0; i < 3; i++) Probe(i);
        var leaver = Box("leaver", new Vector3(0, 0, -0.1f), driven: true);
        var leave = leaver.AddComponent<LeaveOnTouch>();
        // The leaver overlaps both a and b. It goes inactive on hearing of the first, so the
        // second must not reach it and Heard stays at 1.
        Box("a", new Vector3(0.3f, 0, 0.3f), driven: false);
        Box("b", new Vector3(-0.3f, 0, 0.3f), driven: false);
        for (var i = 3; i < 6; i++) Probe(i);
        Step(e);
        // Everything touches in the same step.
        leaver.Transform.Position += new Vector3(0, 0, 0.1f);
        foreach (var log in logs) log.GameObject.Transform.Position += new Vector3(0, 0, 0.1f);
        Step(e);
        Assert.Equal(1, leave.Heard);
        // Each of the six probes must hear its own wall exactly once, whether it was created
        // before the leaver or after it.
        Assert.All(logs, log => Assert.Equal(new[] { "trap" }, log.Seen));
    }

    /// <summary>
    /// The expected speeds fit a loss of drag / 60 at each step: for 1.2 that is 0.98 to the 60th
    /// power, or 0.298. Continuous decay would give 0.301, which the three compared decimals tell
    /// apart. With no drag the speed stays 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(RigidBody.DefaultDrag, 0.887f)]
    [InlineData(1.2f, 0.298f)]
    public void A_free_body_without_gravity_loses_its_drag_share_of_speed_each_second(float drag, float speedAfterASecond)
    {
        var e = new GameEngine();
        var ball = e.CreateObject("ball");
        ball.AddComponent<BoxCollider>().Size = new Vector3(0.1f);
        var rb = ball.AddComponent<RigidBody>();
        // Without this the speed of falling would enter Velocity.Length() below.
        rb.UseGravity = false;
        rb.Drag = drag;
        rb.Velocity = new Vector3(0, 0, 1);

        for (var i = 0; i < 60; i++) e.Tick(1 / 60f);

        Assert.Equal(speedAfterASecond, rb.Velocity.Length(), 3);
        Assert.Equal(0f, rb.Velocity.X, 5);
    }
}
