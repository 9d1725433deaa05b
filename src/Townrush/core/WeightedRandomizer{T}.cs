using System;
using System.Collections.Generic;

namespace Townrush.Core;

/// <summary>Picks a key with probability proportional to its weight.</summary>
public sealed class WeightedRandomizer<T> where T : notnull
{
    // One generator per T, seeded on first use.
    private static SubtractiveGenerator? _random;

    private readonly Dictionary<T, int> _weights;

    public WeightedRandomizer(Dictionary<T, int> weights)
    {
        _weights = weights ?? throw new ArgumentNullException(nameof(weights));
    }

    public T TakeOne()
    {
        if (_weights.Count == 0)
        {
            throw new InvalidOperationException($"TakeOne needs at least one weight; the map of {typeof(T).Name} is empty.");
        }
        List<KeyValuePair<T, int>> sorted = new(_weights);
        sorted.Sort(static (a, b) => a.Value.CompareTo(b.Value));
        long sum = 0;
        for (int i = 0; i < sorted.Count; i++)
        {
            sum += sorted[i].Value;
        }
        _random ??= new SubtractiveGenerator(GeneralRandom.SeedOrClock());
        long r = sum > 0 ? (long)(_random.Sample() * sum) : 0;
        for (int i = 0; i < sorted.Count; i++)
        {
            if (r < sorted[i].Value)
            {
                return sorted[i].Key;
            }
            r -= sorted[i].Value;
        }

        // Only reached when the weights sum to 0: the heaviest key.
        return sorted[^1].Key;
    }
}
