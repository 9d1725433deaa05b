using System;
using System.Collections.Generic;
using System.Numerics;
using Townrush.View.Level;

namespace Townrush.Tests.Content;

/// <summary>
/// Every shipped layout loads through the reader and keeps to the scale the game's numbers fix: the camera
/// shows about 24 by 42 units, a house is captured from 6 units, a start crowd of k rings stands k + 3 units
/// from its base house.
/// </summary>
public class ShippedLayoutTests
{
    private const float ARENA_MIN = 80f;
    private const float ARENA_MAX = 180f;

    /// <summary>Capture circles of radius 6 stay apart, with room for a crowd between them.</summary>
    private const float HOUSE_GAP = 14f;

    /// <summary>
    /// A start crowd of k rings reaches 2k + 3.35 units from its base house (ring k at k + 3 + k, plus a unit's
    /// radius); 32 keeps two crowds of five rings (121 units) from touching.
    /// </summary>
    private const float BASE_GAP = 32f;

    /// <summary>The same five-ring crowd (13.35 units from its house) must not start inside a wall or a piece.</summary>
    private const float BASE_CLEARANCE = 14f;

    /// <summary>New units appear 2 to 3 units along +x and +z of a house: keep them out of walls.</summary>
    private const float HOUSE_CLEARANCE = 5f;

    /// <summary>Runners move at 12; pieces should be dodged comfortably.</summary>
    private const float MAX_PIECE_POINT_SPEED = 6f;

    /// <summary>A unit's radius, and the half-width of the narrowest gap a crowd should need.</summary>
    private const float UNIT_RADIUS = 0.35f;

    /// <summary>Float trigonometry leaves a 90-degree wall a hair off its authored place.</summary>
    private const float TOLERANCE = 0.01f;
    private const float CROWD_HALF_WIDTH = 2f;

