/*
 * Checks what UserUtils.KillUser does at once and what it leaves to the next step. Within the call
 * the victim is marked dead, hidden and ranked, and the killer's credit, message and announcement
 * go out; houses change team and reward units appear only when the session steps. The killer is
 * found through the victim's attackingTeam, so the tests set that before the call. They run on the
 * four-corner arena, and the bus recorders are opened after the set-up, so that they hold only
 * what the tested call sends.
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

public sealed class EliminationTests
{
    private static GameSession Started(Action<ConfigData>? configure = null)
    {
        // A null configure is passed on as null; otherwise it is wrapped, since the session hands
        // over the whole GameData and these tests change only its ConfigData.
        GameSession game = CrowdArena.Start(CrowdArena.FOUR_CORNERS, configure == null ? null : data => configure(data.configData));
        // Past the base captures, so that every user owns its base house.
        game.Step(3);
        return game;
    }

    /// <summary>
    /// Builds the expected colour with the game's own helpers, so the message tests pin the wording
    /// and whose colour is used, not the colour values.
    /// </summary>
    private static string Hex(TeamType team) => Util.ColorToHex(UserUtils.GetUserUIColor(team));

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheVictimsHousesGoToTheKillerOrBecomeNeutralInTheNextStep(bool canCapture)
    {
        using GameSession game = Started(c => c.canCaptureTowerAfterKill = canCapture);
        List<UserViewController> bots = CrowdArena.Bots(game.Data);
        UserViewController victim = bots[0];
        UserViewController killer = bots[1];
        TowerViewController house = Arena.BaseOf(victim);
        Assert.Equal(victim.data.team, house.data.team);
        victim.data.attackingTeam = killer.data.team;
        // A copy, so that the units can still be checked whatever the elimination does to the
        // victim's own list, which is empty after the next step.
        List<UnitViewController> units = new(victim.data.units);

        UserUtils.KillUser(game.GameData, victim);

        Assert.True(victim.data.isDead);
        Assert.False(victim.GameObject.ActiveSelf);
        Assert.Empty(victim.data.towers);
        // The first user eliminated takes index 0 of the ranking list.
        Assert.Same(victim, game.Data.finalRankingList[0]);
        Assert.All(units, u => Assert.True(u.data.isDead));
        // Changed only in the next step.
        Assert.Equal(victim.data.team, house.data.team);
        game.Step(1);
        // With capture on, the house takes the killer's team and enters its list; with it off, the
        // house turns neutral and the killer's list stays without it.
        Assert.Equal(canCapture ? killer.data.team : TeamType.NONE, house.data.team);
        Assert.Empty(victim.data.units);
        Assert.Equal(canCapture, killer.data.towers.Contains(house));
    }

    [Fact]
    public void EliminatingAnEliminatedUserChangesNothingAndSendsNothing()
    {
        using GameSession game = Started();
        UserViewController victim = CrowdArena.Bots(game.Data)[0];
        // The first elimination comes before the recorder opens, so its message is not among those
        // received below.
        UserUtils.KillUser(game.GameData, victim);
        using BusRecorder bus = new(GameEvent.SEND_INGAME_MESSAGE, GameEvent.UPDATED_COLLECTED_COIN);
        // Units and houses waiting for the next step are summed, so a second call that queued
        // either again would show in the total.
        int queued = game.Data.destroyedUnitList.Count + game.Data.capturedTowers.Count;
        UserUtils.KillUser(game.GameData, victim);
        Assert.Empty(bus.Received);
        Assert.Single(game.Data.finalRankingList);
        Assert.Equal(queued, game.Data.destroyedUnitList.Count + game.Data.capturedTowers.Count);
    }

    [Fact]
    public void TheKillerGetsTwentyNewGroupMembersAroundItInTheNextStep()
    {
        using GameSession game = Started(c => c.canGetAdditionalUnitAfterKill = true);
        List<UserViewController> bots = CrowdArena.Bots(game.Data);
        UserViewController killer = bots[1];
        int before = killer.data.units.Count;
        bots[0].data.attackingTeam = killer.data.team;

        UserUtils.KillUser(game.GameData, bots[0]);
        // The reward is only queued by the call; the count must not move until the step.
        Assert.Equal(before, killer.data.units.Count);
        game.Step(1);

        Assert.Equal(before + 20, killer.data.units.Count);
        // New units are added at the end of the list, so those from the old count onward are the
        // reward.
        for (int i = before; i < killer.data.units.Count; i++)
        {
            UnitViewController unit = killer.data.units[i];
            Assert.True(unit.data.isPartOfGroup);
            Assert.True(Vector3.Distance(unit.Transform.Position, killer.Transform.Position) < 6f);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OnlyThePlayerSeesItsRewardUnitsAnnounced(bool playerKills)
    {
        using GameSession game = Started(c => c.canGetAdditionalUnitAfterKill = true);
        List<UserViewController> bots = CrowdArena.Bots(game.Data);
        // BLUE is the player's team; in the other case a second bot is the killer, gets the same
        // reward and must cause no text.
        bots[0].data.attackingTeam = playerKills ? TeamType.BLUE : bots[1].data.team;

        UserUtils.KillUser(game.GameData, bots[0]);

        // Searched without a step in between, as the text is made within the call itself.
        List<TextMeshFloatingTextUI> texts = new();
        game.App.Scene.FindObjectsOfType(texts);
        Assert.Equal(playerKills ? new[] { "+20 units" } : Array.Empty<string>(), texts.ConvertAll(t => t.text.Content).ToArray());
    }

    [Fact]
    public void AnEliminatedKillerGetsNoUnitsButStillTheKillCredit()
    {
        using GameSession game = Started(c => c.canGetAdditionalUnitAfterKill = true);
        List<UserViewController> bots = CrowdArena.Bots(game.Data);
        UserViewController killer = bots[1];
        // The killer goes first, and its score is read only afterwards, so the difference below
        // comes from the second elimination alone.
        UserUtils.KillUser(game.GameData, killer);
        int score = killer.data.collectedCoin;
        bots[0].data.attackingTeam = killer.data.team;
        using BusRecorder bus = new(GameEvent.SEND_INGAME_MESSAGE);

        UserUtils.KillUser(game.GameData, bots[0]);

        Assert.Equal(score + 10, killer.data.collectedCoin);
        // The reward setting is on, so an empty queue for this team follows from the killer being
        // dead. Looking at the queue makes a step unnecessary.
        Assert.DoesNotContain(game.Data.unitsToCreate, r => r.unitData.team == killer.data.team);
        Assert.Equal(new object[]
        {
            $"<color=#{Hex(killer.data.team)}ff>{killer.data.name}</color> killed <color=#{Hex(bots[0].data.team)}ff>{bots[0].data.name}</color>",
        }, bus.Values(GameEvent.SEND_INGAME_MESSAGE, GameUtils.MESSAGE_KEY));
    }

    [Fact]
    public void ThePlayersKillPaysCoinsAndNamesThePlayer()
    {
        using GameSession game = Started();
        UserViewController victim = CrowdArena.Bots(game.Data)[0];
        victim.data.attackingTeam = TeamType.BLUE;
        int coins = game.Data.collectedCoin;
        // Drops requests made during start-up, so that the list compared below holds just the
        // kill's single impact.
        game.HapticRequests.Clear();
        using BusRecorder bus = new(GameEvent.SEND_INGAME_MESSAGE, GameEvent.UPDATED_COLLECTED_COIN);

        UserUtils.KillUser(game.GameData, victim);

        Assert.Equal(coins + 10, game.Data.collectedCoin);
        Assert.Equal(new[] { Townrush.Feedback.HapticKind.MediumImpact }, game.HapticRequests);
        // The event carries the amount added, 10, and not the new total, which is checked through
        // collectedCoin above.
        Assert.Equal(new object[] { 10 }, bus.Values(GameEvent.UPDATED_COLLECTED_COIN, SessionData.ADDED_COIN_KEY));
        Assert.Equal(new object[]
        {
            $"<color=#{Hex(TeamType.BLUE)}ff>{game.Player.data.name}</color> killed <color=#{Hex(victim.data.team)}ff>{victim.data.name}</color>",
        }, bus.Values(GameEvent.SEND_INGAME_MESSAGE, GameUtils.MESSAGE_KEY));
    }

    [Fact]
    public void AUserEliminatedWithoutAnyKillerCreditsNobody()
    {
        using GameSession game = Started(c => c.canGetAdditionalUnitAfterKill = true);
        // attackingTeam is left as the start made it, which is what makes this an elimination
        // without a killer.
        UserViewController victim = CrowdArena.Bots(game.Data)[0];
        int[] scores = Array.ConvertAll(game.Data.users.ToArray(), u => u.data.collectedCoin);
        using BusRecorder bus = new(GameEvent.SEND_INGAME_MESSAGE);

        UserUtils.KillUser(game.GameData, victim);

        Assert.Equal(new object[] { $"<color=#{Hex(victim.data.team)}ff>{victim.data.name}</color> eleminated!" },
            bus.Values(GameEvent.SEND_INGAME_MESSAGE, GameUtils.MESSAGE_KEY));
        // Scores are compared for the whole user list in order, so a credit to the wrong user
        // would show as well.
        Assert.Equal(scores, Array.ConvertAll(game.Data.users.ToArray(), u => u.data.collectedCoin));
        // Rewards are switched on for this session, so nothing queued means that no killer was
        // found, not that the reward is off.
        Assert.Empty(game.Data.unitsToCreate);
    }
}
