using System.Globalization;

namespace Townrush.Core;

/// <summary>
/// The text of a whole number for the HUD's counters, made once per number: a crowd's count changes nearly every
/// frame in a large fight, and each new text would otherwise be a fresh string. Main thread only.
/// </summary>
public static class CountText
{
    // Counts above this are rare enough to be formatted each time rather than kept.
    private const int MAX_KEPT = 1 << 16;

    private static string?[] texts = new string?[256];

    /// <summary>Makes the texts of 0 to <paramref name="max"/> now (a session's unit cap), so that play makes none.</summary>
    public static void Prepare(int max)
    {
        int last = System.Math.Min(max, MAX_KEPT - 1);
        for (int value = last; value >= 0; value--)
        {
            Of(value);
        }
    }

    public static string Of(int value)
    {
        if (value < 0 || value >= MAX_KEPT)
        {
            return value.ToString(CultureInfo.InvariantCulture);
        }
        if (value >= texts.Length)
        {
            int size = texts.Length;
            while (size <= value)
            {
                size *= 2;
            }
            System.Array.Resize(ref texts, size);
        }
        return texts[value] ??= value.ToString(CultureInfo.InvariantCulture);
    }
}
