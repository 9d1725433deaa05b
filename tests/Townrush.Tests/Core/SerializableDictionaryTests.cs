/*
 * Checks that a StringSpriteDictionary passes through JSON as two parallel arrays while code works
 * on its dictionary, and that SpriteLoader uses such a table to turn text like Icons@coin into a
 * sprite path. The sprite test changes static state, namely the content root and the loader cache,
 * so it clears both before use and puts them back in finally.
 */
using System;
using System.IO;
using System.Text.Json;
using Townrush.Core;
using Townrush.Engine.Scene;

namespace Townrush.Tests.Core;

public sealed class SerializableDictionaryTests
{
    [Fact]
    public void StoredAsParallelArraysAndRebuiltWithTheLastValueOfARepeatedKey()
    {
        StringSpriteDictionary table = SerializableDictionary<string, string>.New<StringSpriteDictionary>();
        table.dictionary["coin.png"] = "Sprites/coin";
        table.dictionary["gem.png"] = "Sprites/gem";

        string json = JsonSerializer.Serialize(table, Resources.JSON_OPTIONS);
        Assert.Equal("{\"keys\":[\"coin.png\",\"gem.png\"],\"values\":[\"Sprites/coin\",\"Sprites/gem\"]}", json);
        // The arrays serve only the JSON form: the field is null again after writing, and
        // dictionary alone holds the entries.
        Assert.Null(table.keys);

        // Pairs are applied by index, in order: a=1, b=2, then a=3 replaces the first, which
        // leaves two entries.
        StringSpriteDictionary back = JsonSerializer.Deserialize<StringSpriteDictionary>("{\"keys\":[\"a\",\"b\",\"a\"],\"values\":[\"1\",\"2\",\"3\"]}", Resources.JSON_OPTIONS)!;
        Assert.Equal(2, back.dictionary.Count);
        Assert.Equal("3", back.dictionary["a"]);
        Assert.Null(back.keys);
        Assert.Null(back.values);
    }

    [Fact]
    public void KeysWithoutValuesAreRejected()
    {
        // Assert.Throws accepts the exact type only, so the FormatException must come through the
        // serializer unwrapped.
        Assert.Throws<FormatException>(() => JsonSerializer.Deserialize<StringSpriteDictionary>("{\"keys\":[\"a\"],\"values\":[]}", Resources.JSON_OPTIONS));
    }

    [Fact]
    public void SpritesAreFoundByTableAndNameWithPngAppended()
    {
        using TempFolder content = new();
        string previousRoot = Resources.ContentRoot;
        try
        {
            Resources.Reset();
            // Instance hands back the same loader on later calls, so one cached earlier could hide
            // the file written below.
            SpriteLoader.ClearCache();
            Resources.ContentRoot = content.Path;
            Directory.CreateDirectory(Path.Combine(content.Path, "SpriteLoaders"));
            File.WriteAllText(
                Path.Combine(content.Path, "SpriteLoaders", "Icons.json"),
                "{\"id\":\"Icons\",\"path\":\"Sprites/Icons\",\"stringSprite\":{\"keys\":[\"coin.png\"],\"values\":[\"Sprites/Icons/coin\"]}}");

            // The part before @ names the JSON file under SpriteLoaders; the part after it becomes
            // the key coin.png.
            Assert.Equal("Sprites/Icons/coin", SpriteLoader.GetSprite("Icons@coin"));
            // An unknown sprite, a missing table and a name without @ all give null, not an
            // exception.
            Assert.Null(SpriteLoader.GetSprite("Icons@gem"));
            Assert.Null(SpriteLoader.GetSprite("Missing@coin"));
            Assert.Null(SpriteLoader.GetSprite("Icons"));

            SpriteLoader icons = SpriteLoader.Instance("Icons")!;
            Assert.Same(icons, SpriteLoader.Instance("Icons"));
            // Add takes the full key with its extension. It changes the cached loader, so the
            // static lookup sees the entry at once.
            icons.Add("gem.png", "Sprites/Icons/gem");
            Assert.Equal(2, icons.GetCount());
            Assert.Equal("Sprites/Icons/gem", SpriteLoader.GetSprite("Icons@gem"));
            icons.Clear();
            Assert.Equal(0, icons.GetCount());
        }
        finally
        {
            Resources.ContentRoot = previousRoot;
            Resources.Reset();
            SpriteLoader.ClearCache();
        }
    }
}
