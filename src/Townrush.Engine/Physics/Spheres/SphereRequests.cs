using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Townrush.Engine.Physics;

/// <summary>
/// What the game asked of the dynamic spheres between steps (a velocity, a move, a turn), written to the library
/// at the start of the step, and the moves undone at its end. Each waits in the body's <see cref="MoveRequest"/>,
/// so the game may make them from several threads at once, one body each; thousands of units are driven every
/// step. The contact search writes each sphere's request as it reads the sphere (see <see cref="SphereSolver"/>),
/// and the solver's pass after the step undoes the moves: a pass of its own over thousands of bodies scattered in
/// memory cost more than the writes.
/// </summary>
internal sealed class SphereRequests
{
    private readonly PhysicsWorld world;
    private float inverseDt;

    public SphereRequests(PhysicsWorld world)
    {
        this.world = world;
    }

    /// <summary>Whether a request of this body waits here rather than in the world's lists.</summary>
    public static bool Handles(PhysicsBody body) =>
        body.Shape == ShapeKind.SPHERE && body.Motion == BodyMotion.DYNAMIC && body.InWorld && body.rigid != null;

    /// <summary>A step of <paramref name="dt"/> seconds begins.</summary>
    public void Begin(float dt) => inverseDt = 1f / dt;

    /// <summary>
    /// Any thread, one body each: writes what the game asked of dynamic sphere <paramref name="index"/> into its
    /// library data; true when the body moves or turns and <see cref="Restore"/> must give its velocities back.
    /// </summary>
    public bool Apply(int index, ref RigidBodyData data)
    {
        // Straight into the body's data: a dynamic body in this world is always awake, and what the plane lock
        // would clear is cleared here.
        ref MoveRequest request = ref world.RequestAt(index);
        if (request.VelocityQueued)
        {
            data.Velocity = Interop.ToJitter(request.QueuedVelocity);
            request.VelocityQueued = false;
        }
        if (request.HasMoveTarget)
        {
            request.SavedVelocity = Interop.ToNumerics(data.Velocity);
            Vector3 move = (request.MoveTarget - Interop.ToNumerics(data.Position)) * inverseDt;
            data.Velocity = new JVector(move.X, 0f, move.Z);
        }
        if (request.HasRotateTarget)
        {
            request.SavedAngularVelocity = Interop.ToNumerics(data.AngularVelocity);
            Vector3 turn = PhysicsWorld.TurnRate(Interop.ToNumerics(data.Orientation), request.RotateTarget, inverseDt);
            data.AngularVelocity = new JVector(0f, turn.Y, 0f);
        }
        return request.Moves;
    }

    /// <summary>At the end of the step, any thread, one body each: a body that moved gets its own velocities back.</summary>
    public void Restore(int index, ref RigidBodyData data)
    {
        ref MoveRequest request = ref world.RequestAt(index);
        if (request.HasMoveTarget)
        {
            data.Velocity = Interop.ToJitter(request.SavedVelocity);
        }
        if (request.HasRotateTarget)
        {
            data.AngularVelocity = Interop.ToJitter(request.SavedAngularVelocity);
        }
        request.ClearMove();
    }
}
