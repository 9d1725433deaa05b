/*
 * Tests the session record on its own, without a running game: defaults, coin totals and state
 * changes. A recorder or a subscribed reader listens on the static bus, and the tests compare the
 * published values with the calls made. Repeated values matter throughout, since setting a total
 * or state that already holds is silent.
 */
using System;
using System.Collections.Generic;
using Townrush.Core;
using Townrush.Data;
using Townrush.Session;
using Townrush.Tests.Harness;

namespace Townrush.Tests.Session;

public sealed class SessionDataTests
{
    [Fact]
    public void FreshRecordsHoldTheirDefaults()
    {
        SessionData session = new();
        Assert.Equal(SessionState.PLAY, session.GetState());
        Assert.Equal(1, session.minTowerLevelCap);
        Assert.Equal(1, session.maxUnitLevelCap);
        UserData user = new();
        Assert.Equal(1, user.initialUnitCount);
        Assert.Equal(1, user.towerLevel);
        Assert.Equal(TeamType.NONE, user.team);
        Assert.Equal(TeamType.NONE, user.attackingTeam);
    }

    [Fact]
    public void CoinOperationsPublishTheNewTotal()
    {
        using BusRecorder bus = new(GameEvent.UPDATED_COLLECTED_COIN);
        SessionData session = new();
        // Adding always publishes here, even for 0, while updating to the current total of 3 is
        // silent. Setting the total to 10 reports 0 as added, not the difference of 7, so three
        // events come from four calls.
        session.AddCollectedCoin(0);
        session.AddCollectedCoin(3);
        session.UpdateCollectedCoin(3);
        session.UpdateCollectedCoin(10);
        Assert.Equal(new object[] { 0, 3, 10 }, bus.Values(GameEvent.UPDATED_COLLECTED_COIN, SessionData.COLLECTED_COIN_KEY));
        Assert.Equal(new object[] { 0, 3, 0 }, bus.Values(GameEvent.UPDATED_COLLECTED_COIN, SessionData.ADDED_COIN_KEY));
        Assert.Equal(10, session.collectedCoin);
    }

    [Fact]
    public void CoinEventsAllocateNothingOnceTheHudIsWarm()
    {
        MiniBus.Clear();
        long sum = 0;
        // Created before the measurement, and it only unboxes and sums, so the reader adds no
        // bytes of its own.
        Action<Dictionary<string, object>?> reader = p => sum += (int)p![SessionData.COLLECTED_COIN_KEY] + (int)p[SessionData.ADDED_COIN_KEY];
        MiniBus.SubscribeToEvent(GameEvent.UPDATED_COLLECTED_COIN, reader);
        try
        {
            SessionData session = new();
            // One event goes out before the first reading, so first-use allocations are not
            // counted.
            session.AddCollectedCoin(0);
            long before = GC.GetAllocatedBytesForCurrentThread();
            // Totals past a few hundred: longer than any session so far.
            for (int i = 0; i < 150; i++)
            {
                session.AddCollectedCoin(i % 2 == 0 ? 1 : 10);
            }
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(0, allocated);
            // 75 additions of 1 and 75 of 10 make 825.
            Assert.Equal(825, session.collectedCoin);
        }
        finally
        {
            // The bus outlives the test, so the reader must be removed even after a failure or it
            // would go on receiving other tests' events.
            MiniBus.UnsubscribeFromEvent(GameEvent.UPDATED_COLLECTED_COIN, reader);
        }
        Assert.True(sum > 0);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(BoxedInts.MAX_CACHED)]
    [InlineData(BoxedInts.MAX_CACHED + 1)]
    [InlineData(int.MaxValue)]
    public void CoinTotalsOutsideTheBoxTableStillArriveExactly(int total)
    {
        using BusRecorder bus = new(GameEvent.UPDATED_COLLECTED_COIN);
        SessionData session = new();
        // An unchanged total publishes nothing, and a new session is at 0. The case for 0
        // therefore moves to 7 first, so that going back to 0 raises an event to read.
        session.UpdateCollectedCoin(total == 0 ? 7 : 0);
        session.UpdateCollectedCoin(total);
        Assert.Equal(total, bus.Values(GameEvent.UPDATED_COLLECTED_COIN, SessionData.COLLECTED_COIN_KEY)[^1]);
        Assert.Equal(0, bus.Values(GameEvent.UPDATED_COLLECTED_COIN, SessionData.ADDED_COIN_KEY)[^1]);
    }

    [Fact]
    public void SettingTheCurrentStatePublishesNothing()
    {
        using BusRecorder bus = new(GameEvent.STATE_CHANGED);
        SessionData session = new();
        // A new session is already in PLAY, so this call is silent; the one recorded event comes
        // from the first change to REVIVE.
        session.SetState(SessionState.PLAY);
        session.SetState(SessionState.REVIVE);
        session.SetState(SessionState.REVIVE);
        Assert.Equal(new object[] { SessionState.REVIVE }, bus.Values(GameEvent.STATE_CHANGED, SessionData.STATE_KEY));
    }
}
