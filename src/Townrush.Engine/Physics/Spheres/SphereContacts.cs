using System;
using System.Collections.Generic;
using System.Diagnostics;
using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JitterWorld = Jitter2.World;

namespace Townrush.Engine.Physics;

/// <summary>
/// Finds the contacts of every sphere at the start of a step, before the library solves: sphere against sphere
/// through <see cref="SphereGrid"/>, sphere against box through the library's tree (which holds only boxes), both
/// in closed form, on the library's workers. <see cref="SphereSolver"/> then solves them, and the pairs that begin
/// touching go to the contact queue. Only a contact with a box that is pushed back (a dynamic box) goes to the
/// library, as its own detection would hand it over: the two shapes ordered by shape id, the same narrow-phase
/// filter applied; a worker adds it straight to the pair's arbiter when there is one, and only pairs that begin
/// touching go through the library's locked call, after the workers are done. Pairs are read back in the order one
/// thread would find them, so nothing depends on the number of workers.
/// Over 400 lines for a reason: the sphere and box searches share the per-batch lists and the order they are read
/// back in, which is what keeps the result the same on any number of threads.
/// </summary>
internal sealed class SphereContacts
{
    private readonly JitterWorld world;
    private readonly PhysicsWorld owner;
    private readonly PairFilter filter;
    private readonly SphereGrid grid;
    private readonly ContactQueue contacts;
    private readonly WorkerPool workers;
    private readonly SphereSolver solver;
    private readonly Action<WorkerRange> gatherBatch;
    private readonly Action<WorkerRange> findBatch;
    private readonly Action<WorkerRange> endBatch;
    // The requests EndStep undoes, while it runs.
    private SphereRequests? ending;
    // One set of lists per batch, so that workers never share one; the last set is for the spheres waiting in the
    // grid's list. Read back in batch order, which is the order of one thread.
    private readonly List<NewContact>[] newContacts = new List<NewContact>[WorkerPool.MAX_BATCHES + 1];
    private readonly List<SpherePair>[] pairs = new List<SpherePair>[WorkerPool.MAX_BATCHES + 1];
    private readonly List<ContactEvent>[] began = new List<ContactEvent>[WorkerPool.MAX_BATCHES + 1];
    private readonly List<SphereGrid.Entry> waiting = new(64);
    private long step;
    // The owner's body traits, taken as the search begins: no body is created while it runs.
    private BodyTraits[] traits = Array.Empty<BodyTraits>();

    public SphereContacts(PhysicsWorld owner, JitterWorld world, PairFilter filter, SphereGrid grid, ContactQueue contacts, WorkerPool workers)
    {
        this.workers = workers;
        solver = new SphereSolver(owner, grid, workers);
        this.owner = owner;
        this.world = world;
        this.filter = filter;
        this.grid = grid;
        this.contacts = contacts;
        gatherBatch = GatherBatch;
        findBatch = FindBatch;
        endBatch = EndBatch;
        for (int i = 0; i <= WorkerPool.MAX_BATCHES; i++)
        {
            newContacts[i] = new List<NewContact>(16);
            pairs[i] = new List<SpherePair>(256);
            began[i] = new List<ContactEvent>(32);
        }
    }

    private const int PENDING = WorkerPool.MAX_BATCHES;

    /// <summary>Milliseconds the last search took, the grid's build included.</summary>
    public double LastMilliseconds { get; private set; }

    /// <summary>A contact of two shapes without an arbiter yet, in the library's order.</summary>
    private readonly record struct NewContact(ColliderShape A, ColliderShape B, JVector PointA, JVector PointB, JVector Normal);

