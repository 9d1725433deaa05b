using System;
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Jitter2.Unmanaged;

namespace Townrush.Engine.Physics;

/// <summary>
/// Keeps the spheres apart before the library integrates them: every sphere's velocity toward a sphere or a box it
/// overlaps is taken out, with friction across the contact as the library had it, and the overlap gets a push apart
/// for this one step. The library's solver handled these contacts before; thousands of units in crowds gave it
/// about 5,000 contacts a step to sort on one thread and solve island by island, in full 3D, which was most of the
/// step. Here the contacts are solved on compact arrays in the plane, in groups that share no sphere (see
/// <see cref="ContactGroups"/>): the groups side by side on the workers, each group's pairs one after another in
/// the order found, which is reproducible whatever the number of threads. What a pair pushed in one step starts
/// the next, so a crowd pressing on a wall holds as a whole. Also remembers which pairs overlap from one step to the next, so that a
/// contact is reported once, when it begins.
/// Over 400 lines for a reason: the passes share one set of compact arrays and one pair layout, and read best
/// side by side.
/// </summary>
internal sealed class SphereSolver
{
    private const int VELOCITY_PASSES = 8;
    private const int PUSH_PASSES = 4;

    // Share of an overlap pushed out in one step, and the overlap left alone so that resting spheres stay at rest.
    private const float PUSH_FACTOR = 0.2f;
    private const float ALLOWED_OVERLAP = 0.01f;

    // The library's own friction coefficient, which the units had while it solved them.
    private const float FRICTION = 0.2f;

    private const int PAIRS_PER_SPHERE = 4;

    // How many members ahead a pass in the members' order starts fetching a member's slot.
    private const int FETCH_AHEAD = 8;

    private struct TouchRecord
    {
        public long Step;
        public int First;
        public int Count;
    }

    private struct Partner
    {
        public int Index;
        public float Impulse;
    }

    private struct Slot
    {
        public float VelocityX;
        public float VelocityZ;
        public float PushX;
        public float PushZ;
        public float InverseMass;

        // Only a dynamic sphere has mass to push; a kinematic one keeps the speed it is moved at.
        public readonly bool Moves => InverseMass > 0f;
    }

    private readonly Action<WorkerRange> writeBatch;
    private readonly Action<WorkerRange> solveTasks;
    private readonly ContactGroups groups = new();
    private readonly WorkerPool workers;
    private readonly PhysicsWorld owner;
    private readonly SphereGrid grid;
    private BodyTraits[] traits = Array.Empty<BodyTraits>();
    // The groups of each task of a solve: task t solves groups [taskStarts[t], taskStarts[t + 1]).
    private readonly int[] taskStarts = new int[WorkerPool.MAX_BATCHES + 1];

    // By slot, read once as the slot is set: the body's index and the handle of its library data. The passes after
    // that read these compact arrays rather than each body's objects, which lie scattered in memory: in crowds of
    // thousands those reads were most of each pass.
    private int[] indexOf = new int[256];
    private Slot[] slots = new Slot[256];
    // By body index: the sphere's velocity and mass as the step began (see Read), and its slot in this step. The
    // passes over every body go in the order of the grid's members, which is close to the order of the library's
    // data, rather than slot by slot, which is the grid's and scattered across it.
    private Slot[] readOf = new Slot[256];
    private int[] slotOfIndex = new int[256];
    private int[] rowStart = new int[257];
    // For each body that touched something, the bodies it touched in the last step and what each pair pushed:
    // body i's are partners [First, First + Count) of touches[i] when its Step is that step. Indexed by the body's
    // index, so that a contact is reported when it begins, not every step it lasts. Each record and each partner is
    // one read: the search asks for them at every pair, in an order scattered across the bodies.
    private TouchRecord[] touches = NewTouches(256);
    private Partner[] partners = new Partner[512];
    private SpherePair[] pairs = new SpherePair[256];
    private SpherePair[] sortedPairs = new SpherePair[256];
    // Each group's pairs that overlap enough to be pushed apart, by place in the sorted pairs, within the group's
    // own range: threads solving different groups never share a place.
    private int[] overlapping = new int[256];
    // By place among the grid's members: the push apart each was given this step, written with its velocity and
    // taken off again after the step in the same order, without looking up its slot a second time.
    private Vector2[] pushOf = new Vector2[256];
    private int pairCount;
    private int slotCount;
    private int batches = 1;
    private float inverseDt;
    private bool pushed;

