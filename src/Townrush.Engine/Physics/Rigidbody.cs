using System.Numerics;
using Townrush.Engine.Scene;

namespace Townrush.Engine.Physics;

/// <summary>
/// Makes the collider on the same object move: dynamic (pushed by contacts, held on the x-z plane) or kinematic
/// (moved only by the game, through its velocity or <see cref="MovePosition"/>, pushing what is in its way).
/// Without a collider it only keeps its settings.
/// </summary>
public sealed class Rigidbody : Component
{
    private bool isKinematic;
    private Vector3 velocity;
    private Vector3 angularVelocity;

    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (value == isKinematic)
            {
                return;
            }
            isKinematic = value;
            PhysicsBody? body = Body;
            if (body != null)
            {
                body.Motion = value ? BodyMotion.KINEMATIC : BodyMotion.DYNAMIC;
                Collider!.scene?.MotionChanged(Collider);
            }
        }
    }

    /// <summary>Units per second; a dynamic body keeps no vertical part.</summary>
    public Vector3 Velocity
    {
        get => Body?.Velocity ?? velocity;
        set
        {
            velocity = value;
            PhysicsBody? body = Body;
            if (body != null && body.Motion != BodyMotion.STATIC)
            {
                body.Velocity = value;
            }
        }
    }

    /// <summary>Radians per second about world axes; a dynamic body turns only about y.</summary>
    public Vector3 AngularVelocity
    {
        get => Body?.AngularVelocity ?? angularVelocity;
        set
        {
            angularVelocity = value;
            PhysicsBody? body = Body;
            if (body != null && body.Motion != BodyMotion.STATIC)
            {
                body.AngularVelocity = value;
            }
        }
    }

    /// <summary>Where physics has the object; its transform follows after each step.</summary>
    public Vector3 Position => Body is { InWorld: true } body ? body.Position : Transform.Position;

    public Quaternion Rotation => Body is { InWorld: true } body ? body.Rotation : Transform.Rotation;

    /// <summary>Moves the object to <paramref name="target"/> over the next step; out of the world it is placed at once.</summary>
    public void MovePosition(Vector3 target)
    {
        if (Body is { InWorld: true } body && body.Motion != BodyMotion.STATIC)
        {
            body.MovePosition(target);
            return;
        }
        Transform.Position = target;
    }

    /// <summary>Turns the object to <paramref name="target"/> over the next step; out of the world at once.</summary>
    public void MoveRotation(Quaternion target)
    {
        if (Body is { InWorld: true } body && body.Motion != BodyMotion.STATIC)
        {
            body.MoveRotation(target);
            return;
        }
        Transform.Rotation = target;
    }

    /// <summary>The motion and speeds this component asks of its collider's body.</summary>
    internal void ApplyTo(PhysicsBody body)
    {
        body.Motion = isKinematic ? BodyMotion.KINEMATIC : BodyMotion.DYNAMIC;
        body.Velocity = velocity;
        body.AngularVelocity = angularVelocity;
    }

    protected internal override void OnEnable()
    {
        Collider? collider = Collider;
        if (collider?.body != null && collider.scene != null && collider.body.Motion == BodyMotion.STATIC)
        {
            // Added to an object whose collider was already live: it stops being a static body.
            ApplyTo(collider.body);
            collider.scene.MotionChanged(collider);
        }
    }

    private Collider? Collider => GameObject.GetComponent<Collider>();

    private PhysicsBody? Body => Collider?.body;
}
