using System;
using System.Collections.Generic;
using System.Numerics;
using Jitter2.LinearMath;

namespace Townrush.Engine.Physics;

/// <summary>
/// The spheres in the world, sorted into the cells of a grid on the x-z plane. Units are thousands of small
/// spheres that move every step: a tree of boxes spent most of each step re-inserting them and keeping up with
/// pairs long since apart, while this grid is rebuilt from scratch in one pass. Cells are at least as wide as the
/// largest sphere, so two spheres that touch are never more than one cell apart; the spheres are stored row by
/// row, so a run of cells along a row is one contiguous slice. Built on the stepping thread right after each step
/// (its slow read of the bodies split over the workers) and read concurrently while the next step's contacts are
/// found. Between steps the game adds, removes and places spheres one by one: those leave the grid's entries stale
/// (an entry counts until its body leaves, is placed or changes size) and the added or placed ones wait in a short list
/// that is read as it is, so that a unit born between steps does not cost a rebuild.
/// </summary>
internal sealed class SphereGrid
{
    // Cells along each side at most: a sphere far from the rest widens the cells rather than the table.
    private const int MAX_CELLS_PER_SIDE = 512;

    // More spheres waiting than this and the next read rebuilds instead.
    private const int MAX_PENDING = 64;

    /// <summary>A sphere as the last build saw it.</summary>
    public struct Entry
    {
        public PhysicsBody Body;
        public int Index;
        public JVector Centre;
        public float Radius;
        public int CellX;
        public int CellZ;
        // Set once the body left, was placed by hand or changed size after the build.
        public bool Stale;
    }

    private readonly List<PhysicsBody> members = new(256);
    // Each member's body index, in the members' order: the passes over every sphere read these, not the bodies.
    private int[] memberIndexes = new int[256];
    private readonly List<PhysicsBody> pending = new(MAX_PENDING);
    // By body index: where each member is in the members list, where its entry of the last build is, and whether it
    // waits in the pending list. The entry itself says whether it still counts: the contact search checks every
    // neighbour, and a lookup by body index for each of them was a read from all over memory in large crowds.
    private int[] slotOf = new int[256];
    private int[] entryOf = new int[256];
    private bool[] pendingOf = new bool[256];
    // By body index: the pose the last build read, which stands for the body's while its sync is STEP_COPY.
    private Vector3[] stepPositionOf = new Vector3[256];
    private Quaternion[] stepRotationOf = new Quaternion[256];
    // By body index: the sphere's centre offset and radius, read from its shape as it enters and whenever it changes
    // (see Moved), so that the read after each step need not fetch every shape.
    private JVector[] centreOf = new JVector[256];
    private float[] radiusOf = new float[256];
    // The world's body traits, handed over again whenever the world makes room for more bodies.
    private BodyTraits[] traits = Array.Empty<BodyTraits>();
    private Entry[] entries = new Entry[256];
    private Entry[] unsorted = new Entry[256];
    // cellStart[k] is where cell k's spheres begin in entries; cells are numbered row by row.
    private int[] cellStart = new int[2];
    // By cell: whether a box may come within reach of a sphere centred in it (see MarkBox).
    private bool[] nearBox = new bool[1];
    private int width = 1;
    private int height = 1;
    private float originX;
    private float originZ;
    private float inverseCell = 1f;
    private float maxRadius;
    private bool built;
    // Members at the last build; members leaving since do not shorten the entries.
    private int builtCount;

    /// <summary>The world's body traits, by body index; from the calling thread, when the world makes room for bodies.</summary>
    public void UseTraits(BodyTraits[] current) => traits = current;

    /// <summary>Spheres in the world.</summary>
    public int Count => members.Count;

    /// <summary>The spheres in the world, in no particular order; valid until one enters or leaves.</summary>
    public ReadOnlySpan<PhysicsBody> Members => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(members);

    /// <summary>The body index of each of <see cref="Members"/>, in its order.</summary>
    public ReadOnlySpan<int> MemberIndexes => memberIndexes.AsSpan(0, members.Count);

