using System;
using System.Numerics;
using Townrush.Engine.Scene;

namespace Townrush.Engine.Physics;

/// <summary>
/// Makes the object move by physics. Dynamic (the default) it is pushed by contacts on the x-z plane and turns
/// only about y; kinematic it stands still unless moved by <see cref="MovePosition"/>/<see cref="MoveRotation"/>,
/// which carry it there over the next step by velocity so that it pushes what is in its way. The object's first
/// collider is the rigid body's shape; colliders on its children follow it. On every (re)activation the body
/// starts at rest.
/// </summary>
public sealed class Rigidbody : Component
{
    private bool isKinematic;
    private Vector3 velocity;
    private Vector3 angularVelocity;

    // A move of an object whose own collider is missing (the shapes are on its children): applied to the transform
    // before the step, which the children's colliders then follow.
    internal bool hasMoveTarget;
    internal bool hasRotateTarget;
    internal Vector3 moveTarget;
    internal Quaternion rotateTarget;
    internal bool moveQueued;

    // The object's first live collider, kept by Physics when colliders or this body come and go.
    internal Collider? primary;

    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value)
            {
                return;
            }
            isKinematic = value;
            if (value)
            {
                velocity = Vector3.Zero;
                angularVelocity = Vector3.Zero;
            }
            Physics.RigidbodyChanged(this);
        }
    }

    /// <summary>Units per second. A kinematic body keeps the value but is not moved by it.</summary>
    public Vector3 Velocity
    {
        get => MovingBody() is PhysicsBody body ? body.Velocity : velocity;
        set
        {
            velocity = value;
            if (MovingBody() is PhysicsBody body)
            {
                body.Velocity = value;
            }
        }
    }

    /// <summary>Radians per second about world axes; a dynamic body keeps only the part about y.</summary>
    public Vector3 AngularVelocity
    {
        get => MovingBody() is PhysicsBody body ? body.AngularVelocity : angularVelocity;
        set
        {
            angularVelocity = value;
            if (MovingBody() is PhysicsBody body)
            {
                body.AngularVelocity = value;
            }
        }
    }

    /// <summary>Where the body is now; a move asked for in this step shows after the step.</summary>
    public Vector3 Position => OwnBody() is PhysicsBody body ? body.Position : Transform.Position;

    public Quaternion Rotation => OwnBody() is PhysicsBody body ? body.Rotation : Transform.Rotation;

    /// <summary>Carries the body to <paramref name="position"/> during the next physics step.</summary>
    public void MovePosition(Vector3 position)
    {
        if (OwnBody() is PhysicsBody body)
        {
            body.MovePosition(position);
            return;
        }
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(position.Z))
        {
            throw new ArgumentException($"MovePosition needs a finite position, got {position}.", nameof(position));
        }
        moveTarget = position;
        hasMoveTarget = true;
        Physics.QueueMove(this);
    }

    /// <summary>Turns the body to <paramref name="rotation"/> during the next physics step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (OwnBody() is PhysicsBody body)
        {
            body.MoveRotation(rotation);
            return;
        }
        float length = rotation.Length();
        if (!float.IsFinite(length) || length < 1e-6f)
        {
            throw new ArgumentException($"MoveRotation needs a rotation, got {rotation}.", nameof(rotation));
        }
        rotateTarget = Quaternion.Normalize(rotation);
        hasRotateTarget = true;
        Physics.QueueMove(this);
    }

    /// <summary>Turns the body during the next step to face <paramref name="direction"/> across the plane, keeping world up; a direction without a horizontal part is ignored.</summary>
    public void MoveLookRotation(Vector3 direction)
    {
        Vector3 flat = new(direction.X, 0f, direction.Z);
        if (!(flat.LengthSquared() > 1e-12f))
        {
            return;
        }
        MoveRotation(EulerMath.LookRotation(flat, Vector3.UnitY));
    }

    protected internal override void OnEnable()
    {
        velocity = Vector3.Zero;
        angularVelocity = Vector3.Zero;
        Physics.RigidbodyChanged(this);
    }

    protected internal override void OnDisable()
    {
        Physics.RigidbodyChanged(this);
        hasMoveTarget = false;
        hasRotateTarget = false;
    }

    /// <summary>The body of this object's first collider, while it is in the world.</summary>
    internal PhysicsBody? OwnBody() => primary?.body is PhysicsBody body && body.InWorld ? body : null;

    private PhysicsBody? MovingBody() => !isKinematic ? OwnBody() : null;
}
