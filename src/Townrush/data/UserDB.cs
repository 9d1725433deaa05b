using System.Collections.Generic;
using System.Text.Json.Serialization;

namespace Townrush.Data;

/// <summary>Team colours (data asset "DataAsset/UserDB"): the material of each team and its interface colour.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class UserDB
{
    public ColorDict colorDict = new();
    public UIColorDict uiColorDict = new();

    /// <summary>
    /// Checks that every team a session hands out, and <see cref="TeamType.NONE"/> for neutral houses and free
    /// units, has a material and an interface colour; throws <see cref="ContentException"/> naming the missing entry.
    /// </summary>
    public void Validate(string file, IReadOnlyList<TeamType> teams)
    {
        Require(file, TeamType.NONE);
        for (int i = 0; i < teams.Count; i++)
        {
            Require(file, teams[i]);
        }
    }

    private void Require(string file, TeamType team)
    {
        if (colorDict == null || !colorDict.ContainsKey(team))
        {
            throw new ContentException(file, "colorDict." + team, "a material for the team " + team, "none");
        }
        if (uiColorDict == null || !uiColorDict.ContainsKey(team))
        {
            throw new ContentException(file, "uiColorDict." + team, "an interface colour for the team " + team, "none");
        }
    }
}
