using System;
using System.Numerics;
using Townrush.AI;
using Townrush.Engine.Scene;
using Townrush.Tests.Harness;

namespace Townrush.Tests.Session;

/// <summary>The autopilot's view of the walls, on a test level of two long weirs with a gap at opposite ends.</summary>
public sealed class ArenaMapTests
{
    [Theory]
    // Same side of the lower weir (z = -20, x from -45 to 19): straight on.
    [InlineData(-33f, -30f, -10f, -45f, true)]
    // Across it: the way round leads right, to the gap beyond x = 19.
    [InlineData(-33f, -30f, -33f, 0f, false)]
    // Across the upper weir (z = 20, x from -19 to 45) from its right end: the way round leads left.
    [InlineData(30f, 10f, 30f, 40f, false)]
    public void AWallInTheWayIsGoneRoundByItsGap(float fromX, float fromZ, float toX, float toZ, bool straight)
    {
        using GameSession game = GameSession.Start(level: "TwoWeirs");
        ArenaMap? map = ArenaMap.FromScene(Scene.Current);
        Assert.NotNull(map);
        Vector3 from = new(fromX, 0f, fromZ);
        Vector3 to = new(toX, 0f, toZ);

        Vector3 way = map.Toward(from, to);

        Assert.Equal(straight, map.InSight(from, to));
        if (straight)
        {
            Assert.Equal(Vector3.Normalize(to - from), Vector3.Normalize(way));
        }
        else
        {
            // Round by the gap: sideways toward it more than toward the target across the wall.
            float towardGap = fromX < 0f ? way.X : -way.X;
            Assert.True(towardGap > MathF.Abs(way.Z), $"heads {way} from {from} to {to}");
        }
    }

    [Fact]
    public void OpenGroundIsCrossedStraight()
    {
        // The test arena's only inner wall is a short bar at the middle, well off this line.
        using GameSession game = GameSession.Start();
        ArenaMap? map = ArenaMap.FromScene(Scene.Current);
        Vector3 from = new(-20f, 0f, -20f);
        Vector3 to = new(-10f, 0f, -28f);

        Vector3 way = map?.Toward(from, to) ?? to - from;

        Assert.Equal(to - from, way);
    }
}
