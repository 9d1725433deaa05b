using System;
using System.Collections.Generic;

namespace Townrush.Data;

/// <summary>A versioned, dated save envelope. The game never creates one.</summary>
public sealed class SaveData
{
    public string version;
    public string createDate;
    public string saveDate;
    public Dictionary<string, object?> data = new(StringComparer.Ordinal);

    public SaveData(string version, string saveDate, string createDate)
    {
        this.version = version;
        this.saveDate = saveDate;
        this.createDate = createDate;
    }

    /// <summary>Adds an entry; throws <see cref="ArgumentException"/> for a key already present.</summary>
    public void AddData(string key, object? value)
    {
        if (!data.TryAdd(key, value))
        {
            throw new ArgumentException($"The save envelope already holds \"{key}\".", nameof(key));
        }
    }

    /// <summary>The entry of <paramref name="key"/>, or null when there is none.</summary>
    public object? GetData(string key)
    {
        return data.TryGetValue(key, out object? value) ? value : null;
    }
}
