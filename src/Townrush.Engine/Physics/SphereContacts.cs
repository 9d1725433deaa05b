using System;
using System.Collections.Generic;
using System.Diagnostics;
using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JitterPool = Jitter2.Parallelization.ThreadPool;
using JitterWorld = Jitter2.World;

namespace Townrush.Engine.Physics;

/// <summary>
/// Finds the contacts of every sphere at the start of a step, before the library solves: sphere against sphere
/// through <see cref="SphereGrid"/>, sphere against box through the library's tree (which holds only boxes), both
/// in closed form. Each contact goes to the library exactly as its own detection would hand it over: the two
/// shapes ordered by shape id (which keys the pair's arbiter), pairs of two bodies that are not dynamic skipped,
/// the same narrow-phase filter applied. Runs on the library's workers; nothing here depends on their order.
/// The library's own way to hand over a contact takes shared locks that its workers queued on; here each worker
/// adds a contact straight to a pair's arbiter when it has one, since no arbiter is made or moved meanwhile and
/// each pair is met once, and only the pairs that begin touching go through the library's locked call, after
/// the workers are done.
/// </summary>
internal sealed class SphereContacts
{
    private readonly JitterWorld world;
    private readonly PairFilter filter;
    private readonly SphereGrid grid;
    private readonly Action<Batch> gatherBatch;
    private readonly Action<Batch> findBatch;
    // One list of new pairs per batch, so that workers never share one.
    private readonly List<NewContact>[] newContacts = new List<NewContact>[MAX_BATCHES];

    public SphereContacts(JitterWorld world, PairFilter filter, SphereGrid grid)
    {
        this.world = world;
        this.filter = filter;
        this.grid = grid;
        gatherBatch = GatherBatch;
        findBatch = FindBatch;
        for (int i = 0; i < newContacts.Length; i++)
        {
            newContacts[i] = new List<NewContact>(64);
        }
    }

    private const int MAX_BATCHES = 64;

    /// <summary>Milliseconds the last search took, the grid's build included.</summary>
    public double LastMilliseconds { get; private set; }

    private readonly record struct Batch(int Start, int End, int Index);

    /// <summary>A contact of two shapes without an arbiter yet, in the library's order.</summary>
    private readonly record struct NewContact(ColliderShape A, ColliderShape B, JVector PointA, JVector PointB, JVector Normal);

