using System;
using System.Collections.Generic;
using System.Numerics;
using Townrush.AI;
using Townrush.Core;
using Townrush.Engine.Physics;
using Townrush.Engine.Scene;
using Townrush.View;
using Townrush.View.Level;

namespace Townrush.Session;

/// <summary>
/// Where a unit may stand: on the level's floor and outside its fixed walls (the arena's sides included; moving
/// pieces and houses are not walls here). A new unit asked for elsewhere is set down on the nearest such point,
/// and a unit found off the floor or wholly inside a wall at the start of a step is put back on one: a unit that a
/// jammed crowd shot through a wall, or that was created behind one, would otherwise be out of everyone's reach
/// until the session's cap. A unit whose centre has only just crossed a wall's face is left to the physics, which
/// pushes it out. Only the plan view counts. Built once per session from the level; a step's check allocates
/// nothing.
/// </summary>
public sealed class ArenaBounds
{
    /// <summary>Side of a cell of the map that tells where a unit needs the exact test, in world units.</summary>
    public const float CELL = 2f;

    /// <summary>A unit set down anew keeps this far from every wall: a whole unit, and a little room.</summary>
    public const float CLEARANCE = GameElementTemplates.UNIT_RADIUS + 0.05f;

    /// <summary>A unit whose centre is this deep in a wall is wholly inside it: put back.</summary>
    public const float LOST_DEPTH = GameElementTemplates.UNIT_RADIUS;

    /// <summary>The free point is looked for on circles this much apart around the point asked for.</summary>
    public const float SEARCH_STEP = 0.5f;

    /// <summary>Between the last two of those circles, the nearest is then looked for this finely.</summary>
    public const float FINE_STEP = 0.05f;

    /// <summary>Farthest the free point is looked for, in world units: through the thickest wall and a crowd's rings.</summary>
    public const float SEARCH_REACH = 24f;

    // Arenas are at most 180 units a side; a larger level is mapped coarsely rather than refused.
    private const int MAX_CELLS_PER_SIDE = 160;

    private readonly FloorRect[] floor;
    private readonly Wall[] walls;
    // Cells where a point may be off the floor or inside a wall; anywhere else it is certainly free.
    private readonly bool[] risky;
    private readonly int width;
    private readonly int height;
    private readonly float minX;
    private readonly float minZ;
    private readonly float cell;

    // The units of a step's check, their bodies and their poses; grown to the largest crowds seen, never shrunk.
    private UnitViewController[] checkedUnits = Array.Empty<UnitViewController>();
    private Rigidbody?[] checkedBodies = Array.Empty<Rigidbody?>();
    private Vector3[] checkedPositions = Array.Empty<Vector3>();
    private Quaternion[] checkedRotations = Array.Empty<Quaternion>();

    private readonly record struct FloorRect(float MinX, float MaxX, float MinZ, float MaxZ);

    // A wall in plan: its centre, its half extents along its own axes, and those axes' directions.
    private readonly record struct Wall(float X, float Z, float HalfX, float HalfZ, float AxisXX, float AxisXZ, float MinX, float MaxX, float MinZ, float MaxZ);

