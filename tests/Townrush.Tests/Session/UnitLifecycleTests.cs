/*
 * Checks how units enter, change hands and leave a running session. The session data holds three
 * queues: creation requests, take-overs and destroyed units. A test fills a queue by hand or
 * through UnitUtils, steps the game, which empties the queue, and then looks at the users' unit
 * lists and the object pool. Two tests execute a single system directly, to keep the rest of the
 * step out of the result. The pool is reached through a shared instance, so its use is compared
 * before and after instead of with a fixed number.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Townrush.Core;
using Townrush.Data;
using Townrush.Feedback;
using Townrush.Session;
using Townrush.Tests.Harness;
using Townrush.View;

namespace Townrush.Tests.Session;

public sealed class UnitLifecycleTests
{
    private static readonly Vector3 CORNER = new(0f, 0f, 30f);

    /// <summary>
    /// Starts a session with the given limits and runs three steps, so the initial crowds exist
    /// when a test begins. The caller owns the session and must dispose of it.
    /// </summary>
    private static GameSession Started(bool limitedTime = false, int maxUnitCount = 250)
    {
        GameSession game = GameSession.Start(configure: d =>
        {
            d.configData.isLimitedTime = limitedTime;
            d.configData.maxUnitCount = maxUnitCount;
        });
        game.Step(3);
        return game;
    }

    [Fact]
    public void TheInitialCrowdIsCreatedInTheFirstStepAsLinkedGroupMembers()
    {
        using GameSession game = GameSession.Start();
        // The session is started without the usual three steps, because the test needs to see the
        // requests while they are still queued.
        UserData player = game.Player.data;
        Assert.Equal(4, player.initialUnitCount);
        Assert.Equal(player.initialUnitCount + game.UserOf(TeamType.RED).data.initialUnitCount, game.Data.unitsToCreate.Count);
        Assert.Empty(player.units);
        game.Step(1);
        Assert.Empty(game.Data.unitsToCreate);
        Assert.Equal(4, player.units.Count);
        foreach (UnitViewController unit in player.units)
        {
            Assert.True(unit.data.isPartOfGroup);
            Assert.Equal(TeamType.BLUE, unit.data.team);
            Assert.Equal("BLUE", unit.GameObject.Name);
            Assert.Null(unit.data.view);
            Assert.False(unit.rigidbody!.IsKinematic);
            // Queries and contacts find the unit straight from its collider.
            Assert.Same(unit, unit.GameObject.GetComponent<Engine.Physics.Collider>()!.UserData);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AUnitTakesOnlyThePlaceTeamAndGroupOfItsRequest(bool isPartOfGroup)
    {
        using GameSession game = Started();
        UnitViewController other = game.Player.data.units[0];
        // The request carries values a new unit must not inherit: it claims to be dead, visible
        // and tied to another unit's view. The asserts below show that these are ignored while
        // team, group flag and place are taken over.
        UnitData asked = new() { team = TeamType.BLUE, isPartOfGroup = isPartOfGroup, isDead = true, isVisible = true, view = other };
        game.Data.unitsToCreate.Add(new CreateUnitData(CORNER, asked));
        int before = game.Player.data.units.Count;
        // Running just the creation system keeps movement and the other systems from changing the
        // unit before it is checked.
        Creation(game).Execute();

        Assert.Empty(game.Data.unitsToCreate);
        // New units are added at the end of the user's list, so the old count is the index of the
        // new unit.
        UnitViewController unit = game.Player.data.units[before];
        Assert.Equal(TeamType.BLUE, unit.data.team);
        Assert.Equal(isPartOfGroup, unit.data.isPartOfGroup);
        Assert.False(unit.data.isDead);
        Assert.False(unit.data.isVisible);
        Assert.Null(unit.data.view);
        Assert.Equal(CORNER.X, unit.Transform.Position.X, 3);
        Assert.Equal(CORNER.Z, unit.Transform.Position.Z, 3);
    }

    [Fact]
    public void UnitsAskedForAtAUserStandOnTheFloorWithItsCrowdAndTouchIt()
    {
        using GameSession game = Started();
        UserViewController player = game.Player;
        UnitViewController member = player.data.units[0];
        game.Step(20);
        // The user follows its crowd's centre, which stands above the floor by the units' lift.
        Assert.True(player.Transform.Position.Y > 0.25f, $"the user stands at height {player.Transform.Position.Y}");
        // This count is also the first free slot: the reward units take indexes before to before +
        // 2, and the straggler queued after them gets before + 3.
        int before = player.data.units.Count;
        UnitUtils.CreateRewardUnits(player.data, player.Transform.Position, 3);
        // A straggler set down right on the first reward slot's spot, the way a house's unit runs into the crowd.
        Vector3 slot = UnitUtils.CalculateSlotPosition(player.Transform.Position, before);
        // The heights asked for differ on purpose: the rewards are requested at the user's raised
        // height, this unit at 0. The loop below shows that all four end up level with the crowd,
        // which they must be to touch it.
        game.Data.unitsToCreate.Add(new CreateUnitData(slot with { Y = 0f }, new UnitData { team = TeamType.BLUE, isPartOfGroup = false }));
        game.Step(1);
        Assert.Equal(before + 4, player.data.units.Count);
        for (int i = before; i < player.data.units.Count; i++)
        {
            Assert.Equal(member.Transform.Position.Y, player.data.units[i].Transform.Position.Y, 3);
        }
        UnitViewController straggler = player.data.units[before + 3];
        // The straggler joins through contact with the group, so the physics needs steps to report
        // the touch.
        game.Step(2);
        Assert.True(straggler.data.isPartOfGroup);
    }

    /// <summary>
    /// Looks the system up by type, so the tests do not depend on its place in the controller
    /// order. A missing system fails here with a clear message.
    /// </summary>
    private static CreateUnitController Creation(GameSession game)
    {
        foreach (IController c in game.Controller!.controllers)
        {
            if (c is CreateUnitController found)
            {
                return found;
            }
        }
        throw new InvalidOperationException("The session has no unit creation system.");
    }

    /// <summary>
    /// Three sources each offer the player one unit in the same step: the home tower, a reward
    /// request and a take-over. In a timed mode 5 + 3 = 8 units result; otherwise the crowd stays
    /// at 5.
    /// </summary>
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 3)]
    public void TheUnitLimitHoldsOnlyOutsideTheTimedModes(bool limitedTime, int extra)
    {
        using GameSession game = Started(limitedTime, maxUnitCount: 5);
        UserData player = game.Player.data;
        while (player.units.Count < 5)
        {
            game.SpawnUnit(TeamType.BLUE, CORNER);
        }
        TowerViewController home = Arena.BaseOf(game.Player);
        // A timer set to exactly the interval makes the tower due in the next step.
        home.data.unitTimer = home.data.requiredTimeForUnitCreation;
        UnitUtils.CreateRewardUnits(player, CORNER, 1);
        UnitViewController free = game.SpawnUnit(TeamType.NONE, CORNER + new Vector3(5f, 0f, 0f));
        game.Data.capturedUnits.Add(new CaptureUnitData(free, TeamType.BLUE));
        game.Step(1);
        Assert.Equal(5 + extra, player.units.Count);
        Assert.Equal(limitedTime ? TeamType.BLUE : TeamType.NONE, free.data.team);
        // The queues are empty in both cases: what the limit turns away is dropped, not kept for a
        // later step.
        Assert.Empty(game.Data.unitsToCreate);
        Assert.Empty(game.Data.capturedUnits);
    }

    [Fact]
    public void ATakenOverUnitStartsAsAStragglerOfItsNewUser()
    {
        using GameSession game = Started();
        UnitViewController free = game.SpawnUnit(TeamType.NONE, CORNER);
        int before = game.Data.capturedUnitCount;
        game.Data.capturedUnits.Add(new CaptureUnitData(free, TeamType.BLUE));
        game.Step(1);
        // Its new team does not bring it into the group. It has to touch a group member first, as
        // a straggler does.
        Assert.Equal((TeamType.BLUE, false), (free.data.team, free.data.isPartOfGroup));
        Assert.Contains(free, game.Player.data.units);
        Assert.Equal("BLUE", free.GameObject.Name);
        Assert.Equal(before + 1, game.Data.capturedUnitCount);
    }

    [Fact]
    public void OfTwoTeamsTouchingOneFreeUnitTheFirstQueuedWins()
    {
        using GameSession game = Started();
        UnitViewController free = game.SpawnUnit(TeamType.NONE, CORNER);
        game.Data.capturedUnits.Add(new CaptureUnitData(free, TeamType.RED));
        game.Data.capturedUnits.Add(new CaptureUnitData(free, TeamType.BLUE));
        game.Step(1);
        Assert.Equal(TeamType.RED, free.data.team);
        Assert.Contains(free, game.UserOf(TeamType.RED).data.units);
        Assert.DoesNotContain(free, game.Player.data.units);
        // Red's take-over leaves this counter at zero, whereas the player's take-over in the test
        // above raised it by one.
        Assert.Equal(0, game.Data.capturedUnitCount);
    }

    [Fact]
    public void ATakeOverForAnEliminatedUserLeavesTheUnitFreeButItsRequestsAreStillCreated()
    {
        using GameSession game = Started();
        UserData bot = game.UserOf(TeamType.RED).data;
        UnitViewController free = game.SpawnUnit(TeamType.NONE, CORNER);
        UnitUtils.CreateRewardUnits(bot, CORNER, 2);
        // The user is marked dead after its two requests were queued. The step then treats the
        // queues differently: the take-over is refused, but the requests still add two units.
        bot.isDead = true;
        int units = bot.units.Count;
        game.Data.capturedUnits.Add(new CaptureUnitData(free, TeamType.RED));
        game.Step(1);
        Assert.Equal(TeamType.NONE, free.data.team);
        Assert.Equal(units + 2, bot.units.Count);
    }

    [Fact]
    public void ADeadUnitLeavesItsUserAndGoesBackToThePoolWithAPuffWhenVisible()
    {
        using GameSession game = Started();
        UserData player = game.Player.data;
        UnitViewController near = player.units[0];
        // A straggler: a far group member would pull the user off its crowd.
        UnitViewController far = game.SpawnUnit(TeamType.BLUE, new Vector3(30f, 0f, -30f), isPartOfGroup: false);
        // Of the two dead units just this one is visible, so the particle count must rise by one
        // while the pool count falls by two.
        near.data.isVisible = true;
        near.data.isDead = true;
        far.data.isDead = true;
        game.Data.destroyedUnitList.Add(near);
        game.Data.destroyedUnitList.Add(far);
        int puffs = game.Main.GameObject.GetComponentsInChildrenList<ParticleViewController>().Count;
        int inUse = ObjectPool.GetInstance().InUseCount(ObjectUtils.UNIT_KEY);
        game.Step(1);
        Assert.DoesNotContain(near, player.units);
        Assert.DoesNotContain(far, player.units);
        Assert.Equal(inUse - 2, ObjectPool.GetInstance().InUseCount(ObjectUtils.UNIT_KEY));
        Assert.False(near.GameObject.ActiveSelf);
        // The group flag has to be cleared as the unit goes back, since the pool hands the same
        // object out again later.
        Assert.False(near.data.isPartOfGroup);
        Assert.Equal(puffs + 1, game.Main.GameObject.GetComponentsInChildrenList<ParticleViewController>().Count);
        Assert.Contains(HapticKind.LightImpact, game.HapticRequests);
    }

    [Fact]
    public void AUnitQueuedTwiceGoesBackToThePoolOnce()
    {
        using GameSession game = Started();
        UnitViewController unit = game.Player.data.units[0];
        game.Data.destroyedUnitList.Add(unit);
        game.Data.destroyedUnitList.Add(unit);
        game.Step(1);
        // If the pool had taken the unit back twice, two of these spawns would get the same object
        // and the set would hold fewer than three.
        List<UnitViewController> handedOut = new();
        for (int i = 0; i < 3; i++)
        {
            handedOut.Add(game.SpawnUnit(TeamType.BLUE, CORNER));
        }
        Assert.Equal(3, new HashSet<UnitViewController>(handedOut).Count);
    }

    [Fact]
    public void ACrowdAtItsCapLeavingInOneStepGrowsNoList()
    {
        const int cap = 120;
        using GameSession game = Started(maxUnitCount: cap);
        UserData bot = game.UserOf(TeamType.RED).data;
        while (bot.units.Count < cap)
        {
            game.SpawnUnit(TeamType.RED, -CORNER);
        }
        // Lets one ordinary step pass with the full crowd before the destroy system is run on its
        // own.
        game.Step(1);
        IController destroy = game.Controller!.controllers.Find(c => c is DestroyUnitSystem)!;
        // One kill first, so that the code's first run is not what is counted.
        game.Data.destroyedUnitList.Add(bot.units[^1]);
        destroy.Execute();
        int inUse = ObjectPool.GetInstance().InUseCount(ObjectUtils.UNIT_KEY);
        int leaving = bot.units.Count;
        // The queue is filled before the measurement starts, so its own growth is not counted. The
        // units are made invisible so that no puff is created, which would allocate.
        foreach (UnitViewController unit in bot.units)
        {
            unit.data.isDead = true;
            unit.data.isVisible = false;
            game.Data.destroyedUnitList.Add(unit);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        destroy.Execute();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Empty(bot.units);
        Assert.Equal(inUse - leaving, ObjectPool.GetInstance().InUseCount(ObjectUtils.UNIT_KEY));
        // Zero bytes on this thread means the system removes a whole crowd without growing a list
        // or making temporary objects.
        Assert.Equal(0L, allocated);
    }

    // A few kills in a crowd and more than the few that are found by comparing references.
    [Theory]
    [InlineData(12, new[] { 0, 3, 4, 11 })]
    [InlineData(24, new[] { 0, 1, 3, 5, 8, 9, 13, 17, 20, 22, 23 })]
    public void KillsAcrossCrowdsInOneStepKeepTheSurvivorsInTheirOrderAndFreedUnitsJoinAgain(int crowd, int[] playerKills)
    {
        using GameSession game = Started();
        UserData player = game.Player.data;
        UserData bot = game.UserOf(TeamType.RED).data;
        while (player.units.Count < crowd)
        {
            game.SpawnUnit(TeamType.BLUE, CORNER);
        }
        while (bot.units.Count < 6)
        {
            game.SpawnUnit(TeamType.RED, -CORNER);
        }
        // The expected lists are copied before the kills and reduced by index below, so the
        // comparison covers the order of the survivors as well as who they are.
        List<UnitViewController> playerSurvivors = new(player.units);
        List<UnitViewController> botSurvivors = new(bot.units);
        foreach (int k in playerKills)
        {
            // The units are queued without setting isDead: being in the queue is enough for them
            // to be removed.
            game.Data.destroyedUnitList.Add(player.units[k]);
        }
        game.Data.destroyedUnitList.Add(bot.units[2]);
        // Index 3 is in both rows of kills, so this unit is queued twice, with another crowd's
        // unit in between. It must still be counted once.
        game.Data.destroyedUnitList.Add(player.units[3]);
        // Removing from the highest index down keeps the lower ones valid. For 0, 3, 4, 11 the
        // unit at 11 goes first and the one at 0 last.
        for (int i = playerKills.Length - 1; i >= 0; i--)
        {
            playerSurvivors.RemoveAt(playerKills[i]);
        }
        botSurvivors.RemoveAt(2);
        int inUse = ObjectPool.GetInstance().InUseCount(ObjectUtils.UNIT_KEY);
        game.Step(1);
        Assert.Equal(playerSurvivors, player.units);
        Assert.Equal(botSurvivors, bot.units);
        // The player's kills plus one from the bot: in the first row 4 + 1 = 5 units go back,
        // although six entries were queued.
        Assert.Equal(inUse - playerKills.Length - 1, ObjectPool.GetInstance().InUseCount(ObjectUtils.UNIT_KEY));

        // The pool hands the dead back out; each joins its new user's list once, however often it is linked.
        List<UnitViewController> joined = new();
        for (int i = 0; i < 5; i++)
        {
            // Indexes 0, 2 and 4 go to red, 1 and 3 to blue, hence the + 3 and + 2 below.
            joined.Add(game.SpawnUnit(i % 2 == 0 ? TeamType.RED : TeamType.BLUE, CORNER));
        }
        // This unit is already linked to the player; linking it again must not add a second entry.
        UnitUtils.LinkUnit(game.Player, joined[1]);
        Assert.Equal(playerSurvivors.Count + 2, player.units.Count);
        Assert.Equal(botSurvivors.Count + 3, bot.units.Count);
        foreach (UnitViewController unit in joined)
        {
            Assert.Single(unit.data.team == TeamType.BLUE ? player.units : bot.units, u => u == unit);
        }
    }
}
