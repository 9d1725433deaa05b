using System.Collections.Generic;
using Townrush.Data;
using Townrush.View;

namespace Townrush.Session;

/// <summary>Hands touched free units to their new users in every state; the first entry for a unit wins.</summary>
public sealed class CaptureUnitController : IController
{
    private readonly GameData gameData;

    public CaptureUnitController(GameData gameData)
    {
        this.gameData = gameData;
    }

    public void Execute()
    {
        SessionData? session = gameData.sessionData;
        if (session == null)
        {
            return;
        }
        List<CaptureUnitData> queue = session.capturedUnits;
        for (int i = 0; i < queue.Count; i++)
        {
            CaptureUnitData entry = queue[i];
            CaptureUnit(entry.team, entry.unitView);
        }
        queue.Clear();
    }

    public void Destroy()
    {
    }

    /// <summary>Gives the free <paramref name="unit"/> to the user of <paramref name="team"/> as a straggler, unless that user is eliminated or full.</summary>
    public void CaptureUnit(TeamType team, UnitViewController unit)
    {
        SessionData session = gameData.sessionData!;
        if (!session.userTeamDict.TryGetValue(team, out UserViewController? user) || user.data.isDead)
        {
            return;
        }
        ConfigData config = gameData.configData;
        if (!config.isLimitedTime && user.data.units.Count >= config.maxUnitCount)
        {
            return;
        }
        if (unit.data.team != TeamType.NONE)
        {
            return;
        }
        if (user.data.isPlayer)
        {
            session.capturedUnitCount += 1;
        }
        unit.data.team = team;
        unit.data.isPartOfGroup = false;
        unit.UpdateVisual();
        UnitUtils.LinkUnit(user, unit);
    }
}
