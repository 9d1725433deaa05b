using System;
using System.Numerics;
using Townrush.Core;
using Townrush.Data;
using Townrush.View;

namespace Townrush.Session;

/// <summary>
/// The ring layout of a crowd (slot 0 the centre, ring k holding 8k slots at radius k), the requests for initial
/// and reward units, the linking of a unit to its user and the unit upgrade formulas.
/// </summary>
public static class UnitUtils
{
    /// <summary>Rings needed for <paramref name="userCount"/> slots after the centre: the smallest k with 4k(k+1) ≥ n.</summary>
    public static int CalculateOrbit(int userCount)
    {
        int n = userCount;
        int k = 0;
        while (n > 0)
        {
            k++;
            n -= 8 * k;
        }
        return k;
    }

    /// <summary>The 1-based position of slot <paramref name="userCount"/> within its ring; n itself for n ≤ 0.</summary>
    public static int CalculateIndexAtOrbit(int userCount)
    {
        int n = userCount;
        if (n <= 0)
        {
            return n;
        }
        int k = 0;
        while (n > 0)
        {
            k++;
            n -= 8 * k;
        }
        return 8 * k + n;
    }

    /// <summary>World position of slot <paramref name="slot"/> of a crowd centred at <paramref name="centre"/>.</summary>
    public static Vector3 CalculateSlotPosition(Vector3 centre, int slot)
    {
        int k = CalculateOrbit(slot);
        if (k == 0)
        {
            return centre;
        }
        int i = CalculateIndexAtOrbit(slot);
        float theta = 2f * MathF.PI / (8f * k) * i;
        return centre + new Vector3(MathF.Cos(theta) * k, 0f, MathF.Sin(theta) * k);
    }

    /// <summary>Initial unit count of a user of unit level <paramref name="level"/>.</summary>
    public static int GetUnitCountPerLevel(GameData gameData, int level) => level + 3;

    /// <summary>Coins for the player's next unit upgrade.</summary>
    public static int GetUpgradePrice(GameData gameData) => 2 * gameData.playerData.unitLevel;

    /// <summary>Requests the user's initial crowd, all group members, in rings around <paramref name="basePos"/>.</summary>
    public static void CreateInitialUnits(UserData userData, Vector3 basePos)
    {
        SessionData session = CurrentSession();
        for (int n = 0; n < userData.initialUnitCount; n++)
        {
            session.unitsToCreate.Add(new CreateUnitData(CalculateSlotPosition(basePos, n), GroupUnit(userData.team)));
        }
    }

    /// <summary>Requests <paramref name="rewardAmount"/> group members in the slots after the user's current count.</summary>
    public static void CreateRewardUnits(UserData userData, Vector3 basePos, int rewardAmount)
    {
        if (rewardAmount <= 0)
        {
            return;
        }
        SessionData session = CurrentSession();
        int first = userData.units.Count;
        for (int i = 0; i < rewardAmount; i++)
        {
            session.unitsToCreate.Add(new CreateUnitData(CalculateSlotPosition(basePos, first + i), GroupUnit(userData.team)));
        }
    }

    /// <summary>Adds the unit to its user's units once and names it after the team; "NONE" for a free unit.</summary>
    public static void LinkUnit(UserViewController? user, UnitViewController unitView)
    {
        if (user == null)
        {
            unitView.GameObject.Name = TeamNames.Of(TeamType.NONE);
            return;
        }
        if (unitView.LinkedTo == user.data)
        {
            return;
        }
        user.data.units.Add(unitView);
        unitView.LinkedTo = user.data;
        unitView.GameObject.Name = TeamNames.Of(user.data.team);
    }

    private static UnitData GroupUnit(TeamType team) => new() { team = team, isPartOfGroup = true };

    private static SessionData CurrentSession() =>
        Main.Instance.gameData.sessionData ?? throw new InvalidOperationException("Unit requests need a running session.");
}
