using Townrush.Data;

namespace Townrush.Session;

/// <summary>The state of one house, held by value in its view.</summary>
public struct TowerData
{
    /// <summary>Owner; NONE for a neutral house.</summary>
    public TeamType team;

    /// <summary>Team attacking the house in the last health check, NONE if none.</summary>
    public TeamType attackedTeam;

    /// <summary>Seconds accumulated toward the next unit.</summary>
    public float unitTimer;

    /// <summary>Production interval, seconds.</summary>
    public float requiredTimeForUnitCreation;

    /// <summary>0 to the configured maximum.</summary>
    public int health;

    /// <summary>Owner's house level at capture; 1 for a fresh house, 0 after a capture made it neutral.</summary>
    public int level;

    /// <summary>The house is near the player.</summary>
    public bool isVisible;

    public bool isDead;
}