    /// <summary>Spheres of the last build, row by row; valid until the next change.</summary>
    public ReadOnlySpan<Entry> Entries => entries.AsSpan(0, built ? builtCount : 0);

    /// <summary>The widest sphere radius of the last build.</summary>
    public float MaxRadius => maxRadius;

    /// <summary>Whether the last build still stands.</summary>
    public bool IsBuilt => built;

    /// <summary>Spheres added or placed since the last build; some may have left again (check InWorld).</summary>
    public ReadOnlySpan<PhysicsBody> Pending => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(pending);

    /// <summary>False once the entry's body left, moved by hand or changed size after the build.</summary>
    public bool IsCurrent(in Entry entry) => !entry.Stale;

    public void Add(PhysicsBody body)
    {
        int index = body.Index;
        if (index >= slotOf.Length)
        {
            int size = Math.Max(index + 1, slotOf.Length * 2);
            Array.Resize(ref slotOf, size);
            Array.Resize(ref entryOf, size);
            Array.Resize(ref pendingOf, size);
            Array.Resize(ref stepPositionOf, size);
            Array.Resize(ref stepRotationOf, size);
            Array.Resize(ref centreOf, size);
            Array.Resize(ref radiusOf, size);
        }
        if (members.Count == memberIndexes.Length)
        {
            Array.Resize(ref memberIndexes, memberIndexes.Length * 2);
        }
        slotOf[index] = members.Count;
        memberIndexes[members.Count] = index;
        members.Add(body);
        Moved(body);
    }

    /// <summary>A member was placed by hand or changed size: its entry no longer counts and it waits in the list.</summary>
    public void Moved(PhysicsBody body)
    {
        MarkStale(body.Index);
        centreOf[body.Index] = body.ColliderShape.Centre;
        radiusOf[body.Index] = body.ColliderShape.Radius;
        if (!built || pendingOf[body.Index])
        {
            return;
        }
        if (pending.Count >= MAX_PENDING)
        {
            built = false;
            return;
        }
        pendingOf[body.Index] = true;
        pending.Add(body);
    }

    /// <summary>The member's pose as the last build read it; current while its sync is STEP_COPY.</summary>
    public Vector3 StepPositionOf(PhysicsBody body) => stepPositionOf[body.Index];

    public Quaternion StepRotationOf(PhysicsBody body) => stepRotationOf[body.Index];

    public Vector3 StepPositionOf(int index) => stepPositionOf[index];

    public Quaternion StepRotationOf(int index) => stepRotationOf[index];

    public void Remove(PhysicsBody body)
    {
        MarkStale(body.Index);
        int slot = slotOf[body.Index];
        int last = members.Count - 1;
        PhysicsBody moved = members[last];
        members[slot] = moved;
        memberIndexes[slot] = moved.Index;
        slotOf[moved.Index] = slot;
        members.RemoveAt(last);
        slotOf[body.Index] = -1;
    }

    // The body's entry of the last build, if it has one, no longer counts.
    private void MarkStale(int index)
    {
        int at = entryOf[index];
        if (built && (uint)at < (uint)builtCount && entries[at].Index == index)
        {
            entries[at].Stale = true;
        }
    }

    /// <summary>Everything may have moved (a step ran): the next read rebuilds.</summary>
    public void Invalidate() => built = false;

    /// <summary>Rebuilds the grid if anything changed since the last build. Allocates only when the world grew.</summary>
    public void Build()
    {
        if (built)
        {
            return;
        }
        PrepareBuild();
        Gather(0, members.Count);
        Sort();
    }

    /// <summary>First part of a build, on the calling thread: room for every member.</summary>
    public void PrepareBuild()
    {
        int count = members.Count;
        if (entries.Length < count)
        {
            int size = Math.Max(count, entries.Length * 2);
            entries = new Entry[size];
            unsorted = new Entry[size];
        }
    }

