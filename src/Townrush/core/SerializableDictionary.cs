using System;
using System.Collections.Generic;
using System.Text.Json.Serialization;

namespace Townrush.Core;

/// <summary>
/// A dictionary stored as two parallel arrays, the form the content serialiser reads and writes. The arrays
/// exist only while being stored or restored; a key that repeats in them keeps its last value.
/// </summary>
public class SerializableDictionary<TKey, TValue> : IJsonOnSerializing, IJsonOnSerialized, IJsonOnDeserialized
    where TKey : notnull
{
    [JsonIgnore]
    public Dictionary<TKey, TValue> dictionary = new();

    [JsonInclude]
    public TKey[]? keys;

    [JsonInclude]
    public TValue[]? values;

    /// <summary>A <typeparamref name="T"/> with an empty dictionary.</summary>
    public static T New<T>() where T : SerializableDictionary<TKey, TValue>, new() => new();

    public void OnBeforeSerialize()
    {
        keys = new TKey[dictionary.Count];
        values = new TValue[dictionary.Count];
        int i = 0;
        foreach (KeyValuePair<TKey, TValue> pair in dictionary)
        {
            keys[i] = pair.Key;
            values[i] = pair.Value;
            i++;
        }
    }

    public void OnAfterDeserialize()
    {
        TKey[] k = keys ?? Array.Empty<TKey>();
        TValue[] v = values ?? Array.Empty<TValue>();
        if (k.Length != v.Length)
        {
            throw new FormatException($"A stored dictionary has {k.Length} keys but {v.Length} values.");
        }
        dictionary = new Dictionary<TKey, TValue>(k.Length);
        for (int i = 0; i < k.Length; i++)
        {
            dictionary[k[i]] = v[i];
        }
        keys = null;
        values = null;
    }

    void IJsonOnSerializing.OnSerializing() => OnBeforeSerialize();

    void IJsonOnSerialized.OnSerialized()
    {
        keys = null;
        values = null;
    }

    void IJsonOnDeserialized.OnDeserialized() => OnAfterDeserialize();
}
