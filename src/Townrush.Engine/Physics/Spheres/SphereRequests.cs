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
    private readonly WorkerPool workers;
    private readonly Action<WorkerRange> applyBatch;
    private readonly Action<WorkerRange> endBatch;
    private float inverseDt;

    public SphereRequests(SphereGrid grid, WorkerPool workers)
    {
        this.grid = grid;
        this.workers = workers;
        applyBatch = ApplyBatch;
        endBatch = EndBatch;
    }

    /// <summary>Whether a request of this body waits here rather than in the world's lists.</summary>
    public static bool Handles(PhysicsBody body) =>
        body.Shape == ShapeKind.SPHERE && body.Motion == BodyMotion.DYNAMIC && body.InWorld && body.rigid != null;

    /// <summary>At the start of a step of <paramref name="dt"/> seconds.</summary>
    public void Apply(float dt)
    {
        inverseDt = 1f / dt;
        Run(applyBatch);
    }

    /// <summary>At the end of the step: moved bodies get their own velocities back.</summary>
    public void End() => Run(endBatch);

    private void Run(Action<WorkerRange> work) => workers.Run(work, grid.Count, workers.BatchCount(grid.Count, 64));

    private void ApplyBatch(WorkerRange batch)
    {
        ReadOnlySpan<PhysicsBody> members = grid.Members;
        for (int i = batch.Start; i < batch.End; i++)
        {
            PhysicsBody body = members[i];
            Jitter2.Dynamics.RigidBody? rigid = body.rigid;
            if (rigid == null || body.Motion != BodyMotion.DYNAMIC)
            {
                continue;
            }
            // Straight into the body's data: a dynamic body in this world is always awake, and what the plane
            // lock would clear is cleared here.
            ref Jitter2.Dynamics.RigidBodyData data = ref rigid.Data;
            ref MoveRequest request = ref body.World.RequestOf(body);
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
        }
    }

    private void EndBatch(WorkerRange batch)
    {
        ReadOnlySpan<PhysicsBody> members = grid.Members;
        for (int i = batch.Start; i < batch.End; i++)
        {
            PhysicsBody body = members[i];
            ref MoveRequest request = ref body.World.RequestOf(body);
            if (!request.Moves || body.rigid == null || body.Motion != BodyMotion.DYNAMIC)
            {
                continue;
            }
            ref Jitter2.Dynamics.RigidBodyData data = ref body.rigid.Data;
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
