using Townrush.Data;
using Townrush.Engine;
using Townrush.Engine.Scene;

namespace Townrush.View;

/// <summary>
/// The visible body of a house, unit or user: which team's material it wears. The renderer draws the mesh of the
/// object it sits on with that team's material; until then this holds the choice.
/// </summary>
public sealed class TeamRenderer : Component
{
    public TeamType materialTeam = TeamType.NONE;

    /// <summary>Tint on top of the material (white leaves it as it is).</summary>
    public Color32 color = Color32.White;
}
