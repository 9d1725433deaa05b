using System;
using System.Collections.Generic;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Townrush.Engine.Loop;
using JitterPool = Jitter2.Parallelization.ThreadPool;
using JitterWorld = Jitter2.World;

namespace Townrush.Engine.Physics;

/// <summary>
/// The physics world: bodies on the x-z plane without gravity, stepped by the loop in the library's deterministic
/// solve mode (the same inputs give the same positions whatever the thread count), then its contacts delivered on
/// the calling thread in body-index order. All calls come from one thread. Spheres are kept out of the library's
/// tree: <see cref="SphereContacts"/> finds their contacts and <see cref="SphereSolver"/> keeps them apart; the
/// library integrates every body and solves everything else.
/// </summary>
public sealed class PhysicsWorld : IPhysicsStep, IDisposable
{
    // The library's worker pool is shared by every world in the process: its size is set under this lock.
    private static readonly object poolGate = new();

    private readonly JitterWorld world;
    private readonly ContactQueue contacts = new();
    private readonly PairFilter filter;
    private readonly SphereGrid spheres = new();
    private readonly SphereContacts sphereContacts;
    private readonly SphereRequests sphereRequests;
    private readonly List<PhysicsBody> movers = new(64);
    private readonly Action<WorkBatch> runBatch;
    private readonly List<PhysicsBody> pendingRemovals = new(16);
    // Each thread's keys for sorting what a query found: batches on the workers may query at the same time.
    [ThreadStatic]
    private static int[]? sortKeys;
    [ThreadStatic]
    private static List<PhysicsBody>? boxHits;
    // Bodies other than spheres in the world, by layer: a query on a layer without any skips the library's tree.
    private readonly int[] boxesByLayer = new int[Layers.COUNT];
    private int threadCount;
    private int stepThreads = 1;
    private int nextIndex;
    private bool delivering;
    private bool disposed;

    public PhysicsWorld() : this(DefaultThreadCount)
    {
    }

    private const float PARKING_X = 1_000_000f;
    private const float PARKING_Z = -1_000_000f;
    private const float PARKING_SPACING = 16f;

    public PhysicsWorld(int threadCount)
    {
        ThreadCount = threadCount;
        filter = new PairFilter(contacts);
        world = new JitterWorld
        {
            Gravity = JVector.Zero,
            SolveMode = SolveMode.Deterministic,
            // Sleeping bodies would stop reporting trigger overlaps and come back as new ones.
            AllowDeactivation = false,
            // Spheres and upright boxes on a plane touch at one point; the extra manifold points cost a fifth of
            // the narrow phase in crowds and add nothing.
            EnableAuxiliaryContactPoints = false,
            BroadPhaseFilter = filter,
            NarrowPhaseFilter = filter,
        };
        runBatch = RunBatch;
        sphereContacts = new SphereContacts(world, filter, spheres, contacts);
        sphereRequests = new SphereRequests(spheres);
        world.PreStep += FindSphereContacts;
        world.PostStep += RebuildSphereGrid;
    }

    /// <summary>
    /// One worker per core, at most <see cref="MAX_DEFAULT_THREADS"/>: measured with the workers benchmark on a busy
    /// fifteen-core machine, four workers gave the fastest step at the game's load (2,500 units) and the tightest
    /// tail, while more workers added little speed and a tail three times the median.
    /// </summary>
    public static int DefaultThreadCount => Math.Clamp(Environment.ProcessorCount, 1, MAX_DEFAULT_THREADS);

    public const int MAX_DEFAULT_THREADS = 4;

