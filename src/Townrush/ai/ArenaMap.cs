using System;
using System.Collections.Generic;
using System.Numerics;
using Townrush.Engine.Physics;
using Townrush.Engine.Scene;

namespace Townrush.AI;

/// <summary>
/// The fixed walls of a level on a coarse grid, and the way around them: what a person sees at a glance when a
/// weir stands between the crowd and its goal. Where the goal is in plain sight the way is straight; otherwise
/// it leads to the farthest point of the shortest way around that can be seen from where the crowd stands.
/// Houses and moving pieces are not walls here (the crowd flows round them). Built once per level; a way costs a
/// search over a few thousand cells and allocates nothing.
/// </summary>
public sealed class ArenaMap
{
    /// <summary>Side of a cell, in world units.</summary>
    public const float CELL = 2f;

    /// <summary>How far from a wall a cell's centre must be to be open.</summary>
    public const float CLEARANCE = 1.2f;

    // Arenas are at most 180 units a side; a level much larger is mapped coarsely rather than refused.
    private const int MAX_CELLS_PER_SIDE = 160;

    private readonly bool[] blocked;
    private readonly int[] previous;
    private readonly int[] queue;
    private readonly int width;
    private readonly int height;
    private readonly float minX;
    private readonly float minZ;
    private readonly float cell;

    private ArenaMap(float minX, float minZ, int width, int height, float cell)
    {
        this.minX = minX;
        this.minZ = minZ;
        this.width = width;
        this.height = height;
        this.cell = cell;
        blocked = new bool[width * height];
        previous = new int[width * height];
        queue = new int[width * height];
    }

    /// <summary>Open cells, for tests.</summary>
    public int OpenCells
    {
        get
        {
            int open = 0;
            for (int i = 0; i < blocked.Length; i++)
            {
                open += blocked[i] ? 0 : 1;
            }
            return open;
        }
    }

    /// <summary>Maps the fixed boxes on the default layer of the scene now (walls, arena sides); null without any.</summary>
    public static ArenaMap? FromScene(Scene scene)
    {
        List<BoxCollider> boxes = new();
        scene.FindObjectsOfType(boxes);
        boxes.RemoveAll(box => !IsFixedWall(box));
        if (boxes.Count == 0)
        {
            return null;
        }
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        foreach (BoxCollider box in boxes)
        {
            Vector3 centre = BoxCentre(box);
            float reach = (box.Size * 0.5f).Length();
            minX = MathF.Min(minX, centre.X - reach);
            maxX = MathF.Max(maxX, centre.X + reach);
            minZ = MathF.Min(minZ, centre.Z - reach);
            maxZ = MathF.Max(maxZ, centre.Z + reach);
        }
        float cell = MathF.Max(CELL, MathF.Max(maxX - minX, maxZ - minZ) / MAX_CELLS_PER_SIDE);
        int width = (int)MathF.Ceiling((maxX - minX) / cell) + 1;
        int height = (int)MathF.Ceiling((maxZ - minZ) / cell) + 1;
        ArenaMap map = new(minX, minZ, width, height, cell);
        for (int z = 0; z < height; z++)
        {
            for (int x = 0; x < width; x++)
            {
                Vector3 at = map.CentreOf(x, z);
                foreach (BoxCollider box in boxes)
                {
                    if (DistanceToBox(box, at) < CLEARANCE)
                    {
                        map.blocked[(z * width) + x] = true;
                        break;
                    }
                }
            }
        }
        return map;
    }

    /// <summary>
    /// The direction to run from <paramref name="from"/> to reach <paramref name="to"/>: straight at it when
    /// nothing fixed stands between, else toward the farthest visible point of the shortest way round, else
    /// straight at it (no way round is known).
    /// </summary>
    public Vector3 Toward(Vector3 from, Vector3 to)
    {
        Vector3 straight = new(to.X - from.X, 0f, to.Z - from.Z);
        int start = Nearest(CellOf(from));
        int goal = Nearest(CellOf(to));
        if (start < 0 || goal < 0 || start == goal || InSight(start, goal))
        {
            return straight;
        }
        if (!Search(goal, start))
        {
            return straight;
        }
        // The search ran from the goal, so following "previous" from the start walks toward the goal.
        int seen = previous[start];
        for (int c = previous[seen]; c != previous[c] && InSight(start, c); c = previous[c])
        {
            seen = c;
        }
        Vector3 waypoint = CentreOf(seen % width, seen / width);
        return new Vector3(waypoint.X - from.X, 0f, waypoint.Z - from.Z);
    }

