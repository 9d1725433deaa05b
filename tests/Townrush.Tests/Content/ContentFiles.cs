using System;
using System.Collections.Generic;
using System.IO;
using System.Text.Json;
using Townrush.View.Level;

namespace Townrush.Tests.Content;

/// <summary>The content folder as the game ships it: copied next to the test assembly by the game project.</summary>
internal static class ContentFiles
{
    public static readonly string ROOT = Path.Combine(AppContext.BaseDirectory, "content");

    public static readonly string LEVELS = Path.Combine(ROOT, "Prefabs", "Levels");

    public static string DataAsset(string name)
    {
        return Path.Combine(ROOT, "DataAsset", name + ".json");
    }

    public static JsonElement ReadJson(string path)
    {
        using JsonDocument document = JsonDocument.Parse(File.ReadAllText(path));
        return document.RootElement.Clone();
    }

    public static IEnumerable<object[]> LayoutNames()
    {
        string[] files = Directory.GetFiles(LEVELS, "*.json");
        Array.Sort(files, StringComparer.Ordinal);
        foreach (string file in files)
        {
            yield return new object[] { Path.GetFileNameWithoutExtension(file) };
        }
    }

    /// <summary>Layouts only the balance runs play (under Levels/Balance), named as the world table would name them.</summary>
    public static IEnumerable<object[]> BalanceLayoutNames()
    {
        string folder = Path.Combine(LEVELS, "Balance");
        string[] files = Directory.GetFiles(folder, "*.json");
        Array.Sort(files, StringComparer.Ordinal);
        foreach (string file in files)
        {
            yield return new object[] { "Balance/" + Path.GetFileNameWithoutExtension(file) };
        }
    }

    public static LevelLayout ReadLayout(string name)
    {
        return LevelLayoutReader.ReadFile(Path.Combine(LEVELS, name + ".json"));
    }

    /// <summary>The level list of the one world, in play order.</summary>
    public static List<JsonElement> WorldLevels()
    {
        JsonElement root = ReadJson(DataAsset("WorldDB"));
        var levels = new List<JsonElement>();
        foreach (JsonProperty world in root.GetProperty("worldDict").EnumerateObject())
        {
            foreach (JsonElement level in world.Value.GetProperty("levels").EnumerateArray())
            {
                levels.Add(level);
            }
        }
        return levels;
    }
}
