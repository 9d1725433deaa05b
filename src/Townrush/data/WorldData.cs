using System.Collections.Generic;
using System.Text.Json.Serialization;

namespace Townrush.Data;

/// <summary>A named group of levels, in play order.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class WorldData
{
    public string name = string.Empty;
    public List<LevelData> levels = new();
}
