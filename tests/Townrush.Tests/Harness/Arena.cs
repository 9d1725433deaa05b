using System.Collections.Generic;
using Townrush.Data;
using Townrush.Session;
using Townrush.View;

namespace Townrush.Tests.Harness;

/// <summary>Finds the houses of a running session by role.</summary>
public static class Arena
{
    /// <summary>The houses on the arena's non-base slots, in session order.</summary>
    public static List<TowerViewController> NeutralTowers(SessionData session)
    {
        List<TowerViewController> result = new();
        foreach (TowerViewController tower in session.towers)
        {
            bool isBase = false;
            foreach (UserViewController user in session.users)
            {
                isBase |= user.data.towers.Contains(tower);
            }
            if (!isBase)
            {
                result.Add(tower);
            }
        }
        return result;
    }

    public static TowerViewController BaseOf(UserViewController user) => user.data.towers[0];

    public static TeamType Bot => TeamType.RED;
}
