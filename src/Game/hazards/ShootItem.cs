using System.Numerics;
using TumbleCrate.Engine;
using TumbleCrate.Engine.Physics;
using TumbleCrate.Engine.Rendering;

/// <summary>
/// A spider's projectile: at its first frame it flies straight at where the cube is then, at one unit per second.
/// It ends at its first contact with anything active (exploding unless that is the cube or a coin) or as soon
/// as it is off the design screen.
/// </summary>
public class ShootItem : Component
{
    public const float Speed = 1f;

    public RigidBody m_rigidboay = null!;
    public Camera? m_camera;
    public GameObject m_objbombeft = null!;

    protected override void OnCreate() => RunClock.Join(GameObject);

    protected override void OnStart()
    {
        var from = Transform.Position;
        var cube = Global.m_role!.Transform.Position;
        Transform.Rotation = Facing.Toward(from, cube);
        // Shot from inside the cube it would have no direction; it touches the cube anyway.
        var d = cube - from;
        m_rigidboay.Velocity = d == Vector3.Zero ? Vector3.Zero : Vector3.Normalize(d) * Speed;
        m_camera = World.MainCamera;
    }

    protected override void OnUpdate()
    {
        var s = m_camera!.WorldToScreenPoint(Transform.Position);
        if (s.Y < 0 || s.X < 0 || s.X > Global.m_targetScreenW || s.Y > Global.m_targetScreenH) World.Destroy(GameObject);
    }

    protected override void OnContactBegin(in Contact contact)
    {
        var other = contact.OtherObject;
        if (!GameObject.ActiveInHierarchy || !other.ActiveInHierarchy) return;
        if (!other.CompareTag("role") && !other.CompareTag("gold")) HazardEffect.Show(m_objbombeft, contact.GetPoint(0));
        World.Destroy(GameObject);
    }
}
