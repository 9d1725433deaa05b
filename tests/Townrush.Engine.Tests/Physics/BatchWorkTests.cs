/*
 * Checks that work split over the physics workers covers its index range exactly once, passes a
 * failure to the caller, and moves bodies just as a single thread does. RunInBatches hands an
 * IBatchWork ranges from start up to, but not including, end, possibly on several threads at once.
 * Counting makes the split visible through hit counts and thread ids. Steering writes velocities
 * and turns to bodies from inside the batches, and DriveCrowd repeats that for a given thread
 * count so that two runs can be compared.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using System.Threading;
using Townrush.Engine.Physics;

namespace Townrush.Engine.Tests.Physics;

/// <summary>Work shared out among the physics workers, and the bodies it drives from there.</summary>
public sealed class BatchWorkTests
{
    private sealed class Counting : IBatchWork
    {
        public readonly int[] hits;
        public readonly HashSet<int> threads = new();
        /// <summary>
        /// Indices start at 0, so -1 means no index throws.
        /// </summary>
        public int throwAt = -1;

        public Counting(int count)
        {
            hits = new int[count];
        }

        public void Run(int start, int end)
        {
            // HashSet is not safe for concurrent writes, and batches may call Run at the same
            // time.
            lock (threads)
            {
                threads.Add(Environment.CurrentManagedThreadId);
            }
            for (int i = start; i < end; i++)
            {
                if (i == throwAt)
                {
                    throw new InvalidOperationException("batch failed at " + i);
                }
                // If two workers were given the same index, a plain increment could lose one hit
                // and hide the overlap.
                Interlocked.Increment(ref hits[i]);
            }
        }
    }

    [Theory]
    [InlineData(1, 1000, 1)]
    [InlineData(4, 1000, 1)]
    [InlineData(4, 1000, 3)]
    [InlineData(4, 10, 3)]
    [InlineData(4, 0, 1)]
    public void EveryIndexRunsOnce(int threads, int count, int batchesPerThread)
    {
        using PhysicsWorld world = new(threads);
        Counting work = new(count);
        // With a minimum batch of 16, fewer than 32 items cannot fill two batches. A count of 0
        // may leave no thread recorded at all, hence the check for at most one.
        world.RunInBatches(work, count, minBatch: 16, batchesPerThread);

        Assert.All(work.hits, h => Assert.Equal(1, h));
        if (count < 32)
        {
            // Too little to share out: done on the calling thread.
            Assert.True(work.threads.Count <= 1);
        }
    }

    [Fact]
    public void ABatchThatThrowsFailsTheCallAndTheWorldGoesOn()
    {
        using PhysicsWorld world = new(4);
        Counting work = new(1000) { throwAt = 700 };

        // Assert.Throws wants this exact type, so the worker's exception must arrive unwrapped,
        // not inside an AggregateException.
        InvalidOperationException e = Assert.Throws<InvalidOperationException>(() => world.RunInBatches(work, 1000, minBatch: 16));
        Assert.Contains("700", e.Message);
        PhysicsBody unit = world.Unit(0f, 0f);
        unit.Velocity = new Vector3(1f, 0f, 0f);
        world.Run(5);
        Assert.True(unit.Position.X > 0.05f);
    }

    /// <summary>Steers every unit of a crowd toward a point, with a turn to face it, from the batches.</summary>
    private sealed class Steering : IBatchWork
    {
        private readonly List<PhysicsBody> units;
        /// <summary>
        /// Written by the driving loop between batches and only read inside them.
        /// </summary>
        public Vector3 target;

        public Steering(List<PhysicsBody> units)
        {
            this.units = units;
        }

        public void Run(int start, int end)
        {
            for (int i = start; i < end; i++)
            {
                PhysicsBody unit = units[i];
                Vector3 to = target - unit.Position;
                to.Y = 0f;
                unit.Velocity = Vector3.Normalize(to) * 8f;
                // Atan2 with X first gives the yaw away from +Z: a target straight along +X gives
                // a quarter turn.
                unit.MoveRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(to.X, to.Z)));
            }
        }
    }

    private static (Vector3[] positions, Quaternion[] rotations) DriveCrowd(int threads)
    {
        using PhysicsWorld world = new(threads);
        List<PhysicsBody> units = new();
        for (int i = 0; i < 1200; i++)
        {
            // Forty columns by thirty rows, 0.8 apart, so the far corner stands at (31.2, 23.2).
            units.Add(world.Unit((i % 40) * 0.8f, (i / 40) * 0.8f));
        }
        Steering steering = new(units);
        for (int step = 0; step < 40; step++)
        {
            // The target moves 0.05 radians a step round a circle of radius 30, so headings keep
            // changing.
            steering.target = new Vector3(30f * MathF.Cos(step * 0.05f), 0f, 30f * MathF.Sin(step * 0.05f));
            world.RunInBatches(steering, units.Count, minBatch: 16);
            world.Run(1);
        }
        // Poses are copied out because the world is disposed when this method returns.
        Vector3[] positions = new Vector3[units.Count];
        Quaternion[] rotations = new Quaternion[units.Count];
        for (int i = 0; i < units.Count; i++)
        {
            positions[i] = units[i].Position;
            rotations[i] = units[i].Rotation;
        }
        return (positions, rotations);
    }

    [Fact]
    public void UnitsDrivenFromTheWorkersMoveAsOnOneThread()
    {
        (Vector3[] onOne, Quaternion[] turnedOnOne) = DriveCrowd(1);
        (Vector3[] onFour, Quaternion[] turnedOnFour) = DriveCrowd(4);

        // The comparison has no tolerance: sharing the work out must not alter even the last bit
        // of a result.
        Assert.Equal(onOne, onFour);
        Assert.Equal(turnedOnOne, turnedOnFour);
        // They did run and turn: the crowd left its start, facing along the circle.
        Assert.True(onOne[0].Length() > 5f, $"unit 0 at {onOne[0]}");
        Assert.NotEqual(Quaternion.Identity, turnedOnOne[0]);
    }
}
