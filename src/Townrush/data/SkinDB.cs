using System.Collections.Generic;
using System.Text.Json.Serialization;
using Townrush.Core;

namespace Townrush.Data;

/// <summary>The skin catalogue and the price of each rarity. The game does not load it yet.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class SkinDB
{
    public const string SKIN_PATH_PREFIX = "Prefabs/Skins/";

    /// <summary>Skins by key, in authored order.</summary>
    public OrderedDictionary<string, SkinConfig> skinDict = new();

    public OrderedDictionary<SkinCategory, int> skinPrices = new();

    public void Initialize()
    {
    }

    /// <summary>The template path of a skin; null (with an error line) for a key the catalogue lacks.</summary>
    public string? GetSkinTemplatePath(string skinKey)
    {
        if (!skinDict.TryGetValue(skinKey, out SkinConfig? skin))
        {
            Dbg.LogError("Unknown skin key: " + skinKey);
            return null;
        }
        return SKIN_PATH_PREFIX + skin.template;
    }

    /// <summary>The first authored skin key; null when the catalogue is empty.</summary>
    public string? GetInitialSkin()
    {
        return skinDict.Count > 0 ? skinDict.GetAt(0).Key : null;
    }
}
