using System;
using System.Numerics;
using Jitter2.LinearMath;

namespace Townrush.Engine.Physics;

/// <summary>
/// What the game asked of the dynamic spheres between steps (a velocity, a move, a turn), written to the library
/// together on the workers at the start of the step, and the moves undone at its end. Each waits in the body's
/// <see cref="MoveRequest"/>, so the game may make them from several threads at once, one body each; thousands of
/// units are driven every step, and writing each into the library's memory one by one was a slow part of the step.
/// </summary>
internal sealed class SphereRequests
{
    private readonly SphereGrid grid;
    private readonly PhysicsWorld owner;
    private readonly SphereSolver solver;
    private readonly WorkerPool workers;
    private readonly Action<WorkerRange> applyBatch;
    private float inverseDt;

    public SphereRequests(PhysicsWorld owner, SphereGrid grid, SphereSolver solver, WorkerPool workers)
    {
        this.owner = owner;
        this.grid = grid;
        this.solver = solver;
        this.workers = workers;
        applyBatch = ApplyBatch;
    }

    /// <summary>Whether a request of this body waits here rather than in the world's lists.</summary>
    public static bool Handles(PhysicsBody body) =>
        body.Shape == ShapeKind.SPHERE && body.Motion == BodyMotion.DYNAMIC && body.InWorld && body.rigid != null;

    /// <summary>
    /// At the start of a step of <paramref name="dt"/> seconds; the solver reads each sphere's velocity and mass
    /// while its data is at hand.
    /// </summary>
    public void Apply(float dt)
    {
        inverseDt = 1f / dt;
        solver.Reserve(owner.Traits.Length);
        workers.Run(applyBatch, grid.Count, workers.BatchCount(grid.Count, 64));
    }

    // Members are in the world, so each has its library body; read through the traits rather than the bodies.
    private void ApplyBatch(WorkerRange batch)
    {
        ReadOnlySpan<int> members = grid.MemberIndexes;
        BodyTraits[] traits = owner.Traits;
        for (int i = batch.Start; i < batch.End; i++)
        {
            int index = members[i];
            ref readonly BodyTraits body = ref traits[index];
            ref Jitter2.Dynamics.RigidBodyData data = ref body.Handle.Data;
            if (body.Motion != BodyMotion.DYNAMIC)
            {
                solver.Read(index, body.Motion, in data);
                continue;
            }
            // Straight into the body's data: a dynamic body in this world is always awake, and what the plane
            // lock would clear is cleared here.
            ref MoveRequest request = ref owner.RequestOf(index);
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
            solver.Read(index, body.Motion, in data);
        }
    }

    /// <summary>At the end of the step, for the grid's members [start, end): moved bodies get their own velocities back. Any thread, each range its own.</summary>
    public void End(int start, int end)
    {
        ReadOnlySpan<int> members = grid.MemberIndexes;
        BodyTraits[] traits = owner.Traits;
        for (int i = start; i < end; i++)
        {
            int index = members[i];
            ref MoveRequest request = ref owner.RequestOf(index);
            if (!request.Moves || traits[index].Motion != BodyMotion.DYNAMIC)
            {
                continue;
            }
            ref Jitter2.Dynamics.RigidBodyData data = ref traits[index].Handle.Data;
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
}
