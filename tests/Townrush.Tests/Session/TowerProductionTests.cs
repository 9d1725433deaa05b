/*
 * Checks the timing of unit production at towers: how long one interval is, what happens when a
 * timer runs out, and that timers stand still outside play. The tests that run a session read or
 * set a tower's unitTimer, advance the game by whole fixed steps and compare the number of free
 * units before and after. Free units are counted from the scene under the main object rather than
 * from a list in the session data, so a unit counts as produced once its view is really there.
 */
using Townrush.Data;
using Townrush.Session;
using Townrush.Tests.Harness;
using Townrush.View;

namespace Townrush.Tests.Session;

public sealed class TowerProductionTests
{
    [Theory]
    [InlineData(0, 15.112f)]
    [InlineData(1, 15f)]
    [InlineData(2, 14.888f)]
    [InlineData(125, 1.112f)]
    [InlineData(126, 1f)]
    public void IntervalFallsLinearlyWithTheLevel(int level, float seconds)
    {
        using GameSession game = GameSession.Boot(level: null);
        Assert.Equal(seconds, TowerUtils.CalculateRequiredTimeForUnitProduction(game.GameData, level), 3);
    }

    [Fact]
    public void AProducedUnitIsCreatedInTheSameStepAndTheTimerStartsAgainAtZero()
    {
        using GameSession game = GameSession.Start();
        game.Step(3);
        TowerViewController tower = Arena.NeutralTowers(game.Data)[0];
        int free = CountFreeUnits(game);
        // The timer is set 5 s past its interval on purpose. One unit must come out, and the 5 s
        // must be dropped instead of carried into the next interval.
        tower.data.unitTimer = tower.data.requiredTimeForUnitCreation + 5f;
        game.Step(1);
        Assert.Equal(free + 1, CountFreeUnits(game));
        Assert.Empty(game.Data.unitsToCreate);
        Assert.Equal(0f, tower.data.unitTimer);
    }

    [Fact]
    public void ANeutralHouseProducesAFreeUnitEveryIntervalOfItsLevel()
    {
        using GameSession game = GameSession.Start();
        // No step is run before this point, unlike in the other tests, because the step count
        // below assumes a timer that starts at zero.
        TowerViewController tower = Arena.NeutralTowers(game.Data)[0];
        // Crowds standing still, so that no neutral house is taken during the 15 s.
        foreach (UserViewController user in game.Data.users)
        {
            user.data.speed = 0f;
        }
        int free = CountFreeUnits(game);
        // The step in which the timer, summed in floats as the system sums it, reaches the 15 s interval.
        int steps = 0;
        for (float t = 0f; t < tower.data.requiredTimeForUnitCreation; t += Townrush.Engine.Loop.Time.FIXED_STEP)
        {
            steps++;
        }
        // 15 s in about 750 steps means 0.02 s a step; the margin of one step either way allows
        // for rounding in the float sum.
        Assert.InRange(steps, 749, 751);
        game.Step(steps - 1);
        Assert.Equal(free, CountFreeUnits(game));
        game.Step(1);
        // Two free units appear in this one step; the position checks below look at the one near
        // the chosen tower.
        Assert.Equal(free + 2, CountFreeUnits(game));
        UnitViewController unit = LastFreeUnitNear(game, tower);
        float dx = unit.Transform.Position.X - tower.Transform.Position.X;
        float dz = unit.Transform.Position.Z - tower.Transform.Position.Z;
        Assert.InRange(dx, 2f, 3f);
        Assert.InRange(dz, 2f, 3f);
        Assert.Equal(0.5f, unit.Transform.Position.Y, 4);
        Assert.Equal("NONE", unit.GameObject.Name);
    }

    [Fact]
    public void ProductionStandsStillOutsidePlay()
    {
        using GameSession game = GameSession.Start();
        game.Step(2);
        game.Data.SetState(SessionState.END_ANIMATION);
        TowerViewController tower = game.Data.towers[0];
        float timer = tower.data.unitTimer;
        game.Step(5);
        // Exact equality is meant here: even one step's worth of time added to the timer would
        // fail the test.
        Assert.Equal(timer, tower.data.unitTimer);
    }

    private static int CountFreeUnits(GameSession game)
    {
        int count = 0;
        foreach (UnitViewController unit in game.Main.GameObject.GetComponentsInChildrenList<UnitViewController>())
        {
            if (unit.data.team == TeamType.NONE)
            {
                count++;
            }
        }
        return count;
    }

    /// <summary>
    /// Gives the last match in scene order, not the nearest unit. The 5 unit radius leaves room for
    /// the expected offset, since 3 on both x and z is about 4.24 away. With no match the result is
    /// null despite the signature, and the caller fails on its first use.
    /// </summary>
    private static UnitViewController LastFreeUnitNear(GameSession game, TowerViewController tower)
    {
        UnitViewController? found = null;
        foreach (UnitViewController unit in game.Main.GameObject.GetComponentsInChildrenList<UnitViewController>())
        {
            if (unit.data.team == TeamType.NONE && System.Numerics.Vector3.Distance(unit.Transform.Position, tower.Transform.Position) < 5f)
            {
                found = unit;
            }
        }
        return found!;
    }
}
