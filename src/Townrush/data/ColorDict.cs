using System.Collections.Generic;
using System.Text.Json.Serialization;

namespace Townrush.Data;

/// <summary>Each team's material, under the team's name: {"BLUE": {"name": "Blue", "color": "#RRGGBB"}}.</summary>
[JsonConverter(typeof(ColorDictConverter))]
public sealed class ColorDict : OrderedDictionary<TeamType, TeamMaterial>
{
}
