using System.Text.Json.Serialization;

namespace Townrush.View;

/// <summary>A colour material as authored under "Materials/": its colour "#RRGGBB" and whether the sun lights it.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class MaterialAsset
{
    public string color = "#FFFFFF";
    public bool lit = true;
}
