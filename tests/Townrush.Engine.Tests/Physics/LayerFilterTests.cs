/*
 * Checks which pairs of bodies push each other, which are merely reported and which ignore each
 * other, depending on layer, trigger flag and motion. Each test places bodies so that they overlap
 * or run into each other, attaches one ContactLog to them, steps the world, then compares
 * positions and log entries. A contact is logged once by each listening body when it begins, so
 * one touching pair gives two entries.
 */
using System.Collections.Generic;
using System.Numerics;
using Townrush.Engine.Physics;

namespace Townrush.Engine.Tests.Physics;

public sealed class LayerFilterTests
{
    [Theory]
    [InlineData(Layers.UNIT, Layers.UNIT, true)]
    [InlineData(Layers.UNIT, Layers.TOWER, true)]
    [InlineData(Layers.UNIT, Layers.DEFAULT, true)]
    [InlineData(Layers.UNIT, Layers.USER, false)]
    [InlineData(Layers.TOWER, Layers.TOWER, false)]
    [InlineData(Layers.DEFAULT, Layers.TOWER, false)]
    [InlineData(Layers.USER, Layers.USER, false)]
    [InlineData(Layers.USER, Layers.DEFAULT, false)]
    public void OnlyTouchingLayersPushAndReport(int movingLayer, int obstacleLayer, bool touch)
    {
        using PhysicsWorld world = new(1);
        PhysicsBody moving = world.Unit(0f, 0f);
        moving.Layer = movingLayer;
        // The box spans x = 0 to 1, so the unit's centre starts on its left face and a push can
        // only show as movement towards negative x.
        PhysicsBody obstacle = world.Box(obstacleLayer, new Vector3(0.5f, 0.5f, 0f), new Vector3(1f, 1f, 1f), BodyMotion.KINEMATIC);
        ContactLog log = new();
        log.Listen(moving, obstacle);

        world.Run(5);

        Assert.Equal(touch, moving.Position.X < -0.05f);
        // Both bodies listen, and five steps of staying in touch add nothing to the two entries
        // from the beginning of the contact.
        Assert.Equal(touch ? 2 : 0, log.entries.Count);
        Assert.Equal(touch, world.GetLayerCollision(movingLayer, obstacleLayer));
    }

    [Fact]
    public void UserBoxGrowingOverACrowdPushesNothingButIsFound()
    {
        using PhysicsWorld world = new(1);
        List<PhysicsBody> units = new();
        for (int i = 0; i < 9; i++)
        {
            // Lays out a 3 by 3 grid one unit apart around the origin; i = 5 stands at (1, 0).
            units.Add(world.Unit(i % 3 - 1f, i / 3 - 1f));
        }
        PhysicsBody user = world.Box(Layers.USER, new Vector3(0f, 0.5f, 0f), new Vector3(0.5f, 1f, 0.5f), BodyMotion.KINEMATIC);
        ContactLog log = new();
        log.Listen(user);
        log.Listen(units.ToArray());
        List<PhysicsBody> found = new();

        for (int step = 1; step <= 20; step++)
        {
            // Resized every frame to the crowd's rings, and moved with it.
            user.Size = new Vector3(0.5f + step * 0.25f, 1f, 0.5f + step * 0.25f);
            user.MovePosition(new Vector3(step * 0.01f, 0.5f, 0f));
            world.Run(1);
            // The query runs after each resize, so a box whose new size or place had not reached
            // the search structures would be missed here. The last size is 5.5 by 5.5, wide enough
            // to cover the whole crowd.
            Assert.Equal(1, world.OverlapSphere(new Vector3(0f, 0.5f, 0f), 0.1f, Layers.USER, found));
            Assert.Same(user, found[0]);
        }

        for (int i = 0; i < units.Count; i++)
        {
            // Compared exactly, not within a tolerance: even a tiny push from the box would fail.
            Assert.Equal(new Vector3(i % 3 - 1f, WorldBuilder.UNIT_RADIUS, i / 3 - 1f), units[i].Position);
        }
        Assert.Empty(log.entries);
    }