    /// <summary>
    /// Finds every sphere contact of step <paramref name="stepCount"/> on the workers and
    /// solves them: contacts with spheres and with boxes that do not move by themselves here, those with moving
    /// boxes by the library. Pairs that begin touching are reported to the contact queue.
    /// </summary>
    public void Find(long stepCount, float dt)
    {
        long start = Stopwatch.GetTimestamp();
        step = stepCount;
        traits = owner.Traits;
        solver.UseTraits(traits);
        if (!grid.IsBuilt)
        {
            Rebuild();
        }
        int count = grid.Entries.Length;
        MarkBoxes();
        GatherWaiting();
        solver.Begin(count + waiting.Count);
        int batches = Batches(count);
        workers.Run(findBatch, count, batches);
        FindPending(count);
        for (int b = 0; b < batches; b++)
        {
            Collect(b);
        }
        Collect(PENDING);
        solver.Solve(dt, step);
        LastMilliseconds = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    /// <summary>The solver of the spheres' contacts, which reads each sphere as the requests are applied.</summary>
    public SphereSolver Solver => solver;

    /// <summary>
    /// After the library's step, in one pass over the spheres in the order of the grid's members, a few hundred at a
    /// time so that each body's library data is fetched once: what the solve added only for that step comes off
    /// again, the game's moves are undone (<paramref name="requests"/>), and the grid reads where the sphere is now.
    /// Then the grid is sorted afresh. Each body's part is its own, so the order of the parts changes nothing.
    /// </summary>
    public void EndStep(SphereRequests requests)
    {
        grid.Invalidate();
        grid.PrepareBuild();
        int count = grid.Count;
        ending = requests;
        try
        {
            workers.Run(endBatch, count, Batches(count));
        }
        finally
        {
            ending = null;
        }
        solver.EndStep();
        grid.Sort();
    }

    // Members handled together by each stage of EndStep: their data stays in the core's cache between the stages.
    private const int END_CHUNK = 256;

    private void EndBatch(WorkerRange batch)
    {
        for (int start = batch.Start; start < batch.End; start += END_CHUNK)
        {
            int end = Math.Min(start + END_CHUNK, batch.End);
            solver.Unpush(start, end);
            ending!.End(start, end);
            grid.Gather(start, end);
        }
    }

    private void Collect(int batch)
    {
        solver.AddPairs(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(pairs[batch]));
        pairs[batch].Clear();
        List<ContactEvent> events = began[batch];
        for (int i = 0; i < events.Count; i++)
        {
            contacts.Began(events[i].A, events[i].B);
        }
        events.Clear();
        List<NewContact> fresh = newContacts[batch];
        for (int i = 0; i < fresh.Count; i++)
        {
            NewContact c = fresh[i];
            world.RegisterContact(c.A.ShapeId, c.B.ShapeId, c.A.Owner.rigid!, c.B.Owner.rigid!, c.PointA, c.PointB, c.Normal);
        }
        fresh.Clear();
    }

    /// <summary>Builds the grid afresh from where the bodies are now, reading them on the workers.</summary>
    public void Rebuild()
    {
        grid.Invalidate();
        int count = grid.Count;
        int batches = Batches(count);
        if (batches == 1)
        {
            grid.Build();
            return;
        }
        grid.PrepareBuild();
        workers.Run(gatherBatch, count, batches);
        grid.Sort();
    }

    // Too few spheres to share out and the workers would cost more than they save.
    private int Batches(int count) => workers.BatchCount(count, 16);

    private void GatherBatch(WorkerRange batch) => grid.Gather(batch.Start, batch.End);

    // How many spheres ahead the search starts fetching a sphere's data by body index: far enough for memory to
    // answer in time, near enough that it is still in the cache when the sphere's turn comes.
    private const int FETCH_AHEAD = 8;

    private void FindBatch(WorkerRange batch)
    {
        ReadOnlySpan<SphereGrid.Entry> entries = grid.Entries;
        for (int i = batch.Start; i < batch.End; i++)
        {
            if (i + FETCH_AHEAD < batch.End)
            {
                int ahead = entries[i + FETCH_AHEAD].Index;
                solver.Prefetch(ahead);
                owner.Prefetch(ahead);
            }
            ref readonly SphereGrid.Entry self = ref entries[i];
            if (grid.IsCurrent(in self))
            {
                solver.SetBody(i, self.Index);
                FindSpheres(batch.Index, i, self);
                if (grid.NearBox(in self))
                {
                    FindBoxes(batch.Index, i, self);
                }
            }
        }
    }

    /// <summary>
    /// Marks the grid's cells that a box in the world comes within a sphere's reach of: most spheres of a crowd are
    /// far from every wall and house, and asking the library's tree around each of them was a large part of the
    /// search. The reach is the box's exact extent from the same pose the contact test reads, plus the widest
    /// sphere and a margin, so no sphere that could touch a box is left out.
    /// </summary>
    private void MarkBoxes()
    {
        grid.ClearBoxes();
        float reach = grid.MaxRadius + BOX_MARGIN;
        ReadOnlySpan<IDynamicTreeProxy> proxies = world.DynamicTree.Proxies.Elements;
        for (int i = 0; i < proxies.Length; i++)
        {
            // A box on a layer that touches nothing (the user's box, which spans its crowd) meets no sphere.
            if (proxies[i] is not ColliderShape { Kind: ShapeKind.BOX } box || !box.Owner.InWorld || box.Owner.rigid is not { } rigid
                || !filter.TouchesAny(box.Owner.LayerUnchecked))
            {
                continue;
            }
            box.CalculateBoundingBox(rigid.Orientation, rigid.Position, out JBoundingBox bounds);
            grid.MarkBox(bounds.Min.X - reach, bounds.Max.X + reach, bounds.Min.Z - reach, bounds.Max.Z + reach);
        }
    }

    // Room for rounding between the extent above and the contact test.
    private const float BOX_MARGIN = 0.01f;

    private void FindBoxes(int batch, int slot, in SphereGrid.Entry sphere)
    {
        BoxProbe probe = new(this, batch, slot, sphere);
        JVector extent = new(sphere.Radius);
        JBoundingBox box = new(sphere.Centre - extent, sphere.Centre + extent);
        int first = pairs[batch].Count;
        world.DynamicTree.Query(ref probe, box);
        // The tree's shape, and so the order it finds boxes in, depends on how the library's threads updated it;
        // the solve must meet them in the same order on every run.
        Span<SpherePair> found = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(pairs[batch])[first..];
        for (int i = 1; i < found.Length; i++)
        {
            SpherePair pair = found[i];
            int j = i - 1;
            for (; j >= 0 && found[j].BoxIndex > pair.BoxIndex; j--)
            {
                found[j + 1] = found[j];
            }
            found[j + 1] = pair;
        }
    }

    /// <summary>The spheres added or placed since the grid was built and still in the world; their slots follow the grid's.</summary>
    private void GatherWaiting()
    {
        waiting.Clear();
        ReadOnlySpan<PhysicsBody> list = grid.Pending;
        for (int p = 0; p < list.Length; p++)
        {
            PhysicsBody body = list[p];
            if (body.InWorld && body.rigid != null)
            {
                waiting.Add(new SphereGrid.Entry
                {
                    Body = body,
                    Index = body.Index,
                    Centre = body.ColliderShape.WorldCentre(),
                    Radius = body.ColliderShape.Radius,
                });
            }
        }
    }

    /// <summary>
    /// The waiting spheres, on the calling thread: against the grid's spheres within reach (whatever their size),
    /// against each other, and against the boxes.
    /// </summary>
    private void FindPending(int firstSlot)
    {
        ReadOnlySpan<SphereGrid.Entry> entries = grid.Entries;
        for (int p = 0; p < waiting.Count; p++)
        {
            SphereGrid.Entry self = waiting[p];
            int slot = firstSlot + p;
            solver.SetBody(slot, self.Index);
            float reach = self.Radius + grid.MaxRadius;
            grid.Window(self.Centre, reach, out int firstColumn, out int lastColumn, out int firstRow, out int lastRow);
            for (int row = firstRow; row <= lastRow; row++)
            {
                grid.Run(row, firstColumn, lastColumn, out int start, out int end);
                for (int j = start; j < end; j++)
                {
                    if (grid.IsCurrent(in entries[j]))
                    {
                        SpherePair(PENDING, slot, self, j, entries[j]);
                    }
                }
            }
            for (int q = p + 1; q < waiting.Count; q++)
            {
                SpherePair(PENDING, slot, self, firstSlot + q, waiting[q]);
            }
            FindBoxes(PENDING, slot, self);
        }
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
            if (grid.IsCurrent(in entries[j]))
            {
                SpherePair(batch, index, self, j, entries[j]);
            }
        }
        grid.Run(self.CellZ + 1, self.CellX - 1, self.CellX + 1, out start, out end);
        for (int j = start; j < end; j++)
        {
            if (grid.IsCurrent(in entries[j]))
            {
                SpherePair(batch, index, self, j, entries[j]);
            }
        }
    }

