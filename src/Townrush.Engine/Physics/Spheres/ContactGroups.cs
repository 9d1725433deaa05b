using System;

namespace Townrush.Engine.Physics;

/// <summary>
/// Splits a step's sphere pairs into groups that share no sphere (each crowd, each free unit on its own), so that
/// the groups can be solved side by side. The groups are numbered in the order their first pair was found and keep
/// their pairs in the order found, so each group's solve, and the result, is the same however the groups are
/// shared out among threads. A box never joins two groups: nothing pushes it back.
/// </summary>
internal sealed class ContactGroups
{
    private int[] parent = new int[256];
    private int[] groupOfSlot = new int[256];
    private int[] groupOfPair = new int[256];
    private int[] starts = new int[257];

    /// <summary>Groups found by the last <see cref="Sort"/>.</summary>
    public int Count { get; private set; }

    /// <summary>Where group <paramref name="group"/>'s pairs begin in the sorted pairs; the last group ends at the pair count.</summary>
    public int Start(int group) => starts[group];

    /// <summary>Copies <paramref name="pairs"/> into <paramref name="sorted"/>, group after group.</summary>
    public void Sort(ReadOnlySpan<SpherePair> pairs, Span<SpherePair> sorted, int slotCount)
    {
        if (parent.Length < slotCount)
        {
            parent = new int[Math.Max(slotCount, parent.Length * 2)];
            groupOfSlot = new int[parent.Length];
        }
        // Sized by the room for pairs rather than by this step's number, so it grows only when that room does.
        if (groupOfPair.Length < sorted.Length)
        {
            groupOfPair = new int[Math.Max(sorted.Length, groupOfPair.Length * 2)];
            starts = new int[groupOfPair.Length + 1];
        }
        for (int s = 0; s < slotCount; s++)
        {
            parent[s] = s;
            groupOfSlot[s] = -1;
        }
        for (int p = 0; p < pairs.Length; p++)
        {
            if (pairs[p].B >= 0)
            {
                Join(pairs[p].A, pairs[p].B);
            }
        }
        int groups = 0;
        for (int p = 0; p < pairs.Length; p++)
        {
            int root = Root(pairs[p].A);
            if (groupOfSlot[root] < 0)
            {
                groupOfSlot[root] = groups;
                starts[groups] = 0;
                groups++;
            }
            int group = groupOfSlot[root];
            groupOfPair[p] = group;
            starts[group]++;
        }
        // Counts into starts, then each pair to its group's next place.
        int at = 0;
        for (int g = 0; g < groups; g++)
        {
            int count = starts[g];
            starts[g] = at;
            at += count;
        }
        for (int p = 0; p < pairs.Length; p++)
        {
            sorted[starts[groupOfPair[p]]++] = pairs[p];
        }
        for (int g = groups; g > 0; g--)
        {
            starts[g] = starts[g - 1];
        }
        starts[0] = 0;
        Count = groups;
    }

    private int Root(int slot)
    {
        while (parent[slot] != slot)
        {
            parent[slot] = parent[parent[slot]];
            slot = parent[slot];
        }
        return slot;
    }

    private void Join(int a, int b)
    {
        int rootA = Root(a);
        int rootB = Root(b);
        if (rootA != rootB)
        {
            // The lower slot stays the root: which one does not change the groups, only the work to find them.
            if (rootA < rootB)
            {
                parent[rootB] = rootA;
            }
            else
            {
                parent[rootA] = rootB;
            }
        }
    }
}
