using System;
using Townrush.Engine.Physics;

namespace Townrush.Engine.Tests.Physics;

public sealed class ContactGroupsTests
{
    private static SpherePair Pair(int a, int b, int tag) => new() { A = a, B = b, BoxIndex = tag };

    [Fact]
    public void PairsSharingASphereFormOneGroupInTheOrderFoundAndBoxesJoinNothing()
    {
        // Slots 0-1-4 chained, 2-3 apart, 5 on a box only; slot 0 and slot 2 also touch one box (tag 100).
        SpherePair[] pairs =
        {
            Pair(2, 3, 0),
            Pair(0, 1, 1),
            Pair(5, -1, 2),
            Pair(1, 4, 3),
            Pair(0, -1, 100),
            Pair(2, -1, 100),
        };
        ContactGroups groups = new();
        SpherePair[] sorted = new SpherePair[8];
        groups.Sort(pairs, sorted, slotCount: 6);

        Assert.Equal(3, groups.Count);
        int[] tags = Array.ConvertAll(sorted[..pairs.Length], p => p.BoxIndex);
        // Groups in the order their first pair came: {2,3} with its box, {0,1,4} with its box, {5}.
        Assert.Equal(new[] { 0, 100, 1, 3, 100, 2 }, tags);
        Assert.Equal(new[] { 0, 2, 5 }, new[] { groups.Start(0), groups.Start(1), groups.Start(2) });
        Assert.Equal(2, sorted[1].A);
        Assert.Equal(0, sorted[4].A);
    }
}
