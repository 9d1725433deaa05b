using System;
using System.Numerics;
using Jitter2.LinearMath;
using JitterPool = Jitter2.Parallelization.ThreadPool;

namespace Townrush.Engine.Physics;

/// <summary>
/// What the game asked of the dynamic spheres between steps (a velocity, a move, a turn), written to the library
/// together on the workers at the start of the step, and the moves undone at its end. A request only marks the
/// body itself, so the game may make them from several threads at once, one body each; thousands of units are
/// driven every step, and writing each into the library's memory one by one was a slow part of the step.
/// </summary>
internal sealed class SphereRequests
{
    private const int MAX_BATCHES = 64;

    private readonly record struct Batch(int Start, int End, float InverseDt);

    private readonly SphereGrid grid;
    private readonly Action<Batch> applyBatch;
    private readonly Action<Batch> endBatch;

    public SphereRequests(SphereGrid grid)
    {
        this.grid = grid;
        applyBatch = ApplyBatch;
        endBatch = EndBatch;
    }

    /// <summary>Whether a request of this body waits here rather than in the world's lists.</summary>
    public static bool Handles(PhysicsBody body) =>
        body.Shape == ShapeKind.SPHERE && body.Motion == BodyMotion.DYNAMIC && body.InWorld && body.rigid != null;

    /// <summary>At the start of a step of <paramref name="dt"/> seconds.</summary>
    public void Apply(int threads, float dt) => Run(applyBatch, threads, 1f / dt);

    /// <summary>At the end of the step: moved bodies get their own velocities back.</summary>
    public void End(int threads) => Run(endBatch, threads, 0f);

    private void Run(Action<Batch> work, int threads, float inverseDt)
    {
        int count = grid.Count;
        int batches = threads <= 1 || count < 64 * threads ? 1 : Math.Min(threads, MAX_BATCHES);
        if (batches == 1)
        {
            work(new Batch(0, count, inverseDt));
            return;
        }
        JitterPool pool = JitterPool.Instance;
        for (int b = 0; b < batches; b++)
        {
            pool.AddTask(work, new Batch(count * b / batches, count * (b + 1) / batches, inverseDt));
        }
        pool.Execute();
    }

    private void ApplyBatch(Batch batch)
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
            if (body.velocityQueued)
            {
                data.Velocity = Interop.ToJitter(body.QueuedVelocity);
                body.velocityQueued = false;
            }
            if (body.hasMoveTarget)
            {
                body.savedVelocity = Interop.ToNumerics(data.Velocity);
                Vector3 move = (body.moveTarget - Interop.ToNumerics(data.Position)) * batch.InverseDt;
                data.Velocity = new JVector(move.X, 0f, move.Z);
            }
            if (body.hasRotateTarget)
            {
                body.savedAngularVelocity = Interop.ToNumerics(data.AngularVelocity);
                Vector3 turn = PhysicsWorld.TurnRate(Interop.ToNumerics(data.Orientation), body.rotateTarget, batch.InverseDt);
                data.AngularVelocity = new JVector(0f, turn.Y, 0f);
            }
        }
    }

    private void EndBatch(Batch batch)
    {
        ReadOnlySpan<PhysicsBody> members = grid.Members;
        for (int i = batch.Start; i < batch.End; i++)
        {
            PhysicsBody body = members[i];
            if (!(body.hasMoveTarget || body.hasRotateTarget) || body.rigid == null || body.Motion != BodyMotion.DYNAMIC)
            {
                continue;
            }
            ref Jitter2.Dynamics.RigidBodyData data = ref body.rigid.Data;
            if (body.hasMoveTarget)
            {
                data.Velocity = Interop.ToJitter(body.savedVelocity);
            }
            if (body.hasRotateTarget)
            {
                data.AngularVelocity = Interop.ToJitter(body.savedAngularVelocity);
            }
            body.ClearMove();
        }
    }
}
