using System.Collections.Generic;
using System.Globalization;

namespace Townrush.Core;

/// <summary>List operations. Their errors go to the log console as they are, without a class tag.</summary>
public static class ExtensionMethods
{
    /// <summary>Swaps every index with one drawn from the general random numbers (not the level-seeded service).</summary>
    public static void Shuffle<T>(this IList<T>? list)
    {
        if (list == null)
        {
            LogConsole.Write(LogLevel.ERROR, "Can't shuffle, the list is null");
            return;
        }
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            int j = GeneralRandom.Range(0, count);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    public static void Swap<T>(this IList<T>? list, int _FirstIndex, int _SecondIndex)
    {
        if (list == null)
        {
            LogConsole.Write(LogLevel.ERROR, "Can't swap indexes, the list is null");
            return;
        }
        int larger = _FirstIndex > _SecondIndex ? _FirstIndex : _SecondIndex;
        int smaller = _FirstIndex > _SecondIndex ? _SecondIndex : _FirstIndex;
        if (larger >= list.Count || smaller < 0)
        {
            int culprit = smaller < 0 ? smaller : larger;
            LogConsole.Write(LogLevel.ERROR, "Can't swap indexes, the list is out of range : " + culprit.ToString(CultureInfo.InvariantCulture) + " > " + list.Count.ToString(CultureInfo.InvariantCulture));
            return;
        }
        (list[_FirstIndex], list[_SecondIndex]) = (list[_SecondIndex], list[_FirstIndex]);
    }
}
