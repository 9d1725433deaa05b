/*
 * Checks how bodies move between steps: by a requested target, by their own velocity, or not at
 * all when static. Each test builds its own world, sets a velocity or asks for a move, runs a
 * number of fixed steps and compares the pose and the velocity left behind. A requested move takes
 * effect during the next step and is then spent, while a velocity stays until it is changed.
 */
using System;
using System.Numerics;
using Townrush.Engine.Physics;

namespace Townrush.Engine.Tests.Physics;

public sealed class KinematicMoveTests
{
    [Fact]
    public void MovePositionArrivesInOneStepPushesWhatIsInTheWayAndLeavesNoVelocity()
    {
        using PhysicsWorld world = new(1);
        PhysicsBody piece = world.Box(Layers.DEFAULT, new Vector3(0f, 0.5f, 0f), new Vector3(1f, 1f, 4f), BodyMotion.KINEMATIC);
        PhysicsBody unit = world.Unit(2f, 0f);

        for (int i = 1; i <= 50; i++)
        {
            // The target advances 0.06 a step, so after 50 steps the centre is at x = 3 and the
            // front face, half a unit ahead, at 3.5.
            Vector3 target = new(i * 0.06f, 0.5f, 0f);
            piece.MovePosition(target);
            world.Run(1);
            WorldBuilder.AssertNear(target, piece.Position, 1e-4f);
            // The speed needed to reach the target must not remain on the body, or it would drift
            // on after the last move.
            Assert.Equal(Vector3.Zero, piece.Velocity);
        }

        // The piece's front face reached x = 3.5; the unit in its way was pushed ahead of it.
        Assert.True(unit.Position.X > 3.5f + WorldBuilder.UNIT_RADIUS - 0.05f, $"unit at {unit.Position}");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void AVelocitySetBetweenStepsRunsTheNextStepAndOutlastsAMoveAndAStayOutOfTheWorld(int threads)
    {
        using PhysicsWorld world = new(threads);
        PhysicsBody unit = world.Unit(0f, 0f);
        unit.Velocity = new Vector3(2f, 5f, 0f);
        // The upward 5 is gone as soon as the velocity is read back: a unit keeps its height and
        // takes only the x and z parts.
        Assert.Equal(new Vector3(2f, 0f, 0f), unit.Velocity);

        world.Run(1);
        WorldBuilder.AssertNear(new Vector3(2f * WorldBuilder.STEP, WorldBuilder.UNIT_RADIUS, 0f), unit.Position, 1e-4f);

        // A move over the next step wins for that step; the velocity set just before it is back afterwards.
        unit.Velocity = new Vector3(0f, 0f, 3f);
        unit.MovePosition(new Vector3(1f, WorldBuilder.UNIT_RADIUS, 0f));
        world.Run(1);
        WorldBuilder.AssertNear(new Vector3(1f, WorldBuilder.UNIT_RADIUS, 0f), unit.Position, 1e-3f);
        WorldBuilder.AssertNear(new Vector3(0f, 0f, 3f), unit.Velocity, 1e-3f);

        // Set, then out of the world before any step: it comes back with it.
        unit.Velocity = new Vector3(-1f, 0f, 0f);
        world.Remove(unit);
        world.Add(unit);
        world.Run(1);
        // The move left the unit at x = 1, so one step at -1 along x takes it to 1 - STEP; the
        // stay outside the world cost it no velocity.
        WorldBuilder.AssertNear(new Vector3(1f - WorldBuilder.STEP, WorldBuilder.UNIT_RADIUS, 0f), unit.Position, 1e-3f);
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(-120f)]
    [InlineData(170f)]
    public void MoveRotationTurnsToTheTargetInOneStep(float degrees)
    {
        using PhysicsWorld world = new(1);
        PhysicsBody piece = world.Box(Layers.DEFAULT, new Vector3(0f, 0.5f, 0f), new Vector3(1f, 1f, 4f), BodyMotion.KINEMATIC);
        piece.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);
        // The target is relative to the starting turn of 0.3 rad, so the step has to work from the
        // current rotation and not from identity.
        Quaternion target = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f + degrees * MathF.PI / 180f);

        piece.MoveRotation(target);
        world.Run(1);

        float dot = MathF.Abs(Quaternion.Dot(target, piece.Rotation));
        // A quaternion and its negative are the same rotation, hence the absolute dot product. The
        // cap at 1 keeps rounding from handing Acos a value that gives NaN; twice the arccosine is
        // the angle between the two rotations.
        float errorDegrees = 2f * MathF.Acos(MathF.Min(1f, dot)) * 180f / MathF.PI;
        Assert.True(errorDegrees < 0.5f, $"off by {errorDegrees} degrees");
        Assert.Equal(Vector3.Zero, piece.AngularVelocity);
    }

    [Fact]
    public void AMoveAskedBeforeLeavingTheWorldIsDroppedAndANewOneAppliesOnce()
    {
        using PhysicsWorld world = new(1);
        PhysicsBody piece = world.Box(Layers.DEFAULT, new Vector3(0f, 0.5f, 0f), Vector3.One, BodyMotion.KINEMATIC);
        // This request is still pending when the body leaves; if it survived the stay outside, the
        // piece would head for x = 5.
        piece.MovePosition(new Vector3(5f, 0.5f, 0f));
        world.Remove(piece);
        world.Add(piece);
        piece.MovePosition(new Vector3(0.2f, 0.5f, 0f));

        world.Run(1);
        WorldBuilder.AssertNear(new Vector3(0.2f, 0.5f, 0f), piece.Position, 1e-4f);
        Assert.Equal(Vector3.Zero, piece.Velocity);
        // Five further steps show that the move was spent in the first one: a leftover velocity or
        // a repeated move would shift the piece.
        world.Run(5);
        WorldBuilder.AssertNear(new Vector3(0.2f, 0.5f, 0f), piece.Position, 1e-4f);
    }

    [Fact]
    public void AKinematicBodyMovesByItsVelocity()
    {
        using PhysicsWorld world = new(1);
        PhysicsBody piece = world.Box(Layers.DEFAULT, new Vector3(0f, 0.5f, 0f), new Vector3(1f, 1f, 1f), BodyMotion.KINEMATIC);
        piece.Velocity = new Vector3(2f, 0f, -1f);

        world.Run(25);

        // 25 steps make half a second, so a velocity of (2, 0, -1) carries the piece by (1, 0,
        // -0.5).
        WorldBuilder.AssertNear(new Vector3(1f, 0.5f, -0.5f), piece.Position, 1e-4f);
        Assert.Equal(new Vector3(2f, 0f, -1f), piece.Velocity);
    }

    [Fact]
    public void StaticBodiesRefuseToBeMoved()
    {
        using PhysicsWorld world = new(1);
        PhysicsBody wall = world.Box(Layers.DEFAULT, Vector3.Zero, Vector3.One);

        Assert.Throws<InvalidOperationException>(() => wall.Velocity = Vector3.UnitX);
        Assert.Throws<InvalidOperationException>(() => wall.MovePosition(Vector3.UnitX));
        Assert.Throws<InvalidOperationException>(() => wall.Radius = 1f);
    }
}