    private void SpherePair(int batch, int slotA, in SphereGrid.Entry a, int slotB, in SphereGrid.Entry b)
    {
        // Distance first: it needs only the grid's entries, while the layers and motions are in the bodies, whose
        // objects lie scattered in memory, and most neighbours in the cells around do not touch.
        JVector between = b.Centre - a.Centre;
        float reach = a.Radius + b.Radius;
        float distanceSquared = between.LengthSquared();
        if (distanceSquared >= reach * reach)
        {
            return;
        }
        ref readonly BodyTraits traitsA = ref traits[a.Index];
        ref readonly BodyTraits traitsB = ref traits[b.Index];
        if (!Collides(in traitsA, in traitsB))
        {
            return;
        }
        if (traitsA.IsTrigger || traitsB.IsTrigger)
        {
            contacts.ReportTriggerOverlap(a.Body, b.Body);
            return;
        }
        bool touched = solver.Touched(a.Index, b.Index, step, out float impulse);
        // Pushed apart in the plane only; two centres above one spot part along a fixed direction, which keeps the
        // step reproducible.
        float flat = MathF.Sqrt((between.X * between.X) + (between.Z * between.Z));
        float nx = 1f, nz = 0f;
        if (flat > 1e-6f)
        {
            nx = between.X / flat;
            nz = between.Z / flat;
        }
        pairs[batch].Add(new SpherePair
        {
            A = slotA,
            B = slotB,
            NormalX = nx,
            NormalZ = nz,
            Separation = MathF.Sqrt(distanceSquared) - reach,
            BoxIndex = -1,
            Impulse = impulse,
        });
        if (!touched)
        {
            began[batch].Add(new ContactEvent(a.Body, b.Body, trigger: false));
        }
    }

