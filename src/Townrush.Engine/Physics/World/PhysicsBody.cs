using System;
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Townrush.Engine.Physics;

/// <summary>
/// One collider shape (a box or a sphere) and its motion. The body keeps its state while it is out of the world
/// (an inactive object has no body in the world) and carries it back in when it is added again. Positions and
/// rotations are those of the body's origin; <see cref="Center"/> offsets the shape from it. Its hand-over to
/// the library's body and back is in PhysicsBody.Library.
/// </summary>
public sealed partial class PhysicsBody
{
    private const float MIN_EXTENT = 1e-3f;

    // The body's own state, kept while it is out of the world and handed to the library's body as it enters (see
    // PhysicsBody.Library); in the world, the pose and the velocities are the library's (see PoseSync). What the
    // world, the grid and the solver keep of a body (requests, parking, contacts) is theirs, by its index.
    private readonly ColliderShape shape;
    private int layer;
    private bool isTrigger;
    private BodyMotion motion = BodyMotion.DYNAMIC;
    private Vector3 position;
    private Quaternion rotation = Quaternion.Identity;
    private Vector3 velocity;
    private Vector3 angularVelocity;
    private float linearDamping = 0.002f;
    private float angularDamping = 0.005f;

    // The library's body while this one is in the world, or until a removal deferred by contact delivery runs. Kept
    // on the body: every read and write of its pose and velocities goes through it.
    internal RigidBody? rigid;

    // Where the pose is current (see PoseSync, which says at each moment of the step); every read of its pose asks it
    // first, from any thread. Kept with the body's traits: the grid sets it for every sphere right after each step.
    internal PoseSync Sync
    {
        get => World.TraitsOf(Index).Sync;
        set => World.TraitsOf(Index).Sync = value;
    }

    internal PhysicsBody(PhysicsWorld world, int index, ShapeKind kind)
    {
        World = world;
        Index = index;
        Shape = kind;
        shape = new ColliderShape(this, kind);
    }

    public PhysicsWorld World { get; }

    /// <summary>Creation order within the world; contacts and query results are ordered by it.</summary>
    public int Index { get; }

    // Kept here as well as on the shape: asked at every velocity set from the workers, where the shape is one more
    // object to fetch.
    public ShapeKind Shape { get; }

    /// <summary>True between <see cref="PhysicsWorld.Add"/> and <see cref="PhysicsWorld.Remove"/>.</summary>
    public bool InWorld
    {
        get => inWorld;
        internal set
        {
            inWorld = value;
            World.TraitsOf(Index).InWorld = value;
        }
    }

    private bool inWorld;

    /// <summary>The collider component this is the body of; null for a body made on its own.</summary>
    public Collider? Collider { get; internal set; }

    public IContactListener? ContactListener { get; set; }

    internal ColliderShape ColliderShape => shape;

    internal int LayerUnchecked => layer;

    public int Layer
    {
        get => layer;
        set
        {
            Layers.Check(value, nameof(value));
            if (InWorld && shape.Kind != ShapeKind.SPHERE && value != layer)
            {
                World.BoxLayerChanged(layer, value);
            }
            layer = value;
            World.TraitsOf(Index).Layer = (byte)value;
        }
    }

