using System;
using System.Text.Json;
using System.Text.Json.Serialization;
using Townrush.Engine.Platform;

namespace Townrush.Core;

/// <summary>
/// Values under text keys in the platform's preference store, each kept as its JSON text: a bool as true or
/// false, a number as a JSON number, a text as a JSON string, an object as a JSON object of its fields.
/// </summary>
public sealed class Persistence : IPersistence, IService
{
    public Persistence(PreferenceStore store)
    {
        Store = store ?? throw new ArgumentNullException(nameof(store));
    }

    /// <summary>The encoding of stored values; the save game uses it too.</summary>
    public static JsonSerializerOptions JsonOptions { get; } = new()
    {
        IncludeFields = true,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    public PreferenceStore Store { get; }

    public void OnInit() => Dbg.Log("Initialization of Persistence Service", LogColor.WHITE);

    public void OnDestroy()
    {
    }

    public bool Has(string key) => Store.Has(key);

    /// <summary>The stored value read as a T; <paramref name="initial"/> when the key is absent or its text is not a T (with a warning).</summary>
    public T Get<T>(string key, T initial)
    {
        string? text = Store.GetString(key);
        if (text == null)
        {
            return initial;
        }
        try
        {
            T? value = JsonSerializer.Deserialize<T>(text, JsonOptions);
            if (value is null)
            {
                Dbg.LogWarning($"Stored value of \"{key}\" is null, expected a {typeof(T).Name}; using the default.");
                return initial;
            }
            return value;
        }
        catch (JsonException e)
        {
            Dbg.LogWarning($"Stored value of \"{key}\" is not a {typeof(T).Name} ({e.Message}); using the default.");
            return initial;
        }
    }

    /// <summary>Stores the JSON text of <paramref name="value"/>; with <paramref name="flush"/> the store is written to disk at once.</summary>
    public void Set<T>(string key, T value, bool flush)
    {
        Store.SetString(key, JsonSerializer.Serialize(value, JsonOptions));
        if (flush)
        {
            Store.Save();
        }
    }

    public void Remove(string key) => Store.Delete(key);

    public void RemoveAll() => Store.DeleteAll();
}