    /// <summary>Threads used by a step, the calling one included; 1 steps on the calling thread alone.</summary>
    public int ThreadCount
    {
        get => threadCount;
        set
        {
            if (value < 1)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A physics step needs at least one thread.");
            }
            threadCount = value;
        }
    }

    /// <summary>Steps begun so far.</summary>
    internal long StepCount { get; private set; }

    /// <summary>Bodies now in the world.</summary>
    public int BodyCount { get; private set; }

    /// <summary>
    /// Bytes allocated on the calling thread so far inside the library's steps (the sphere contacts, which run inside
    /// them, included) and while bodies enter and leave the world: the library's pools and tables (the islands of
    /// touching bodies above all) grow now and then in busy scenes, and the benchmarks tell that apart from what the
    /// game allocates.
    /// </summary>
    internal long LibraryAllocatedBytes { get; private set; }

    /// <summary>True while <see cref="DeliverContacts"/> is calling listeners.</summary>
    public bool IsDelivering => delivering;

    public PhysicsBody CreateBody(ShapeKind kind)
    {
        ThrowIfDisposed();
        if (kind is not (ShapeKind.BOX or ShapeKind.SPHERE))
        {
            throw new ArgumentOutOfRangeException(nameof(kind), kind, "Unknown shape kind.");
        }
        if (nextIndex == int.MaxValue)
        {
            throw new InvalidOperationException("This world has created as many bodies as it can number.");
        }
        return new PhysicsBody(this, nextIndex++, kind);
    }

    public PhysicsBody CreateBox(Vector3 size)
    {
        PhysicsBody body = CreateBody(ShapeKind.BOX);
        body.Size = size;
        return body;
    }

    public PhysicsBody CreateSphere(float radius)
    {
        PhysicsBody body = CreateBody(ShapeKind.SPHERE);
        body.Radius = radius;
        return body;
    }

    /// <summary>Which layer pairs touch. By default units touch units, houses and the default layer, and nothing else touches.</summary>
    public void SetLayerCollision(int layerA, int layerB, bool collide)
    {
        Layers.Check(layerA, nameof(layerA));
        Layers.Check(layerB, nameof(layerB));
        filter.Set(layerA, layerB, collide);
    }

    public bool GetLayerCollision(int layerA, int layerB)
    {
        Layers.Check(layerA, nameof(layerA));
        Layers.Check(layerB, nameof(layerB));
        return filter.Get(layerA, layerB);
    }

    /// <summary>Puts the body into the world with the state it had when it left.</summary>
    public void Add(PhysicsBody body)
    {
        ThrowIfDisposed();
        CheckOwn(body);
        if (body.InWorld)
        {
            return;
        }
        body.InWorld = true;
        body.addedAt = StepCount;
        BodyCount++;
        if (body.Shape == ShapeKind.SPHERE)
        {
            spheres.Add(body);
        }
        else
        {
            boxesByLayer[body.LayerUnchecked]++;
        }
        if (body.rigid != null)
        {
            // Left and came back during one contact delivery: its library body is still there.
            return;
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        if (body.parked != null)
        {
            body.Unpark(body.parked);
        }
        else
        {
            Jitter2.Dynamics.RigidBody rigid = world.CreateRigidBody();
            body.Attach(rigid);
            rigid.BeginCollide += contacts.OnBeginCollide;
        }
        LibraryAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>
    /// Takes the body out of the world: it leaves queries and contacts at once. During contact delivery the
    /// library body goes only after the last listener has run.
    /// </summary>
    public void Remove(PhysicsBody body)
    {
        CheckOwn(body);
        if (!body.InWorld)
        {
            return;
        }
        body.InWorld = false;
        BodyCount--;
        if (body.Shape == ShapeKind.SPHERE)
        {
            spheres.Remove(body);
        }
        else
        {
            boxesByLayer[body.LayerUnchecked]--;
        }
        if (disposed)
        {
            body.rigid = null;
            return;
        }
        if (delivering)
        {
            if (!body.removalPending)
            {
                body.removalPending = true;
                pendingRemovals.Add(body);
            }
            return;
        }
        Detach(body);
    }

    /// <summary>Lets the workers sleep again after <see cref="WakeWorkers"/> when no step follows soon.</summary>
    public void RestWorkers()
    {
        if (threadCount > 1)
        {
            lock (poolGate)
            {
                JitterPool.Instance.PauseWorkers();
            }
        }
    }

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
        lock (poolGate)
        {
            bool parallel = threadCount > 1;
            if (parallel && JitterPool.Instance.ThreadCount != threadCount)
            {
                JitterPool.Instance.ChangeThreadCount(threadCount);
            }
            stepThreads = parallel ? threadCount : 1;
            StepCount++;
            long before = GC.GetAllocatedBytesForCurrentThread();
            world.Step(dt, parallel);
            LibraryAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        EndMoves();
        contacts.EndStep();
    }

    /// <summary>
    /// Tells both sides of every pair that began touching since the last delivery, ordered by body index. A body
    /// removed by a listener gets no further contacts; its library body leaves after the last listener.
    /// </summary>
    public void DeliverContacts()
    {
        ThrowIfDisposed();
        if (delivering)
        {
            throw new InvalidOperationException("Contact delivery cannot start again from inside a contact listener.");
        }
        delivering = true;
        try
        {
            int count = contacts.Sort();
            for (int i = 0; i < count; i++)
            {
                ContactEvent e = contacts.InOrder(i);
                Deliver(e.A, e.B, e.Trigger);
                Deliver(e.B, e.A, e.Trigger);
            }
        }
        finally
        {
            delivering = false;
            contacts.Clear();
            FlushRemovals();
        }
    }

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with the bodies on <paramref name="layer"/> whose shape
    /// overlaps the sphere, in body-index order, and returns their number. Allocates nothing once the lists have grown.
    /// </summary>
    public int OverlapSphere(Vector3 centre, float radius, int layer, List<PhysicsBody> results)
    {
        ThrowIfDisposed();
        ArgumentNullException.ThrowIfNull(results);
        CheckQuery(centre, radius, layer);
        results.Clear();
        JVector c = Interop.ToJitter(centre);
        JVector extent = new(radius);
        JBoundingBox box = new(c - extent, c + extent);
        if (boxesByLayer[layer] > 0)
        {
            // A sink rather than a shared list: batches on the workers may query at the same time.
            BoxQuery boxes = new(results, layer, c, radius);
            world.DynamicTree.Query(ref boxes, box);
        }
        QuerySpheres(c, radius, layer, results);
        // The tree's shape depends on how the step's threads reinserted proxies; the index order does not.
        SortByIndex(results);
        return results.Count;
    }

    /// <summary>
    /// The body of lowest index among those <see cref="OverlapSphere"/> would find that <paramref name="filter"/>
    /// accepts, or null; without gathering and sorting them all. The filter is asked only of bodies below the best
    /// found so far, so it must only read.
    /// </summary>
    internal PhysicsBody? FirstOverlapping<TFilter>(Vector3 centre, float radius, int layer, TFilter filter)
        where TFilter : struct, IBodyFilter
    {
        ThrowIfDisposed();
        CheckQuery(centre, radius, layer);
        JVector c = Interop.ToJitter(centre);
        PhysicsBody? best = null;
        if (boxesByLayer[layer] > 0)
        {
            List<PhysicsBody> found = boxHits ??= new List<PhysicsBody>(64);
            BoxQuery boxes = new(found, layer, c, radius);
            JVector extent = new(radius);
            world.DynamicTree.Query(ref boxes, new JBoundingBox(c - extent, c + extent));
            for (int i = 0; i < found.Count; i++)
            {
                best = Better(best, found[i], ref filter);
            }
            found.Clear();
        }
        spheres.Build();
        ReadOnlySpan<SphereGrid.Entry> all = spheres.Entries;
        spheres.Window(c, radius + spheres.MaxRadius, out int x0, out int x1, out int z0, out int z1);
        for (int z = z0; z <= z1; z++)
        {
            spheres.Run(z, x0, x1, out int start, out int end);
            for (int i = start; i < end; i++)
            {
                if (InReach(in all[i], c, radius, layer))
                {
                    best = Better(best, all[i].Body, ref filter);
                }
            }
        }
        ReadOnlySpan<PhysicsBody> waiting = spheres.Pending;
        for (int i = 0; i < waiting.Length; i++)
        {
            PhysicsBody body = waiting[i];
            if (body.InWorld && body.rigid != null && body.LayerUnchecked == layer && OverlapsSphere(body, centre, radius))
            {
                best = Better(best, body, ref filter);
            }
        }
        return best;
    }

    private static PhysicsBody? Better<TFilter>(PhysicsBody? best, PhysicsBody body, ref TFilter filter)
        where TFilter : struct, IBodyFilter =>
        (best == null || body.Index < best.Index) && filter.Accepts(body) ? body : best;

    internal static void CheckQuery(Vector3 centre, float radius, int layer)
    {
        Layers.Check(layer, nameof(layer));
        if (!(radius >= 0f) || !float.IsFinite(radius) || !float.IsFinite(centre.X) || !float.IsFinite(centre.Y) || !float.IsFinite(centre.Z))
        {
            throw new ArgumentException($"OverlapSphere needs a finite centre and radius, got {centre} and {radius}.");
        }
    }

    /// <summary>A body other than a sphere, in the world, moves from one layer to another.</summary>
    internal void BoxLayerChanged(int from, int to)
    {
        boxesByLayer[from]--;
        boxesByLayer[to]++;
    }

    // Sorted on the indices, read once into an array of their own: a comparison that reads two bodies at every step
    // of the sort was most of a query around a packed crowd, which finds hundreds.
    private static void SortByIndex(List<PhysicsBody> results)
    {
        int count = results.Count;
        if (count < 2)
        {
            return;
        }
        int[] keys = sortKeys ??= new int[256];
        if (keys.Length < count)
        {
            keys = sortKeys = new int[Math.Max(count, keys.Length * 2)];
        }
        Span<PhysicsBody> found = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(results);
        Span<int> indices = keys.AsSpan(0, count);
        for (int i = 0; i < count; i++)
        {
            indices[i] = found[i].Index;
        }
        indices.Sort(found);
    }

    /// <summary>Adds the boxes on one layer that the tree finds and that overlap the query sphere.</summary>
    private readonly struct BoxQuery : ISink<IDynamicTreeProxy>
    {
        private readonly List<PhysicsBody> results;
        private readonly int layer;
        private readonly JVector centre;
        private readonly float radius;

        public BoxQuery(List<PhysicsBody> results, int layer, JVector centre, float radius)
        {
            this.results = results;
            this.layer = layer;
            this.centre = centre;
            this.radius = radius;
        }

        public void Add(in IDynamicTreeProxy proxy)
        {
            if (proxy is not ColliderShape shape)
            {
                return;
            }
            PhysicsBody body = shape.Owner;
            if (body.LayerUnchecked == layer && body.InWorld && body.rigid != null && Touches(shape, body.rigid, centre, radius))
            {
                results.Add(body);
            }
        }
    }

    /// <summary>Adds the spheres on <paramref name="layer"/> that overlap the query sphere: the grid's cells around it, then those waiting.</summary>
    private void QuerySpheres(JVector c, float radius, int layer, List<PhysicsBody> results)
    {
        spheres.Build();
        ReadOnlySpan<SphereGrid.Entry> all = spheres.Entries;
        float reach = radius + spheres.MaxRadius;
        spheres.Window(c, reach, out int x0, out int x1, out int z0, out int z1);
        for (int z = z0; z <= z1; z++)
        {
            spheres.Run(z, x0, x1, out int start, out int end);
            for (int i = start; i < end; i++)
            {
                if (InReach(in all[i], c, radius, layer))
                {
                    results.Add(all[i].Body);
                }
            }
        }
        ReadOnlySpan<PhysicsBody> waiting = spheres.Pending;
        for (int i = 0; i < waiting.Length; i++)
        {
            PhysicsBody body = waiting[i];
            if (body.InWorld && body.rigid != null && body.LayerUnchecked == layer && OverlapsSphere(body, Interop.ToNumerics(c), radius))
            {
                results.Add(body);
            }
        }
    }

    // The entry's own numbers first: its body is read only for what lies in reach.
    private static bool InReach(in SphereGrid.Entry entry, JVector c, float radius, int layer)
    {
        float reach = radius + entry.Radius;
        return (entry.Centre - c).LengthSquared() <= reach * reach && entry.Current && entry.Body.LayerUnchecked == layer;
    }

    /// <summary>Whether <paramref name="body"/>, in the world, overlaps the sphere; the exact test of <see cref="OverlapSphere"/>.</summary>
    public bool OverlapsSphere(PhysicsBody body, Vector3 centre, float radius)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (!body.InWorld || body.rigid == null)
        {
            return false;
        }
        return Touches(body.ColliderShape, body.rigid, Interop.ToJitter(centre), radius);
    }

    // Both shapes are simple enough for exact closed forms: a distance for two spheres, the closest point of the
    // (turned) box for a box; far cheaper than the general convex test.
    private static bool Touches(ColliderShape shape, Jitter2.Dynamics.RigidBody rigid, JVector c, float radius)
    {
        JQuaternion orientation = rigid.Orientation;
        JVector shapeCentre = rigid.Position + JVector.Transform(shape.Centre, orientation);
        JVector offset = c - shapeCentre;
        if (shape.Kind == ShapeKind.SPHERE)
        {
            float reach = radius + shape.Radius;
            return offset.LengthSquared() <= reach * reach;
        }
        // The query's centre in the box's own axes, then its distance to the box.
        JVector local = JVector.ConjugatedTransform(offset, orientation);
        JVector half = shape.HalfExtents;
        float dx = MathF.Max(MathF.Abs(local.X) - half.X, 0f);
        float dy = MathF.Max(MathF.Abs(local.Y) - half.Y, 0f);
        float dz = MathF.Max(MathF.Abs(local.Z) - half.Z, 0f);
        return (dx * dx) + (dy * dy) + (dz * dz) <= radius * radius;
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
    public void RunInBatches(IBatchWork work, int count, int minBatch = 64, int batchesPerThread = 1)
    {
        ThrowIfDisposed();
        ArgumentNullException.ThrowIfNull(work);
        if (delivering)
        {
            throw new InvalidOperationException("Work cannot be shared out while the world delivers contacts.");
        }
        int batches = Math.Min(threadCount * Math.Max(batchesPerThread, 1), count / Math.Max(minBatch, 1));
        if (batches <= 1)
        {
            if (count > 0)
            {
                work.Run(0, count);
            }
            return;
        }
        batches = Math.Min(batches, WorkerBatches.MAX);
        // Queries from the batches only read the grid: it is built now, not by the first of them.
        spheres.Build();
        lock (poolGate)
        {
            JitterPool pool = JitterPool.Instance;
            if (pool.ThreadCount != threadCount)
            {
                pool.ChangeThreadCount(threadCount);
            }
            bool asleep = pool.IsPaused;
            for (int b = 0; b < batches; b++)
            {
                pool.AddTask(runBatch, new WorkBatch(work, count * b / batches, count * (b + 1) / batches));
            }
            try
            {
                pool.Execute();
            }
            finally
            {
                if (asleep)
                {
                    // Not woken for a step: they would otherwise poll for work until the next one ends.
                    pool.PauseWorkers();
                }
            }
        }
    }

    /// <summary>
    /// Wakes the workers ahead of work shared out soon (<see cref="RunInBatches"/>, then the step), so that it does
    /// not wait for them: waking a dozen sleeping threads took longer than the work. They go back to sleep at the
    /// end of the next step.
    /// </summary>
    public void WakeWorkers()
    {
        if (threadCount > 1)
        {
            lock (poolGate)
            {
                JitterPool.Instance.ResumeWorkers();
            }
        }
    }

    private readonly record struct WorkBatch(IBatchWork Work, int Start, int End);

    private static void RunBatch(WorkBatch batch) => batch.Work.Run(batch.Start, batch.End);

    /// <summary>Names of the stages <see cref="AddStageTimes"/> reports, in its order.</summary>
    internal static string[] StageNames()
    {
        string[] names = new string[(int)JitterWorld.Timings.Last + 1];
        names[0] = "SphereContacts";
        for (int i = 0; i < (int)JitterWorld.Timings.Last; i++)
        {
            names[i + 1] = ((JitterWorld.Timings)i).ToString();
        }
        return names;
    }

    /// <summary>Adds the milliseconds of each stage of the last step to <paramref name="sums"/>; for benchmarks.</summary>
    internal void AddStageTimes(Span<double> sums)
    {
        ReadOnlySpan<double> stages = world.DebugTimings;
        sums[0] += sphereContacts.LastMilliseconds;
        for (int i = 0; i < stages.Length && i + 1 < sums.Length; i++)
        {
            sums[i + 1] += stages[i];
        }
        // The library's pre-step slot is where the sphere contacts are found.
        sums[1 + (int)JitterWorld.Timings.PreStep] -= sphereContacts.LastMilliseconds;
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        world.Dispose();
    }

    internal void QueueMove(PhysicsBody body)
    {
        if (SphereRequests.Handles(body))
        {
            return;
        }
        if (!body.moveQueued)
        {
            body.moveQueued = true;
            movers.Add(body);
        }
    }

    internal void ShapeChanged(ColliderShape shape)
    {
        if (shape.Kind == ShapeKind.SPHERE)
        {
            if (shape.Owner.InWorld)
            {
                spheres.Moved(shape.Owner);
            }
            return;
        }
        shape.UpdateWorldBoundingBox();
        world.DynamicTree.Update(shape);
    }

    /// <summary>A body in the world was placed somewhere by hand rather than by a step.</summary>
    internal void Teleported(PhysicsBody body)
    {
        if (body.Shape == ShapeKind.SPHERE && body.InWorld)
        {
            spheres.Moved(body);
        }
    }

    // The step begins: the game's new velocities go in, then the spheres' contacts are found.
    private void FindSphereContacts(TimeStep step)
    {
        sphereRequests.Apply(stepThreads, step.StepDt);
        sphereContacts.Find(stepThreads, StepCount, step.StepDt);
    }

    // The bodies have just moved and the workers are still awake: the queries before the next step and that
    // step's contacts both read this grid.
    private void RebuildSphereGrid(TimeStep step)
    {
        sphereContacts.EndStep();
        sphereRequests.End(stepThreads);
        sphereContacts.Rebuild(stepThreads);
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
            if (body.hasMoveTarget)
            {
                // A velocity set by the game and not yet written is the one to give back after the move.
                body.savedVelocity = body.Velocity;
                body.velocityQueued = false;
                rigid.Velocity = Interop.ToJitter((body.moveTarget - Interop.ToNumerics(rigid.Position)) * inverseDt);
            }
            if (body.hasRotateTarget)
            {
                body.savedAngularVelocity = Interop.ToNumerics(rigid.AngularVelocity);
                rigid.AngularVelocity = Interop.ToJitter(TurnRate(Interop.ToNumerics(rigid.Orientation), body.rotateTarget, inverseDt));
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
            if (SphereRequests.Handles(body))
            {
                // Its move was undone at the end of the step, with the other spheres'.
                body.moveQueued = false;
                continue;
            }
            if (rigid != null && body.InWorld && body.Motion != BodyMotion.STATIC)
            {
                if (body.hasMoveTarget)
                {
                    rigid.Velocity = Interop.ToJitter(body.savedVelocity);
                }
                if (body.hasRotateTarget)
                {
                    rigid.AngularVelocity = Interop.ToJitter(body.savedAngularVelocity);
                }
            }
            body.ClearMove();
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

    private static void Deliver(PhysicsBody self, PhysicsBody other, bool trigger)
    {
        if (self.InWorld)
        {
            self.ContactListener?.OnContactEnter(self, other, trigger);
        }
    }

    private void FlushRemovals()
    {
        for (int i = 0; i < pendingRemovals.Count; i++)
        {
            PhysicsBody body = pendingRemovals[i];
            body.removalPending = false;
            if (!body.InWorld)
            {
                Detach(body);
            }
        }
        pendingRemovals.Clear();
    }

    private void Detach(PhysicsBody body)
    {
        Jitter2.Dynamics.RigidBody? rigid = body.rigid;
        if (rigid == null)
        {
            return;
        }
        body.SyncFromRigid();
        // It stays in the movers list (if there) until the next step passes over it.
        body.hasMoveTarget = false;
        body.hasRotateTarget = false;
        body.rigid = null;
        contacts.Forget(body);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Park(body, rigid);
        LibraryAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>
    /// Keeps a library body that left the world, still and far away, for its next entry: pooled objects come and
    /// go all the time, and making library bodies afresh allocated kilobytes a step. The pair filter ignores
    /// bodies out of the world, so a parked body never touches anything.
    /// </summary>
    private void Park(PhysicsBody body, Jitter2.Dynamics.RigidBody rigid)
    {
        if (rigid.MotionType != MotionType.Static)
        {
            rigid.Velocity = JVector.Zero;
            rigid.AngularVelocity = JVector.Zero;
        }
        rigid.AllowedMotion = MotionAxes.All;
        rigid.MotionType = MotionType.Static;
        rigid.Position = new JVector(PARKING_X + (body.Index * PARKING_SPACING), 0f, PARKING_Z);
        body.parked = rigid;
    }

    private void CheckOwn(PhysicsBody body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (body.World != this)
        {
            throw new ArgumentException($"Body {body.Index} belongs to another physics world.", nameof(body));
        }
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(disposed, this);
}
