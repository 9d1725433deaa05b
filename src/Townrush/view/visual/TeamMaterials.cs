using System.Runtime.CompilerServices;
using Townrush.Data;
using Townrush.Engine.Rendering;

namespace Townrush.View.Visual;

/// <summary>
/// The drawn material of each team material of the colour table, made once and shared by every house and unit of
/// the team, so that they batch together. The table's colour is read again on every look-up, so a colour changed
/// at run time shows from the next frame on.
/// </summary>
public static class TeamMaterials
{
    // Weak keys: a colour table loaded again (a new game in the same process) lets the old materials go.
    private static readonly ConditionalWeakTable<TeamMaterial, Material> byTeamMaterial = new();

    /// <summary>What a body without a team material wears: plain white.</summary>
    public static Material Missing { get; } = new("NoTeamMaterial", Color.White);

    public static Material Get(TeamMaterial? teamMaterial)
    {
        if (teamMaterial == null)
        {
            return Missing;
        }
        if (!byTeamMaterial.TryGetValue(teamMaterial, out Material? material))
        {
            material = new Material(teamMaterial.name, ViewColors.ToColor(teamMaterial.color));
            byTeamMaterial.Add(teamMaterial, material);
            return material;
        }
        material.Color = ViewColors.ToColor(teamMaterial.color);
        return material;
    }
}