    public SphereSolver(PhysicsWorld owner, SphereGrid grid, WorkerPool workers)
    {
        this.owner = owner;
        this.grid = grid;
        this.workers = workers;
        writeBatch = WriteBatch;
        solveTasks = SolveTasks;
    }

    /// <summary>Room for this step's spheres: slot i holds what <see cref="SetBody"/> read of its body, or nothing.</summary>
    public void Begin(int count)
    {
        if (slots.Length < count)
        {
            int size = Math.Max(count, slots.Length * 2);
            indexOf = new int[size];
            slots = new Slot[size];
            rowStart = new int[size + 1];
        }
        // Packed spheres on a plane touch about three others each: room for that from the start, so that the arrays
        // do not grow again and again while crowds fill up.
        if (pairs.Length < PAIRS_PER_SPHERE * count)
        {
            pairs = new SpherePair[PAIRS_PER_SPHERE * slots.Length];
            sortedPairs = new SpherePair[pairs.Length];
        }
        Array.Clear(slots, 0, count);
        indexOf.AsSpan(0, count).Fill(-1);
        slotCount = count;
        pairCount = 0;
    }

    /// <summary>The owner's body traits for this step's <see cref="SetBody"/>, <see cref="Touched"/> and writes.</summary>
    public void UseTraits(BodyTraits[] current) => traits = current;

    /// <summary>Room to <see cref="Read"/> bodies numbered below <paramref name="indexCount"/>; the calling thread, before the step.</summary>
    public void Reserve(int indexCount)
    {
        if (readOf.Length < indexCount)
        {
            int size = Math.Max(indexCount, readOf.Length * 2);
            readOf = new Slot[size];
            slotOfIndex = new int[size];
        }
    }

    /// <summary>
    /// Any thread, one body each, once the step's velocity of body <paramref name="index"/> is in its library data:
    /// its velocity and mass, which <see cref="SetBody"/> then takes.
    /// </summary>
    public void Read(int index, BodyMotion motion, ref readonly RigidBodyData data)
    {
        ref Slot state = ref readOf[index];
        state.VelocityX = data.Velocity.X;
        state.VelocityZ = data.Velocity.Z;
        state.InverseMass = motion == BodyMotion.DYNAMIC ? data.InverseMassVector.X : 0f;
    }

    /// <summary>Any thread, one slot each: body <paramref name="index"/>, in the world and read this step, takes the slot.</summary>
    public void SetBody(int slot, int index)
    {
        indexOf[slot] = index;
        slotOfIndex[index] = slot;
        slots[slot] = readOf[index];
    }

    /// <summary>Starts fetching what <see cref="SetBody"/> and <see cref="Touched"/> will read of body <paramref name="index"/>.</summary>
    public void Prefetch(int index)
    {
        CacheHint.Fetch(ref readOf[index]);
        CacheHint.Fetch(ref slotOfIndex[index]);
        if (index < touches.Length)
        {
            CacheHint.Fetch(ref touches[index]);
        }
    }

    // The slot of body index, or -1 when the body has none this step.
    private int SlotOf(int index)
    {
        int slot = slotOfIndex[index];
        return (uint)slot < (uint)slotCount && indexOf[slot] == index ? slot : -1;
    }

    /// <summary>The calling thread only, after the workers have found their pairs.</summary>
    public void AddPairs(ReadOnlySpan<SpherePair> found)
    {
        if (pairs.Length < pairCount + found.Length)
        {
            Array.Resize(ref pairs, Math.Max(pairCount + found.Length, pairs.Length * 2));
        }
        found.CopyTo(pairs.AsSpan(pairCount));
        pairCount += found.Length;
    }

