using System.Collections.Generic;
using System.Numerics;
using Townrush.Core;
using Townrush.Data;
using Townrush.Feedback;
using Townrush.View;

namespace Townrush.Session;

/// <summary>Removes the dead units in every state: off their user's list, a puff when visible, back to the pool.</summary>
public sealed class DestroyUnitSystem : IController
{
    private static readonly Vector3 PUFF_OFFSET = new(0f, 0.5f, 0f);

    private readonly GameData gameData;

    public DestroyUnitSystem(GameData gameData)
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
        List<UnitViewController> queue = session.destroyedUnitList;
        for (int i = 0; i < queue.Count; i++)
        {
            DestroyUnit(queue[i]);
        }
        queue.Clear();
    }

    public void Destroy()
    {
    }

    public void DestroyUnit(UnitViewController unit)
    {
        // A unit queued twice has already gone back to the pool; returning it again would hand it out twice.
        if (!unit.GameObject.ActiveSelf)
        {
            return;
        }
        SessionData session = gameData.sessionData!;
        TeamType team = unit.data.team;
        if (team != TeamType.NONE && session.userTeamDict.TryGetValue(team, out UserViewController? user))
        {
            user.data.units.Remove(unit);
            if (unit.data.isVisible)
            {
                ObjectUtils.CreateFxPuff(unit.Transform.Position + PUFF_OFFSET, Vector3.One, Vector3.Zero);
            }
            if (user.data.isPlayer && unit.data.isPartOfGroup)
            {
                ServiceLocator.GetService<HapticService>().HapticWithTimeThreshold(HapticKind.LightImpact);
            }
            unit.data.isPartOfGroup = false;
        }
        ObjectPool.GetInstance().ReturnObject(unit.GameObject);
    }
}
