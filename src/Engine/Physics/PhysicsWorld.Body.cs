using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace TumbleCrate.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// One collider's Jitter body while the collider's object is active. Bodies are kept when a collider
    /// leaves (parked far below the world as a static box that meets nothing) and bound to the next collider
    /// that arrives, so pooled objects coming and going allocate nothing. Each body has a parking place of its own:
    /// parked bodies stacked on one place would all overlap, and the broadphase's pairs of them grow with the
    /// square of their number.
    /// </summary>
    internal sealed class Body
    {
        private static readonly JVector ParkingLot = new(0, -1e5f, 0);
        // Far more than any collider's size between two parking places.
        private const float ParkingSpacing = 1000f;

        private readonly Jitter2.Dynamics.RigidBody body;
        private readonly BoxShape box;
        private readonly TransformedShape placed;
        private readonly JVector parkingPlace;
        private RigidBody? settings;
        private Vector3 shapeSize;
        private Vector3 lastPosition;
        private Quaternion lastRotation;
        private bool held;
        private JVector heldVelocity, heldAngularVelocity;

        public Body(PhysicsWorld owner, int number)
        {
            parkingPlace = ParkingLot - new JVector(0, number * ParkingSpacing, 0);
            body = owner.world.CreateRigidBody();
            body.Tag = this;
            body.DeactivationTime = TimeSpan.MaxValue;
            box = new BoxShape(1, 1, 1);
            placed = new TransformedShape(box, JVector.Zero);
            body.AddShape(placed);
            body.BeginCollide += owner.OnBeginCollide;
        }

        /// <summary>The collider this body stands for; null while parked.</summary>
        public BoxCollider? Collider { get; private set; }

        private bool Simulated => settings is { IsDrivenByTransform: false };

        public Vector3 Velocity
        {
            get => ToNumerics(held ? heldVelocity : body.Velocity);
            set
            {
                if (held) heldVelocity = ToJitter(value);
                else body.Velocity = ToJitter(value);
            }
        }

        /// <summary>
        /// While its object's clock stands still a simulated body is held as a static box, its motion kept aside, and
        /// goes on with the same velocity once the clock runs again. Transform-driven bodies need no holding: their
        /// transform stands still with the clock.
        /// </summary>
        public void Hold(bool stopped)
        {
            if (stopped == held || (stopped && !Simulated) || settings is null) return;
            held = stopped;
            if (stopped)
            {
                heldVelocity = body.Velocity;
                heldAngularVelocity = body.AngularVelocity;
                MakeStatic();
                return;
            }
            body.MotionType = MotionType.Dynamic;
            ApplySettings(settings);
            body.Velocity = heldVelocity;
            body.AngularVelocity = heldAngularVelocity;
        }

        public void Bind(BoxCollider collider, RigidBody? rb)
        {
            Collider = collider;
            settings = rb;
            held = false;
            SetShape();
            Teleport();
            if (rb is null)
            {
                MakeStatic();
            }
            else
            {
                body.MotionType = MotionType.Dynamic;
                ApplySettings(rb);
                body.Velocity = ToJitter(rb.PendingVelocity);
            }
        }

        public void Park()
        {
            Collider = null;
            settings = null;
            held = false;
            MakeStatic();
            body.Position = parkingPlace;
        }

        /// <summary>A parked body moves onto <paramref name="leader"/>'s parking place as a moving one, until parked again.</summary>
        public void TouchAhead(Body leader)
        {
            body.MotionType = MotionType.Dynamic;
            body.AffectedByGravity = false;
            body.Position = leader.parkingPlace;
        }

        // Jitter refuses velocities on static bodies, so they are cleared while the body may still move.
        private void MakeStatic()
        {
            if (body.MotionType == MotionType.Static) return;
            body.Velocity = default;
            body.AngularVelocity = default;
            body.MotionType = MotionType.Static;
        }

        private void SetShape()
        {
            var t = Collider!.Transform;
            var scale = Vector3.Abs(t.LossyScale);
            shapeSize = Vector3.Max(Collider.Size * scale, new Vector3(1e-3f));
            body.RemoveShape(placed);
            box.Size = ToJitter(shapeSize);
            placed.Translation = ToJitter(Collider.Center * scale);
            body.AddShape(placed);
            if (settings is not null) body.SetMassInertia(settings.Mass);
        }

        public void ApplySettings(RigidBody rb)
        {
            // A held body takes its settings when it is let go.
            if (held) return;
            if (rb.IsDrivenByTransform)
            {
                body.AffectedByGravity = false;
                body.AllowedMotion = MotionAxes.None;
                body.Velocity = default;
                body.AngularVelocity = default;
            }
            else
            {
                body.AffectedByGravity = rb.UseGravity;
                body.AllowedMotion = MotionAxes.All;
                body.SetMassInertia(rb.Mass);
                body.Damping = (Math.Min(1f, rb.Drag * FixedStep), body.Damping.angular);
            }
            body.SetActivationState(true);
        }

        private void Teleport()
        {
            var t = Collider!.Transform;
            lastPosition = t.Position;
            lastRotation = t.Rotation;
            body.Position = ToJitter(lastPosition);
            body.Orientation = ToJitter(lastRotation);
        }

        /// <summary>Before a step: transform-driven and static bodies follow their transform when it moved.</summary>
        public void PushPose()
        {
            var t = Collider!.Transform;
            var size = Vector3.Max(Collider.Size * Vector3.Abs(t.LossyScale), new Vector3(1e-3f));
            if (size != shapeSize) SetShape();
            var p = t.Position;
            var r = t.Rotation;
            if (Simulated)
            {
                // Someone placed the object by hand since the last step: take that over.
                if (p != lastPosition || r != lastRotation) Teleport();
                return;
            }
            if (p == lastPosition && r == lastRotation) return;
            Teleport();
            body.SetActivationState(true);
        }

        /// <summary>After a step: simulated bodies move their transform.</summary>
        public void PullPose()
        {
            if (!Simulated) return;
            var t = Collider!.Transform;
            lastPosition = ToNumerics(body.Position);
            lastRotation = Quaternion.Normalize(ToNumerics(body.Orientation));
            t.Position = lastPosition;
            t.Rotation = lastRotation;
        }
    }
}