    public ArenaBounds(IReadOnlyList<FloorArea> floorAreas, IReadOnlyList<BoxCollider> fixedWalls, Vector3 origin = default)
    {
        ArgumentNullException.ThrowIfNull(floorAreas);
        ArgumentNullException.ThrowIfNull(fixedWalls);
        floor = new FloorRect[floorAreas.Count];
        float lowX = float.MaxValue, lowZ = float.MaxValue, highX = float.MinValue, highZ = float.MinValue;
        for (int i = 0; i < floor.Length; i++)
        {
            FloorArea area = floorAreas[i];
            float cx = origin.X + area.Center.X, cz = origin.Z + area.Center.Y;
            floor[i] = new FloorRect(cx - (area.Size.X / 2f), cx + (area.Size.X / 2f), cz - (area.Size.Y / 2f), cz + (area.Size.Y / 2f));
            lowX = MathF.Min(lowX, floor[i].MinX);
            highX = MathF.Max(highX, floor[i].MaxX);
            lowZ = MathF.Min(lowZ, floor[i].MinZ);
            highZ = MathF.Max(highZ, floor[i].MaxZ);
        }
        walls = new Wall[fixedWalls.Count];
        for (int i = 0; i < walls.Length; i++)
        {
            walls[i] = PlanOf(fixedWalls[i]);
        }
        if (floor.Length == 0)
        {
            lowX = lowZ = highX = highZ = 0f;
        }
        minX = lowX;
        minZ = lowZ;
        cell = MathF.Max(CELL, MathF.Max(highX - lowX, highZ - lowZ) / MAX_CELLS_PER_SIDE);
        width = Math.Max(1, (int)MathF.Ceiling((highX - lowX) / cell));
        height = Math.Max(1, (int)MathF.Ceiling((highZ - lowZ) / cell));
        risky = new bool[width * height];
        for (int z = 0; z < height; z++)
        {
            for (int x = 0; x < width; x++)
            {
                risky[(z * width) + x] = IsRisky(minX + (x * cell), minX + ((x + 1) * cell), minZ + (z * cell), minZ + ((z + 1) * cell));
            }
        }
    }

    /// <summary>The bounds of a level: its floor and the fixed walls under it.</summary>
    public static ArenaBounds FromLevel(LevelViewController level)
    {
        List<BoxCollider> boxes = new();
        level.GameObject.GetComponentsInChildren(boxes, includeInactive: false);
        boxes.RemoveAll(box => !ArenaMap.IsFixedWall(box));
        return new ArenaBounds(level.floor, boxes, level.Transform.Position);
    }

    /// <summary>Whether a unit's centre at <paramref name="point"/> stands on the floor and outside every wall.</summary>
    public bool Contains(Vector3 point)
    {
        int at = CellOf(point.X, point.Z);
        if (at >= 0 && !risky[at])
        {
            return true;
        }
        return OnFloor(point.X, point.Z) && DepthInWalls(point.X, point.Z) <= 0f;
    }

    /// <summary>Whether a unit's centre at <paramref name="point"/> is off the floor or wholly inside a wall.</summary>
    public bool IsLost(Vector3 point)
    {
        int at = CellOf(point.X, point.Z);
        if (at >= 0 && !risky[at])
        {
            return false;
        }
        return !OnFloor(point.X, point.Z) || DepthInWalls(point.X, point.Z) > LOST_DEPTH;
    }

    /// <summary>Where a new unit asked for at <paramref name="point"/> goes: there when <see cref="Contains"/> holds, else <see cref="NearestFreePoint"/>.</summary>
    public Vector3 Place(Vector3 point)
    {
        if (Contains(point))
        {
            return point;
        }
        return NearestFreePoint(point);
    }