    /// <summary>A trigger reports overlaps (as trigger contacts) but pushes nothing and is never pushed.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            isTrigger = value;
            World.TraitsOf(Index).IsTrigger = value;
        }
    }

    public BodyMotion Motion
    {
        get => motion;
        set
        {
            if (value is not (BodyMotion.STATIC or BodyMotion.KINEMATIC or BodyMotion.DYNAMIC))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Unknown body motion.");
            }
            if (motion == value)
            {
                return;
            }
            SyncFromRigid();
            motion = value;
            World.TraitsOf(Index).Motion = value;
            if (value != BodyMotion.DYNAMIC)
            {
                // Kinematic and static bodies stand still until the game moves them.
                velocity = Vector3.Zero;
                angularVelocity = Vector3.Zero;
            }
            if (rigid != null)
            {
                ApplyMotion(rigid);
                if (World.RequestOf(this).Moves)
                {
                    // A move asked for under the old motion may now be the world's lists' to apply.
                    World.QueueMove(this);
                }
            }
        }
    }

    /// <summary>Offset of the shape's centre from the body origin, in the body's own axes.</summary>
    public Vector3 Center
    {
        get => Interop.ToNumerics(shape.Centre);
        set
        {
            CheckFinite(value, nameof(value));
            shape.Centre = Interop.ToJitter(value);
            ShapeChanged();
        }
    }

    /// <summary>The box's full size along its axes. A zero or negative extent becomes a tiny positive one.</summary>
    public Vector3 Size
    {
        get => Interop.ToNumerics(shape.HalfExtents) * 2f;
        set
        {
            RequireShape(ShapeKind.BOX);
            CheckFinite(value, nameof(value));
            Vector3 half = Vector3.Max(Vector3.Abs(value), new Vector3(MIN_EXTENT)) * 0.5f;
            if (half == Interop.ToNumerics(shape.HalfExtents))
            {
                return;
            }
            shape.HalfExtents = Interop.ToJitter(half);
            ShapeChanged();
        }
    }

    /// <summary>The sphere's radius. Zero or less becomes a tiny positive radius.</summary>
    public float Radius
    {
        get => shape.Radius;
        set
        {
            RequireShape(ShapeKind.SPHERE);
            if (!float.IsFinite(value))
            {
                throw new ArgumentException($"The radius must be a finite number, got {value}.", nameof(value));
            }
            float radius = MathF.Max(MathF.Abs(value), MIN_EXTENT);
            if (radius == shape.Radius)
            {
                return;
            }
            shape.Radius = radius;
            ShapeChanged();
        }
    }

    /// <summary>World position of the body origin. Setting it teleports the body.</summary>
    public Vector3 Position
    {
        get => rigid == null ? position : Sync == PoseSync.STEP_COPY ? World.StepPositionOf(this) : Interop.ToNumerics(rigid.Position);
        set
        {
            CheckFinite(value, nameof(value));
            position = value;
            DropStepCopy();
            if (rigid != null && Interop.ToNumerics(rigid.Position) != value)
            {
                rigid.Position = Interop.ToJitter(value);
                World.Teleported(this);
            }
        }
    }

    /// <summary>World rotation of the body. Setting it teleports the body.</summary>
    public Quaternion Rotation
    {
        get => rigid == null ? rotation : Sync == PoseSync.STEP_COPY ? World.StepRotationOf(this) : Interop.ToNumerics(rigid.Orientation);
        set
        {
            Quaternion q = Normalized(value, nameof(value));
            rotation = q;
            DropStepCopy();
            if (rigid != null && Interop.ToNumerics(rigid.Orientation) != q)
            {
                rigid.Orientation = Interop.ToJitter(q);
                World.Teleported(this);
            }
        }
    }

    /// <summary>Linear velocity in units per second. A dynamic body keeps no vertical part.</summary>
    public Vector3 Velocity
    {
        get
        {
            if (rigid == null)
            {
                return velocity;
            }
            ref MoveRequest request = ref World.RequestOf(this);
            return request.VelocityQueued ? request.QueuedVelocity : Interop.ToNumerics(rigid.Velocity);
        }
        set
        {
            RequireMoving(nameof(Velocity));
            CheckFinite(value, nameof(value));
            Vector3 v = motion == BodyMotion.DYNAMIC ? value with { Y = 0f } : value;
            if (rigid == null)
            {
                velocity = v;
                return;
            }
            if (SphereRequests.Handles(this))
            {
                // Set from any thread, thousands a step: only kept here, and written at the start of the next step.
                ref MoveRequest request = ref World.RequestOf(this);
                request.QueuedVelocity = v;
                request.VelocityQueued = true;
                return;
            }
            rigid.Velocity = Interop.ToJitter(v);
        }
    }

    /// <summary>Angular velocity in radians per second about world axes. A dynamic body turns only about y.</summary>
    public Vector3 AngularVelocity
    {
        get => rigid != null ? Interop.ToNumerics(rigid.AngularVelocity) : angularVelocity;
        set
        {
            RequireMoving(nameof(AngularVelocity));
            CheckFinite(value, nameof(value));
            angularVelocity = motion == BodyMotion.DYNAMIC ? new Vector3(0f, value.Y, 0f) : value;
            if (rigid != null)
            {
                rigid.AngularVelocity = Interop.ToJitter(angularVelocity);
            }
        }
    }

    /// <summary>Fraction of linear velocity lost each step, 0 to 1.</summary>
    public float LinearDamping
    {
        get => linearDamping;
        set
        {
            linearDamping = CheckFraction(value, nameof(value));
            if (rigid != null)
            {
                rigid.Damping = (linearDamping, angularDamping);
            }
        }
    }

    /// <summary>Fraction of angular velocity lost each step, 0 to 1.</summary>
    public float AngularDamping
    {
        get => angularDamping;
        set
        {
            angularDamping = CheckFraction(value, nameof(value));
            if (rigid != null)
            {
                rigid.Damping = (linearDamping, angularDamping);
            }
        }
    }

    /// <summary>
    /// Moves the body to <paramref name="target"/> over the next step by giving it the velocity that covers the
    /// distance, so that it pushes what lies in its way instead of jumping through it; after the step its own
    /// velocity is back. Out of the world the body is simply placed there.
    /// </summary>
    public void MovePosition(Vector3 target)
    {
        RequireMoving(nameof(MovePosition));
        CheckFinite(target, nameof(target));
        if (rigid == null || !InWorld)
        {
            Position = target;
            return;
        }
        ref MoveRequest request = ref World.RequestOf(this);
        request.MoveTarget = target;
        request.HasMoveTarget = true;
        World.QueueMove(this);
    }

    /// <summary>Turns the body to <paramref name="target"/> over the next step, as <see cref="MovePosition"/> moves it.</summary>
    public void MoveRotation(Quaternion target)
    {
        RequireMoving(nameof(MoveRotation));
        Quaternion q = Normalized(target, nameof(target));
        if (rigid == null || !InWorld)
        {
            Rotation = q;
            return;
        }
        ref MoveRequest request = ref World.RequestOf(this);
        request.RotateTarget = q;
        request.HasRotateTarget = true;
        World.QueueMove(this);
    }

    /// <summary>
    /// What <see cref="MoveRotation"/> (when <paramref name="turns"/>) and then <see cref="Velocity"/> do to a dynamic
    /// sphere in the world, by its index alone: the bulk drive of thousands of units, which would otherwise fetch
    /// each body again.
    /// </summary>
    internal static void DriveSphere(ref MoveRequest request, Vector3 velocity, bool turns, Quaternion turn)
    {
        if (turns)
        {
            request.RotateTarget = Normalized(turn, nameof(turn));
            request.HasRotateTarget = true;
        }
        CheckFinite(velocity, nameof(velocity));
        request.QueuedVelocity = velocity with { Y = 0f };
        request.VelocityQueued = true;
    }

    internal void DropStepCopy()
    {
        if (Sync == PoseSync.STEP_COPY)
        {
            Sync = PoseSync.LIBRARY;
        }
    }

    private void RequireShape(ShapeKind kind)
    {
        if (shape.Kind != kind)
        {
            throw new InvalidOperationException($"Body {Index} is a {shape.Kind.ToString().ToLowerInvariant()}, not a {kind.ToString().ToLowerInvariant()}.");
        }
    }

    private void RequireMoving(string operation)
    {
        if (motion == BodyMotion.STATIC)
        {
            throw new InvalidOperationException($"{operation}: body {Index} is static; make it kinematic or dynamic to move it.");
        }
    }

    private static void CheckFinite(Vector3 v, string argument)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
        {
            throw new ArgumentException($"Expected finite numbers, got {v}.", argument);
        }
    }

    private static float CheckFraction(float value, string argument)
    {
        if (!(value >= 0f && value <= 1f))
        {
            throw new ArgumentOutOfRangeException(argument, value, "Damping is a fraction from 0 to 1.");
        }
        return value;
    }

    private static Quaternion Normalized(Quaternion q, string argument)
    {
        float length = q.Length();
        if (!float.IsFinite(length) || length < 1e-6f)
        {
            throw new ArgumentException($"Expected a rotation, got {q}.", argument);
        }
        return Quaternion.Multiply(q, 1f / length);
    }
}
