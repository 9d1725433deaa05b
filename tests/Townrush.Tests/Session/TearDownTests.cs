/*
 * Checks that ending a session gives back what it took: bus subscriptions, the fixed-step
 * listener, pooled objects and views. The tests compare counts from before and after a session,
 * play a second one on the same pool, and repeat the check on each shipped level.
 */
using System.Collections.Generic;
using System.IO;
using Townrush.Core;
using Townrush.Data;
using Townrush.Session;
using Townrush.Tests.Harness;

namespace Townrush.Tests.Session;

public sealed class TearDownTests
{
    [Fact]
    public void EndFromInsideTheBusLeavesNothingBehindAndLaterSubscribersStillHearIt()
    {
        using GameSession game = GameSession.Boot();
        // Counted after booting but before any session exists, so these are the subscriptions that
        // must remain after the end.
        int stateSubscribers = MiniBus.SubscriberCount(GameEvent.STATE_CHANGED);
        int reviveSubscribers = MiniBus.SubscriberCount(GameEvent.REVIVE_USER);
        game.Play();
        SessionController session = game.Controller!;
        // Subscribed after the session's own systems: the publication of END must still reach it.
        using BusRecorder late = new(GameEvent.STATE_CHANGED);
        game.Step(30);
        // Proves that the session has pooled objects in use; otherwise the zero after the end
        // would show nothing.
        Assert.True(game.PooledOutsideHomeBase() > 0);

        game.End();

        Assert.Equal(new object[] { SessionState.END }, late.Values(GameEvent.STATE_CHANGED, SessionData.STATE_KEY));
        Assert.Null(game.GameData.sessionData);
        Assert.Null(game.Main.sessionController);
        Assert.True(session.IsDestroyed);
        Assert.False(game.Mono.Service.HasFixedUpdateListener(session.FixedStepListener));
        // The extra one is the recorder above, which is still subscribed.
        Assert.Equal(stateSubscribers + 1, MiniBus.SubscriberCount(GameEvent.STATE_CHANGED));
        Assert.Equal(reviveSubscribers, MiniBus.SubscriberCount(GameEvent.REVIVE_USER));
        Assert.Equal(0, game.PooledOutsideHomeBase());
        Assert.Equal(0, game.ViewsInScene());

        // The frame loop no longer steps the destroyed session.
        game.Step(5);
        Assert.Null(game.GameData.sessionData);
    }

    [Fact]
    public void ANewSessionAfterTheEndStartsFreshAndReusesThePooledObjects()
    {
        using GameSession game = GameSession.Start();
        game.Step(30);
        SessionData first = game.Data;
        // Total units made by the pool in the first 30 steps. The second session runs equally
        // long, so an unchanged total means it was served by returned units.
        int created = ObjectPool.GetInstance().objectMap[ObjectUtils.UNIT_KEY].createdCount;
        game.End();
        game.Play();
        Assert.NotSame(first, game.Data);
        Assert.Equal(0, game.Data.collectedCoin);
        game.Step(30);
        Assert.Equal(created, ObjectPool.GetInstance().objectMap[ObjectUtils.UNIT_KEY].createdCount);
        Assert.Equal(2, game.Data.users.Count);
        game.End();
        Assert.Equal(0, game.PooledOutsideHomeBase());
    }

    /// <summary>
    /// One test case per level file in the build output, named without its extension, so a newly
    /// added level is covered without a change here.
    /// </summary>
    public static IEnumerable<object[]> ShippedLevels()
    {
        foreach (string file in Directory.GetFiles(Path.Combine(System.AppContext.BaseDirectory, "content", "Prefabs", "Levels"), "*.json"))
        {
            yield return new object[] { Path.GetFileNameWithoutExtension(file) };
        }
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void EveryShippedLevelPlays600StepsAndGivesEverythingBack(string level)
    {
        using GameSession game = GameSession.Start(level: level);
        int bases = game.Data.users.Count;
        Assert.InRange(bases, 1, 9);
        // Twelve seconds of game time at 0.02 s a step.
        game.Step(600);
        // The idle player may be overrun by then and be offered a revive; either way the session still runs.
        Assert.Contains(game.Data.GetState(), new[] { SessionState.PLAY, SessionState.REVIVE });
        // Captures change a tower's owner, not the number of towers, so there is at least one for
        // each starting user.
        Assert.True(game.Data.towers.Count >= bases);
        game.End();
        Assert.Equal(0, game.PooledOutsideHomeBase());
        Assert.Equal(0, game.ViewsInScene());
    }
}
