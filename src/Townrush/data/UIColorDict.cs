using System.Collections.Generic;
using System.Text.Json.Serialization;
using Townrush.Engine;

namespace Townrush.Data;

/// <summary>Each team's colour in the interface, written "#RRGGBB" or "#RRGGBBAA" under the team's name.</summary>
[JsonConverter(typeof(UIColorDictConverter))]
public sealed class UIColorDict : OrderedDictionary<TeamType, Color32>
{
}
