/*
 * Checks setting, adding and spending coins: the new balance, the event on MiniBus and the
 * analytics line. One theory runs the three operations through Apply, with a bus subscriber that
 * notes each published balance together with the number of analytics events written so far. That
 * pair is what proves the order of the two.
 */
using System;
using System.Collections.Generic;
using System.Text.Json;
using Townrush.Core;
using Townrush.Data;
using Townrush.Tests.Analytics;
using Townrush.Tests.Core;

namespace Townrush.Tests.Data;

public class PlayerDataCoinTests
{
    /// <summary>
    /// Attribute arguments must be constants, so the rows name an operation by enum value and Apply
    /// turns it into a call.
    /// </summary>
    public enum CoinOperation
    {
        SET,
        ADD,
        DECREASE,
    }

    /// <summary>
    /// Balances may go below zero, but stop at the limits of int instead of wrapping: int.MaxValue
    /// - 5 plus 35 gives int.MaxValue. The reported amount is still the 35 asked for, not the 5
    /// that fitted.
    /// </summary>
    [Theory]
    [InlineData(CoinOperation.ADD, 10, 0, 10, "earn_coin", "0")]
    [InlineData(CoinOperation.ADD, 10, 35, 45, "earn_coin", "35")]
    [InlineData(CoinOperation.DECREASE, 10, 25, -15, "spend_coin", "25")]
    [InlineData(CoinOperation.DECREASE, 10, 0, 10, "spend_coin", "0")]
    [InlineData(CoinOperation.SET, 10, -7, -7, null, null)]
    [InlineData(CoinOperation.ADD, int.MaxValue - 5, 35, int.MaxValue, "earn_coin", "35")]
    [InlineData(CoinOperation.ADD, int.MaxValue, int.MaxValue, int.MaxValue, "earn_coin", "2147483647")]
    [InlineData(CoinOperation.ADD, -40, 15, -25, "earn_coin", "15")]
    [InlineData(CoinOperation.DECREASE, int.MinValue + 5, 25, int.MinValue, "spend_coin", "25")]
    public void EveryOperationPublishesTheBalanceThenReports(CoinOperation operation, int start, int value, int balance,
        string? eventName, string? amount)
    {
        using LogCapture log = new();
        using AnalyticsFile analytics = new();
        PlayerData player = new();
        // Set before subscribing, so that the starting balance is not counted as a publication.
        player.SetSoftCurrency(start);
        List<(int balance, int eventsSoFar)> published = new();
        Action<Dictionary<string, object>?> onBalance = payload => published.Add(((int)payload!["softCurrency"], analytics.Events().Count));
        MiniBus.SubscribeToEvent(GameEvent.UPDATE_SOFT_CURRENCY, onBalance);
        try
        {
            Apply(player, operation, value);
        }
        finally
        {
            // MiniBus is static and outlives the test; a handler left behind would go on receiving
            // events from later tests.
            MiniBus.UnsubscribeFromEvent(GameEvent.UPDATE_SOFT_CURRENCY, onBalance);
        }

        Assert.Equal(balance, player.GetSoftCurrency());
        // Published once, before any analytics line for it was written.
        Assert.Equal(new[] { (balance, 0) }, published);
        if (eventName == null)
        {
            Assert.Empty(analytics.Events());
        }
        else
        {
            (string name, List<JsonProperty> properties) = analytics.Single();
            Assert.Equal(eventName, name);
            JsonProperty property = Assert.Single(properties);
            Assert.Equal("amount", property.Name);
            Assert.Equal(JsonValueKind.String, property.Value.ValueKind);
            Assert.Equal(amount, property.Value.GetString());
        }
        log.AssertNoProblems();
    }

    private static void Apply(PlayerData player, CoinOperation operation, int value)
    {
        switch (operation)
        {
            case CoinOperation.SET:
                player.SetSoftCurrency(value);
                break;
            case CoinOperation.ADD:
                player.AddSoftCurrency(value);
                break;
            // Stands for DECREASE. A new operation needs its own case above, or it would be run as
            // a decrease.
            default:
                player.DecreaseSoftCurrency(value);
                break;
        }
    }
}
