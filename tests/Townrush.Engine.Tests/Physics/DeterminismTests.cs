/*
 * Plays one seeded crowd scene for 500 steps on different thread counts and requires equal hashes
 * of the final poses and of the contact sequence, so a result that depends on thread timing fails.
 */
using Townrush.Engine.Physics;

namespace Townrush.Engine.Tests.Physics;

public sealed class DeterminismTests
{
    private static (ulong positions, ulong contacts) Play(int threads)
    {
        using PhysicsWorld world = new(threads);
        CrowdScene scene = world.Crowds(crowds: 4, unitsPerCrowd: 150, seed: 7);
        ContactLog log = new();
        foreach (PhysicsBody unit in scene.units)
        {
            unit.ContactListener = log;
        }
        scene.Run(world, 500);
        ulong contacts = 14695981039346656037UL;
        foreach ((int self, int other, bool trigger) in log.entries)
        {
            // The multiply after each entry makes the hash depend on the order of contacts as well
            // as on their content; self 2 with other 3 folds in as 131075.
            contacts = (contacts ^ (ulong)(self * 65536 + other)) * 1099511628211UL;
        }
        Assert.True(log.entries.Count > 1000, $"only {log.entries.Count} contacts: the crowds did not meet");
        return (scene.Hash(), contacts);
    }

    [Fact]
    public void SameSetupGivesTheSameSessionAcrossRunsAndThreadCounts()
    {
        (ulong positions, ulong contacts) single = Play(1);

        Assert.Equal(single, Play(1));
        Assert.Equal(single, Play(8));
        Assert.Equal(single, Play(PhysicsWorld.DefaultThreadCount));
    }
}
