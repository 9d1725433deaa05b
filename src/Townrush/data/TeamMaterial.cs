using Townrush.Engine;

namespace Townrush.Data;

/// <summary>The material a team's houses, units and user are drawn with: its name under "Materials/" and its colour.</summary>
public sealed class TeamMaterial
{
    public TeamMaterial(string name, Color32 color)
    {
        this.name = name;
        this.color = color;
    }

    public string name;
    public Color32 color;
}