    /// <summary>
    /// Whether the pair touched in the step before <paramref name="step"/>, neither of them having left the world
    /// since, and what it pushed then; <paramref name="b"/> may be a box. Read by the workers while pairs are found.
    /// </summary>
    public bool Touched(int a, int b, long step, out float impulse)
    {
        impulse = 0f;
        long last = step - 1;
        if (a >= touches.Length)
        {
            return false;
        }
        ref readonly TouchRecord record = ref touches[a];
        if (record.Step != last || owner.EnteredAt(a) >= last || owner.EnteredAt(b) >= last)
        {
            return false;
        }
        // A few partners each: a plain scan beats a vectorised search here.
        ReadOnlySpan<Partner> list = partners.AsSpan(record.First, record.Count);
        for (int i = 0; i < list.Length; i++)
        {
            if (list[i].Index == b)
            {
                impulse = list[i].Impulse;
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Solves this step's pairs and writes the spheres' new velocities to the library, reading and writing the
    /// bodies on the workers; remembers the pairs for <see cref="Touched"/> in the next step.
    /// </summary>
    public void Solve(float dt, long step)
    {
        pushed = pairCount > 0;
        if (pushed)
        {
            batches = workers.BatchCount(slotCount, 32);
            if (sortedPairs.Length < pairs.Length)
            {
                sortedPairs = new SpherePair[pairs.Length];
            }
            groups.Sort(pairs.AsSpan(0, pairCount), sortedPairs, slotCount);
            (pairs, sortedPairs) = (sortedPairs, pairs);
            // Sized by the room for pairs rather than by this step's number, so it grows only when that room does.
            if (overlapping.Length < pairs.Length)
            {
                overlapping = new int[pairs.Length];
            }
            inverseDt = 1f / dt;
            SolveAllGroups();
            int members = grid.Count;
            if (pushOf.Length < members)
            {
                pushOf = new Vector2[Math.Max(members, pushOf.Length * 2)];
            }
            workers.Run(writeBatch, members, workers.BatchCount(members, 32));
        }
        RememberPairs(step);
    }

    /// <summary>
    /// After the library's step, for members [start, end) of the grid: the push apart was for that step only, so it
    /// leaves the velocities again. Any thread, each range its own.
    /// </summary>
    public void Unpush(int start, int end)
    {
        if (!pushed)
        {
            return;
        }
        // No game code runs inside the step, so the members are those the velocities were written for.
        ReadOnlySpan<int> all = grid.MemberIndexes;
        for (int m = start; m < end; m++)
        {
            Vector2 push = pushOf[m];
            if (push.X != 0f || push.Y != 0f)
            {
                ref RigidBodyData data = ref traits[all[m]].Handle.Data;
                data.Velocity = new JVector(data.Velocity.X - push.X, data.Velocity.Y, data.Velocity.Z - push.Y);
            }
        }
    }

    /// <summary>After <see cref="Unpush"/> has run over every member: the next step pushes afresh.</summary>
    public void EndStep() => pushed = false;

    /// <summary>The groups shared out among the threads by their number of pairs; each group on one thread.</summary>
    private void SolveAllGroups()
    {
        int count = groups.Count;
        int tasks = Math.Min(batches, count);
        if (tasks <= 1)
        {
            taskStarts[0] = 0;
            taskStarts[1] = count;
            SolveTasks(new WorkerRange(0, 1, 0));
            return;
        }
        int first = 0;
        int made = 0;
        for (int t = 0; t < tasks && first < count; t++)
        {
            // Up to this task's share of all the pairs, and the last task takes the rest.
            int until = t == tasks - 1 ? pairCount : (int)((long)pairCount * (t + 1) / tasks);
            int end = first + 1;
            while (end < count && groups.Start(end) < until)
            {
                end++;
            }
            taskStarts[t] = first;
            taskStarts[t + 1] = end;
            made++;
            first = end;
        }
        // One task a batch.
        workers.Run(solveTasks, made, made);
    }

    // The groups of tasks [Start, End).
    private void SolveTasks(WorkerRange tasks)
    {
        Span<Slot> state = slots.AsSpan(0, slotCount);
        for (int g = taskStarts[tasks.Start]; g < taskStarts[tasks.End]; g++)
        {
            int end = g + 1 < groups.Count ? groups.Start(g + 1) : pairCount;
            Span<SpherePair> group = pairs.AsSpan(groups.Start(g), end - groups.Start(g));
            WarmStart(group, state);
            SolveVelocities(group, state);
            PushApart(group, state, inverseDt, overlapping.AsSpan(groups.Start(g), group.Length));
        }
    }

    private static void WarmStart(Span<SpherePair> all, Span<Slot> state)
    {
        for (int p = 0; p < all.Length; p++)
        {
            ref SpherePair pair = ref all[p];
            if (pair.Impulse != 0f)
            {
                Apply(ref pair, state, pair.Impulse);
            }
        }
    }

    // Each pair's two spheres are read once and written once: the velocities change in registers in between, which
    // keeps the chain from one pair to the next short. The arithmetic is that of Apply and ApplyAlong, term for term.
    private static void SolveVelocities(Span<SpherePair> all, Span<Slot> state)
    {
        for (int pass = 0; pass < VELOCITY_PASSES; pass++)
        {
            for (int p = 0; p < all.Length; p++)
            {
                ref SpherePair pair = ref all[p];
                ref Slot a = ref state[pair.A];
                bool hasB = pair.B >= 0;
                ref Slot b = ref hasB ? ref state[pair.B] : ref a;
                float ax = a.VelocityX, az = a.VelocityZ, aInverseMass = a.InverseMass;
                float otherX, otherZ, otherInverseMass;
                if (hasB)
                {
                    otherX = b.VelocityX;
                    otherZ = b.VelocityZ;
                    otherInverseMass = b.InverseMass;
                }
                else
                {
                    otherX = pair.BoxVelocityX;
                    otherZ = pair.BoxVelocityZ;
                    otherInverseMass = 0f;
                }
                float inverseMass = aInverseMass + otherInverseMass;
                if (inverseMass <= 0f)
                {
                    continue;
                }
                float normalX = pair.NormalX, normalZ = pair.NormalZ;
                // How fast the pair closes in; the overlap itself is the push apart's.
                float opening = ((otherX - ax) * normalX) + ((otherZ - az) * normalZ);
                float total = MathF.Max(pair.Impulse - (opening / inverseMass), 0f);
                float change = total - pair.Impulse;
                pair.Impulse = total;
                // Along the normal, which points from A to B: the two are pushed apart.
                float directionX = -normalX, directionZ = -normalZ;
                ax += directionX * change * aInverseMass;
                az += directionZ * change * aInverseMass;
                if (hasB)
                {
                    otherX -= directionX * change * otherInverseMass;
                    otherZ -= directionZ * change * otherInverseMass;
                }

                // Friction across the normal, at most FRICTION times the push along it: crowds rub along walls,
                // houses and each other rather than gliding.
                float tangentX = -normalZ, tangentZ = normalX;
                float sliding = ((otherX - ax) * tangentX) + ((otherZ - az) * tangentZ);
                float limit = FRICTION * pair.Impulse;
                // Clamped without branches, which went either way from one pair to the next; the same value as
                // Math.Clamp, since the limit is never negative.
                float friction = MathF.Min(MathF.Max(pair.FrictionImpulse + (sliding / inverseMass), -limit), limit);
                float frictionChange = friction - pair.FrictionImpulse;
                pair.FrictionImpulse = friction;
                a.VelocityX = ax + (tangentX * frictionChange * aInverseMass);
                a.VelocityZ = az + (tangentZ * frictionChange * aInverseMass);
                if (hasB)
                {
                    b.VelocityX = otherX - (tangentX * frictionChange * otherInverseMass);
                    b.VelocityZ = otherZ - (tangentZ * frictionChange * otherInverseMass);
                }
            }
        }
    }

    // Along (directionX, directionZ): A is pushed forward, B back.
    private static void ApplyAlong(ref SpherePair pair, Span<Slot> state, float impulse, float directionX, float directionZ)
    {
        ref Slot a = ref state[pair.A];
        a.VelocityX += directionX * impulse * a.InverseMass;
        a.VelocityZ += directionZ * impulse * a.InverseMass;
        if (pair.B >= 0)
        {
            ref Slot b = ref state[pair.B];
            b.VelocityX -= directionX * impulse * b.InverseMass;
            b.VelocityZ -= directionZ * impulse * b.InverseMass;
        }
    }

    // Along the normal, which points from A to B: the two are pushed apart.
    private static void Apply(ref SpherePair pair, Span<Slot> state, float impulse) =>
        ApplyAlong(ref pair, state, impulse, -pair.NormalX, -pair.NormalZ);

    /// <summary>The overlaps' push apart, solved on its own so that it never becomes lasting speed.</summary>
    private static void PushApart(Span<SpherePair> all, Span<Slot> state, float inverseDt, Span<int> overlapping)
    {
        // The pairs to push, listed once in their order: which pairs those are goes either way from one pair to the
        // next, and a branch on it in every pass was mispredicted again and again.
        int count = 0;
        for (int p = 0; p < all.Length; p++)
        {
            overlapping[count] = p;
            count += all[p].Separation >= -ALLOWED_OVERLAP ? 0 : 1;
        }
        for (int pass = 0; pass < PUSH_PASSES; pass++)
        {
            for (int k = 0; k < count; k++)
            {
                ref SpherePair pair = ref all[overlapping[k]];
                ref Slot a = ref state[pair.A];
                float otherX = 0f, otherZ = 0f, otherInverseMass = 0f;
                if (pair.B >= 0)
                {
                    ref Slot b = ref state[pair.B];
                    otherX = b.PushX;
                    otherZ = b.PushZ;
                    otherInverseMass = b.InverseMass;
                }
                float inverseMass = a.InverseMass + otherInverseMass;
                if (inverseMass <= 0f)
                {
                    continue;
                }
                float opening = ((otherX - a.PushX) * pair.NormalX) + ((otherZ - a.PushZ) * pair.NormalZ);
                float wanted = PUSH_FACTOR * (-pair.Separation - ALLOWED_OVERLAP) * inverseDt;
                float total = MathF.Max(pair.PushImpulse + ((wanted - opening) / inverseMass), 0f);
                float change = total - pair.PushImpulse;
                pair.PushImpulse = total;
                a.PushX -= pair.NormalX * change * a.InverseMass;
                a.PushZ -= pair.NormalZ * change * a.InverseMass;
                if (pair.B >= 0)
                {
                    ref Slot b = ref state[pair.B];
                    b.PushX += pair.NormalX * change * b.InverseMass;
                    b.PushZ += pair.NormalZ * change * b.InverseMass;
                }
            }
        }
    }

    /// <summary>Each body's partners of this step and what each pair pushed, read back by <see cref="Touched"/>.</summary>
    private void RememberPairs(long step)
    {
        Span<int> starts = rowStart.AsSpan(0, slotCount + 1);
        starts.Clear();
        ReadOnlySpan<SpherePair> all = pairs.AsSpan(0, pairCount);
        for (int p = 0; p < all.Length; p++)
        {
            starts[all[p].A + 1]++;
            if (all[p].B >= 0)
            {
                starts[all[p].B + 1]++;
            }
        }
        for (int s = 0; s < slotCount; s++)
        {
            starts[s + 1] += starts[s];
        }
        int total = starts[slotCount];
        if (partners.Length < total)
        {
            partners = new Partner[Math.Max(total, partners.Length * 2)];
        }
        // Each slot's partners in the order of the pairs, filled through the slots' own places rather than through
        // the bodies' records, which lie scattered: starts[s] moves from the slot's first place to its end.
        for (int p = 0; p < all.Length; p++)
        {
            ref readonly SpherePair pair = ref all[p];
            if (pair.B >= 0)
            {
                partners[starts[pair.A]++] = new Partner { Index = indexOf[pair.B], Impulse = pair.Impulse };
                partners[starts[pair.B]++] = new Partner { Index = indexOf[pair.A], Impulse = pair.Impulse };
            }
            else
            {
                partners[starts[pair.A]++] = new Partner { Index = pair.BoxIndex, Impulse = pair.Impulse };
            }
        }
        int first = 0;
        for (int s = 0; s < slotCount; s++)
        {
            int end = starts[s];
            if (end > first)
            {
                int i = indexOf[s];
                EnsureTouchRoom(i);
                touches[i] = new TouchRecord { Step = step, First = first, Count = end - first };
            }
            first = end;
        }
    }

    private void EnsureTouchRoom(int index)
    {
        if (index < touches.Length)
        {
            return;
        }
        TouchRecord[] grown = NewTouches(Math.Max(index + 1, touches.Length * 2));
        touches.CopyTo(grown, 0);
        touches = grown;
    }

    // No body has touched anything in any step yet.
    private static TouchRecord[] NewTouches(int size)
    {
        TouchRecord[] records = new TouchRecord[size];
        records.AsSpan().Fill(new TouchRecord { Step = -1 });
        return records;
    }

    /// <summary>The new velocity of every dynamic sphere, its push apart included; by the grid's members.</summary>
    private void WriteBatch(WorkerRange batch)
    {
        ReadOnlySpan<int> all = grid.MemberIndexes;
        for (int m = batch.Start; m < batch.End; m++)
        {
            if (m + FETCH_AHEAD < batch.End)
            {
                // The slots are in the grid's order, scattered against the members'.
                int ahead = slotOfIndex[all[m + FETCH_AHEAD]];
                if ((uint)ahead < (uint)slotCount)
                {
                    CacheHint.Fetch(ref slots[ahead]);
                    CacheHint.Fetch(ref indexOf[ahead]);
                }
            }
            int index = all[m];
            int s = SlotOf(index);
            pushOf[m] = default;
            if (s < 0)
            {
                continue;
            }
            ref readonly Slot slot = ref slots[s];
            if (slot.Moves)
            {
                ref RigidBodyData data = ref traits[index].Handle.Data;
                data.Velocity = new JVector(slot.VelocityX + slot.PushX, 0f, slot.VelocityZ + slot.PushZ);
                pushOf[m] = new Vector2(slot.PushX, slot.PushZ);
            }
        }
    }
}