    /// <summary>
    /// Second part, for any thread: reads members [start, end) from the library. Reading thousands of bodies
    /// scattered in memory is the slow part of a build, so the step splits it across its workers; it reads the
    /// bodies' traits and library data, not their objects.
    /// </summary>
    public void Gather(int start, int end)
    {
        ReadOnlySpan<PhysicsBody> bodies = Members;
        for (int i = start; i < end; i++)
        {
            int index = memberIndexes[i];
            ref BodyTraits body = ref traits[index];
            ref readonly Jitter2.Dynamics.RigidBodyData data = ref body.Handle.Data;
            JVector position = data.Position;
            JQuaternion orientation = data.Orientation;
            JVector centre = centreOf[index];
            ref Entry entry = ref unsorted[i];
            entry.Body = bodies[i];
            entry.Index = index;
            entry.Centre = centre.X == 0f && centre.Y == 0f && centre.Z == 0f
                ? position
                : position + JVector.Transform(centre, orientation);
            entry.Radius = radiusOf[index];
            entry.Stale = false;
            // Read anyway: kept for the game's own reads of the pose until the next step or placement.
            stepPositionOf[index] = Interop.ToNumerics(position);
            stepRotationOf[index] = Interop.ToNumerics(orientation);
            if (body.Sync == PoseSync.LIBRARY)
            {
                body.Sync = PoseSync.STEP_COPY;
            }
        }
    }

    /// <summary>Last part, on the calling thread: the grid's extent, each sphere's cell, and the sort by cell.</summary>
    public void Sort()
    {
        int count = members.Count;
        float widest = 0f;
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        for (int i = 0; i < count; i++)
        {
            ref Entry entry = ref unsorted[i];
            widest = MathF.Max(widest, entry.Radius);
            minX = MathF.Min(minX, entry.Centre.X);
            maxX = MathF.Max(maxX, entry.Centre.X);
            minZ = MathF.Min(minZ, entry.Centre.Z);
            maxZ = MathF.Max(maxZ, entry.Centre.Z);
        }
        if (count == 0)
        {
            minX = maxX = minZ = maxZ = 0f;
        }
        maxRadius = widest;
        float extent = MathF.Max(maxX - minX, maxZ - minZ);
        float cell = MathF.Max(MathF.Max(2f * widest, 1e-3f), extent / (MAX_CELLS_PER_SIDE - 1));
        inverseCell = 1f / cell;
        originX = minX;
        originZ = minZ;
        width = Math.Clamp((int)((maxX - minX) * inverseCell) + 1, 1, MAX_CELLS_PER_SIDE);
        height = Math.Clamp((int)((maxZ - minZ) * inverseCell) + 1, 1, MAX_CELLS_PER_SIDE);

        int cells = width * height;
        if (cellStart.Length < cells + 1)
        {
            cellStart = new int[Math.Max(cells + 1, cellStart.Length * 2)];
        }
        Span<int> starts = cellStart.AsSpan(0, cells + 1);
        starts.Clear();
        for (int i = 0; i < count; i++)
        {
            ref Entry entry = ref unsorted[i];
            entry.CellX = Math.Clamp((int)((entry.Centre.X - originX) * inverseCell), 0, width - 1);
            entry.CellZ = Math.Clamp((int)((entry.Centre.Z - originZ) * inverseCell), 0, height - 1);
            starts[CellKey(in entry) + 1]++;
        }
        for (int k = 0; k < cells; k++)
        {
            starts[k + 1] += starts[k];
        }
        // Each cell's end moves back to its start as it is filled from the back, which keeps the members' order
        // within it; one shift then turns the ends into starts.
        for (int i = count - 1; i >= 0; i--)
        {
            if (i >= 2 * SCATTER_AHEAD)
            {
                // A member's cell, and so where it goes, is anywhere in the grid: its cell's place is fetched well
                // ahead, then the entry's destination once that place can be read.
                CacheHint.Fetch(ref starts[CellKey(in unsorted[i - (2 * SCATTER_AHEAD)]) + 1]);
                CacheHint.Fetch(ref entries[Math.Max(starts[CellKey(in unsorted[i - SCATTER_AHEAD]) + 1] - 1, 0)]);
            }
            ref Entry entry = ref unsorted[i];
            int at = --starts[CellKey(in entry) + 1];
            entries[at] = entry;
            entryOf[entry.Index] = at;
        }
        starts[1..].CopyTo(starts);
        starts[cells] = count;
        builtCount = count;
        for (int i = 0; i < pending.Count; i++)
        {
            pendingOf[pending[i].Index] = false;
        }
        pending.Clear();
        built = true;
    }

