using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace TumbleCrate.Engine.Physics;

/// <summary>
/// Glue over a Jitter2 world. Steps at a fixed rate from an accumulator (at most <see cref="MaxStepsPerFrame"/>
/// per frame), deterministically and single-threaded. Before each step, bodies driven by their transform (and
/// static colliders) take their pose from it; after it, simulated bodies write theirs back. Contact-begin events
/// are collected during the step and delivered afterwards to the components of both objects.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    public const float FixedStep = 1f / 60f;
    public const int MaxStepsPerFrame = 4;

    private readonly GameEngine engine;
    private readonly World world;
    private readonly List<Body> bodies = new();
    private readonly Stack<Body> parked = new();
    private readonly List<PendingContact> pending = new();
    private readonly Vector3[] pointBuffer = new Vector3[4];
    private int bodiesMade;
    private float accumulator;
    private bool delivering;

    internal PhysicsWorld(GameEngine engine, int reservedBodies = 0)
    {
        this.engine = engine;
        world = new World { SolveMode = SolveMode.Deterministic };
        world.Gravity = new JVector(0, -9.81f, 0);
        Reserve(reservedBodies);
    }

    /// <summary>
    /// Makes <paramref name="count"/> bodies ahead, parked, as <see cref="EngineOptions.ReservedBodies"/> does at the
    /// world's making; done before any collider takes part, the world is the same as if they had been made with it.
    /// They are made <see cref="ReserveBatch"/> at a time, so reserving in batches of that size, a few a frame, makes
    /// the same world as reserving them all at once.
    /// </summary>
    public void Reserve(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        // Room for every body made so far to take part at once: parked ones are not in the list, so its count says nothing.
        bodies.EnsureCapacity(bodiesMade + count);
        var made = new Body[Math.Min(count, ReserveBatch)];
        for (var done = 0; done < count; done += made.Length)
        {
            var batch = made.AsSpan(0, Math.Min(made.Length, count - done));
            for (var i = 0; i < batch.Length; i++)
            {
                batch[i] = new Body(this, bodiesMade++);
                batch[i].Park();
                parked.Push(batch[i]);
            }
            TouchAhead(batch);
        }
    }

    /// <summary>How many bodies <see cref="Reserve"/> makes and touches at a time.</summary>
    public const int ReserveBatch = 64;

    // Jitter grows a body's own sets of contacts and connections at its first touch, and its pool of contacts at the
    // most touches yet: the reserved bodies touch in pairs once, on their parking places, so that play does not. A
    // step would move colliders taking part, so bodies reserved beside them are left as they are.
    private void TouchAhead(Span<Body> made)
    {
        if (bodies.Count > 0 || made.Length < 2) return;
        for (var i = 0; i < made.Length; i++) made[i].TouchAhead(made[i & ~1]);
        world.Step(FixedStep, false);
        foreach (var body in made) body.Park();
        world.Step(FixedStep, false);
    }

    /// <summary>Frees Jitter's body and contact storage; the world is not stepped afterwards.</summary>
    public void Dispose() => world.Dispose();

    public Vector3 Gravity
    {
        get => ToNumerics(world.Gravity);
        set => world.Gravity = ToJitter(value);
    }

    public int BodyCount => bodies.Count;

    internal void Add(BoxCollider collider)
    {
        if (collider.body is not null) return;
        var rb = collider.GameObject.GetComponent<RigidBody>();
        var body = parked.Count > 0 ? parked.Pop() : new Body(this, bodiesMade++);
        body.Bind(collider, rb);
        collider.body = body;
        bodies.Add(body);
    }

    internal void Remove(BoxCollider collider)
    {
        if (collider.body is not { } body) return;
        collider.body = null;
        bodies.Remove(body);
        body.Park();
        parked.Push(body);
        // A removed pair reports no end; forget queued contacts of a body that is gone. While they are being
        // delivered the list stays as it is: delivery skips pairs whose body has left.
        if (delivering) return;
        for (var i = pending.Count - 1; i >= 0; i--)
            if (pending[i].A == collider || pending[i].B == collider) pending.RemoveAt(i);
    }

    internal void Step(float dt)
    {
        foreach (var b in bodies) b.Hold(b.Collider!.GameObject.ClockStopped);
        accumulator += dt;
        var steps = 0;
        while (accumulator >= FixedStep && steps < MaxStepsPerFrame)
        {
            accumulator -= FixedStep;
            steps++;
            foreach (var b in bodies) b.PushPose();
            world.Step(FixedStep, false);
            foreach (var b in bodies) b.PullPose();
        }
        // A stall does not pile up steps for later frames.
        if (steps == MaxStepsPerFrame && accumulator > FixedStep) accumulator = 0;
        Deliver();
    }

    // The solver's own order of a step's contacts depends on its history of bodies; the world's creation order
    // does not, so a replayed run is told of its contacts in the order it first was.
    private static readonly Comparison<PendingContact> CreationOrder = (x, y) =>
    {
        var c = Math.Min(x.A.order, x.B.order).CompareTo(Math.Min(y.A.order, y.B.order));
        return c != 0 ? c : Math.Max(x.A.order, x.B.order).CompareTo(Math.Max(y.A.order, y.B.order));
    };

    private void Deliver()
    {
        if (pending.Count > 1) pending.Sort(CreationOrder);
        delivering = true;
        for (var i = 0; i < pending.Count; i++)
        {
            var p = pending[i];
            if (p.A.IsDestroyed || p.B.IsDestroyed || p.A.body is null || p.B.body is null) continue;
            for (var k = 0; k < p.Count; k++) pointBuffer[k] = p.Points[k];
            var (first, second) = p.A.order <= p.B.order ? (p.A, p.B) : (p.B, p.A);
            Notify(first, second, p.Count);
            Notify(second, first, p.Count);
        }
        delivering = false;
        pending.Clear();
    }

    private void Notify(BoxCollider self, BoxCollider other, int count)
    {
        var obj = self.GameObject;
        var contact = new Contact(self, other, pointBuffer, count);
        for (var i = 0; i < obj.components.Count; i++)
        {
            var c = obj.components[i];
            if (!c.destroyMarked && c.created) c.OnContactBegin(contact);
        }
    }

    private struct PendingContact
    {
        public BoxCollider A, B;
        public ContactPoints Points;
        public int Count;
    }

    [System.Runtime.CompilerServices.InlineArray(4)]
    private struct ContactPoints
    {
        private Vector3 element;
    }

    private void OnBeginCollide(Arbiter arbiter)
    {
        if (arbiter.Body1.Tag is not Body { Collider: { } ca } || arbiter.Body2.Tag is not Body { Collider: { } cb }) return;
        // Both bodies of a pair raise the event; keep one.
        foreach (var queued in pending)
            if ((queued.A == ca && queued.B == cb) || (queued.A == cb && queued.B == ca)) return;
        ref var data = ref arbiter.Handle.Data;
        var pc = new PendingContact { A = ca, B = cb };
        var origin = arbiter.Body1.Position;
        var mask = data.UsageMask;
        if ((mask & ContactData.MaskContact0) != 0) pc.Points[pc.Count++] = ToNumerics(origin + data.Contact0.RelativePosition1);
        if ((mask & ContactData.MaskContact1) != 0) pc.Points[pc.Count++] = ToNumerics(origin + data.Contact1.RelativePosition1);
        if ((mask & ContactData.MaskContact2) != 0) pc.Points[pc.Count++] = ToNumerics(origin + data.Contact2.RelativePosition1);
        if ((mask & ContactData.MaskContact3) != 0) pc.Points[pc.Count++] = ToNumerics(origin + data.Contact3.RelativePosition1);
        if (pc.Count == 0) pc.Points[pc.Count++] = ToNumerics(origin);
        pending.Add(pc);
    }

    internal static JVector ToJitter(Vector3 v) => new(v.X, v.Y, v.Z);
    internal static Vector3 ToNumerics(JVector v) => new(v.X, v.Y, v.Z);
    internal static JQuaternion ToJitter(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    internal static Quaternion ToNumerics(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
}
