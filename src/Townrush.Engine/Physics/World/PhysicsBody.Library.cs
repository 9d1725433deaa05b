using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Townrush.Engine.Physics;

/// <summary>The body's state handed to the library's body as it enters the world, and back as it leaves.</summary>
public sealed partial class PhysicsBody
{
    internal void Attach(RigidBody body)
    {
        rigid = body;
        DropStepCopy();
        World.TraitsOf(Index).Handle = body.Handle;
        body.Tag = this;
        body.AffectedByGravity = false;
        if (shape.Kind == ShapeKind.BOX)
        {
            body.AddShape(shape, MassInertiaUpdateMode.Update);
        }
        body.Position = Interop.ToJitter(position);
        body.Orientation = Interop.ToJitter(rotation);
        body.Damping = (linearDamping, angularDamping);
        ApplyMotion(body);
    }

    /// <summary>Brings a parked library body back into play with this body's state; a box's shape is still on it.</summary>
    internal void Unpark(RigidBody body)
    {
        rigid = body;
        DropStepCopy();
        body.Position = Interop.ToJitter(position);
        body.Orientation = Interop.ToJitter(rotation);
        body.Damping = (linearDamping, angularDamping);
        ApplyMotion(body);
        World.ShapeChanged(shape);
    }

    /// <summary>Keeps the library body's state before it is removed from the world.</summary>
    internal void SyncFromRigid()
    {
        if (rigid == null)
        {
            return;
        }
        position = Interop.ToNumerics(rigid.Position);
        rotation = Interop.ToNumerics(rigid.Orientation);
        ref MoveRequest request = ref World.RequestOf(this);
        velocity = request.VelocityQueued ? request.QueuedVelocity : Interop.ToNumerics(rigid.Velocity);
        // Whoever takes the library body next writes `velocity` to it; the queued one no longer counts.
        request.VelocityQueued = false;
        angularVelocity = Interop.ToNumerics(rigid.AngularVelocity);
    }

    private void ApplyMotion(RigidBody body)
    {
        // Restrictions go first: they also bind kinematic motion, and only dynamic bodies are held on the plane.
        body.AllowedMotion = MotionAxes.All;
        body.MotionType = motion switch
        {
            BodyMotion.STATIC => MotionType.Static,
            BodyMotion.KINEMATIC => MotionType.Kinematic,
            _ => MotionType.Dynamic,
        };
        if (motion == BodyMotion.DYNAMIC)
        {
            body.AllowedMotion = MotionAxes.PlaneXZ;
            SetUnitMass(body);
        }
        if (motion != BodyMotion.STATIC)
        {
            body.Velocity = Interop.ToJitter(velocity);
            body.AngularVelocity = Interop.ToJitter(angularVelocity);
        }
    }

    private void ShapeChanged()
    {
        if (rigid == null)
        {
            return;
        }
        if (motion == BodyMotion.DYNAMIC)
        {
            SetUnitMass(rigid);
        }
        World.ShapeChanged(shape);
    }

    /// <summary>Every dynamic body weighs the same whatever its size, so crowds push evenly.</summary>
    private void SetUnitMass(RigidBody body)
    {
        if (shape.Kind == ShapeKind.BOX)
        {
            body.SetMassInertia(1f);
            return;
        }
        // A sphere is not on the library's body, which therefore cannot work out its inertia.
        JSymmetricMatrix inertia = shape.UnitMassInertia();
        body.SetMassInertia(inertia, 1f);
    }
}
