using System.Collections.Generic;
using Townrush.Data;
using Townrush.View;

namespace Townrush.Session;

/// <summary>One user of a session, the player or a bot; owned by its <see cref="UserViewController"/>.</summary>
public sealed class UserData
{
    public string name = string.Empty;

    /// <summary>Units the user starts with, and gets again at a revive.</summary>
    public int initialUnitCount = 1;

    /// <summary>Level given to a house this user captures.</summary>
    public int towerLevel = 1;

    /// <summary>Leaderboard score: +1 per house newly added, +10 per user eliminated.</summary>
    public int collectedCoin;

    public TeamType team = TeamType.NONE;
    public bool isPlayer;

    /// <summary>Forward speed of the group, world units per second.</summary>
    public float speed;

    /// <summary>Team of the enemy unit that last killed one of this user's units.</summary>
    public TeamType attackingTeam = TeamType.NONE;

    /// <summary>Group members and stragglers alike.</summary>
    public List<UnitViewController> units = new();

    public List<TowerViewController> towers = new();

    /// <summary>Units that are group members; the user's score for ranking and elimination.</summary>
    public int groupUnitCount;

    /// <summary>Ring count of the crowd, a whole number kept as a float.</summary>
    public float orbit;

    public bool isDead;
}
