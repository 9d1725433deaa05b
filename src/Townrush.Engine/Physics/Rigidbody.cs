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
    private Collider? collider;
    // The collider's body, at hand: thousands are driven every step from the workers, and the collider is one more
    // object to fetch on the way.
    private PhysicsBody? body;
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
            PhysicsBody? body = Body;
            bool moving = body != null && body.Motion != BodyMotion.STATIC;
            // A moving body in the world holds it, and hands it back as it leaves: thousands are set every step,
            // from the workers, and a copy here too cost a second write to memory other cores share.
            if (!moving || !body!.InWorld)
            {
                velocity = value;
            }
            if (moving)
            {
                body!.Velocity = value;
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

    /// <summary>Where physics has the object (its transform follows after each step); a move of the transform by the game since counts at once.</summary>
    public Vector3 Position => Synced() is { } body ? body.Position : Transform.Position;

    public Quaternion Rotation => Synced() is { } body ? body.Rotation : Transform.Rotation;

    /// <summary><see cref="Position"/> and <see cref="Rotation"/> in one call, for loops over many bodies.</summary>
    public void GetPose(out Vector3 position, out Quaternion rotation)
    {
        if (Synced() is { } body)
        {
            position = body.Position;
            rotation = body.Rotation;
            return;
        }
        position = Transform.Position;
        rotation = Transform.Rotation;
    }

    /// <summary>
    /// The body's pose, as <see cref="GetPose"/> gives it, for any thread while nothing moves: false, with nothing
    /// read, when the object has no body in the world or the game has moved its transform since the last step, which
    /// <see cref="GetPose"/> on the main thread then settles.
    /// </summary>
    internal bool TryReadPose(out Vector3 position, out Quaternion rotation)
    {
        position = default;
        rotation = default;
        // What the transform told stands for reading it: neither it nor an ancestor moved since the bodies followed.
        PhysicsBody? body = Body;
        if (body == null || !body.InWorld || body.Sync == PoseSync.TRANSFORM)
        {
            return false;
        }
        position = body.Position;
        rotation = body.Rotation;
        return true;
    }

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

    /// <summary>Turns the body over the next step so that its forward points along <paramref name="direction"/> in the plane.</summary>
    public void MoveLookRotation(Vector3 direction)
    {
        direction.Y = 0f;
        if (direction.LengthSquared() > 1e-12f)
        {
            MoveRotation(Scene.EulerMath.LookRotation(direction, Vector3.UnitY));
        }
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

    /// <summary>The index of its body where that takes writes from any thread (see <see cref="TryDriveShared"/>), else -1.</summary>
    internal int SharedIndex => Body is { } body && SphereRequests.Handles(body) ? body.Index : -1;

    /// <summary>
    /// Where its velocity and turns may be set from any thread, one body each (a dynamic sphere in the world): a turn
    /// to <paramref name="turn"/> if <paramref name="turns"/>, then <paramref name="velocity"/>, as
    /// <see cref="MoveRotation"/> and <see cref="Velocity"/> give them; false, with nothing done, for any other body.
    /// </summary>
    internal bool TryDriveShared(Vector3 velocity, bool turns, Quaternion turn)
    {
        // Straight to the body: thousands are driven every step, and the checks on the way are the ones made here.
        PhysicsBody? body = Body;
        if (body == null || !SphereRequests.Handles(body))
        {
            return false;
        }
        if (turns)
        {
            body.MoveRotation(turn);
        }
        body.Velocity = velocity;
        return true;
    }

    /// <summary>The body leaves the world: its velocity is the one to give it when it comes back.</summary>
    internal void KeepVelocity(PhysicsBody body) => velocity = body.Velocity;

    /// <summary>The motion and speeds this component asks of its collider's body.</summary>
    internal void ApplyTo(PhysicsBody body)
    {
        this.body = body;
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

    // Components are never taken off an object, so the first collider found stays its collider.
    private Collider? Collider => collider ??= GameObject.GetComponent<Collider>();

    private PhysicsBody? Body => body ??= Collider?.body;

    // The body in the world whose pose is the object's now; null when the transform is the truth instead (out of
    // the world, or a kinematic body the game has just moved, which reaches the transform over the next step).
    private PhysicsBody? Synced()
    {
        Collider? c = Collider;
        PhysicsBody? body = c?.body;
        if (body == null || !body.InWorld)
        {
            return null;
        }
        if (PhysicsScene.MovedByGame(c!))
        {
            if (body.Motion != BodyMotion.DYNAMIC)
            {
                return null;
            }
            PhysicsScene.PlaceIfMoved(c!);
        }
        return body;
    }
}
