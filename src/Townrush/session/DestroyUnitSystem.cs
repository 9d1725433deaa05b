using System.Collections.Generic;
using System.Numerics;
using Townrush.Core;
using Townrush.Data;
using Townrush.Feedback;
using Townrush.View;

namespace Townrush.Session;

/// <summary>
/// Removes the dead units in every state: off their user's list, a puff when visible, back to the pool. Each list
/// that lost units is compacted once, in order, after the whole queue, so a kill costs no walk of its crowd.
/// </summary>
public sealed class DestroyUnitSystem : IController
{
    private static readonly Vector3 PUFF_OFFSET = new(0f, 0.5f, 0f);

    private readonly GameData gameData;
    private readonly HashSet<UnitViewController> leaving = new();
    private readonly List<List<UnitViewController>> shrinking = new();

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
        for (int i = 0; i < shrinking.Count; i++)
        {
            Compact(shrinking[i]);
        }
        shrinking.Clear();
        leaving.Clear();
    }

    public void Destroy()
    {
    }

    private void DestroyUnit(UnitViewController unit)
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
            List<UnitViewController> units = user.data.units;
            if (leaving.Add(unit) && !shrinking.Contains(units))
            {
                shrinking.Add(units);
            }
            unit.LinkedTo = null;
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

    /// <summary>Takes the leaving units off the list, keeping the others' order.</summary>
    private void Compact(List<UnitViewController> units)
    {
        int kept = 0;
        for (int i = 0; i < units.Count; i++)
        {
            UnitViewController unit = units[i];
            if (!leaving.Contains(unit))
            {
                units[kept++] = unit;
            }
        }
        units.RemoveRange(kept, units.Count - kept);
    }
}
