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

    /// <summary>
    /// Units strewn around a house in their midst, a long wall beyond their own extent and a user's box, all turned:
    /// every unit within its radius of a box whose layer touches units, by an exact distance test, reports that box,
    /// whichever cells the box spans; the user's box only where its layer is made to touch units.
    /// </summary>
    [Theory]
    [InlineData(0f, false, 1)]
    [InlineData(30f, true, 1)]
    [InlineData(45f, false, 4)]
    [InlineData(45f, true, 4)]
    public void EverySphereTouchingABoxReportsIt(float yawDegrees, bool userTouchesUnits, int threads)
    {
        const float R = 0.35f;
        using PhysicsWorld world = new(threads);
        world.SetLayerCollision(Layers.USER, Layers.UNIT, userTouchesUnits);
        Quaternion yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
        PhysicsBody[] boxes =
        {
            TurnedBox(world, Layers.TOWER, new Vector3(0f, 1f, 0f), new Vector3(3f, 2f, 3f), yaw),
            TurnedBox(world, Layers.DEFAULT, new Vector3(10f, 1f, 0f), new Vector3(1f, 2f, 30f), yaw),
            TurnedBox(world, Layers.USER, new Vector3(-5f, 0.5f, -5f), new Vector3(4f, 1f, 4f), yaw),
        };
        // Strewn at random, and on lines just inside and just outside touching reach around each box, where a box's
        // cells end.
        List<Vector3> places = new();
        Random random = new(11);
        for (int i = 0; i < 400; i++)
        {
            places.Add(new Vector3((float)(random.NextDouble() * 20.0 - 10.0), R, (float)(random.NextDouble() * 20.0 - 10.0)));
        }
        foreach (PhysicsBody box in boxes)
        {
            foreach (float gap in new[] { -0.03f, 0.03f })
            {
                Vector3 half = (box.Size / 2f) + new Vector3(R + gap);
                for (float t = -1f; t <= 1f; t += 0.02f)
                {
                    foreach (Vector3 local in new[] { new Vector3(t * half.X, 0f, half.Z), new Vector3(t * half.X, 0f, -half.Z), new Vector3(half.X, 0f, t * half.Z), new Vector3(-half.X, 0f, t * half.Z) })
                    {
                        places.Add(box.Position + Vector3.Transform(local, box.Rotation) with { Y = R });
                    }
                }
            }
        }
        List<PhysicsBody> spheres = new();
        HashSet<(int, int)> expected = new();
        foreach (Vector3 at in places)
        {
            float[] gaps = Array.ConvertAll(boxes, box => DistanceToBox(box, at) - R);
            // Too close to the touching distance to call either way.
            if (Array.Exists(gaps, gap => MathF.Abs(gap) < 0.01f))
            {
                continue;
            }
            PhysicsBody sphere = Sphere(world, R, at, Layers.UNIT);
            spheres.Add(sphere);
            for (int b = 0; b < boxes.Length; b++)
            {
                if (gaps[b] < 0f && (boxes[b].Layer != Layers.USER || userTouchesUnits))
                {
                    expected.Add((sphere.Index, boxes[b].Index));
                }
            }
        }
        ContactLog log = new();
        log.Listen(spheres.ToArray());

        world.Run(1);

        HashSet<int> boxIndices = boxes.Select(box => box.Index).ToHashSet();
        List<(int, int)> reported = log.entries.Where(e => boxIndices.Contains(e.other)).Select(e => (e.self, e.other)).ToList();
        Assert.True(expected.Count > 200, $"only {expected.Count} units touch a box");
        Assert.Equal(expected.OrderBy(p => p), reported.OrderBy(p => p));
    }

    private static PhysicsBody TurnedBox(PhysicsWorld world, int layer, Vector3 centre, Vector3 size, Quaternion rotation)
    {
        PhysicsBody box = world.CreateBox(size);
        box.Layer = layer;
        box.Motion = BodyMotion.STATIC;
        box.Position = centre;
        box.Rotation = rotation;
        world.Add(box);
        return box;
    }

    // From a point to the nearest point of the box, zero inside it.
    private static float DistanceToBox(PhysicsBody box, Vector3 point)
    {
        Vector3 local = Vector3.Transform(point - box.Position, Quaternion.Conjugate(box.Rotation));
        Vector3 half = box.Size / 2f;
        Vector3 outside = local - Vector3.Clamp(local, -half, half);
        return outside.Length();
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

    [Fact]
    public void ASphereThatLeftBetweenStepsMeetsNothingAndOneThatCameBackIsMetOnce()
    {
        using PhysicsWorld world = new(1);
        // Three overlapping pairs, far from each other.
        PhysicsBody[] left = new PhysicsBody[3];
        PhysicsBody[] right = new PhysicsBody[3];
        for (int p = 0; p < 3; p++)
        {
            left[p] = Sphere(world, 0.35f, new Vector3(p * 10f, 0.35f, 0f), Layers.UNIT);
            right[p] = Sphere(world, 0.35f, new Vector3((p * 10f) + 0.5f, 0.35f, 0f), Layers.UNIT);
        }
        world.Run(1);
        Assert.All(Enumerable.Range(0, 3), p => Assert.True(Overlap(left[p], right[p])));
        ContactLog log = new();
        log.Listen(left.Concat(right).ToArray());
        Vector3 alone = right[0].Position;
        Vector3 pressed = right[2].Position;

        world.Remove(left[0]);
        world.Remove(left[1]);
        world.Add(left[1]);
        world.Run(1);

        // Only the pair that came back begins again; the lasting pair does not, and what left pushes nothing.
        Assert.Equal(
            new[] { (left[1].Index, right[1].Index, false), (right[1].Index, left[1].Index, false) }.OrderBy(e => e),
            log.entries.OrderBy(e => e));
        // Still pressed, a sphere is pushed a few hundredths on; alone it only drifts by what is left of its last push.
        Assert.True(Vector3.Distance(pressed, right[2].Position) > 5e-3f);
        Assert.True(Vector3.Distance(alone, right[0].Position) < 1e-3f);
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
        // Still so once a step has rebuilt the grid, and with its shape moved off the body's origin.
        unit.Center = new Vector3(0f, 0f, 5f);
        unit.Velocity = Vector3.Zero;
        world.Run(1);
        Assert.Equal(1, world.OverlapSphere(new Vector3(42.5f, 0.35f, 5f), 0.1f, Layers.UNIT, found));
        Assert.Equal(0, world.OverlapSphere(new Vector3(42.5f, 0.35f, 0f), 0.1f, Layers.UNIT, found));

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
            Assert.Equal(PoseSync.STEP_COPY, units[i].Sync);
            WorldBuilder.AssertNear(new Vector3(i * 3f, WorldBuilder.UNIT_RADIUS, (i + 1f) * WorldBuilder.STEP), units[i].Position, 1e-4f);
            Quaternion expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.5f * WorldBuilder.STEP);
            Assert.True(MathF.Abs(Quaternion.Dot(expected, units[i].Rotation)) > 1f - 1e-6f, $"unit {i} turned to {units[i].Rotation}");
        }
    }
}
