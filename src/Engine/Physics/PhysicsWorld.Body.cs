using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace TumbleCrate.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>One collider's Jitter body, alive while the collider's object is active.</summary>
    internal sealed class Body
    {
        private readonly PhysicsWorld owner;
        private readonly Jitter2.Dynamics.RigidBody body;
        private readonly RigidBody? settings;
        private Vector3 shapeSize;
        private BoxShape? box;
        private TransformedShape? placed;
        private Vector3 lastPosition;
        private Quaternion lastRotation;

        public Body(PhysicsWorld owner, BoxCollider collider, RigidBody? settings)
        {
            this.owner = owner;
            Collider = collider;
            this.settings = settings;
            body = owner.world.CreateRigidBody();
            body.Tag = this;
            body.DeactivationTime = TimeSpan.MaxValue;
            SetShape();
            Teleport();
            if (settings is null)
            {
                body.MotionType = MotionType.Static;
            }
            else
            {
                body.MotionType = MotionType.Dynamic;
                ApplySettings(settings);
                body.Velocity = ToJitter(settings.PendingVelocity);
            }
            body.BeginCollide += owner.OnBeginCollide;
        }

        public BoxCollider Collider { get; }

        private bool Simulated => settings is { IsDrivenByTransform: false };

        public Vector3 Velocity
        {
            get => ToNumerics(body.Velocity);
            set => body.Velocity = ToJitter(value);
        }

        private void SetShape()
        {
            var t = Collider.Transform;
            var scale = Vector3.Abs(t.LossyScale);
            shapeSize = Vector3.Max(Collider.Size * scale, new Vector3(1e-3f));
            var centre = ToJitter(Collider.Center * scale);
            if (box is null)
            {
                // One box, offset by a transformed shape, kept for the body's life: resizing reuses both.
                box = new BoxShape(shapeSize.X, shapeSize.Y, shapeSize.Z);
                placed = new TransformedShape(box, centre);
                body.AddShape(placed);
            }
            else
            {
                body.RemoveShape(placed!);
                box.Size = ToJitter(shapeSize);
                placed!.Translation = centre;
                body.AddShape(placed);
            }
            if (settings is not null) body.SetMassInertia(settings.Mass);
        }

        public void ApplySettings(RigidBody rb)
        {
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
            var t = Collider.Transform;
            lastPosition = t.Position;
            lastRotation = t.Rotation;
            body.Position = ToJitter(lastPosition);
            body.Orientation = ToJitter(lastRotation);
        }

        /// <summary>Before a step: transform-driven and static bodies follow their transform when it moved.</summary>
        public void PushPose()
        {
            var t = Collider.Transform;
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
            var t = Collider.Transform;
            lastPosition = ToNumerics(body.Position);
            lastRotation = Quaternion.Normalize(ToNumerics(body.Orientation));
            t.Position = lastPosition;
            t.Rotation = lastRotation;
        }

        public void Dispose()
        {
            body.BeginCollide -= owner.OnBeginCollide;
            owner.world.Remove(body);
        }
    }
}
