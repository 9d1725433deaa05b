/*
 * Checks the sphere queries of the physics world against boxes and spheres whose exact reach is
 * known. The tests place bodies, call OverlapSphere with a layer and a result list, and compare
 * the returned count with the list's content. The list is emptied by each query and filled in body
 * index order, so one list can serve many calls. The last test measures that repeated queries put
 * nothing on the managed heap.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Townrush.Engine.Physics;

namespace Townrush.Engine.Tests.Physics;

public sealed class OverlapQueryTests
{
    [Theory]
    // A 2x2x2 box turned 45 degrees about y: its corners reach x = 1.414 on the x axis, its faces only 1.0 along the diagonal.
    [InlineData(1.60f, 0f, 0.25f, true)]
    [InlineData(1.75f, 0f, 0.25f, false)]
    [InlineData(1.10f, 1.10f, 0.25f, false)]
    [InlineData(0.85f, 0.85f, 0.25f, true)]
    public void QueriesTestTheExactTurnedBox(float x, float z, float radius, bool hit)
    {
        using PhysicsWorld world = new(1);
        PhysicsBody box = world.Box(Layers.TOWER, new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f));
        box.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
        List<PhysicsBody> found = new();

        // At 1.60 the sphere reaches in to 1.35, inside the corner at 1.414; at 1.75 it stops at
        // 1.50. On the diagonal, (1.10, 1.10) lies 1.556 out and reaches 1.306, short of the face
        // at 1.0, though an axis-aligned bounding box would count it as a hit.
        Assert.Equal(hit ? 1 : 0, world.OverlapSphere(new Vector3(x, 1f, z), radius, Layers.TOWER, found));
    }

    [Theory]
    // A 4x1x1 bar turned +30 degrees about y: System.Numerics turns +x towards -z, so its far end is at (1.73, -1).
    [InlineData(-0.95f, true)]
    [InlineData(0.95f, false)]
    public void TurnedShapesFollowTheNumericsRotationConvention(float z, bool hit)
    {
        using PhysicsWorld world = new(1);
        PhysicsBody bar = world.Box(Layers.DEFAULT, Vector3.Zero, new Vector3(4f, 1f, 1f));
        bar.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 6f);
        List<PhysicsBody> found = new();

        // The point (1.6, -0.95) lies 1.86 along the bar and 0.02 off its axis, so inside. With z
        // = 0.95 it is 1.62 off the axis, beyond the half width of 0.5 plus the radius of 0.1. A
        // rotation of opposite sign would swap the two results.
        Assert.Equal(hit ? 1 : 0, world.OverlapSphere(new Vector3(1.6f, 0f, z), 0.1f, Layers.DEFAULT, found));
    }

    [Theory]
    [InlineData(0.99f, true)]
    [InlineData(1.01f, false)]
    public void SpheresAreFoundByDistanceOfTheirOffsetCentre(float gap, bool hit)
    {
        using PhysicsWorld world = new(1);
        PhysicsBody sphere = world.Unit(0f, 0f);
        // The shape sits 2 units ahead of the body origin.
        sphere.Center = new Vector3(0f, 0f, 2f);
        List<PhysicsBody> found = new();

        // The query centre is UNIT_RADIUS + gap from the shifted sphere centre, so with a query
        // radius of 1 the two meet just when gap is below 1.
        Assert.Equal(hit ? 1 : 0, world.OverlapSphere(new Vector3(0f, WorldBuilder.UNIT_RADIUS, 2f + WorldBuilder.UNIT_RADIUS + gap), 1f, Layers.UNIT, found));
    }

    [Theory]
    [InlineData(6)]
    [InlineData(60)]
    public void QueryFindsOnlyItsLayerInIndexOrderIntoAClearedList(int unitCount)
    {
        using PhysicsWorld world = new(1);
        List<PhysicsBody> units = new();
        // Made from the far end of the rows back, so that the grid's order is not the bodies' order.
        for (int i = 0; i < unitCount; i++)
        {
            // Rows of six along x, 0.8 apart in z; i = 8 stands at (3, -0.8).
            units.Add(world.Unit(5f - (i % 6), -(i / 6) * 0.8f));
        }
        PhysicsBody house = world.Box(Layers.TOWER, new Vector3(0f, 1f, 3f), new Vector3(3f, 2f, 3f));
        world.Run(3);
        // Starts with a body in the list, so a query that appended without clearing would fail the
        // comparisons below.
        List<PhysicsBody> found = new() { house };

        Assert.Equal(unitCount, world.OverlapSphere(new Vector3(2.5f, 0f, -3f), 12f, Layers.UNIT, found));
        Assert.Equal(units, found);
        Assert.Equal(1, world.OverlapSphere(new Vector3(2.5f, 0f, 0f), 6f, Layers.TOWER, found));
        Assert.Same(house, found[0]);
        Assert.Equal(0, world.OverlapSphere(new Vector3(2.5f, 0f, 0f), 6f, Layers.USER, found));

        // A box among the units, and the house moved to another layer while in the world.
        PhysicsBody block = world.Box(Layers.UNIT, new Vector3(2f, 1f, 0.5f), new Vector3(1f, 2f, 1f), BodyMotion.KINEMATIC);
        house.Layer = Layers.USER;
        Assert.Equal(unitCount + 1, world.OverlapSphere(new Vector3(2.5f, 0f, -3f), 12f, Layers.UNIT, found));
        // The block was made last and has the highest index, so it comes last even though it is a
        // box among spheres.
        Assert.Same(block, found[^1]);
        Assert.Equal(0, world.OverlapSphere(new Vector3(2.5f, 0f, 0f), 6f, Layers.TOWER, found));
        Assert.Equal(1, world.OverlapSphere(new Vector3(2.5f, 0f, 0f), 6f, Layers.USER, found));

        // Layers run from 0 to 31. Assert.Throws wants the exact exception type, so the bad layer
        // and the NaN radius must keep their different exceptions.
        Assert.Throws<ArgumentOutOfRangeException>(() => world.OverlapSphere(Vector3.Zero, 1f, 32, found));
        Assert.Throws<ArgumentException>(() => world.OverlapSphere(Vector3.Zero, float.NaN, Layers.UNIT, found));
    }

    [Fact]
    public void QueriesAllocateNothing()
    {
        using PhysicsWorld world = new(1);
        CrowdScene scene = world.Crowds(crowds: 3, unitsPerCrowd: 200, seed: 2);
        scene.Run(world, 20);
        List<PhysicsBody> found = new(1024);
        // One query before measuring, so that buffers made on first use are not counted; the
        // list's capacity of 1024 exceeds the 600 units and it never has to grow.
        world.OverlapSphere(scene.units[0].Position, 3f, Layers.UNIT, found);

        long before = GC.GetAllocatedBytesForCurrentThread();
        int total = 0;
        for (int i = 0; i < 200; i++)
        {
            total += world.OverlapSphere(scene.units[i].Position, 3f, Layers.UNIT, found);
            total += world.OverlapSphere(scene.units[i].Position, 8f, Layers.TOWER, found);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Guards against a vacuous pass: queries that found next to nothing would prove little
        // about allocation.
        Assert.True(total > 200, $"queries found only {total} bodies");
        Assert.Equal(0, allocated);
    }
}
