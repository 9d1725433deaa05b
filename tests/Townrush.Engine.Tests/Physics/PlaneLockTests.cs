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
                bar.MoveRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.01f));
            }
        }

        float fastest = 0f;
        foreach (PhysicsBody unit in scene.units)
        {
            Vector3 p = unit.Position;
            Quaternion q = unit.Rotation;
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
        Assert.Equal(new Vector3(1f, 0f, 0f), body.Velocity);

        body.Motion = BodyMotion.KINEMATIC;
        Assert.Equal(Vector3.Zero, body.Velocity);
        body.Velocity = new Vector3(0f, 1f, 0f);
        world.Run(10);
        Assert.Equal(WorldBuilder.UNIT_RADIUS + 0.2f, body.Position.Y, 4);

        body.Motion = BodyMotion.DYNAMIC;
        body.Velocity = new Vector3(0f, 3f, 2f);
        float y = body.Position.Y;
        world.Run(10);
        Assert.Equal(y, body.Position.Y);
        Assert.Equal(0.4f, body.Position.Z, 2);
    }
}
