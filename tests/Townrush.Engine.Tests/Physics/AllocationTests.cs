using System;
using Townrush.Engine.Physics;

namespace Townrush.Engine.Tests.Physics;

public sealed class AllocationTests
{
    /// <summary>What the library itself allocates per step once its pools are warm (measured: about 80 bytes).</summary>
    private const long LIBRARY_FLOOR_BYTES = 128;

    [Theory]
    [InlineData(1)]
    [InlineData(8)]
    public void SteadyStateStepsAndDeliveryAllocateNoMoreThanTheLibraryFloor(int threads)
    {
        using PhysicsWorld world = new(threads);
        CrowdScene scene = world.Crowds(crowds: 4, unitsPerCrowd: 150, seed: 3);
        ContactLog log = new();
        foreach (PhysicsBody unit in scene.units)
        {
            unit.ContactListener = log;
        }
        log.entries.Capacity = 200_000;
        // Two laps of the circling targets: the library's pools and pair tables reach the sizes the scene needs.
        scene.Run(world, 800);
        int contactsBefore = log.entries.Count;

        const int steps = 400;
        long before = GC.GetTotalAllocatedBytes(precise: true);
        scene.Run(world, steps);
        long perStep = (GC.GetTotalAllocatedBytes(precise: true) - before) / steps;

        Assert.True(log.entries.Count > contactsBefore, "no contacts were delivered while measuring");
        Assert.True(perStep <= LIBRARY_FLOOR_BYTES, $"{perStep} bytes per step");
    }
}
