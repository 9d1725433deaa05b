using Townrush.Data;
using Townrush.Engine;
using Townrush.Engine.Scene;

namespace Townrush.View;

/// <summary>
/// The visible body of a house, unit or user: the team material it wears. The renderer draws the mesh of the
/// object it sits on with this material.
/// </summary>
public sealed class TeamRenderer : Component
{
    public TeamMaterial? material;

    /// <summary>Tint on top of the material (white leaves it as it is).</summary>
    public Color32 color = Color32.White;
}
