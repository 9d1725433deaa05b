using System;
using System.Collections.Generic;

namespace Townrush.Core;

/// <summary>
/// The session's seeded random numbers. Reseeded from the player's level for every session, so a replayed
/// level is chosen the same way every time.
/// </summary>
public sealed class RandomService : IService
{
    public const int LEVEL_SEED_FACTOR = 229;
    public const int LEVEL_SEED_OFFSET = 139;

    /// <summary>A second instance, never initialised; kept for code that reaches the service statically.</summary>
    public static readonly RandomService singleton = new();

    public SubtractiveGenerator random = new(GeneralRandom.SeedOrClock());
    public List<string> colorList = new();

    public void OnInit() => random = new SubtractiveGenerator(GeneralRandom.SeedOrClock());

    public void OnDestroy()
    {
    }

    public void ChangeSeed(int seed) => random = new SubtractiveGenerator(seed);

    public void ChangeSeedByLevel(int level) => ChangeSeed((level * LEVEL_SEED_FACTOR) + LEVEL_SEED_OFFSET);

    public bool Bool(float chance) => (float)random.Sample() < chance;

    /// <summary>A sample in [0, 1).</summary>
    public float Float()
    {
        float f = (float)random.Sample();

        // A sample just below 1 rounds up to 1 as a float; keep the range half-open.
        return f < 1f ? f : BitConverter.Int32BitsToSingle(0x3F7FFFFF);
    }

    public float Float(float minValue, float maxValue) => ((maxValue - minValue) * Float()) + minValue;

    /// <summary>A raw draw, 0 to 2147483646.</summary>
    public int Int() => random.Next();

    /// <summary>An integer in [0, maxValue).</summary>
    public int Int(int maxValue)
    {
        if (maxValue < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(maxValue), $"Int({maxValue}): the upper bound is below 0.");
        }
        return (int)(random.Sample() * maxValue);
    }

    /// <summary>An integer in [minValue, maxValue): the lower bound can be drawn, the upper never (equal bounds give the lower).</summary>
    public int Int(int minValue, int maxValue)
    {
        if (maxValue < minValue)
        {
            throw new ArgumentOutOfRangeException(nameof(maxValue), $"Int({minValue}, {maxValue}): the upper bound is below the lower bound.");
        }
        long range = (long)maxValue - minValue;
        if (range <= int.MaxValue)
        {
            return (int)(random.Sample() * range) + minValue;
        }
        return (int)((long)(random.LargeRangeSample() * range) + minValue);
    }

    public T Element<T>(IList<T> elements)
    {
        ArgumentNullException.ThrowIfNull(elements);
        if (elements.Count == 0)
        {
            throw new ArgumentException("Element needs a list with at least one element.", nameof(elements));
        }
        return elements[Int(0, elements.Count)];
    }

    /// <summary>One of the enumeration's values, drawn from them in ascending numeric order.</summary>
    public T RandomEnumValue<T>() where T : struct, Enum
    {
        T[] values = EnumValues<T>.ascending;
        return values[Int(0, values.Length)];
    }

    private static class EnumValues<T> where T : struct, Enum
    {
        public static readonly T[] ascending = Sorted();

        private static T[] Sorted()
        {
            T[] values = Enum.GetValues<T>();

            // GetValues orders by unsigned magnitude; negative values belong first.
            Array.Sort(values, Comparer<T>.Default);
            return values;
        }
    }
}
