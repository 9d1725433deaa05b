using System.Collections.Generic;
using System.Numerics;
using Townrush.Core;
using Townrush.Data;
using Townrush.View;

namespace Townrush.Session;

/// <summary>Creates the requested units in every state, within each user's unit limit outside the timed modes.</summary>
public sealed class CreateUnitController : IController
{
    /// <summary>Height of the arena floor, on which every unit is set down.</summary>
    public const float FLOOR_HEIGHT = 0f;

    private readonly GameData gameData;

    public CreateUnitController(GameData gameData)
    {
        this.gameData = gameData;
    }

    /// <summary>Units taken from the pool in the last step, for the benchmarks' cost per unit.</summary>
    public int LastCreated { get; private set; }

    public void Execute()
    {
        SessionData? session = gameData.sessionData;
        LastCreated = 0;
        if (session == null)
        {
            return;
        }
        ConfigData config = gameData.configData;
        List<CreateUnitData> queue = session.unitsToCreate;
        int created = 0;
        for (int i = 0; i < queue.Count; i++)
        {
            CreateUnitData request = queue[i];
            UserViewController? user = null;
            TeamType team = request.unitData.team;
            if (team != TeamType.NONE)
            {
                if (!session.userTeamDict.TryGetValue(team, out user))
                {
                    Dbg.LogError("A unit was requested for the team " + TeamNames.Of(team) + ", which has no user; request dropped");
                    continue;
                }
                // The limit counts stragglers too, and the units linked earlier in this run.
                if (!config.isLimitedTime && user.data.units.Count >= config.maxUnitCount)
                {
                    continue;
                }
            }
            // Only where, whose and how it runs come from the request; a new unit is neither dead nor seen yet.
            UnitData fresh = new() { team = team, isPartOfGroup = request.unitData.isPartOfGroup };
            // Physics here has no gravity and holds a unit at the height it starts at. A unit asked for at a user
            // (kill reward, revive) would start at the height of the crowd's centre, above the floor, and stay
            // there: out of reach of every unit on the floor, it would never join, capture or fight.
            Vector3 pos = request.pos;
            pos.Y = FLOOR_HEIGHT;
            // A place behind a wall or off the floor (a ring of a crowd by a wall) moves to the nearest free one.
            pos = session.arena?.Place(pos) ?? pos;
            UnitViewController? unit = ObjectUtils.CreateUnit(fresh, pos);
            if (unit != null)
            {
                UnitUtils.LinkUnit(user, unit);
                created++;
            }
        }
        LastCreated = created;
        queue.Clear();
    }

    public void Destroy()
    {
    }
}
