using System.Numerics;

namespace TumbleCrate.Engine.Physics;

[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1, FreezePositionY = 2, FreezePositionZ = 4,
    FreezeRotationX = 8, FreezeRotationY = 16, FreezeRotationZ = 32,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>
/// Physics settings of the object's collider. Frozen on all axes, the body is driven by the transform (and still
/// reports contacts); otherwise the simulation moves it and writes its pose back to the transform.
/// </summary>
public sealed class RigidBody : Component
{
    private RigidbodyConstraints constraints;
    private bool useGravity = true;
    private float mass = 1f;
    private float drag = DefaultDrag;
    [NonSerialized] private Vector3 pendingVelocity;

    public RigidbodyConstraints Constraints { get => constraints; set { constraints = value; Changed(); } }
    public bool UseGravity { get => useGravity; set { useGravity = value; Changed(); } }
    public float Mass { get => mass; set { mass = value > 0 ? value : 1e-3f; Changed(); } }
    /// <summary>The physics library's own loss of linear velocity, per second.</summary>
    public const float DefaultDrag = 0.002f / PhysicsWorld.FixedStep;

    /// <summary>Share of the linear velocity a simulated body loses per second (0 keeps it; applied per fixed step, at most all of it).</summary>
    public float Drag { get => drag; set { drag = Math.Max(0f, value); Changed(); } }

    public bool IsDrivenByTransform => constraints == RigidbodyConstraints.FreezeAll;

    /// <summary>World velocity in units per second.</summary>
    public Vector3 Velocity
    {
        get => Collider?.body is { } b ? b.Velocity : pendingVelocity;
        set
        {
            pendingVelocity = value;
            if (Collider?.body is { } b) b.Velocity = value;
        }
    }

    internal Vector3 PendingVelocity => pendingVelocity;
    private BoxCollider? Collider => owner?.GetComponent<BoxCollider>();

    // A collider that went live before this component came along must be rebuilt as a rigid body.
    protected internal override void OnEnable() => Rebuild();
    protected internal override void OnDisable() => Rebuild();

    private void Rebuild()
    {
        if (Collider is not { body: not null } c || Engine is null) return;
        Engine.Physics.Remove(c);
        if (c.GameObject.ActiveInHierarchy) Engine.Physics.Add(c);
    }

    private void Changed()
    {
        if (Collider?.body is { } b) b.ApplySettings(this);
    }
}
