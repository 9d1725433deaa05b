/*
 * Sends events through AnalyticsUtils into a temporary log and compares what was written, key by
 * key. The tests create an AnalyticsFile before sending, because its constructor installs the
 * backend the events go to, and read the log back through it. AssertRecord turns each property
 * into a key, kind and value, so a number written as text is told apart from a real one even when
 * the digits agree.
 */
using System.Collections.Generic;
using System.Text.Json;
using Townrush.Analytics;
using Townrush.Data;
using Townrush.Session;
using Townrush.Tests.Core;

namespace Townrush.Tests.Analytics;

/// <summary>The event records as they land in analytics.jsonl: names, keys in order, and the kind of every value.</summary>
public class AnalyticsUtilsTests
{
    /// <summary>
    /// These labels are shared by KindOf and the expected records. Any other JSON kind is reported
    /// under its JsonValueKind name, such as "Array", and so matches none of them.
    /// </summary>
    private const string T = "text";
    private const string I = "integer";
    private const string B = "boolean";

    [Theory]
    [InlineData(true, 7, 0, "tower_upgrade", "7", "0", true)]
    [InlineData(true, 7, 120, "tower_upgrade", "7", "120", false)]
    [InlineData(false, 3, 0, "unit_upgrade", "3", "0", true)]
    [InlineData(false, 3, 55, "unit_upgrade", "3", "55", false)]
    public void UpgradeEventsCarryLevelPriceAndRewardFlag(bool tower, int level, int price, string name,
        string levelText, string priceText, bool rewarded)
    {
        using LogCapture log = new();
        using AnalyticsFile analytics = new();

        // The reward flag is worked out from the price, so a row must expect true exactly when its
        // price is 0: price 120 sends false.
        if (tower)
        {
            AnalyticsUtils.SendTowerUpgradeEvent(level, price, price == 0);
        }
        else
        {
            AnalyticsUtils.SendUnitUpgradeEvent(level, price, price == 0);
        }

        (string eventName, List<JsonProperty> properties) = analytics.Single();
        Assert.Equal(name, eventName);
        AssertRecord(properties, ("level", T, levelText), ("price", T, priceText), ("is_rewarded", B, rewarded ? "true" : "false"));
        log.AssertNoProblems();
    }

    [Fact]
    public void StartGameCarriesTheSessionStartValues()
    {
        using LogCapture log = new();
        using AnalyticsFile analytics = new();
        // The numbers all differ, so two fields swapped in the record cannot go unnoticed.
        SessionData session = new()
        {
            gameIndex = 5, x2Start = true, playerLevel = 41, minTowerLevelCap = 110, maxTowerLevelCap = 125,
            minUnitLevelCap = 1, maxUnitLevelCap = 13, playerTowerLevel = 120, playerUnitLevel = 3, initialUserCount = 12,
        };

        AnalyticsUtils.StartGameEvent(session);

        (string name, List<JsonProperty> properties) = analytics.Single();
        Assert.Equal("start_game", name);
        // Only game_index is a JSON number here. The x2 flag is text in .NET's spelling, "True"
        // with a capital, not a JSON boolean.
        AssertRecord(properties,
            ("game_index", I, "5"), ("is_start_x2", T, "True"), ("player_level", T, "41"),
            ("min_tower_level_cap", T, "110"), ("max_tower_level_cap", T, "125"), ("min_unit_level_cap", T, "1"),
            ("max_unit_level_cap", T, "13"), ("player_tower_level", T, "120"), ("player_unit_level", T, "3"),
            ("initial_user_count", T, "12"));
        log.AssertNoProblems();
    }

