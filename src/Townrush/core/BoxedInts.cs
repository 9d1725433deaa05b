namespace Townrush.Core;

/// <summary>
/// Boxes small integers once, so payloads that carry counts (coins, totals) allocate nothing on each publish.
/// A box is never written, so subscribers may keep it.
/// </summary>
public static class BoxedInts
{
    /// <summary>Values from 0 up to this one come from the table; others are boxed on each call.</summary>
    public const int MAX_CACHED = 1023;

    private static readonly object[] boxes = MakeBoxes();

    /// <summary>Makes the table now; otherwise the first coin event of a process makes it, perhaps in play.</summary>
    public static void Prepare() => System.GC.KeepAlive(boxes);

    public static object Of(int value) => (uint)value <= MAX_CACHED ? boxes[value] : value;

    private static object[] MakeBoxes()
    {
        object[] made = new object[MAX_CACHED + 1];
        for (int i = 0; i < made.Length; i++)
        {
            made[i] = i;
        }
        return made;
    }
}
