using System;

namespace Townrush.Engine.Physics;

/// <summary>
/// Which batches of a loop shared out by <see cref="Physics.RunInBatches"/> left something to the calling thread:
/// each batch notes its range at its first index, and the calling thread then looks only into those that did.
/// </summary>
internal sealed class BatchLeftovers
{
    private int[] ends = new int[256];
    private bool[] left = new bool[256];

    /// <summary>Room for a loop over <paramref name="count"/> indices; grown, never shrunk.</summary>
    public void EnsureRoom(int count)
    {
        if (ends.Length < count)
        {
            int size = Math.Max(count, ends.Length * 2);
            ends = new int[size];
            left = new bool[size];
        }
    }

    /// <summary>From the batch of indices [<paramref name="start"/>, <paramref name="end"/>): whether it left anything.</summary>
    public void Note(int start, int end, bool anyLeft)
    {
        ends[start] = end;
        left[start] = anyLeft;
    }

    /// <summary>
    /// The next batch, from <paramref name="start"/> on, that left something: true with its range in
    /// <paramref name="start"/> and <paramref name="end"/>; false when none of the <paramref name="count"/> indices is left.
    /// </summary>
    public bool Next(ref int start, int count, out int end)
    {
        while (start < count)
        {
            end = ends[start];
            if (left[start])
            {
                return true;
            }
            start = end;
        }
        end = count;
        return false;
    }
}
