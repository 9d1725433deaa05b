/*
 * Checks the limit on puff effects, which is kept in the session's particleCounter: a granted puff
 * raises it, a request at 50 is refused, and a step in play lowers it by one. The tests ask
 * through ObjectUtils.CreateFxPuff and compare the counter with the puffs found in the scene and
 * with the pool's own counts. The last two boot without a level, where the limit does not apply,
 * and advance by frames to follow a puff's timed return to the pool.
 */
using System.Numerics;
using Townrush.Core;
using Townrush.Session;
using Townrush.Tests.Harness;
using Townrush.View;

namespace Townrush.Tests.Session;

public sealed class EffectBudgetTests
{
    /// <summary>
    /// Pooled puffs waiting for use are not counted: the pool is filled ahead, yet this gives 0
    /// once the shown ones have gone back.
    /// </summary>
    private static int Puffs(GameSession game) => game.Main.GameObject.GetComponentsInChildrenList<ParticleViewController>().Count;

    [Fact]
    public void FiftyPuffsMayStartThenOneMorePerPlayStep()
    {
        using GameSession game = GameSession.Start();
        game.Step(3);
        // The starting steps may have spent some of the budget or left puffs standing, hence the
        // reset here and the count taken before the burst.
        game.Data.particleCounter = 0;
        int before = Puffs(game);
        for (int i = 0; i < 51; i++)
        {
            ObjectUtils.CreateFxPuff(new Vector3(i, 0f, 0f), Vector3.One, Vector3.Zero);
        }
        Assert.Equal(50, game.Data.particleCounter);
        Assert.Equal(before + 50, Puffs(game));

        game.Step(1);
        Assert.Equal(49, game.Data.particleCounter);
        // The step freed one place (50 to 49), so the first of these two calls is granted and the
        // second refused: 51 puffs in all.
        ObjectUtils.CreateFxPuff(Vector3.Zero, Vector3.One, Vector3.Zero);
        ObjectUtils.CreateFxPuff(Vector3.Zero, Vector3.One, Vector3.Zero);
        Assert.Equal(50, game.Data.particleCounter);
        Assert.Equal(before + 51, Puffs(game));
    }

    [Fact]
    public void ThePuffPoolIsFilledAheadForTheMostPuffsTheBudgetLetsStandAtOnce()
    {
        using GameSession game = GameSession.Start();
        PooledObject pool = ObjectPool.GetInstance().objectMap[ObjectUtils.FX_PUFF_KEY];
        int made = pool.createdCount;
        Assert.True(made >= ObjectUtils.MAX_STANDING_PUFFS, $"{made} puffs made ahead");
        game.Step(3);
        // Every step asks for more puffs than the budget allows, for three seconds: the pool makes none.
        int most = 0;
        long asking = 0;
        for (int step = 0; step < 150; step++)
        {
            // Read just around the requests, so that what the step and the counting of puffs
            // allocate stays out of the sum.
            long before = System.GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 60; i++)
            {
                ObjectUtils.CreateFxPuff(new Vector3(i, 0f, 0f), Vector3.One, Vector3.Zero);
            }
            asking += System.GC.GetAllocatedBytesForCurrentThread() - before;
            // Counted after the requests and before the step, when the newly granted puffs are
            // already standing.
            most = System.Math.Max(most, Puffs(game));
            game.Step(1);
        }
        // The burst, and one a step until its puffs go: the bound is reached.
        Assert.Equal(ObjectUtils.MAX_STANDING_PUFFS - 1, most);
        Assert.Equal(made, pool.createdCount);
        // Each puff's timed return too was made room for ahead.
        Assert.Equal(0L, asking);
    }

    [Fact]
    public void TheBudgetDecaysOnlyInPlayAndNotBelowZero()
    {
        using GameSession game = GameSession.Start();
        game.Step(3);
        game.Data.particleCounter = 2;
        // More steps than the counter holds: two bring it from 2 to 0, and the other three must
        // leave it there.
        game.Step(5);
        Assert.Equal(0, game.Data.particleCounter);
        game.Data.particleCounter = 7;
        game.Data.SetState(SessionState.REVIVE);
        game.Step(5);
        Assert.Equal(7, game.Data.particleCounter);
    }

    [Fact]
    public void PuffsOutsideASessionAreNotLimitedAndReturnAfterTheirStay()
    {
        using GameSession game = GameSession.Boot(level: null);
        // Ten more than the budget of 50 would let through.
        for (int i = 0; i < 60; i++)
        {
            ObjectUtils.CreateFxPuff(Vector3.Zero, Vector3.One, Vector3.Zero);
        }
        Assert.Equal(60, Puffs(game));
        // One second of game time at 1/60 s a frame, and one frame more for the delayed call to come.
        game.RunFrames(62);
        Assert.Equal(0, Puffs(game));
        Assert.Equal(0, ObjectPool.GetInstance().InUseCount(ObjectUtils.FX_PUFF_KEY));
    }

    [Fact]
    public void APuffResetEarlyAndShownAgainStaysItsFullTime()
    {
        using GameSession game = GameSession.Boot(level: null);
        ObjectUtils.CreateFxPuff(Vector3.Zero, Vector3.One, Vector3.Zero);
        ParticleViewController first = game.Main.GameObject.GetComponentsInChildrenList<ParticleViewController>()[0];
        game.RunFrames(30);
        first.Reset();
        ObjectUtils.CreateFxPuff(Vector3.Zero, Vector3.One, Vector3.Zero);
        ParticleViewController second = game.Main.GameObject.GetComponentsInChildrenList<ParticleViewController>()[0];
        // The rest of the test depends on this: only when the pool hands out the same object can
        // the first life's pending call hit the second.
        Assert.Same(first, second);
        // The first life's call comes half a second into the second life and must not end it.
        game.RunFrames(45);
        // 75 frames after the first puff and 45 after the second: the first life's call has come
        // due, the second's has not.
        Assert.True(second.GameObject.ActiveSelf);
        // Brings the second life to 65 frames, past its own stay of about 60.
        game.RunFrames(20);
        Assert.False(second.GameObject.ActiveSelf);
    }
}