    /// <summary>Whether a straight run between the two points crosses no wall cell.</summary>
    public bool InSight(Vector3 a, Vector3 b)
    {
        int from = CellOf(a);
        int to = CellOf(b);
        return from >= 0 && to >= 0 && InSight(from, to);
    }

    /// <summary>A wall for the way round and for where a unit may stand: active, solid, on the default layer and never moved.</summary>
    public static bool IsFixedWall(BoxCollider box)
    {
        if (!box.GameObject.ActiveInHierarchy || box.GameObject.Layer != Layers.DEFAULT || box.IsTrigger)
        {
            return false;
        }
        Rigidbody? body = box.GameObject.GetComponent<Rigidbody>();
        return body == null || !body.IsKinematic;
    }

    private static Vector3 BoxCentre(BoxCollider box) =>
        box.Transform.Position + Vector3.Transform(box.Center, box.Transform.Rotation);

    private static float DistanceToBox(BoxCollider box, Vector3 point)
    {
        Quaternion rotation = box.Transform.Rotation;
        Vector3 local = Vector3.Transform(point - BoxCentre(box), Quaternion.Conjugate(rotation));
        Vector3 half = Vector3.Abs(box.Size) * 0.5f;
        // Walls stand on the floor: only the plan view matters.
        float dx = MathF.Max(MathF.Abs(local.X) - half.X, 0f);
        float dz = MathF.Max(MathF.Abs(local.Z) - half.Z, 0f);
        return MathF.Sqrt((dx * dx) + (dz * dz));
    }

    private Vector3 CentreOf(int x, int z) => new(minX + ((x + 0.5f) * cell), 0f, minZ + ((z + 0.5f) * cell));

    private int CellOf(Vector3 p)
    {
        int x = (int)MathF.Floor((p.X - minX) / cell);
        int z = (int)MathF.Floor((p.Z - minZ) / cell);
        if (x < 0 || z < 0 || x >= width || z >= height)
        {
            return -1;
        }
        return (z * width) + x;
    }

    /// <summary>The cell itself when open, else the nearest open cell around it (crowds brush walls).</summary>
    private int Nearest(int index)
    {
        if (index < 0 || !blocked[index])
        {
            return index;
        }
        int cx = index % width;
        int cz = index / width;
        for (int ring = 1; ring <= 3; ring++)
        {
            for (int dz = -ring; dz <= ring; dz++)
            {
                for (int dx = -ring; dx <= ring; dx++)
                {
                    int x = cx + dx;
                    int z = cz + dz;
                    if (x >= 0 && z >= 0 && x < width && z < height && !blocked[(z * width) + x])
                    {
                        return (z * width) + x;
                    }
                }
            }
        }
        return -1;
    }

    /// <summary>Breadth-first from <paramref name="from"/> over open cells (diagonals only past open corners) until <paramref name="to"/>.</summary>
    private bool Search(int from, int to)
    {
        Array.Fill(previous, -1);
        int head = 0;
        int tail = 0;
        queue[tail++] = from;
        previous[from] = from;
        while (head < tail)
        {
            int c = queue[head++];
            if (c == to)
            {
                return true;
            }
            int cx = c % width;
            int cz = c / width;
            for (int dz = -1; dz <= 1; dz++)
            {
                for (int dx = -1; dx <= 1; dx++)
                {
                    int x = cx + dx;
                    int z = cz + dz;
                    if ((dx == 0 && dz == 0) || x < 0 || z < 0 || x >= width || z >= height)
                    {
                        continue;
                    }
                    int n = (z * width) + x;
                    if (blocked[n] || previous[n] >= 0)
                    {
                        continue;
                    }
                    if (dx != 0 && dz != 0 && (blocked[(cz * width) + x] || blocked[(z * width) + cx]))
                    {
                        continue;
                    }
                    previous[n] = c;
                    queue[tail++] = n;
                }
            }
        }
        return false;
    }

    /// <summary>Walks the cells on the segment between two cell centres; true when none is a wall.</summary>
    private bool InSight(int from, int to)
    {
        float x0 = (from % width) + 0.5f;
        float z0 = (from / width) + 0.5f;
        float x1 = (to % width) + 0.5f;
        float z1 = (to / width) + 0.5f;
        float length = MathF.Max(MathF.Abs(x1 - x0), MathF.Abs(z1 - z0));
        int samples = (int)MathF.Ceiling(length * 2f);
        for (int i = 1; i < samples; i++)
        {
            float t = (float)i / samples;
            int x = (int)(x0 + ((x1 - x0) * t));
            int z = (int)(z0 + ((z1 - z0) * t));
            if (blocked[(z * width) + x])
            {
                return false;
            }
        }
        return true;
    }
}
