using System;
using System.Collections.Generic;
using System.Numerics;
using Townrush.Engine.Loop;
using Jitter2;
using Jitter2.LinearMath;

namespace Townrush.Engine.Physics;

/// <summary>The step: moves asked for by the game, the library's step with the spheres' own stages in it, and work shared out between steps.</summary>
public sealed partial class PhysicsWorld
{
    private readonly List<PhysicsBody> movers = new(64);
    private readonly Action<WorkerRange> runGameBatch;
    // The game's work now shared out; one at a time, from the calling thread.
    private IBatchWork? gameWork;

    void IPhysicsStep.BeginFixedStep() => WakeWorkers();

    /// <summary>One step of <paramref name="dt"/> seconds. Contacts that begin are kept for <see cref="DeliverContacts"/>.</summary>
    public void Step(float dt)
    {
        ThrowIfDisposed();
        if (delivering)
        {
            throw new InvalidOperationException("The physics world cannot step while it delivers contacts.");
        }
        if (!(dt > 0f) || !float.IsFinite(dt))
        {
            throw new ArgumentOutOfRangeException(nameof(dt), dt, "A step lasts a positive, finite number of seconds.");
        }
        ApplyMoves(dt);
        StepCount++;
        long before = GC.GetAllocatedBytesForCurrentThread();
        workers.Step(world, dt);
        LibraryAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        EndMoves();
        contacts.EndStep();
    }

    /// <summary>
    /// Runs <paramref name="work"/> over [0, <paramref name="count"/>) on the physics workers, between steps, in
    /// batches of at least <paramref name="minBatch"/>; returns when all are done. The batches must not depend on
    /// each other, which also keeps the result the same whatever the number of threads. Of this engine, only the
    /// velocity and the moves of dynamic spheres may be set from a batch, one body each, and
    /// <see cref="OverlapSphere"/> may be asked. An exception a batch
    /// throws is thrown here, after the other batches have finished. With <paramref name="batchesPerThread"/> above 1
    /// the work is cut finer than one batch a thread: the threads that are running then take over the share of one
    /// that woke late or lost its core, at the price of handing out more batches.
    /// </summary>
    internal void RunInBatches(IBatchWork work, int count, int minBatch = 64, int batchesPerThread = 1)
    {
        ThrowIfDisposed();
        ArgumentNullException.ThrowIfNull(work);
        if (delivering)
        {
            throw new InvalidOperationException("Work cannot be shared out while the world delivers contacts.");
        }
        if (gameWork != null)
        {
            throw new InvalidOperationException("Batches cannot share out batches of their own.");
        }
        int batches = workers.BatchCount(count, minBatch, batchesPerThread);
        if (batches > 1)
        {
            // Queries from the batches only read the grid: it is built now, not by the first of them.
            spheres.Build();
        }
        gameWork = work;
        try
        {
            workers.Run(runGameBatch, count, batches);
        }
        finally
        {
            gameWork = null;
        }
    }

    private void RunGameBatch(WorkerRange range) => gameWork!.Run(range.Start, range.End);

    /// <summary>
    /// Wakes the workers ahead of work shared out soon (<see cref="RunInBatches"/>, then the step); they go back to
    /// sleep at the end of the next step.
    /// </summary>
    public void WakeWorkers() => workers.Wake();

    /// <summary>Lets the workers sleep again after <see cref="WakeWorkers"/> when no step follows soon.</summary>
    public void RestWorkers() => workers.Rest();

    internal void QueueMove(PhysicsBody body)
    {
        if (SphereRequests.Handles(body))
        {
            return;
        }
        ref MoveRequest request = ref requests[body.Index];
        if (!request.Listed)
        {
            request.Listed = true;
            movers.Add(body);
        }
    }

    // The step begins: the game's new velocities go in, then the spheres' contacts are found.
    private void FindSphereContacts(TimeStep step)
    {
        sphereRequests.Apply(step.StepDt);
        sphereContacts.Find(StepCount, step.StepDt);
    }

    // The bodies have just moved and the workers are still awake: the queries before the next step and that
    // step's contacts both read this grid.
    private void RebuildSphereGrid(TimeStep step)
    {
        sphereContacts.EndStep(sphereRequests);
    }

    private void ApplyMoves(float dt)
    {
        float inverseDt = 1f / dt;
        for (int i = 0; i < movers.Count; i++)
        {
            PhysicsBody body = movers[i];
            Jitter2.Dynamics.RigidBody? rigid = body.rigid;
            if (rigid == null || !body.InWorld || body.Motion == BodyMotion.STATIC || SphereRequests.Handles(body))
            {
                continue;
            }
            ref MoveRequest request = ref requests[body.Index];
            if (request.HasMoveTarget)
            {
                // A velocity set by the game and not yet written is the one to give back after the move.
                request.SavedVelocity = body.Velocity;
                request.VelocityQueued = false;
                rigid.Velocity = Interop.ToJitter((request.MoveTarget - Interop.ToNumerics(rigid.Position)) * inverseDt);
            }
            if (request.HasRotateTarget)
            {
                request.SavedAngularVelocity = Interop.ToNumerics(rigid.AngularVelocity);
                rigid.AngularVelocity = Interop.ToJitter(TurnRate(Interop.ToNumerics(rigid.Orientation), request.RotateTarget, inverseDt));
            }
        }
    }

    /// <summary>
    /// Gives the moved bodies back the velocity they had before the move. What the contacts added during the step
    /// goes too: the game drives these bodies, and keeping it would let a body pressed against a wall spin faster
    /// every step.
    /// </summary>
    private void EndMoves()
    {
        for (int i = 0; i < movers.Count; i++)
        {
            PhysicsBody body = movers[i];
            Jitter2.Dynamics.RigidBody? rigid = body.rigid;
            ref MoveRequest request = ref requests[body.Index];
            if (SphereRequests.Handles(body))
            {
                // Its move was undone at the end of the step, with the other spheres'.
                request.Listed = false;
                continue;
            }
            if (rigid != null && body.InWorld && body.Motion != BodyMotion.STATIC)
            {
                if (request.HasMoveTarget)
                {
                    rigid.Velocity = Interop.ToJitter(request.SavedVelocity);
                }
                if (request.HasRotateTarget)
                {
                    rigid.AngularVelocity = Interop.ToJitter(request.SavedAngularVelocity);
                }
            }
            request.ClearMove();
        }
        movers.Clear();
    }

    /// <summary>The world-frame angular velocity that turns <paramref name="from"/> into <paramref name="to"/> in one step.</summary>
    internal static Vector3 TurnRate(Quaternion from, Quaternion to, float inverseDt)
    {
        Quaternion delta = Quaternion.Normalize(to * Quaternion.Conjugate(from));
        if (delta.W < 0f)
        {
            delta = -delta;
        }
        Vector3 axis = new(delta.X, delta.Y, delta.Z);
        float sinHalf = axis.Length();
        if (sinHalf < 1e-7f)
        {
            return Vector3.Zero;
        }
        float angle = 2f * MathF.Atan2(sinHalf, delta.W);
        return axis * (angle / sinHalf * inverseDt);
    }
}
