using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Townrush.Session;
using Townrush.View;

namespace Townrush.Replay;

/// <summary>
/// A fingerprint of a session's state: the result, the final ranking, every user's units (each one's place, bit
/// for bit) and every house's owner, health and level. Two plays of the same recording give the same hash exactly
/// when they ended the same.
/// </summary>
public static class SessionStateHash
{
    private const ulong OFFSET = 14695981039346656037UL;
    private const ulong PRIME = 1099511628211UL;

    public static ulong Compute(SessionData session)
    {
        ulong h = OFFSET;
        h = Mix(h, session.isLevelCompleted ? 1 : 0);
        h = Mix(h, (int)session.GetState());
        List<UserViewController> ranking = session.finalRankingList;
        h = Mix(h, ranking.Count);
        for (int i = 0; i < ranking.Count; i++)
        {
            h = Mix(h, (int)ranking[i].data.team);
        }
        List<UserViewController> users = session.users;
        h = Mix(h, users.Count);
        for (int i = 0; i < users.Count; i++)
        {
            UserData user = users[i].data;
            h = Mix(h, (int)user.team);
            h = Mix(h, user.isDead ? 1 : 0);
            h = Mix(h, user.groupUnitCount);
            h = Mix(h, user.collectedCoin);
            h = Mix(h, user.units.Count);
            for (int u = 0; u < user.units.Count; u++)
            {
                UnitViewController unit = user.units[u];
                Vector3 p = unit.Transform.Position;
                h = Mix(h, BitConverter.SingleToInt32Bits(p.X));
                h = Mix(h, BitConverter.SingleToInt32Bits(p.Z));
                h = Mix(h, unit.data.isDead ? 1 : 0);
            }
        }
        List<TowerViewController> towers = session.towers;
        h = Mix(h, towers.Count);
        for (int i = 0; i < towers.Count; i++)
        {
            h = Mix(h, (int)towers[i].data.team);
            h = Mix(h, towers[i].data.health);
            h = Mix(h, towers[i].data.level);
        }
        return h;
    }

    /// <summary>The hash as it is written in a replay: 16 lower-case hex digits.</summary>
    public static string Text(ulong hash) => hash.ToString("x16", CultureInfo.InvariantCulture);

    private static ulong Mix(ulong h, int value)
    {
        for (int i = 0; i < 4; i++)
        {
            h = (h ^ (byte)(value >> (8 * i))) * PRIME;
        }
        return h;
    }
}