    private void SphereBox(int batch, int slot, in SphereGrid.Entry sphere, ColliderShape box)
    {
        PhysicsBody boxBody = box.Owner;
        RigidBody? boxRigid = boxBody.rigid;
        if (boxRigid == null || !boxBody.InWorld || !Collides(in traits[sphere.Index], in traits[boxBody.Index]))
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
        if (sphere.Body.IsTrigger || boxBody.IsTrigger)
        {
            contacts.ReportTriggerOverlap(sphere.Body, boxBody);
            return;
        }
        if (boxBody.Motion == BodyMotion.DYNAMIC)
        {
            // A box that is pushed back: the library solves the two together.
            Register(batch, box, sphere.Body.ColliderShape, onBox, sphere.Centre - normal * radius, normal, depth);
            return;
        }
        bool touched = solver.Touched(sphere.Index, boxBody.Index, step, out float impulse);
        // Toward the box, in the plane. A sphere whose way out is through the top or bottom face (spawned inside a
        // house) leaves sideways, along the line from the box's centre, since it cannot leave the plane.
        float nx = -normal.X, nz = -normal.Z;
        float flat = MathF.Sqrt((nx * nx) + (nz * nz));
        if (flat < 0.1f)
        {
            nx = boxCentre.X - sphere.Centre.X;
            nz = boxCentre.Z - sphere.Centre.Z;
            flat = MathF.Sqrt((nx * nx) + (nz * nz));
            if (flat < 1e-6f)
            {
                nx = 1f;
                nz = 0f;
                flat = 1f;
            }
        }
        JVector boxVelocity = boxRigid.Velocity + JVector.Cross(boxRigid.AngularVelocity, onBox - boxRigid.Position);
        pairs[batch].Add(new SpherePair
        {
            A = slot,
            B = -1,
            NormalX = nx / flat,
            NormalZ = nz / flat,
            Separation = -depth,
            BoxVelocityX = boxVelocity.X,
            BoxVelocityZ = boxVelocity.Z,
            BoxIndex = boxBody.Index,
            Impulse = impulse,
        });
        if (!touched)
        {
            began[batch].Add(new ContactEvent(sphere.Body, boxBody, trigger: false));
        }
    }

    private bool Collides(in BodyTraits a, in BodyTraits b) =>
        (a.Motion == BodyMotion.DYNAMIC || b.Motion == BodyMotion.DYNAMIC) && filter.Touches(a.Layer, b.Layer);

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
        private readonly int slot;
        private readonly SphereGrid.Entry sphere;

        public BoxProbe(SphereContacts owner, int batch, int slot, in SphereGrid.Entry sphere)
        {
            this.owner = owner;
            this.batch = batch;
            this.slot = slot;
            this.sphere = sphere;
        }

        public void Add(in IDynamicTreeProxy proxy)
        {
            if (proxy is ColliderShape box)
            {
                owner.SphereBox(batch, slot, sphere, box);
            }
        }
    }
}
