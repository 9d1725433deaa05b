using System.Collections.Generic;
using Townrush.Core;
using Townrush.Data;
using Townrush.View;

namespace Townrush.Session;

/// <summary>
/// Everything one session knows. The four queues (<see cref="unitsToCreate"/>, <see cref="capturedTowers"/>,
/// <see cref="capturedUnits"/>, <see cref="destroyedUnitList"/>) are append-only for their producers and each is
/// drained and emptied by exactly one system; entries may be stale by then and the drainer checks each.
/// </summary>
public sealed class SessionData
{
    public const string STATE_KEY = "state";
    public const string COLLECTED_COIN_KEY = "collectedCoin";
    public const string ADDED_COIN_KEY = "addedCoin";

    public bool isLevelCompleted;
    public bool x2Start;

    /// <summary>Seconds left in a timed mode.</summary>
    public float countdownTimer;

    /// <summary>Seconds spent in PLAY.</summary>
    public float timer;

    /// <summary>Seconds spent in the current REVIVE; 0 outside it.</summary>
    public float reviveTimer;

    /// <summary>A revive has been offered in this session; at most one offer per session.</summary>
    public bool isReviveAppear;

    public int minTowerLevelCap = 1;
    public int maxTowerLevelCap = 1;
    public int minUnitLevelCap = 1;
    public int maxUnitLevelCap = 1;
    public int playerLevel;
    public int playerTowerLevel;
    public int playerUnitLevel;
    public int initialUserCount;
    public int sessionLevel;
    public int sessionStartCoin;

    /// <summary>Coins earned in this session; changed only through <see cref="AddCollectedCoin"/> and <see cref="UpdateCollectedCoin"/>.</summary>
    public int collectedCoin;

    /// <summary>Puffs started since the budget last decayed; no puff starts at 50 or more.</summary>
    public int particleCounter;

    /// <summary>Every user in creation order, the player first.</summary>
    public List<UserViewController> users = new();

    /// <summary>Every house of the level, in creation order.</summary>
    public List<TowerViewController> towers = new();

    /// <summary>The user of each team, keys in creation order.</summary>
    public Dictionary<TeamType, UserViewController> userTeamDict = new();

    public UserViewController? player;

    /// <summary>Queue: dead units to remove; drained by <see cref="DestroyUnitSystem"/>.</summary>
    public List<UnitViewController> destroyedUnitList = new();

    /// <summary>All users by group size, largest first.</summary>
    public List<UserViewController> rankingList = new();

    /// <summary>Eliminated users, most recently eliminated first; completed when the result is fixed.</summary>
    public List<UserViewController> finalRankingList = new();

    /// <summary>Queue: house owner changes; drained by <see cref="CaptureTowerSystem"/>.</summary>
    public List<CaptureTowerData> capturedTowers = new();

    /// <summary>Queue: free units taken over; drained by <see cref="CaptureUnitController"/>.</summary>
    public List<CaptureUnitData> capturedUnits = new();

    /// <summary>Queue: units to create; drained by <see cref="CreateUnitController"/>.</summary>
    public List<CreateUnitData> unitsToCreate = new();

    /// <summary>Where units may stand in this session's level; null until the level is built.</summary>
    public ArenaBounds? arena;

    private SessionState state = SessionState.PLAY;

    public int gameIndex;

    /// <summary>Enemy units killed by the player's units.</summary>
    public int killedUnitCount;

    /// <summary>The player's units killed by enemy units.</summary>
    public int destroyedUnitCount;

    /// <summary>Free units taken over by the player.</summary>
    public int capturedUnitCount;

    /// <summary>House captures by the player.</summary>
    public int capturedTowerCount;

    /// <summary>The player's houses captured by others.</summary>
    public int lostTowerCount;

    public bool isRevived;

    public SessionState GetState() => state;

    /// <summary>PLAY or REVIVE: the crowds still move, rank and think.</summary>
    public bool IsInPlay => state is SessionState.PLAY or SessionState.REVIVE;

    /// <summary>The only way the state changes. The bus delivers at once, so subscribers run before this returns.</summary>
    public void SetState(SessionState value)
    {
        if (value == state)
        {
            return;
        }
        state = value;
        MiniBus.PublishGameEvent(GameEvent.STATE_CHANGED, new Dictionary<string, object> { { STATE_KEY, value } });
    }

    /// <summary>Adds to the session's coins and publishes the new total, also for 0.</summary>
    public void AddCollectedCoin(int value)
    {
        collectedCoin += value;
        PublishCoins(value);
    }

    /// <summary>Sets the session's coins; publishes only when the total changes.</summary>
    public void UpdateCollectedCoin(int value)
    {
        if (value == collectedCoin)
        {
            return;
        }
        collectedCoin = value;
        PublishCoins(0);
    }

    // The payload of every coin event, the sender's again once delivery ends (a subscriber that keeps it copies it).
    private readonly Dictionary<string, object> coinPayload = new(2);
    private bool publishingCoins;

    private void PublishCoins(int added)
    {
        if (publishingCoins)
        {
            // Coins added while the outer event is delivered get a payload of their own; the outer one is in use.
            MiniBus.PublishGameEvent(GameEvent.UPDATED_COLLECTED_COIN, new Dictionary<string, object>
            {
                { COLLECTED_COIN_KEY, collectedCoin },
                { ADDED_COIN_KEY, added },
            });
            return;
        }
        publishingCoins = true;
        try
        {
            coinPayload[COLLECTED_COIN_KEY] = BoxedInts.Of(collectedCoin);
            coinPayload[ADDED_COIN_KEY] = BoxedInts.Of(added);
            MiniBus.PublishGameEvent(GameEvent.UPDATED_COLLECTED_COIN, coinPayload);
        }
        finally
        {
            coinPayload.Clear();
            publishingCoins = false;
        }
    }
}