    [Fact]
    public void TriggerReportsEachEntryOnceAndPushesNothing()
    {
        using PhysicsWorld world = new(1);
        PhysicsBody unit = world.Unit(0f, 0f, BodyMotion.KINEMATIC);
        PhysicsBody other = world.Unit(0.5f, 0f);
        other.IsTrigger = true;
        ContactLog log = new();
        log.Listen(unit, other);

        world.Run(10);
        Assert.Equal(new Vector3(0.5f, WorldBuilder.UNIT_RADIUS, 0f), other.Position);
        // The lower index is told first, then its partner, and both entries carry the trigger
        // flag. Ten steps of overlap still count as one entry.
        Assert.Equal(new[] { (unit.Index, other.Index, true), (other.Index, unit.Index, true) }, log.entries);

        // Out of reach, then back: a second entry.
        other.Position = new Vector3(3f, WorldBuilder.UNIT_RADIUS, 0f);
        // The steps at a distance are needed for the overlap to end; moving out and back without a
        // step between would not show the world a separation.
        world.Run(3);
        other.Position = new Vector3(0.4f, WorldBuilder.UNIT_RADIUS, 0f);
        world.Run(3);
        Assert.Equal(4, log.entries.Count);
    }

    /// <summary>
    /// Names the one trait that the test below changes on the standing unit; public because a
    /// public test method takes it as a parameter.
    /// </summary>
    public enum Change
    {
        NONE,
        LAYER,
        TRIGGER,
        KINEMATIC,
    }

    /// <summary>
    /// Layer, trigger and motion changed between steps, while both units are in the world and where the last step
    /// left them, count from the next step on.
    /// </summary>
    [Theory]
    [InlineData(Change.NONE)]
    [InlineData(Change.LAYER)]
    [InlineData(Change.TRIGGER)]
    [InlineData(Change.KINEMATIC)]
    public void ATraitChangedInTheWorldCountsAtTheNextStep(Change change)
    {
        using PhysicsWorld world = new(1);
        PhysicsBody runner = world.Unit(0f, 0f);
        PhysicsBody standing = world.Unit(2f, 0f);
        ContactLog log = new();
        log.Listen(runner, standing);
        // Lets the pair be stepped with its old traits first, so the change has to replace what
        // the world already holds about the standing unit.
        world.Run(3);
        switch (change)
        {
            case Change.LAYER: standing.Layer = Layers.USER; break;
            case Change.TRIGGER: standing.IsTrigger = true; break;
            case Change.KINEMATIC: standing.Motion = BodyMotion.KINEMATIC; break;
        }

        for (int i = 0; i < 30; i++)
        {
            // Set again before each step so that speed lost in a collision is restored.
            // Unhindered, 30 steps at 5 cover about 3 units, well past the other unit at x = 2.
            runner.Velocity = new Vector3(5f, 0f, 0f);
            world.Run(1);
        }

        float standingX = standing.Position.X;
        float runnerX = runner.Position.X;
        switch (change)
        {
            case Change.NONE:
                Assert.True(standingX > 2.05f, $"pushed on to {standingX}");
                // The push lasts many steps but began once, hence a single entry for each side.
                Assert.Equal(new[] { (runner.Index, standing.Index, false), (standing.Index, runner.Index, false) }, log.entries);
                break;
            case Change.LAYER:
                // Exact equality, since a unit that is passed through must not be moved at all.
                Assert.Equal(2f, standingX);
                Assert.True(runnerX > 2.5f, $"ran through to {runnerX}");
                Assert.Empty(log.entries);
                break;
            case Change.TRIGGER:
                Assert.Equal(2f, standingX);
                Assert.True(runnerX > 2.5f, $"ran through to {runnerX}");
                Assert.Equal(new[] { (runner.Index, standing.Index, true), (standing.Index, runner.Index, true) }, log.entries);
                break;
            case Change.KINEMATIC:
                Assert.Equal(2f, standingX);
                // A kinematic unit yields nothing, so the runner's centre has to stay more than a
                // radius short of it, although contact is still reported to both.
                Assert.True(runnerX < 2f - WorldBuilder.UNIT_RADIUS, $"held back at {runnerX}");
                Assert.Equal(new[] { (runner.Index, standing.Index, false), (standing.Index, runner.Index, false) }, log.entries);
                break;
        }
    }
}