    /// <summary>The world's layouts and the balance runs' own, which are held to the same rules.</summary>
    public static IEnumerable<object[]> Layouts()
    {
        foreach (object[] row in ContentFiles.LayoutNames())
        {
            yield return row;
        }
        foreach (object[] row in ContentFiles.BalanceLayoutNames())
        {
            yield return row;
        }
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void LayoutLoadsWithOneToNineBaseSlotsAndASideObject(string name)
    {
        LevelLayout layout = ContentFiles.ReadLayout(name);

        // A layout is named after its file, whatever folder it is in.
        Assert.Equal(name[(name.LastIndexOf('/') + 1)..], layout.Name);
        Assert.InRange(layout.BaseSlotCount, 1, 9);
        Assert.NotNull(layout.Side);
        Assert.NotEmpty(layout.Side!.Walls);
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void ArenaIsWithinTheDesignedSizeAndEveryWallStandsOnTheFloor(string name)
    {
        LevelLayout layout = ContentFiles.ReadLayout(name);
        float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
        foreach (FloorArea area in layout.Floor)
        {
            minX = MathF.Min(minX, area.Center.X - area.Size.X / 2f);
            maxX = MathF.Max(maxX, area.Center.X + area.Size.X / 2f);
            minZ = MathF.Min(minZ, area.Center.Y - area.Size.Y / 2f);
            maxZ = MathF.Max(maxZ, area.Center.Y + area.Size.Y / 2f);
        }
        Assert.InRange(maxX - minX, ARENA_MIN, ARENA_MAX);
        Assert.InRange(maxZ - minZ, ARENA_MIN, ARENA_MAX);

        foreach (BoxLayout wall in AllWalls(layout))
        {
            foreach (Vector2 corner in wall.Corners())
            {
                Assert.True(OnFloor(layout, corner, TOLERANCE), name + ": " + wall.Name + " corner " + corner + " is off the floor");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void HousesAndBasesAreSpreadAndClearOfWallsAndPieces(string name)
    {
        LevelLayout layout = ContentFiles.ReadLayout(name);
        var sweeps = new List<PieceSweep>();
        foreach (MovePieceLayout piece in layout.Moves)
        {
            sweeps.Add(new PieceSweep(piece));
        }

        for (int i = 0; i < layout.Towers.Count; i++)
        {
            TowerSlotLayout tower = layout.Towers[i];
            string where = name + " towers[" + i + "]";
            float need = tower.IsBase ? BASE_CLEARANCE : HOUSE_CLEARANCE;
            foreach (BoxLayout wall in AllWalls(layout))
            {
                Assert.True(wall.DistanceTo(tower.Position) >= need - TOLERANCE, where + " is " + wall.DistanceTo(tower.Position) + " from " + wall.Name);
            }
            for (int m = 0; m < sweeps.Count; m++)
            {
                Assert.True(sweeps[m].DistanceTo(tower.Position) >= need - TOLERANCE, where + " is in reach of moves[" + m + "]");
            }
            for (int j = 0; j < i; j++)
            {
                TowerSlotLayout other = layout.Towers[j];
                float gap = tower.IsBase && other.IsBase ? BASE_GAP : HOUSE_GAP;
                float distance = Vector2.Distance(tower.Position, other.Position);
                Assert.True(distance >= gap - TOLERANCE, where + " is " + distance + " from towers[" + j + "]");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void MovingPiecesAreSlowAndNeverSweepThroughWallsOrEachOther(string name)
    {
        LevelLayout layout = ContentFiles.ReadLayout(name);
        for (int m = 0; m < layout.Moves.Count; m++)
        {
            MovePieceLayout piece = layout.Moves[m];
            var sweep = new PieceSweep(piece);
            Assert.True(PieceSweep.PointSpeed(piece) <= MAX_PIECE_POINT_SPEED, name + " moves[" + m + "] is too fast");
            foreach (BoxLayout wall in AllWalls(layout))
            {
                Assert.True(sweep.DistanceTo(wall) >= CROWD_HALF_WIDTH - TOLERANCE, name + " moves[" + m + "] sweeps into " + wall.Name);
            }
            for (int o = 0; o < m; o++)
            {
                Assert.True(sweep.DistanceTo(new PieceSweep(layout.Moves[o])) > 0f, name + " moves[" + m + "] overlaps moves[" + o + "]");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void ArenaIsClosedAndEveryHouseCanBeReachedFromEveryBase(string name)
    {
        LevelLayout layout = ContentFiles.ReadLayout(name);
        var grid = new ArenaGrid(layout);
        Vector2 start = FirstBase(layout);

        grid.Flood(start, UNIT_RADIUS, out bool leaked);
        Assert.False(leaked, name + ": a unit can walk off the floor");

        // one crowd-wide region holding every slot means every base reaches every house
        HashSet<int> region = grid.Flood(start, CROWD_HALF_WIDTH, out _);
        for (int i = 0; i < layout.Towers.Count; i++)
        {
            Assert.True(region.Contains(grid.CellOf(layout.Towers[i].Position)), name + " towers[" + i + "] cannot be reached");
        }
    }

    private static Vector2 FirstBase(LevelLayout layout)
    {
        foreach (TowerSlotLayout tower in layout.Towers)
        {
            if (tower.IsBase)
            {
                return tower.Position;
            }
        }
        throw new InvalidOperationException(layout.Name + " has no base");
    }

    private static List<BoxLayout> AllWalls(LevelLayout layout)
    {
        var walls = new List<BoxLayout>(layout.Walls);
        if (layout.Side != null)
        {
            walls.AddRange(layout.Side.Walls);
        }
        return walls;
    }

    private static bool OnFloor(LevelLayout layout, Vector2 point, float tolerance)
    {
        foreach (FloorArea area in layout.Floor)
        {
            if (MathF.Abs(point.X - area.Center.X) <= area.Size.X / 2f + tolerance
                && MathF.Abs(point.Y - area.Center.Y) <= area.Size.Y / 2f + tolerance)
            {
                return true;
            }
        }
        return false;
    }
}
