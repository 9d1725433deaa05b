using System.Collections.Generic;

namespace Townrush.Core;

/// <summary>Makes pickers by integer weight.</summary>
public static class WeightedRandomizer
{
    /// <summary>A picker over <paramref name="spawnRate"/> itself (not a copy): later changes to the map count.</summary>
    public static WeightedRandomizer<T> From<T>(Dictionary<T, int> spawnRate) where T : notnull => new(spawnRate);
}
