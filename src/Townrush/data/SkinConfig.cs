using System.Text.Json.Serialization;

namespace Townrush.Data;

/// <summary>One skin: its rarity, draw weight, unlock level, template name and icon name.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class SkinConfig
{
    public string key = string.Empty;
    [JsonConverter(typeof(JsonStringEnumConverter<SkinCategory>))]
    public SkinCategory category = SkinCategory.COMMON;
    public int weight = 1;
    public int level = 1;

    /// <summary>Name of the skin's object template under "Prefabs/Skins/".</summary>
    public string template = string.Empty;

    /// <summary>Name of the skin's icon picture.</summary>
    public string icon = string.Empty;
}