    // How many members ahead the sort's scatter starts fetching where a member goes.
    private const int SCATTER_AHEAD = 8;

    private int CellKey(in Entry entry) => (entry.CellZ * width) + entry.CellX;

    /// <summary>No cell is near a box until <see cref="MarkBox"/> says so; for the current build.</summary>
    public void ClearBoxes()
    {
        int cells = width * height;
        if (nearBox.Length < cells)
        {
            nearBox = new bool[Math.Max(cells, nearBox.Length * 2)];
        }
        Array.Clear(nearBox, 0, cells);
    }

    /// <summary>
    /// Marks every cell that a box spanning [minX, maxX] by [minZ, maxZ] on the plane touches, clamped to the grid
    /// as the spheres' own cells are, so that a sphere whose centre lies in that span is in a marked cell.
    /// </summary>
    public void MarkBox(float minX, float maxX, float minZ, float maxZ)
    {
        int firstColumn = 0, lastColumn = width - 1, firstRow = 0, lastRow = height - 1;
        if (float.IsFinite(minX) && float.IsFinite(maxX) && float.IsFinite(minZ) && float.IsFinite(maxZ))
        {
            firstColumn = ClampedCell(minX, originX, width);
            lastColumn = ClampedCell(maxX, originX, width);
            firstRow = ClampedCell(minZ, originZ, height);
            lastRow = ClampedCell(maxZ, originZ, height);
        }
        for (int row = firstRow; row <= lastRow; row++)
        {
            nearBox.AsSpan((row * width) + firstColumn, lastColumn - firstColumn + 1).Fill(true);
        }
    }

    /// <summary>Whether a box may touch the sphere of this entry of the current build.</summary>
    public bool NearBox(in Entry entry) => nearBox[(entry.CellZ * width) + entry.CellX];

    // Clamped before the conversion, so that a box far off the grid cannot overflow to the wrong side of it.
    private int ClampedCell(float at, float origin, int cells) => (int)Math.Clamp(MathF.Floor((at - origin) * inverseCell), 0f, cells - 1);

    /// <summary>The cells, clamped to the grid, that hold every sphere whose centre is within <paramref name="reach"/> of <paramref name="centre"/> on the plane.</summary>
    public void Window(JVector centre, float reach, out int firstColumn, out int lastColumn, out int firstRow, out int lastRow)
    {
        firstColumn = ColumnOf(centre.X - reach);
        lastColumn = ColumnOf(centre.X + reach);
        firstRow = RowOf(centre.Z - reach);
        lastRow = RowOf(centre.Z + reach);
    }

    private int ColumnOf(float x) => Math.Clamp((int)MathF.Floor((x - originX) * inverseCell), 0, width - 1);

    private int RowOf(float z) => Math.Clamp((int)MathF.Floor((z - originZ) * inverseCell), 0, height - 1);

    /// <summary>Where the spheres of cells [firstColumn, lastColumn] of a row lie in <see cref="Entries"/>; empty off the grid.</summary>
    public void Run(int row, int firstColumn, int lastColumn, out int start, out int end)
    {
        if (row < 0 || row >= height)
        {
            start = end = 0;
            return;
        }
        int first = Math.Max(firstColumn, 0);
        int last = Math.Min(lastColumn, width - 1);
        if (first > last)
        {
            start = end = 0;
            return;
        }
        int rowStart = row * width;
        start = cellStart[rowStart + first];
        end = cellStart[rowStart + last + 1];
    }
}
