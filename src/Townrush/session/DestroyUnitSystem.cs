using System;
using System.Collections.Generic;
using System.Runtime.InteropServices;
using System.Numerics;
using Townrush.Core;
using Townrush.Data;
using Townrush.Feedback;
using Townrush.View;

namespace Townrush.Session;

/// <summary>
/// Removes the dead units in every state: off their user's list, a puff when visible, back to the pool. Each list
/// that lost units is compacted once, in order, after the whole queue, so a kill costs no walk of its crowd; that
/// pass compares references (a few leaving) or reads a mark on the unit (many), never a set.
/// </summary>
public sealed class DestroyUnitSystem : IController
{
    private static readonly Vector3 PUFF_OFFSET = new(0f, 0.5f, 0f);

    private readonly GameData gameData;
    private readonly List<UnitViewController> leaving = new();
    private readonly List<List<UnitViewController>> shrinking = new();
    // The leaving units of each list in shrinking, at the same index; the inner lists are kept for later steps.
    private readonly List<List<UnitViewController>> leavingOf = new();
    private bool reserved;

    // Up to this many leaving units, a list's walk compares references and reads no unit; more read the mark.
    private const int COMPARED_AT_MOST = 8;

    public DestroyUnitSystem(GameData gameData)
    {
        this.gameData = gameData;
    }

    /// <summary>Units given back to the pool in the last step, for the benchmarks' cost per unit.</summary>
    public int LastDestroyed { get; private set; }

    public void Execute()
    {
        SessionData? session = gameData.sessionData;
        LastDestroyed = 0;
        if (session == null)
        {
            return;
        }
        if (!reserved && session.users.Count > 0)
        {
            Reserve(session.users.Count, gameData.configData.maxUnitCount);
        }
        List<UnitViewController> queue = session.destroyedUnitList;
        int destroyed = 0;
        for (int i = 0; i < queue.Count; i++)
        {
            destroyed += DestroyUnit(queue[i]) ? 1 : 0;
        }
        LastDestroyed = destroyed;
        queue.Clear();
        for (int i = 0; i < shrinking.Count; i++)
        {
            Compact(shrinking[i], leavingOf[i]);
            leavingOf[i].Clear();
        }
        shrinking.Clear();
        // A marked unit that was on no list keeps no mark into a later step.
        for (int i = 0; i < leaving.Count; i++)
        {
            leaving[i].leavingList = false;
        }
        leaving.Clear();
    }

    public void Destroy()
    {
    }

    /// <summary>
    /// Room for every crowd at its cap leaving at once, made in the session's first step once its users exist, so a
    /// fight larger than any before grows no list in play.
    /// </summary>
    private void Reserve(int crowds, int unitCap)
    {
        reserved = true;
        leaving.EnsureCapacity(crowds * unitCap);
        shrinking.EnsureCapacity(crowds);
        leavingOf.EnsureCapacity(crowds);
        while (leavingOf.Count < crowds)
        {
            leavingOf.Add(new List<UnitViewController>(unitCap));
        }
        gameData.sessionData!.destroyedUnitList.EnsureCapacity(crowds * unitCap);
        ObjectPool.GetInstance().Reserve(ObjectUtils.UNIT_KEY, crowds * unitCap);
    }

    // False for a unit already back in the pool.
    private bool DestroyUnit(UnitViewController unit)
    {
        // A unit queued twice has already gone back to the pool; returning it again would hand it out twice.
        if (!unit.GameObject.ActiveSelf)
        {
            return false;
        }
        SessionData session = gameData.sessionData!;
        TeamType team = unit.data.team;
        if (team != TeamType.NONE && session.userTeamDict.TryGetValue(team, out UserViewController? user))
        {
            List<UnitViewController> units = user.data.units;
            if (!unit.leavingList)
            {
                unit.leavingList = true;
                leaving.Add(unit);
                int list = shrinking.IndexOf(units);
                if (list < 0)
                {
                    list = shrinking.Count;
                    shrinking.Add(units);
                    if (leavingOf.Count == list)
                    {
                        leavingOf.Add(new List<UnitViewController>());
                    }
                }
                leavingOf[list].Add(unit);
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
        return true;
    }

    /// <summary>
    /// Takes the leaving units off the list, keeping the others' order. Units before the first leaving one stay
    /// where they are and those after the last one move down in one copy.
    /// </summary>
    private static void Compact(List<UnitViewController> units, List<UnitViewController> gone)
    {
        Span<UnitViewController> span = CollectionsMarshal.AsSpan(units);
        bool compare = gone.Count <= COMPARED_AT_MOST;
        int kept = 0;
        int found = 0;
        int i = 0;
        for (; i < span.Length && found < gone.Count; i++)
        {
            UnitViewController unit = span[i];
            if (compare ? IsOneOf(unit, gone) : unit.leavingList)
            {
                found++;
                continue;
            }
            span[kept++] = unit;
        }
        int rest = span.Length - i;
        if (kept < i)
        {
            span.Slice(i, rest).CopyTo(span.Slice(kept));
        }
        kept += rest;
        units.RemoveRange(kept, units.Count - kept);
    }

    private static bool IsOneOf(UnitViewController unit, List<UnitViewController> units)
    {
        for (int j = 0; j < units.Count; j++)
        {
            if (ReferenceEquals(unit, units[j]))
            {
                return true;
            }
        }
        return false;
    }
}
