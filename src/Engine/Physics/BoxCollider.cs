using System.Numerics;

namespace TumbleCrate.Engine.Physics;

/// <summary>
/// A box-shaped collider in the object's own units (scaled by the object's world scale). Without a
/// <see cref="RigidBody"/> on the same object it is static: it only meets rigid bodies, as usual.
/// Takes part in physics only while its object is active.
/// </summary>
public sealed class BoxCollider : Component
{
    public Vector3 Size = Vector3.One;
    public Vector3 Center = Vector3.Zero;

    [NonSerialized] internal PhysicsWorld.Body? body;

    protected internal override void OnEnable() => World.Physics.Add(this);
    protected internal override void OnDisable() => Engine?.Physics.Remove(this);
}
