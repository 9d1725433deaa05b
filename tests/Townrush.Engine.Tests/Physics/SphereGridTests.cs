using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Townrush.Engine.Physics;
using Xunit;

namespace Townrush.Engine.Tests.Physics;

/// <summary>
/// Spheres are paired and queried through a grid of their own: checked against the plain all-pairs answer on
/// scenes that strain its cells (mixed sizes, a sphere far from the rest, spheres on cell borders, queries wider
/// than the whole crowd).
/// </summary>
public sealed class SphereGridTests
{
    private static List<PhysicsBody> Scatter(PhysicsWorld world, int seed, bool farOutlier)
    {
        Random random = new(seed);
        List<PhysicsBody> spheres = new();
        for (int i = 0; i < 300; i++)
        {
            // Most are unit-sized, a few four times as wide; about a third sit exactly on a multiple of a cell.
            float radius = i % 25 == 0 ? 1.4f : 0.35f;
            float x = (float)(random.NextDouble() * 24.0 - 12.0);
            float z = (float)(random.NextDouble() * 24.0 - 12.0);
            if (i % 3 == 0)
            {
                x = MathF.Round(x / 0.7f) * 0.7f;
                z = MathF.Round(z / 0.7f) * 0.7f;
            }
            spheres.Add(Sphere(world, radius, new Vector3(x, radius, z), i % 7 == 0 ? Layers.DEFAULT : Layers.UNIT));
        }
        if (farOutlier)
        {
            spheres.Add(Sphere(world, 0.35f, new Vector3(5000f, 0.35f, -3000f), Layers.UNIT));
        }
        return spheres;
    }

    private static PhysicsBody Sphere(PhysicsWorld world, float radius, Vector3 at, int layer)
    {
        PhysicsBody body = world.CreateSphere(radius);
        body.Layer = layer;
        body.Position = at;
        world.Add(body);
        return body;
    }

    private static bool Overlap(PhysicsBody a, PhysicsBody b) =>
        Vector3.Distance(a.Position, b.Position) < a.Radius + b.Radius;