    /// <summary>Registers every sphere contact of the coming step, on <paramref name="threads"/> threads.</summary>
    public void Find(int threads)
    {
        long start = Stopwatch.GetTimestamp();
        if (!grid.IsBuilt)
        {
            Rebuild(threads);
        }
        int count = grid.Entries.Length;
        int batches = Batches(threads, count);
        if (batches == 1)
        {
            FindBatch(new Batch(0, count, 0));
        }
        else
        {
            RunOnWorkers(findBatch, count, batches);
        }
        FindPending();
        for (int b = 0; b < batches; b++)
        {
            List<NewContact> fresh = newContacts[b];
            for (int i = 0; i < fresh.Count; i++)
            {
                NewContact c = fresh[i];
                world.RegisterContact(c.A.ShapeId, c.B.ShapeId, c.A.Owner.rigid!, c.B.Owner.rigid!, c.PointA, c.PointB, c.Normal);
            }
            fresh.Clear();
        }
        LastMilliseconds = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    /// <summary>Builds the grid afresh from where the bodies are now, reading them on the workers.</summary>
    public void Rebuild(int threads)
    {
        grid.Invalidate();
        int count = grid.Count;
        int batches = Batches(threads, count);
        if (batches == 1)
        {
            grid.Build();
            return;
        }
        grid.PrepareBuild();
        RunOnWorkers(gatherBatch, count, batches);
        grid.Sort();
    }

    // Too few spheres to share out and the workers would cost more than they save.
    private static int Batches(int threads, int count) =>
        threads <= 1 || count < 16 * threads ? 1 : Math.Min(threads, MAX_BATCHES);

    private static void RunOnWorkers(Action<Batch> work, int count, int batches)
    {
        JitterPool pool = JitterPool.Instance;
        for (int b = 0; b < batches; b++)
        {
            pool.AddTask(work, new Batch(count * b / batches, count * (b + 1) / batches, b));
        }
        pool.Execute();
    }

    private void GatherBatch(Batch batch) => grid.Gather(batch.Start, batch.End);

    private void FindBatch(Batch batch)
    {
        ReadOnlySpan<SphereGrid.Entry> entries = grid.Entries;
        for (int i = batch.Start; i < batch.End; i++)
        {
            ref readonly SphereGrid.Entry self = ref entries[i];
            if (self.Current)
            {
                FindSpheres(batch.Index, i, self);
                FindBoxes(batch.Index, self);
            }
        }
    }

    private void FindBoxes(int batch, in SphereGrid.Entry sphere)
    {
        BoxProbe probe = new(this, batch, sphere);
        JVector extent = new(sphere.Radius);
        JBoundingBox box = new(sphere.Centre - extent, sphere.Centre + extent);
        world.DynamicTree.Query(ref probe, box);
    }

    /// <summary>
    /// The spheres added or placed since the grid was built, on the calling thread: against the grid's spheres
    /// within reach (whatever their size), against each other, and against the boxes.
    /// </summary>
    private void FindPending()
    {
        ReadOnlySpan<PhysicsBody> waiting = grid.Pending;
        ReadOnlySpan<SphereGrid.Entry> entries = grid.Entries;
        for (int p = 0; p < waiting.Length; p++)
        {
            if (!Waiting(waiting[p], out SphereGrid.Entry self))
            {
                continue;
            }
            float reach = self.Radius + grid.MaxRadius;
            int firstColumn = grid.ColumnOf(self.Centre.X - reach);
            int lastColumn = grid.ColumnOf(self.Centre.X + reach);
            int lastRow = grid.RowOf(self.Centre.Z + reach);
            for (int row = grid.RowOf(self.Centre.Z - reach); row <= lastRow; row++)
            {
                grid.Run(row, firstColumn, lastColumn, out int start, out int end);
                for (int j = start; j < end; j++)
                {
                    if (entries[j].Current)
                    {
                        SpherePair(0, self, entries[j]);
                    }
                }
            }
            for (int q = p + 1; q < waiting.Length; q++)
            {
                if (Waiting(waiting[q], out SphereGrid.Entry other))
                {
                    SpherePair(0, self, other);
                }
            }
            FindBoxes(0, self);
        }
    }

    private static bool Waiting(PhysicsBody body, out SphereGrid.Entry entry)
    {
        entry = default;
        if (!body.InWorld || body.rigid == null)
        {
            return false;
        }
        entry.Body = body;
        entry.Centre = body.ColliderShape.WorldCentre();
        entry.Radius = body.ColliderShape.Radius;
        return true;
    }

    /// <summary>
    /// Pairs with the spheres after <paramref name="index"/> in the grid's order, so each pair is met once: the rest
    /// of its own row's three cells, and the three cells of the next row.
    /// </summary>
    private void FindSpheres(int batch, int index, in SphereGrid.Entry self)
    {
        ReadOnlySpan<SphereGrid.Entry> entries = grid.Entries;
        grid.Run(self.CellZ, self.CellX - 1, self.CellX + 1, out int start, out int end);
        for (int j = index + 1; j < end; j++)
        {
            if (entries[j].Current)
            {
                SpherePair(batch, self, entries[j]);
            }
        }
        grid.Run(self.CellZ + 1, self.CellX - 1, self.CellX + 1, out start, out end);
        for (int j = start; j < end; j++)
        {
            if (entries[j].Current)
            {
                SpherePair(batch, self, entries[j]);
            }
        }
    }

    private void SpherePair(int batch, in SphereGrid.Entry a, in SphereGrid.Entry b)
    {
        if (!Collides(a.Body, b.Body))
        {
            return;
        }
        JVector between = b.Centre - a.Centre;
        float reach = a.Radius + b.Radius;
        float distanceSquared = between.LengthSquared();
        if (distanceSquared >= reach * reach)
        {
            return;
        }
        float distance = MathF.Sqrt(distanceSquared);
        // Two centres on one spot: any direction will do, a fixed one keeps the step reproducible.
        JVector normal = distance > 1e-6f ? between * (1f / distance) : JVector.UnitX;
        Register(batch, a.Body.ColliderShape, b.Body.ColliderShape, a.Centre + normal * a.Radius, b.Centre - normal * b.Radius, normal, reach - distance);
    }

    private void SphereBox(int batch, in SphereGrid.Entry sphere, ColliderShape box)
    {
        PhysicsBody boxBody = box.Owner;
        RigidBody? boxRigid = boxBody.rigid;
        if (boxRigid == null || !boxBody.InWorld || !Collides(sphere.Body, boxBody))
        {
            return;
        }
        JQuaternion orientation = boxRigid.Orientation;
        JVector boxCentre = boxRigid.Position + JVector.Transform(box.Centre, orientation);
        JVector local = JVector.ConjugatedTransform(sphere.Centre - boxCentre, orientation);
        JVector half = box.HalfExtents;
        JVector closest = new(
            Math.Clamp(local.X, -half.X, half.X),
            Math.Clamp(local.Y, -half.Y, half.Y),
            Math.Clamp(local.Z, -half.Z, half.Z));
        JVector outside = local - closest;
        float radius = sphere.Radius;
        float outsideSquared = outside.LengthSquared();
        JVector localNormal;
        float depth;
        if (outsideSquared > 0f)
        {
            if (outsideSquared >= radius * radius)
            {
                return;
            }
            float distance = MathF.Sqrt(outsideSquared);
            localNormal = outside * (1f / distance);
            depth = radius - distance;
        }
        else
        {
            // The centre is inside the box: out through the nearest face.
            float gapX = half.X - MathF.Abs(local.X);
            float gapY = half.Y - MathF.Abs(local.Y);
            float gapZ = half.Z - MathF.Abs(local.Z);
            if (gapX <= gapY && gapX <= gapZ)
            {
                localNormal = new JVector(local.X < 0f ? -1f : 1f, 0f, 0f);
                closest.X = localNormal.X * half.X;
                depth = gapX + radius;
            }
            else if (gapZ <= gapY)
            {
                localNormal = new JVector(0f, 0f, local.Z < 0f ? -1f : 1f);
                closest.Z = localNormal.Z * half.Z;
                depth = gapZ + radius;
            }
            else
            {
                localNormal = new JVector(0f, local.Y < 0f ? -1f : 1f, 0f);
                closest.Y = localNormal.Y * half.Y;
                depth = gapY + radius;
            }
        }
        // From the box toward the sphere.
        JVector normal = JVector.Transform(localNormal, orientation);
        JVector onBox = boxCentre + JVector.Transform(closest, orientation);
        Register(batch, box, sphere.Body.ColliderShape, onBox, sphere.Centre - normal * radius, normal, depth);
    }

    private bool Collides(PhysicsBody a, PhysicsBody b) =>
        (a.Motion == BodyMotion.DYNAMIC || b.Motion == BodyMotion.DYNAMIC) && filter.Touches(a.LayerUnchecked, b.LayerUnchecked);

    /// <summary>
    /// Hands one contact to the library; <paramref name="normal"/> points from <paramref name="a"/> toward
    /// <paramref name="b"/> and each point lies on its own shape's surface, deepest into the other.
    /// </summary>
    private void Register(int batch, ColliderShape a, ColliderShape b, JVector pointA, JVector pointB, JVector normal, float penetration)
    {
        if (b.ShapeId < a.ShapeId)
        {
            (a, b) = (b, a);
            (pointA, pointB) = (pointB, pointA);
            normal = -normal;
        }
        if (!filter.Filter(a, b, ref pointA, ref pointB, ref normal, ref penetration))
        {
            return;
        }
        if (FindArbiter(a.Owner.rigid!, b.Owner.rigid!) is Arbiter arbiter)
        {
            ref ContactData data = ref arbiter.Handle.Data;
            data.ResetMode(ContactData.SolveMode.None);
            data.AddContact(pointA, pointB, normal);
            return;
        }
        newContacts[batch].Add(new NewContact(a, b, pointA, pointB, normal));
    }

    /// <summary>
    /// The arbiter of two bodies, from the first body's own set: reading it takes no lock, unlike the world's table,
    /// whose shard locks the workers queued on. A body has one shape, so one arbiter per pair of bodies.
    /// </summary>
    private static Arbiter? FindArbiter(RigidBody first, RigidBody second)
    {
        foreach (Arbiter arbiter in first.Contacts)
        {
            if (arbiter.Body1 == first && arbiter.Body2 == second)
            {
                return arbiter;
            }
        }
        return null;
    }

    /// <summary>Meets the boxes the tree finds around one sphere.</summary>
    private struct BoxProbe : ISink<IDynamicTreeProxy>
    {
        private readonly SphereContacts owner;
        private readonly int batch;
        private readonly SphereGrid.Entry sphere;

        public BoxProbe(SphereContacts owner, int batch, in SphereGrid.Entry sphere)
        {
            this.owner = owner;
            this.batch = batch;
            this.sphere = sphere;
        }

        public void Add(in IDynamicTreeProxy proxy)
        {
            if (proxy is ColliderShape box)
            {
                owner.SphereBox(batch, sphere, box);
            }
        }
    }
}
