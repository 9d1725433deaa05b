/*
 * Checks what a session looks like right after it is created, mostly before any step has run.
 * Tests that need special levels or caps boot the game, change its data and only then call Play,
 * because creation reads those values once. The others use Start and inspect houses, users, base
 * placement and the published events.
 */
using System.Collections.Generic;
using System.Numerics;
using Townrush.Core;
using Townrush.Data;
using Townrush.Session;
using Townrush.Tests.Harness;
using Townrush.View;

namespace Townrush.Tests.Session;

public sealed class SessionCreationTests
{
    [Fact]
    public void CreationPublishesLoadingThenPlayAndReportsTheStartTwice()
    {
        using GameSession game = GameSession.Boot();
        game.GameData.playerData.level = 1;
        // Read before Play, because creation moves the player's index on by one while the session
        // keeps the number it was started with.
        int gameIndex = game.GameData.playerData.gameIndex;
        using BusRecorder bus = new(GameEvent.STATE_CHANGED);
        game.Play();
        Assert.Equal(new object[] { SessionState.LOADING, SessionState.PLAY }, bus.Values(GameEvent.STATE_CHANGED, SessionData.STATE_KEY));
        Assert.Equal(new[] { "1", "1" }, game.Publisher.startedLevels);
        Assert.Contains("start_game", game.Publisher.events);
        Assert.Equal(gameIndex + 1, game.GameData.playerData.gameIndex);
        Assert.Equal(gameIndex, game.Data.gameIndex);
    }

    [Fact]
    public void AGameIndexAtTheIntLimitStaysThereInsteadOfWrapping()
    {
        using GameSession game = GameSession.Boot();
        // Adding one here would overflow to a negative number, so both the stored index and the
        // session's must stay at the limit.
        game.GameData.playerData.gameIndex = int.MaxValue;
        game.Play();
        Assert.Equal(int.MaxValue, game.GameData.playerData.gameIndex);
        Assert.Equal(int.MaxValue, game.Data.gameIndex);
    }

    [Fact]
    public void EveryHouseStartsNeutralAndEveryUserHasItsBase()
    {
        using GameSession game = GameSession.Start();
        SessionData session = game.Data;
        Assert.Equal(4, session.towers.Count);
        foreach (TowerViewController tower in session.towers)
        {
            Assert.Equal((TeamType.NONE, 1, 1), (tower.data.team, tower.data.health, tower.data.level));
            Assert.Equal(15f, tower.data.requiredTimeForUnitCreation);
        }
        // Compares the order of the keys too: the player's team comes first, matching its place at
        // index 0 of the users.
        Assert.Equal(new[] { TeamType.BLUE, TeamType.RED }, new List<TeamType>(session.userTeamDict.Keys));
        Assert.Same(session.player, session.users[0]);
        Assert.True(session.player!.data.isPlayer);
        Assert.Equal(0f, session.player.data.speed);
        foreach (UserViewController user in session.users)
        {
            TowerViewController home = Assert.Single(user.data.towers);
            float distance = Vector3.Distance(home.Transform.Position, user.Transform.Position);
            // A user starts three units beyond its crowd's outer ring: a crowd of 4 fills ring 1
            // only, so the house is 4 away.
            Assert.Equal(UnitUtils.CalculateOrbit(user.data.initialUnitCount) + 3, distance, 3);
            Assert.NotNull(user.aiData);
            Assert.InRange(user.aiData.towerRadius, 250f, 750f);
            Assert.InRange(user.aiData.userRadius, 20f, 25f);
        }
        UserData bot = session.users[1].data;
        // A bot's speed is drawn between 80 and 100 percent of 12, so from 9.6 to 12, whereas the
        // player starts at zero.
        Assert.InRange(bot.speed, 0.8f * 12f, 12f);
        Assert.Contains(bot.name, Constants.Game.NAME_LIST);
    }

    [Fact]
    public void ADoubledStartDoublesOnlyThePlayersCrowd()
    {
        using GameSession game = GameSession.Boot();
        game.GameData.playerData.unitLevel = 3;
        game.Play(x2Start: true);
        // Level 3 gives 3 + 3 = 6 units, doubled to 12. The bot keeps its level 1 crowd of 1 + 3 =
        // 4.
        Assert.Equal(12, game.Player.data.initialUnitCount);
        Assert.Equal(12, game.Data.initialUserCount);
        Assert.True(game.Data.x2Start);
        Assert.Equal(4, game.UserOf(TeamType.RED).data.initialUnitCount);
    }

    /// <summary>
    /// With caps 5 and 6 the level is 5, so the upper cap is left out unless both are equal.
    /// Results are held within 1 to 250: caps of 300 give 250, and caps of 0 give 1.
    /// </summary>
    [Theory]
    [InlineData(5, 5, 5)]
    [InlineData(5, 6, 5)]
    [InlineData(300, 300, 250)]
    [InlineData(0, 0, 1)]
    public void BotUnitLevelsComeFromTheCapsClamped(int min, int max, int level)
    {
        using GameSession game = GameSession.Boot();
        LevelData data = game.GameData.configData.worldDB.GetLevelData(1, 1);
        data.minUnitLevelCap = min;
        data.maxUnitLevelCap = max;
        game.Play();
        // The level is not read directly but through the crowd size, which is the level plus 3;
        // level 250 shows as 253 units.
        Assert.Equal(level + 3, game.UserOf(TeamType.RED).data.initialUnitCount);
    }

    [Fact]
    public void APlayerPastTheLastLevelReplaysTheSameEarlierLevelEveryTime()
    {
        List<int> levels = new();
        for (int run = 0; run < 2; run++)
        {
            using GameSession game = GameSession.Boot(seed: run + 7, level: null);
            game.GameData.playerData.level = 55;
            game.Play();
            levels.Add(game.Data.sessionLevel);
            Assert.InRange(game.Data.sessionLevel, 1, game.GameData.maxLevelCount - 1);
        }
        Assert.Equal(levels[0], levels[1]);
    }

    [Fact]
    public void TheSlotMarkersAreHiddenOnceTheirHousesStand()
    {
        using GameSession game = GameSession.Start();
        List<Townrush.View.Level.TowerLE> slots = new();
        // Inactive objects must be included, or the hidden markers would not be found and the
        // count of 4 would fail.
        game.Main.GameObject.GetComponentsInChildren(slots, includeInactive: true);
        Assert.Equal(4, slots.Count);
        Assert.All(slots, slot => Assert.False(slot.GameObject.ActiveSelf));
    }
}
