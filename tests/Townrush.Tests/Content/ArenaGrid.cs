/*
 * Turns a level layout into a grid of distances to the nearest wall and floods it to find where a
 * body of a given radius can go. The constructor sizes the grid from the floor areas, marks each
 * cell as floor or void, then stamps in the walls, including those of the Side when there is one.
 * Nothing changes the grid after that, so one instance serves any number of floods. Cells are
 * numbered ix * depth + iz throughout, and the Y of a 2D point runs along the arena's Z.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Townrush.View.Level;

namespace Townrush.Tests.Content;

/// <summary>
/// The arena rasterised at half a unit: each floor cell knows how far it is from the nearest static wall
/// (capped), so floods with a clearance tell whether a unit can leak out and whether a crowd can get around.
/// </summary>
internal sealed class ArenaGrid
{
    private const float STEP = 0.5f;
    /// <summary>
    /// Distances above this are not recorded, so a flood with a radius of 4 or more gets no further
    /// than its start cell.
    /// </summary>
    private const float CAP = 4f;

    private readonly float originX;
    private readonly float originZ;
    private readonly int width;
    private readonly int depth;
    /// <summary>
    /// -1 marks void; a floor cell starts at CAP and can only be lowered by walls.
    /// </summary>
    private readonly float[] clearance;

    public ArenaGrid(LevelLayout layout)
    {
        float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
        foreach (FloorArea area in layout.Floor)
        {
            minX = MathF.Min(minX, area.Center.X - area.Size.X / 2f);
            maxX = MathF.Max(maxX, area.Center.X + area.Size.X / 2f);
            minZ = MathF.Min(minZ, area.Center.Y - area.Size.Y / 2f);
            maxZ = MathF.Max(maxZ, area.Center.Y + area.Size.Y / 2f);
        }
        // one ring of void cells around the floor, so a leak always reaches void
        originX = minX - STEP;
        originZ = minZ - STEP;
        // The 3 is one cell for the closing edge and two for the void ring: a floor 10 units wide
        // has 20 steps, so 21 cells, and 23 with the ring.
        width = (int)MathF.Ceiling((maxX - minX) / STEP) + 3;
        depth = (int)MathF.Ceiling((maxZ - minZ) / STEP) + 3;
        clearance = new float[width * depth];
        for (int ix = 0; ix < width; ix++)
        {
            for (int iz = 0; iz < depth; iz++)
            {
                bool onFloor = false;
                foreach (FloorArea area in layout.Floor)
                {
                    // Areas may overlap or touch; lying in one of them is enough.
                    onFloor |= area.Contains(CellCenter(ix, iz));
                }
                clearance[ix * depth + iz] = onFloor ? CAP : -1f;
            }
        }
        var walls = new List<BoxLayout>(layout.Walls);
        if (layout.Side != null)
        {
            walls.AddRange(layout.Side.Walls);
        }
        foreach (BoxLayout wall in walls)
        {
            Stamp(wall);
        }
    }

    public static float Step => STEP;

    /// <summary>Cells reachable from <paramref name="start"/> through cells more than <paramref name="radius"/> from any wall.</summary>
    public HashSet<int> Flood(Vector2 start, float radius, out bool leaked)
    {
        leaked = false;
        var seen = new HashSet<int>();
        var stack = new Stack<int>();
        int first = CellOf(start);
        // The start cell is taken without a clearance check, so the result holds at least that
        // cell.
        seen.Add(first);
        stack.Push(first);
        while (stack.Count > 0)
        {
            int cell = stack.Pop();
            int ix = cell / depth;
            int iz = cell % depth;
            for (int k = 0; k < 4; k++)
            {
                // Steps run +X, -X, +Z, -Z. Without diagonals the flood cannot slip between two
                // cells that touch only at a corner.
                int nx = ix + (k == 0 ? 1 : k == 1 ? -1 : 0);
                int nz = iz + (k == 2 ? 1 : k == 3 ? -1 : 0);
                if (nx < 0 || nz < 0 || nx >= width || nz >= depth)
                {
                    leaked = true;
                    continue;
                }
                int next = nx * depth + nz;
                float c = clearance[next];
                // Void is reported but not entered, and the flood carries on, so the returned set
                // is complete even after a leak.
                if (c < 0f)
                {
                    leaked = true;
                    continue;
                }
                // The comparison is strict, so a cell exactly at the radius is blocked. Add
                // returns false for a known cell, which keeps cells from being pushed twice and
                // ends the loop.
                if (c > radius && seen.Add(next))
                {
                    stack.Push(next);
                }
            }
        }
        return seen;
    }

    /// <summary>
    /// Reverses CellCenter by rounding to the nearest cell: with originX at -0.5, X 1.2 gives 3.4
    /// and so column 3, centred on 1.0. A point outside the grid lands on its border.
    /// </summary>
    public int CellOf(Vector2 point)
    {
        int ix = (int)MathF.Round((point.X - originX) / STEP);
        int iz = (int)MathF.Round((point.Y - originZ) / STEP);
        return Math.Clamp(ix, 0, width - 1) * depth + Math.Clamp(iz, 0, depth - 1);
    }

    private Vector2 CellCenter(int ix, int iz)
    {
        return new Vector2(originX + ix * STEP, originZ + iz * STEP);
    }

    private void Stamp(BoxLayout wall)
    {
        // Half the wall's diagonal covers it at any rotation, and beyond CAP more it could not
        // lower a cell. A 3 by 4 wall reaches 2.5 + 4 = 6.5 units.
        float reach = MathF.Sqrt(wall.Size.X * wall.Size.X + wall.Size.Z * wall.Size.Z) / 2f + CAP;
        int x0 = Math.Max(0, (int)((wall.Position.X - reach - originX) / STEP));
        int x1 = Math.Min(width - 1, (int)((wall.Position.X + reach - originX) / STEP) + 1);
        int z0 = Math.Max(0, (int)((wall.Position.Y - reach - originZ) / STEP));
        int z1 = Math.Min(depth - 1, (int)((wall.Position.Y + reach - originZ) / STEP) + 1);
        for (int ix = x0; ix <= x1; ix++)
        {
            for (int iz = z0; iz <= z1; iz++)
            {
                int cell = ix * depth + iz;
                // Void must stay negative, or a wall over the floor's edge would hide a leak.
                if (clearance[cell] < 0f)
                {
                    continue;
                }
                // Keeping the minimum makes the order of the walls irrelevant.
                clearance[cell] = MathF.Min(clearance[cell], wall.DistanceTo(CellCenter(ix, iz)));
            }
        }
    }
}
