namespace Townrush.Session;

/// <summary>The record of one session: its start values, level bounds, result and counters.</summary>
public sealed class SessionData
{
    public bool isLevelCompleted;
    public bool x2Start;

    /// <summary>Seconds spent in play.</summary>
    public float timer;

    public int minTowerLevelCap = 1;
    public int maxTowerLevelCap = 1;
    public int minUnitLevelCap = 1;
    public int maxUnitLevelCap = 1;
    public int playerLevel;
    public int playerTowerLevel;
    public int playerUnitLevel;
    public int initialUserCount;
    public int collectedCoin;

    /// <summary>The profile's game counter when the session was created (see GameData.CreateSessionData).</summary>
    public int gameIndex;

    public int killedUnitCount;
    public int destroyedUnitCount;
    public int capturedUnitCount;
    public int capturedTowerCount;
    public int lostTowerCount;
    public bool isRevived;
}