    [Theory]
    [InlineData(1, false, 1)]
    [InlineData(2, true, 1)]
    [InlineData(3, true, 4)]
    public void EveryOverlappingPairOnTouchingLayersIsReportedOnce(int seed, bool farOutlier, int threads)
    {
        using PhysicsWorld world = new(threads);
        world.SetLayerCollision(Layers.UNIT, Layers.DEFAULT, true);
        world.SetLayerCollision(Layers.DEFAULT, Layers.DEFAULT, false);
        List<PhysicsBody> spheres = Scatter(world, seed, farOutlier);
        HashSet<(int, int)> expected = new();
        for (int i = 0; i < spheres.Count; i++)
        {
            for (int j = i + 1; j < spheres.Count; j++)
            {
                bool layersTouch = !(spheres[i].Layer == Layers.DEFAULT && spheres[j].Layer == Layers.DEFAULT);
                if (layersTouch && Overlap(spheres[i], spheres[j]))
                {
                    expected.Add((spheres[i].Index, spheres[j].Index));
                }
            }
        }
        ContactLog log = new();
        log.Listen(spheres.ToArray());

        world.Run(1);

        List<(int, int)> reported = log.entries.Where(e => e.self < e.other).Select(e => (e.self, e.other)).ToList();
        Assert.NotEmpty(expected);
        Assert.Equal(expected.OrderBy(p => p), reported.OrderBy(p => p));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void SpheresAddedPlacedOrGrownBetweenStepsMeetTheRest(int threads)
    {
        using PhysicsWorld world = new(threads);
        List<PhysicsBody> spheres = new();
        for (int x = 0; x < 10; x++)
        {
            for (int z = 0; z < 10; z++)
            {
                spheres.Add(Sphere(world, 0.35f, new Vector3(x * 2f, 0.35f, z * 2f), Layers.UNIT));
            }
        }
        world.Run(1);
        Random random = new(5);
        for (int i = 0; i < 30; i++)
        {
            // One newcomer far wider than anything the grid was built with.
            float radius = i == 0 ? 2.5f : 0.35f;
            spheres.Add(Sphere(world, radius, new Vector3((float)random.NextDouble() * 18f, radius, (float)random.NextDouble() * 18f), Layers.UNIT));
        }
        for (int i = 0; i < 5; i++)
        {
            spheres[i * 7].Position = new Vector3((float)random.NextDouble() * 18f, 0.35f, (float)random.NextDouble() * 18f);
        }
        spheres[50].Radius = 1.6f;
        HashSet<(int, int)> expected = new();
        for (int i = 0; i < spheres.Count; i++)
        {
            for (int j = i + 1; j < spheres.Count; j++)
            {
                if (Overlap(spheres[i], spheres[j]))
                {
                    expected.Add((spheres[i].Index, spheres[j].Index));
                }
            }
        }
        List<PhysicsBody> found = new();
        world.OverlapSphere(spheres[^1].Position, 0.01f, Layers.UNIT, found);
        Assert.Contains(spheres[^1], found);
        ContactLog log = new();
        log.Listen(spheres.ToArray());

        world.Run(1);

        Assert.NotEmpty(expected);
        Assert.Equal(expected.OrderBy(p => p), log.entries.Where(e => e.self < e.other).Select(e => (e.self, e.other)).OrderBy(p => p));
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(3f)]
    [InlineData(6f)]
    [InlineData(10_000f)]
    public void QueriesFindWhatADistanceTestFinds(float radius)
    {
        using PhysicsWorld world = new(1);
        List<PhysicsBody> spheres = Scatter(world, 4, farOutlier: true);
        world.Run(3);
        Random random = new(9);
        List<PhysicsBody> found = new();
        for (int q = 0; q < 40; q++)
        {
            Vector3 centre = new((float)(random.NextDouble() * 30.0 - 15.0), 0.35f, (float)(random.NextDouble() * 30.0 - 15.0));
            List<int> expected = spheres
                .Where(s => s.Layer == Layers.UNIT && Vector3.Distance(s.Position, centre) <= radius + s.Radius)
                .Select(s => s.Index).ToList();

            world.OverlapSphere(centre, radius, Layers.UNIT, found);

            Assert.Equal(expected, found.Select(s => s.Index).ToList());
        }
    }

    [Fact]
    public void ATeleportedOrResizedSphereIsFoundWhereItIsNow()
    {
        using PhysicsWorld world = new(1);
        PhysicsBody unit = world.Unit(0f, 0f);
        unit.Velocity = new Vector3(1f, 0f, 0f);
        world.Run(1);
        List<PhysicsBody> found = new();
        Assert.Equal(1, world.OverlapSphere(new Vector3(0.02f, 0.35f, 0f), 0.1f, Layers.UNIT, found));
        WorldBuilder.AssertNear(new Vector3(0.02f, 0.35f, 0f), unit.Position, 1e-3f);

        unit.Position = new Vector3(40f, 0.35f, 0f);
        unit.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        // The pose kept from the step is gone with the placement.
        Assert.Equal(new Vector3(40f, 0.35f, 0f), unit.Position);
        Assert.Equal(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f), unit.Rotation);
        Assert.Equal(0, world.OverlapSphere(new Vector3(0f, 0.35f, 0f), 0.1f, Layers.UNIT, found));
        Assert.Equal(1, world.OverlapSphere(new Vector3(40f, 0.35f, 0f), 0.1f, Layers.UNIT, found));

        unit.Radius = 3f;
        Assert.Equal(1, world.OverlapSphere(new Vector3(42.5f, 0.35f, 0f), 0.1f, Layers.UNIT, found));

        world.Remove(unit);
        Assert.Equal(0, world.OverlapSphere(new Vector3(40f, 0.35f, 0f), 0.1f, Layers.UNIT, found));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(8)]
    public void EachSphereReadsItsOwnPoseRightAfterAStepWhateverItsPlaceInTheGrid(int threads)
    {
        using PhysicsWorld world = new(threads);
        List<PhysicsBody> units = new();
        for (int i = 0; i < 8; i++)
        {
            PhysicsBody unit = world.Unit(i * 3f, 0f);
            unit.LinearDamping = 0f;
            unit.AngularDamping = 0f;
            unit.Velocity = new Vector3(0f, 0f, i + 1f);
            unit.AngularVelocity = new Vector3(0f, i * 0.5f, 0f);
            units.Add(unit);
        }
        // Out and back in: the last sphere takes its place in the grid and it goes to the end.
        world.Remove(units[2]);
        world.Add(units[2]);

        world.Run(1);

        for (int i = 0; i < units.Count; i++)
        {
            Assert.Equal(PoseSync.STEP_COPY, units[i].sync);
            WorldBuilder.AssertNear(new Vector3(i * 3f, WorldBuilder.UNIT_RADIUS, (i + 1f) * WorldBuilder.STEP), units[i].Position, 1e-4f);
            Quaternion expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.5f * WorldBuilder.STEP);
            Assert.True(MathF.Abs(Quaternion.Dot(expected, units[i].Rotation)) > 1f - 1e-6f, $"unit {i} turned to {units[i].Rotation}");
        }
    }
}