    [Fact]
    public void EndGameCarriesTheResultAndCounters()
    {
        using LogCapture log = new();
        using AnalyticsFile analytics = new();
        SessionData session = new()
        {
            gameIndex = 2, x2Start = false, isLevelCompleted = false, collectedCoin = 31, playerLevel = 6,
            minTowerLevelCap = 3, maxTowerLevelCap = 5, minUnitLevelCap = 3, maxUnitLevelCap = 4, playerTowerLevel = 2,
            playerUnitLevel = 4, initialUserCount = 7, timer = 83.5f, killedUnitCount = 140, destroyedUnitCount = 90,
            capturedUnitCount = 22, capturedTowerCount = 4, lostTowerCount = 1, isRevived = true,
        };

        AnalyticsUtils.SendEndGameEvent(session);

        (string name, List<JsonProperty> properties) = analytics.Single();
        Assert.Equal("end_game", name);
        // Two ways of writing a flag meet in this record: is_start_x2 and level_completed are
        // text, is_revived is a JSON boolean. The duration is text with a decimal point, 83.5f
        // giving "83.5".
        AssertRecord(properties,
            ("game_index", I, "2"), ("is_start_x2", T, "False"), ("level_completed", T, "False"), ("collected_coin", T, "31"),
            ("player_level", T, "6"), ("min_tower_level_cap", T, "3"), ("max_tower_level_cap", T, "5"),
            ("min_unit_level_cap", T, "3"), ("max_unit_level_cap", T, "4"), ("player_tower_level", T, "2"),
            ("player_unit_level", T, "4"), ("initial_user_count", T, "7"), ("session_duration", T, "83.5"),
            ("killed_unit_count", T, "140"), ("destroyed_unit_count", T, "90"), ("captured_unit_count", T, "22"),
            ("captured_tower_count", T, "4"), ("lost_tower_count", T, "1"), ("is_revived", B, "true"));
        log.AssertNoProblems();
    }

    [Fact]
    public void SessionsReportTheProfileGameIndexBeforeItIsRaised()
    {
        using AnalyticsFile analytics = new();
        GameData game = new();

        for (int i = 0; i < 2; i++)
        {
            SessionData session = game.CreateSessionData(x2Start: i == 1);
            AnalyticsUtils.StartGameEvent(session);
            // Raised between the two events on purpose: the end event must still report the index
            // the session was created with. The first session gives 1 and 1, the second 2 and 2.
            game.playerData.gameIndex += 1;
            AnalyticsUtils.SendEndGameEvent(session);
        }

        List<(string name, List<JsonProperty> properties)> events = analytics.Events();
        // Reads by position, property 0 being game_index and 1 is_start_x2, so a change in the key
        // order breaks these two checks.
        Assert.Equal(new[] { 1, 1, 2, 2 }, events.ConvertAll(e => e.properties[0].Value.GetInt32()));
        Assert.Equal(new[] { "False", "False", "True", "True" }, events.ConvertAll(e => e.properties[1].Value.GetString()));
        // The profile's own index has reached 3 by now, while the last session keeps the 2 it
        // started with.
        Assert.Equal(2, game.sessionData!.gameIndex);
    }

    private static void AssertRecord(List<JsonProperty> properties, params (string key, string kind, string value)[] expected)
    {
        // Tuples compare by value, so the one Equal below covers the number of properties, their
        // order and all three parts of each.
        List<(string, string, string)> actual = properties.ConvertAll(p => (p.Name, KindOf(p.Value), ValueOf(p.Value)));
        Assert.Equal(expected, actual);
    }

    /// <summary>
    /// An integer must fit 64 bits and have no point in its raw text: 5 is "integer", while 83.5
    /// falls through to "Number".
    /// </summary>
    private static string KindOf(JsonElement value)
    {
        return value.ValueKind switch
        {
            JsonValueKind.String => T,
            JsonValueKind.Number when value.TryGetInt64(out _) && !value.GetRawText().Contains('.') => I,
            JsonValueKind.True or JsonValueKind.False => B,
            _ => value.ValueKind.ToString(),
        };
    }

    /// <summary>
    /// The raw text of a string would keep its quotes, so strings are decoded; numbers and booleans
    /// come back just as written.
    /// </summary>
    private static string ValueOf(JsonElement value)
    {
        return value.ValueKind == JsonValueKind.String ? value.GetString()! : value.GetRawText();
    }
}
