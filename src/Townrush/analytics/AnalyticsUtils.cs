using System.Collections.Generic;
using System.Globalization;
using Townrush.Publisher;
using Townrush.Session;

namespace Townrush.Analytics;

/// <summary>
/// The gameplay events and their properties, in the order the backend receives them. A property's kind is
/// part of the record: counts travel as decimal text except "game_index" (an integer); flags travel as
/// "True"/"False" text except "is_rewarded" and "is_revived" (booleans).
/// </summary>
public static class AnalyticsUtils
{
    public const string TOWER_UPGRADE = "tower_upgrade";
    public const string UNIT_UPGRADE = "unit_upgrade";
    public const string EARN_COIN = "earn_coin";
    public const string SPEND_COIN = "spend_coin";
    public const string START_GAME = "start_game";
    public const string END_GAME = "end_game";

    /// <param name="level">The house level before the upgrade.</param>
    /// <param name="price">Coins paid; 0 for a rewarded upgrade.</param>
    public static void SendTowerUpgradeEvent(int level, int price, bool isRewarded)
    {
        Track(TOWER_UPGRADE, UpgradeProperties(level, price, isRewarded));
    }

    /// <param name="level">The unit level before the upgrade.</param>
    /// <param name="price">Coins paid; 0 for a rewarded upgrade.</param>
    public static void SendUnitUpgradeEvent(int level, int price, bool isRewarded)
    {
        Track(UNIT_UPGRADE, UpgradeProperties(level, price, isRewarded));
    }

    public static void SendEarnCoinEvent(int amount)
    {
        Track(EARN_COIN, new Dictionary<string, object> { ["amount"] = Text(amount) });
    }

    public static void SendSpendCoinEvent(int amount)
    {
        Track(SPEND_COIN, new Dictionary<string, object> { ["amount"] = Text(amount) });
    }

    public static void StartGameEvent(SessionData sessionData)
    {
        Dictionary<string, object> properties = new()
        {
            ["game_index"] = sessionData.gameIndex,
            ["is_start_x2"] = Text(sessionData.x2Start),
            ["player_level"] = Text(sessionData.playerLevel),
        };
        AddLevels(properties, sessionData);
        Track(START_GAME, properties);
    }

    public static void SendEndGameEvent(SessionData sessionData)
    {
        Dictionary<string, object> properties = new()
        {
            ["game_index"] = sessionData.gameIndex,
            ["is_start_x2"] = Text(sessionData.x2Start),
            ["level_completed"] = Text(sessionData.isLevelCompleted),
            ["collected_coin"] = Text(sessionData.collectedCoin),
            ["player_level"] = Text(sessionData.playerLevel),
        };
        AddLevels(properties, sessionData);
        properties["session_duration"] = sessionData.timer.ToString(CultureInfo.CurrentCulture);
        properties["killed_unit_count"] = Text(sessionData.killedUnitCount);
        properties["destroyed_unit_count"] = Text(sessionData.destroyedUnitCount);
        properties["captured_unit_count"] = Text(sessionData.capturedUnitCount);
        properties["captured_tower_count"] = Text(sessionData.capturedTowerCount);
        properties["lost_tower_count"] = Text(sessionData.lostTowerCount);
        properties["is_revived"] = sessionData.isRevived;
        Track(END_GAME, properties);
    }

    private static Dictionary<string, object> UpgradeProperties(int level, int price, bool isRewarded)
    {
        return new Dictionary<string, object>
        {
            ["level"] = Text(level),
            ["price"] = Text(price),
            ["is_rewarded"] = isRewarded,
        };
    }

    // The caps, upgrade levels and crowd size, shared by the start and end events in this order.
    private static void AddLevels(Dictionary<string, object> properties, SessionData sessionData)
    {
        properties["min_tower_level_cap"] = Text(sessionData.minTowerLevelCap);
        properties["max_tower_level_cap"] = Text(sessionData.maxTowerLevelCap);
        properties["min_unit_level_cap"] = Text(sessionData.minUnitLevelCap);
        properties["max_unit_level_cap"] = Text(sessionData.maxUnitLevelCap);
        properties["player_tower_level"] = Text(sessionData.playerTowerLevel);
        properties["player_unit_level"] = Text(sessionData.playerUnitLevel);
        properties["initial_user_count"] = Text(sessionData.initialUserCount);
    }

    private static string Text(int value)
    {
        return value.ToString(CultureInfo.InvariantCulture);
    }

    // The runtime's boolean text, "True" or "False".
    private static string Text(bool value)
    {
        return value.ToString();
    }

    private static void Track(string name, Dictionary<string, object> properties)
    {
        PublisherServices.TrackCustomEvent(name, properties);
    }
}
