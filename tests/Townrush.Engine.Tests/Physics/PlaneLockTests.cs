/*
 * Checks that dynamic bodies keep their height and turn only about Y whatever pushes them, while a
 * kinematic body may leave its height. Each test builds its own world, drives bodies by velocity,
 * motion or rotation, runs steps and compares the outcome with exact values or loose bounds.
 */
using System;
using System.Numerics;
using Townrush.Engine.Physics;

namespace Townrush.Engine.Tests.Physics;

public sealed class PlaneLockTests
{
    [Fact]
    public void CrowdsPushingThroughHousesStayOnThePlaneAndTurnOnlyAboutY()
    {
        using PhysicsWorld world = new(4);
        CrowdScene scene = world.Crowds(crowds: 4, unitsPerCrowd: 120, seed: 1);
        // A kinematic bar sweeping through the crowds pushes sideways as well.
        PhysicsBody bar = world.Box(Layers.DEFAULT, new Vector3(-20f, 0.5f, 0f), new Vector3(1f, 1f, 12f), BodyMotion.KINEMATIC);
        bar.Velocity = new Vector3(4f, 0f, 0f);

        for (int i = 0; i < 400; i++)
        {
            scene.Run(world, 1);
            if (i % 50 == 0)
            {
                // The angle grows by half a radian each time, from 0 at step 0 to 3.5 at step 350.
                bar.MoveRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.01f));
            }
        }

        float fastest = 0f;
        foreach (PhysicsBody unit in scene.units)
        {
            Vector3 p = unit.Position;
            Quaternion q = unit.Rotation;
            // Compared without a tolerance, so even a rounding error of drift in height fails.
            Assert.Equal(WorldBuilder.UNIT_RADIUS, p.Y);
            Assert.True(MathF.Abs(q.X) < 1e-5f && MathF.Abs(q.Z) < 1e-5f, $"unit {unit.Index} tilted: {q}");
            Assert.Equal(0f, unit.Velocity.Y);
            fastest = MathF.Max(fastest, unit.Velocity.Length());
        }
        // Steering asks for 12 units/s; an exploding contact would fling units far faster.
        Assert.True(fastest < 40f, $"fastest unit moves at {fastest}");
    }

    [Fact]
    public void SwitchingToKinematicStopsTheBodyAndLetsItLeaveThePlane()
    {
        using PhysicsWorld world = new(1);
        PhysicsBody body = world.Unit(0f, 0f);
        body.Velocity = new Vector3(1f, 5f, 0f);
        // The upward 5 is already gone on reading back, before any step has run.
        Assert.Equal(new Vector3(1f, 0f, 0f), body.Velocity);

        body.Motion = BodyMotion.KINEMATIC;
        Assert.Equal(Vector3.Zero, body.Velocity);
        body.Velocity = new Vector3(0f, 1f, 0f);
        world.Run(10);
        // Ten steps at 1 unit/s climb 0.2, which makes a step 0.02 s.
        Assert.Equal(WorldBuilder.UNIT_RADIUS + 0.2f, body.Position.Y, 4);

        body.Motion = BodyMotion.DYNAMIC;
        body.Velocity = new Vector3(0f, 3f, 2f);
        // The plane is wherever the body now is: back in dynamic motion it must hold this raised
        // height, not return to UNIT_RADIUS, while Z still advances 2 * 0.2 = 0.4.
        float y = body.Position.Y;
        world.Run(10);
        Assert.Equal(y, body.Position.Y);
        Assert.Equal(0.4f, body.Position.Z, 2);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.9f, 0.3f)]
    [InlineData(-1.2f, -0.6f)]
    public void AUnitSpawnedInsideAHouseIsPushedOutAcrossThePlane(float x, float z)
    {
        using PhysicsWorld world = new(1);
        // Its bottom face is nearer to the unit than any side: the library's own normal would point down.
        PhysicsBody house = world.Box(Layers.TOWER, new Vector3(0f, 1f, 0f), new Vector3(3f, 2f, 3f));
        PhysicsBody unit = world.Unit(x, z);

        world.Run(100);

        Vector3 p = unit.Position;
        Assert.Equal(WorldBuilder.UNIT_RADIUS, p.Y);
        // The house reaches 1.5 from its centre, so being clear along one axis is enough; 0.05 of
        // overlap is tolerated.
        Assert.True(MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Z)) > 1.5f + WorldBuilder.UNIT_RADIUS - 0.05f, $"unit still inside at {p}");
        Assert.True(unit.Velocity.Length() < 20f, $"unit flung at {unit.Velocity}");
    }

    [Theory]
    [InlineData(-1.04f, 0f)]
    [InlineData(-0.65f, 0f)]
    [InlineData(0.78f, 0f)]
    [InlineData(-1.3f, 0.01f)]
    public void AUnitRunningIntoAWallWhileTurningStaysFiniteAndDoesNotSpin(float x, float sway)
    {
        // Regression: a contact normal a rounding error out of the plane once turned such a unit into NaN within a few steps.
        using PhysicsWorld world = new(1);
        world.Box(Layers.TOWER, new Vector3(0f, 1f, -40f), new Vector3(3f, 2f, 3f));
        // The near face is at z = -40 - 1.5 = -41.5, so the unit starts 0.36 in front of it and
        // runs towards +Z.
        PhysicsBody unit = world.Unit(x, -41.86f);

        for (int step = 0; step < 300; step++)
        {
            Vector3 direction = Vector3.Normalize(new Vector3(sway * MathF.Sin(step * 0.05f), 0f, 1f));
            // Set again before every step, so the unit keeps pressing on the wall after contact
            // has slowed it. With sway 0 the heading stays exactly +Z.
            unit.Velocity = direction * 12f;
            unit.MoveRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(direction.X, direction.Z)));
            world.Run(1);
            Vector3 p = unit.Position;
            // Checked inside the loop so that a failure names the first bad step.
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Z), $"unit at {p} after {step} steps");
            Assert.Equal(Vector3.Zero, unit.AngularVelocity);
        }
        Assert.True(unit.Position.Z < -41.5f - WorldBuilder.UNIT_RADIUS + 0.05f, $"unit went into the wall: {unit.Position}");
    }
}
