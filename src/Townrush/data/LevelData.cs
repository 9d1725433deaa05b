using System.Text.Json.Serialization;

namespace Townrush.Data;

/// <summary>One authored level: its layout template and the level bounds the bots of that level draw from.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class LevelData
{
    /// <summary>Name of the level's layout template; the level is built from "Prefabs/Levels/" + this name.</summary>
    public string template = string.Empty;
    public int minTowerLevelCap = 1;
    public int maxTowerLevelCap = 1;
    public int minUnitLevelCap = 1;
    public int maxUnitLevelCap = 1;
}