    /// <summary>
    /// The nearest point to <paramref name="point"/> (at the same height) on the floor with a whole unit's room from
    /// every wall, looked for on circles <see cref="SEARCH_STEP"/> apart and then
    /// <see cref="FINE_STEP"/> apart; <paramref name="point"/> itself, with a
    /// warning, when there is none within <see cref="SEARCH_REACH"/>.
    /// </summary>
    public Vector3 NearestFreePoint(Vector3 point)
    {
        for (float d = SEARCH_STEP; d <= SEARCH_REACH; d += SEARCH_STEP)
        {
            if (FreeOnCircle(point, d, SEARCH_STEP, out Vector3 coarse))
            {
                // Somewhere within the last step lies the nearest: the circles between, finely.
                for (float fine = MathF.Max(d - SEARCH_STEP, 0f) + FINE_STEP; fine < d; fine += FINE_STEP)
                {
                    if (FreeOnCircle(point, fine, FINE_STEP, out Vector3 found))
                    {
                        return found;
                    }
                }
                return coarse;
            }
        }
        Dbg.LogWarning(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"No free floor within {SEARCH_REACH} units of ({point.X:F2}, {point.Z:F2}); the unit stays there"));
        return point;
    }

    // A free point on the circle of radius d round the point, tried every spacing along it: the middle of the first
    // run of free ones, which in front of a straight face is the point straight across.
    private bool FreeOnCircle(Vector3 point, float d, float spacing, out Vector3 found)
    {
        int directions = Math.Max(8, (int)MathF.Ceiling(2f * MathF.PI * d / spacing));
        found = point;
        int first = -1;
        for (int i = 0; i < directions; i++)
        {
            if (IsFreeAt(point, d, i, directions))
            {
                first = i;
                break;
            }
        }
        if (first < 0)
        {
            return false;
        }
        // A run that begins at direction 0 may have begun before it, at the end of the circle.
        int start = first;
        if (first == 0)
        {
            while (start > -directions + 1 && IsFreeAt(point, d, start - 1, directions))
            {
                start--;
            }
        }
        int end = first;
        while (end + 1 < start + directions && IsFreeAt(point, d, end + 1, directions))
        {
            end++;
        }
        found = PointAt(point, d, (start + end) / 2, directions);
        // An arc this short is straight enough that its middle is free as its ends are; the first stays the answer
        // where it is not.
        if (!IsFreeAt(point, d, (start + end) / 2, directions))
        {
            found = PointAt(point, d, first, directions);
        }
        return true;
    }

    private bool IsFreeAt(Vector3 point, float d, int i, int directions)
    {
        Vector3 p = PointAt(point, d, i, directions);
        return OnFloor(p.X, p.Z) && ClearOfWalls(p.X, p.Z, CLEARANCE);
    }

    private static Vector3 PointAt(Vector3 point, float d, int i, int directions)
    {
        float angle = 2f * MathF.PI * i / directions;
        return new Vector3(point.X + (MathF.Cos(angle) * d), point.Y, point.Z + (MathF.Sin(angle) * d));
    }

    /// <summary>
    /// Puts every unit of the users that <see cref="IsLost"/> back on the nearest free point; returns how many it
    /// moved. A unit without a body, or not active in the hierarchy, is left alone.
    /// </summary>
    public int KeepInside(List<UserViewController> users)
    {
        int count = 0;
        for (int u = 0; u < users.Count; u++)
        {
            count += users[u].data.units.Count;
        }
        EnsureCheckRoom(count);
        int n = 0;
        for (int u = 0; u < users.Count; u++)
        {
            List<UnitViewController> units = users[u].data.units;
            for (int i = 0; i < units.Count; i++)
            {
                UnitViewController unit = units[i];
                checkedUnits[n] = unit;
                checkedBodies[n] = unit.rigid;
                n++;
            }
        }
        if (n == 0)
        {
            return 0;
        }
        // One bulk read, which the engine shares out among its workers, instead of a walk through each unit's game
        // object, body and collider, which at ten thousand units missed the cache at every step. An inactive unit's
        // body is out of the world, so reading it changes nothing.
        Physics.ReadPoses(checkedBodies.AsSpan(0, n), checkedPositions.AsSpan(0, n), checkedRotations.AsSpan(0, n));
        int moved = 0;
        for (int i = 0; i < n; i++)
        {
            Rigidbody? body = checkedBodies[i];
            if (body == null || !IsLost(checkedPositions[i]))
            {
                continue;
            }
            UnitViewController unit = checkedUnits[i];
            if (!unit.GameObject.ActiveInHierarchy)
            {
                continue;
            }
            // Read again: a unit listed twice may have been put back a moment ago.
            Vector3 position = body.Position;
            if (IsLost(position))
            {
                unit.Transform.Position = NearestFreePoint(position);
                moved++;
            }
        }
        return moved;
    }

    private void EnsureCheckRoom(int count)
    {
        if (checkedBodies.Length >= count)
        {
            return;
        }
        int size = Math.Max(count, checkedBodies.Length * 2);
        checkedUnits = new UnitViewController[size];
        checkedBodies = new Rigidbody?[size];
        checkedPositions = new Vector3[size];
        checkedRotations = new Quaternion[size];
    }

    private bool OnFloor(float x, float z)
    {
        for (int i = 0; i < floor.Length; i++)
        {
            ref readonly FloorRect r = ref floor[i];
            if (x >= r.MinX && x <= r.MaxX && z >= r.MinZ && z <= r.MaxZ)
            {
                return true;
            }
        }
        return false;
    }

    // How deep the point is inside the wall it is deepest in: 0 or less outside every wall.
    private float DepthInWalls(float x, float z)
    {
        float deepest = 0f;
        for (int i = 0; i < walls.Length; i++)
        {
            ref readonly Wall w = ref walls[i];
            if (x < w.MinX || x > w.MaxX || z < w.MinZ || z > w.MaxZ)
            {
                continue;
            }
            (float along, float across) = InWallAxes(in w, x, z);
            float depth = MathF.Min(w.HalfX - MathF.Abs(along), w.HalfZ - MathF.Abs(across));
            deepest = MathF.Max(deepest, depth);
        }
        return deepest;
    }

    // The point along the wall's own axes: x turned by its yaw, and z at right angles to it.
    private static (float Along, float Across) InWallAxes(in Wall w, float x, float z)
    {
        float dx = x - w.X, dz = z - w.Z;
        return ((dx * w.AxisXX) + (dz * w.AxisXZ), (dz * w.AxisXX) - (dx * w.AxisXZ));
    }

    // No wall comes nearer than room to the point.
    private bool ClearOfWalls(float x, float z, float room)
    {
        for (int i = 0; i < walls.Length; i++)
        {
            ref readonly Wall w = ref walls[i];
            if (x < w.MinX - room || x > w.MaxX + room || z < w.MinZ - room || z > w.MaxZ + room)
            {
                continue;
            }
            (float along, float across) = InWallAxes(in w, x, z);
            float outX = MathF.Max(MathF.Abs(along) - w.HalfX, 0f);
            float outZ = MathF.Max(MathF.Abs(across) - w.HalfZ, 0f);
            if ((outX * outX) + (outZ * outZ) < room * room)
            {
                return false;
            }
        }
        return true;
    }

    // A cell is safe only when one floor area holds all of it and no wall's extent reaches into it.
    private bool IsRisky(float x0, float x1, float z0, float z1)
    {
        bool held = false;
        for (int i = 0; i < floor.Length && !held; i++)
        {
            ref readonly FloorRect r = ref floor[i];
            held = x0 >= r.MinX && x1 <= r.MaxX && z0 >= r.MinZ && z1 <= r.MaxZ;
        }
        if (!held)
        {
            return true;
        }
        for (int i = 0; i < walls.Length; i++)
        {
            ref readonly Wall w = ref walls[i];
            if (x1 >= w.MinX && x0 <= w.MaxX && z1 >= w.MinZ && z0 <= w.MaxZ)
            {
                return true;
            }
        }
        return false;
    }

    private int CellOf(float x, float z)
    {
        float fx = (x - minX) / cell;
        float fz = (z - minZ) / cell;
        if (!(fx >= 0f && fz >= 0f && fx < width && fz < height))
        {
            return -1;
        }
        return ((int)fz * width) + (int)fx;
    }

    private static Wall PlanOf(BoxCollider box)
    {
        Quaternion rotation = box.Transform.Rotation;
        Vector3 centre = box.Transform.Position + Vector3.Transform(box.Center, rotation);
        Vector3 axisX = Vector3.Transform(Vector3.UnitX, rotation);
        float flat = MathF.Sqrt((axisX.X * axisX.X) + (axisX.Z * axisX.Z));
        float ax = flat > 1e-6f ? axisX.X / flat : 1f;
        float az = flat > 1e-6f ? axisX.Z / flat : 0f;
        Vector3 half = Vector3.Abs(box.Size) * 0.5f;
        // The plan's extent along the world axes, for the quick rejections.
        float reachX = (MathF.Abs(ax) * half.X) + (MathF.Abs(az) * half.Z);
        float reachZ = (MathF.Abs(az) * half.X) + (MathF.Abs(ax) * half.Z);
        return new Wall(centre.X, centre.Z, half.X, half.Z, ax, az, centre.X - reachX, centre.X + reachX, centre.Z - reachZ, centre.Z + reachZ);
    }
}
