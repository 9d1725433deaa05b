/*
 * Each test builds a small world through WorldBuilder, sets velocities or positions from outside,
 * steps the world, and then judges where the bodies ended up or how many contacts were logged. The
 * crowd tests share Block to lay units out, DriveAt to aim them again before each step, and
 * DeepestOverlap to measure the worst squeeze at the end. The limits allow a little overlap, so
 * they check that contacts hold under pressure rather than that spheres never touch.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Townrush.Engine.Physics;

namespace Townrush.Engine.Tests.Physics;

/// <summary>How spheres keep apart, from each other and from boxes, and when their contacts count as new.</summary>
public sealed class SphereSolverTests
{
    private const float R = WorldBuilder.UNIT_RADIUS;

    /// <summary>A square block of units, <paramref name="side"/> by <paramref name="side"/>, a diameter apart.</summary>
    private static List<PhysicsBody> Block(PhysicsWorld world, int side, Vector2 centre)
    {
        List<PhysicsBody> units = new();
        // Centres the block on the given point: with a side of 12 the centres run from -3.85 to
        // +3.85 around it, in steps of 0.7.
        float start = -(side - 1) * R;
        for (int i = 0; i < side; i++)
        {
            for (int j = 0; j < side; j++)
            {
                units.Add(world.Unit(centre.X + start + (i * 2f * R), centre.Y + start + (j * 2f * R)));
            }
        }
        return units;
    }

    /// <summary>
    /// Sets velocity outright, so callers repeat it before each step to keep the units pressing
    /// after contacts have slowed them. Height is dropped to keep the drive level, and a unit
    /// within a millimetre of the point gets zero, because normalizing a zero vector would give
    /// NaN.
    /// </summary>
    private static void DriveAt(List<PhysicsBody> units, Vector3 point, float speed)
    {
        foreach (PhysicsBody unit in units)
        {
            Vector3 to = point - unit.Position;
            to.Y = 0f;
            unit.Velocity = to.Length() > 1e-3f ? Vector3.Normalize(to) * speed : Vector3.Zero;
        }
    }

    /// <summary>
    /// Compares all pairs and assumes that each unit has radius R. The maximum starts at zero, so a
    /// crowd that is fully apart gives 0, not a negative gap.
    /// </summary>
    private static float DeepestOverlap(List<PhysicsBody> units)
    {
        float deepest = 0f;
        for (int i = 0; i < units.Count; i++)
        {
            for (int j = i + 1; j < units.Count; j++)
            {
                deepest = MathF.Max(deepest, (2f * R) - Vector3.Distance(units[i].Position, units[j].Position));
            }
        }
        return deepest;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void ACrowdRunningAtOnePointPacksWithoutPilingUp(int threads)
    {
        using PhysicsWorld world = new(threads);
        List<PhysicsBody> units = Block(world, 12, new Vector2(0f, 0f));
        // This is three seconds of simulated time. A corner unit starts about 5.4 from the middle
        // and at speed 12 could cover that in under half a second, so most of the run is spent
        // pressing on a packed crowd.
        for (int i = 0; i < 150; i++)
        {
            DriveAt(units, new Vector3(0f, R, 0f), 12f);
            world.Run(1);
        }

        float deepest = DeepestOverlap(units);
        Assert.True(deepest < 0.5f * R, $"two units overlap by {deepest}");
    }

    [Fact]
    public void ACrowdPressedOnAWallStaysOutOfIt()
    {
        using PhysicsWorld world = new(1);
        world.Box(Layers.DEFAULT, new Vector3(0f, 1f, 6f), new Vector3(20f, 2f, 1f));
        List<PhysicsBody> units = Block(world, 8, new Vector2(0f, 0f));
        for (int i = 0; i < 200; i++)
        {
            // The target lies well behind the wall, so the units keep pushing into its face
            // instead of stopping in front of it.
            DriveAt(units, new Vector3(0f, R, 20f), 12f);
            world.Run(1);
        }

        // The wall's face is at z = 5.5: every unit stays before it, and the crowd behind does not crush the front row.
        float furthest = 0f;
        foreach (PhysicsBody unit in units)
        {
            furthest = MathF.Max(furthest, unit.Position.Z + R);
        }
        // The slack of 0.2 R is 0.07, far less than the wall's thickness of 1.
        Assert.True(furthest < 5.5f + (0.2f * R), $"a unit reaches {furthest} into a wall whose face is at 5.5");
        float deepest = DeepestOverlap(units);
        Assert.True(deepest < 0.5f * R, $"two units overlap by {deepest}");
    }

    [Fact]
    public void AUnitRunningSlantwiseIntoAWallRubsAlongIt()
    {
        using PhysicsWorld world = new(1);
        world.Box(Layers.DEFAULT, new Vector3(0f, 1f, 1f), new Vector3(40f, 2f, 1f));
        // The wall is 1 thick around z = 1, so its near face is at 0.5 and this unit starts
        // exactly touching it. The free unit runs 4.65 clear of the face and gives the distance
        // covered without rubbing, so whatever slows both alike drops out of the ratio.
        PhysicsBody rubbing = world.Unit(-10f, 0.5f - R);
        PhysicsBody free = world.Unit(-10f, -5f);
        for (int i = 0; i < 50; i++)
        {
            // Set again before each step: the wall takes away the speed towards it, and without a
            // fresh push there would be no pressure left to cause friction.
            rubbing.Velocity = new Vector3(6f, 0f, 6f);
            free.Velocity = new Vector3(6f, 0f, 0f);
            world.Run(1);
        }

        // Pressed on the wall at 6 units a second, friction of a fifth of that takes 1.2 off its 6 along the wall.
        float along = rubbing.Position.X + 10f;
        float freeAlong = free.Position.X + 10f;
        // The expected ratio is (6 - 1.2) / 6 = 0.8, with 0.05 allowed on either side.
        Assert.InRange(along / freeAlong, 0.75f, 0.85f);
        Assert.True(rubbing.Position.Z + R < 0.5f + 0.02f, $"unit at {rubbing.Position.Z} in a wall whose face is at 0.5");
    }

    [Fact]
    public void OverlappingSpheresPartAndComeToRest()
    {
        using PhysicsWorld world = new(1);
        PhysicsBody a = world.Unit(0f, 0f);
        // The centres start R apart where touching needs 2 R, so the pair overlaps by 0.35.
        PhysicsBody b = world.Unit(R, 0f);
        world.Run(100);

        float gap = Vector3.Distance(a.Position, b.Position) - (2f * R);
        Assert.True(gap > -0.02f && gap < 0.05f, $"gap {gap}");
        // The push apart lasts one step at a time: nothing of it stays as speed.
        Assert.True(a.Velocity.Length() < 1e-3f && b.Velocity.Length() < 1e-3f, $"velocities {a.Velocity} {b.Velocity}");
    }

    public enum Parting { STAY, PART, LEAVE_AND_RETURN }

    [Theory]
    [InlineData(Parting.STAY, 1)]
    [InlineData(Parting.PART, 2)]
    [InlineData(Parting.LEAVE_AND_RETURN, 2)]
    public void AContactIsNewOnlyAfterThePairCameApart(Parting parting, int touches)
    {
        using PhysicsWorld world = new(1);
        // Being kinematic, this sphere is not pushed away by the contact, so the positions given
        // to the other one can be measured from the origin. Only this one is listened to, which
        // makes each new touch count once and not once for each side.
        PhysicsBody a = world.Unit(0f, 0f, BodyMotion.KINEMATIC);
        PhysicsBody b = world.Unit(2f * R - 0.05f, 0f);
        ContactLog log = new();
        log.Listen(a);
        world.Run(2);

        switch (parting)
        {
            case Parting.STAY:
                // Placed elsewhere, still overlapping.
                b.Position = new Vector3(2f * R - 0.1f, R, 0.05f);
                break;
            case Parting.PART:
                // Apart by a hair.
                b.Position = new Vector3(2f * R + 0.02f, R, 0f);
                break;
            case Parting.LEAVE_AND_RETURN:
                // No step runs between leaving and returning and the position stays the same, so
                // only the removal itself can make the contact new.
                world.Remove(b);
                world.Add(b);
                break;
        }
        // These steps let the world see the changed state before the overlap is restored below.
        // Without them a parted pair would be back together before any step had noticed the gap.
        world.Run(2);
        b.Position = new Vector3(2f * R - 0.05f, R, 0f);
        world.Run(2);

        Assert.Equal(touches, log.entries.Count);
    }

    [Fact]
    public void AMovingLevelPiecePushesUnitsAside()
    {
        using PhysicsWorld world = new(1);
        PhysicsBody piece = world.Box(Layers.DEFAULT, new Vector3(-2f, 1f, 0f), new Vector3(1f, 2f, 4f), BodyMotion.KINEMATIC);
        PhysicsBody unit = world.Unit(0f, 0f);
        for (int i = 0; i < 50; i++)
        {
            // Moves 0.06 a step, or 3 units a second. Counting from i + 1 makes the first step
            // move already and the fiftieth end with the centre at x = 1.
            piece.MovePosition(new Vector3(-2f + (i + 1) * 0.06f, 1f, 0f));
            world.Run(1);
        }

        // The piece's face ends at x = 1.5, and the unit is ahead of it, on its line.
        Assert.True(unit.Position.X > 1.5f + R - 0.05f, $"unit at {unit.Position.X}");
        Assert.True(MathF.Abs(unit.Position.Z) < 1e-3f, $"unit at {unit.Position}");
    }
}
