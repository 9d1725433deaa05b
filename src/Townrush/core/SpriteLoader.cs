using System;
using System.Collections.Generic;
using Townrush.Engine.Scene;

namespace Townrush.Core;

/// <summary>
/// A named table of pictures, a data asset under "SpriteLoaders/". A picture is the resource path of its image.
/// Paths of the form "table@picture" name a picture of a table.
/// </summary>
public sealed class SpriteLoader
{
    public const string RESOURCE_FOLDER = "SpriteLoaders/";

    private static readonly Dictionary<string, SpriteLoader> tables = new(StringComparer.Ordinal);

    public string id = string.Empty;
    public string path = string.Empty;
    public StringSpriteDictionary stringSprite = new();

    /// <summary>The table <paramref name="id"/>, loaded once; null when there is no such asset.</summary>
    public static SpriteLoader? Instance(string id)
    {
        if (tables.TryGetValue(id, out SpriteLoader? table))
        {
            return table;
        }
        table = Resources.Load<SpriteLoader>(RESOURCE_FOLDER + id);
        if (table != null)
        {
            tables[id] = table;
        }
        return table;
    }

    /// <summary>The picture named by "table@name" (".png" is appended first), or null when there is none.</summary>
    public static string? GetSprite(string path)
    {
        string[] parts = (path + ".png").Split('@');
        if (parts.Length < 2)
        {
            return null;
        }
        return Instance(parts[0])?.Get(parts[1]);
    }

    /// <summary>Forgets loaded tables (tests, a new application).</summary>
    public static void ClearCache() => tables.Clear();

    public string? Get(string name) => stringSprite.dictionary.TryGetValue(name, out string? sprite) ? sprite : null;

    public void Add(string name, string sprite) => stringSprite.dictionary[name] = sprite;

    public int GetCount() => stringSprite.dictionary.Count;

    public void Clear() => stringSprite.dictionary.Clear();
}
