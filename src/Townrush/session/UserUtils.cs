using Townrush.Core;
using Townrush.Data;
using Townrush.Engine;

namespace Townrush.Session;

/// <summary>Shared user operations.</summary>
public static class UserUtils
{
    /// <summary>The interface colour of a team (defined for NONE too); white when the table lacks the team.</summary>
    public static Color32 GetUserUIColor(TeamType type)
    {
        ConfigData config = Main.Instance.gameData.configData;
        return config.userDB.uiColorDict.TryGetValue(type, out Color32 color) ? color : Color32.White;
    }

    /// <summary>The material of a team's houses, units and user; null when the table lacks the team.</summary>
    public static TeamMaterial? GetTeamMaterial(TeamType type)
    {
        ConfigData config = Main.Instance.gameData.configData;
        return config.userDB.colorDict.TryGetValue(type, out TeamMaterial? material) ? material : null;
    }
}
