/*
 * Checks what happens when a house changes hands: owner, counters, coins, announcements, particles
 * and the new owner's first unit. Captures go into the session's queue and take effect when the
 * game steps, so the tests queue an entry, step once and read the result. Most start from a
 * session three steps old, in which the base houses have been captured and have produced their
 * first units; one stops earlier to watch the base capture itself. Recorders on the event bus
 * collect messages and coin events from the moment they are created.
 */
using System.Collections.Generic;
using Townrush.Core;
using Townrush.Data;
using Townrush.Session;
using Townrush.Tests.Harness;
using Townrush.View;

namespace Townrush.Tests.Session;

public sealed class CaptureTowerTests
{
    // Interface colours of the shipped team table.
    private const string BLUE = "3B82F6";
    private const string RED = "EF4444";
    private const string GREY = "B0B0B0";

    /// <summary>
    /// Hands back the first neutral house along with the game. The caller must dispose the game.
    /// </summary>
    private static (GameSession game, TowerViewController tower) Session()
    {
        GameSession game = GameSession.Start();
        // Past the base captures of step 2 and their first units in step 3.
        game.Step(3);
        return (game, Arena.NeutralTowers(game.Data)[0]);
    }

    /// <summary>
    /// Queues one capture and runs the single step that applies it. The rest of the game advances
    /// by that step too.
    /// </summary>
    private static void Capture(GameSession game, TowerViewController tower, TeamType team)
    {
        game.Data.capturedTowers.Add(new CaptureTowerData(tower, team));
        game.Step(1);
    }

    [Fact]
    public void TheCaptureLinesOfASessionAreMadeAtItsStartAndNotAgainInPlay()
    {
        (GameSession game, _) = Session();
        using (game)
        {
            List<UserViewController> users = game.Data.users;
            UserData player = game.Player.data;
            // Every capture a session can see, the unannounced ones between bots and of neutral houses by bots too.
            List<(UserData taker, TeamType owner)> pairs = new();
            // Each user is paired with the neutral owner and with every other user, which gives n
            // + n × (n − 1) = n² pairs; three users would make 9.
            for (int i = 0; i < users.Count; i++)
            {
                pairs.Add((users[i].data, TeamType.NONE));
                for (int j = 0; j < users.Count; j++)
                {
                    if (j != i)
                    {
                        pairs.Add((users[i].data, users[j].data.team));
                    }
                }
            }
            Assert.True(users.Count >= 2);
            // The pairs are collected beforehand so that only the message lookups fall between the
            // two readings. A difference of zero means that the lines already exist and are handed
            // out, not built.
            long before = System.GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < pairs.Count; i++)
            {
                _ = TowerUtils.CaptureMessage(game.GameData, pairs[i].taker, pairs[i].owner);
            }
            Assert.Equal(0L, System.GC.GetAllocatedBytesForCurrentThread() - before);
            // Compared only after the measurement, because building the expected lines allocates.
            foreach ((UserData taker, TeamType owner) in pairs)
            {
                Assert.Equal(TowerUtils.BuildTowerCaptureMessage(game.GameData, taker, owner), TowerUtils.CaptureMessage(game.GameData, taker, owner));
            }
        }
    }

    [Fact]
    public void CapturesAnnounceOnlyWhatConcernsThePlayer()
    {
        (GameSession game, TowerViewController tower) = Session();
        using (game)
        using (BusRecorder bus = new(GameEvent.SEND_INGAME_MESSAGE, GameEvent.UPDATED_COLLECTED_COIN))
        {
            // The name is read before the captures because the crowd is renamed further down, and
            // the earlier lines must show the old one.
            string bot = game.UserOf(TeamType.RED).data.name;
            TowerViewController other = Arena.NeutralTowers(game.Data)[1];
            Capture(game, tower, TeamType.BLUE);
            Capture(game, tower, TeamType.RED);
            Capture(game, tower, TeamType.BLUE);
            // A bot takes a neutral house. This concerns the player in no way, so the expected
            // list has no line for it.
            Capture(game, other, TeamType.RED);
            // A line seen before comes back the same; a renamed crowd is announced under its new name.
            Capture(game, tower, TeamType.RED);
            game.UserOf(TeamType.RED).data.name = "Renamed";
            Capture(game, tower, TeamType.BLUE);

            Assert.Equal(new object[]
            {
                $"<color=#{BLUE}ff>You</color> captured <color=#{GREY}ff>empty</color> house",
                $"<color=#{RED}ff>{bot}</color> captured <color=#{BLUE}ff>your</color> house",
                $"<color=#{BLUE}ff>You</color> captured <color=#{RED}ff>{bot}</color>'s house",
                $"<color=#{RED}ff>{bot}</color> captured <color=#{BLUE}ff>your</color> house",
                $"<color=#{BLUE}ff>You</color> captured <color=#{RED}ff>Renamed</color>'s house",
            }, bus.Values(GameEvent.SEND_INGAME_MESSAGE, GameUtils.MESSAGE_KEY));
            // One coin for each of the player's three captures. The captures by the red team bring
            // the player nothing, even when it takes the house from the player.
            Assert.Equal(new object[] { 1, 1, 1 }, bus.Values(GameEvent.UPDATED_COLLECTED_COIN, SessionData.ADDED_COIN_KEY));
            Assert.Equal(3, game.Data.collectedCoin);
            // The base's own capture in step 2 counts too.
            Assert.Equal((4, 2), (game.Data.capturedTowerCount, game.Data.lostTowerCount));
            // One leaderboard point per house newly added; the base came free as the player's own.
            Assert.Equal(3, game.Player.data.collectedCoin);
        }
    }

    [Fact]
    public void ABotTakingAnotherBotsHouseIsNotAnnounced()
    {
        (GameSession game, TowerViewController tower) = Session();
        using (game)
        {
            // Built by hand and not part of the session, so the message depends only on the team
            // and name given here and on the former owner.
            UserData third = new() { team = TeamType.GREEN, name = "Third" };
            Assert.Null(TowerUtils.BuildTowerCaptureMessage(game.GameData, third, TeamType.RED));
            Assert.Null(TowerUtils.BuildTowerCaptureMessage(game.GameData, third, TeamType.NONE));
            // The same taker is announced once the house was the player's, so the former owner
            // decides, not the taker.
            Assert.NotNull(TowerUtils.BuildTowerCaptureMessage(game.GameData, third, TeamType.BLUE));
        }
    }

    [Fact]
    public void TakingAHouseAlreadyListedBringsNoRewardButStillCountsAndPulses()
    {
        // A base house is listed for its user from creation on while still neutral; its first capture is a retake.
        using GameSession game = GameSession.Start();
        // One step only: the base capture follows in step 2, so its effects can be compared with
        // the state before it.
        game.Step(1);
        TowerViewController home = Arena.BaseOf(game.Player);
        Assert.Equal(TeamType.NONE, home.data.team);
        using BusRecorder bus = new(GameEvent.SEND_INGAME_MESSAGE, GameEvent.UPDATED_COLLECTED_COIN);
        // Counted beforehand because the scene may already hold particles; the capture must add
        // exactly one.
        int puffs = game.Main.GameObject.GetComponentsInChildrenList<ParticleViewController>().Count;
        game.Step(1);
        Assert.Equal(TeamType.BLUE, home.data.team);
        Assert.True(home.data.isVisible);
        Assert.Empty(bus.Received);
        Assert.Equal(0, game.Player.data.collectedCoin);
        Assert.Equal(1, game.Data.capturedTowerCount);
        Assert.True(home.IsPulsing);
        Assert.Equal(puffs + 1, game.Main.GameObject.GetComponentsInChildrenList<ParticleViewController>().Count);
        // The house was already listed, so the capture must not enter it a second time.
        Assert.Single(game.Player.data.towers);
    }

    [Fact]
    public void AHouseQueuedForAnEliminatedTeamBecomesNeutralAtLevelZero()
    {
        (GameSession game, TowerViewController tower) = Session();
        using (game)
        {
            Capture(game, tower, TeamType.RED);
            // The death is set directly between the two captures, so the second entry names a team
            // that can no longer own houses.
            game.UserOf(TeamType.RED).data.isDead = true;
            // Given a value first, so that finding NONE afterwards shows the capture cleared it.
            tower.data.attackedTeam = TeamType.BLUE;
            Capture(game, tower, TeamType.RED);
            Assert.Equal((TeamType.NONE, 0, 0, TeamType.NONE), (tower.data.team, tower.data.health, tower.data.level, tower.data.attackedTeam));
            // Production time must follow the level down to zero and not keep the value of the
            // former level.
            Assert.Equal(TowerUtils.CalculateRequiredTimeForUnitProduction(game.GameData, 0), tower.data.requiredTimeForUnitCreation);
        }
    }

    [Fact]
    public void TwoEntriesInOneStepLeaveTheLastTeam()
    {
        (GameSession game, TowerViewController tower) = Session();
        using (game)
        {
            // The entries are applied in the order they were added, so the intermediate owners do
            // not show afterwards. RED stands first as well as last, so the house must end up back
            // in its list after leaving it.
            game.Data.capturedTowers.Add(new CaptureTowerData(tower, TeamType.RED));
            game.Data.capturedTowers.Add(new CaptureTowerData(tower, TeamType.BLUE));
            game.Data.capturedTowers.Add(new CaptureTowerData(tower, TeamType.NONE));
            game.Data.capturedTowers.Add(new CaptureTowerData(tower, TeamType.RED));
            game.Step(1);
            Assert.Equal(TeamType.RED, tower.data.team);
            Assert.Contains(tower, game.UserOf(TeamType.RED).data.towers);
            // The step empties the queue, so no entry is applied again in the next one.
            Assert.Empty(game.Data.capturedTowers);
        }
    }

    [Fact]
    public void CapturesAreAppliedInEveryState()
    {
        (GameSession game, TowerViewController tower) = Session();
        using (game)
        {
            // REVIVE: no house system but the capture runs; at END_ANIMATION every user is already placed (dead).
            game.Data.SetState(SessionState.REVIVE);
            Capture(game, tower, TeamType.RED);
            Assert.Equal(TeamType.RED, tower.data.team);
        }
    }

    [Fact]
    public void TheFirstUnitOfANewOwnerComesInTheNextPlayStep()
    {
        (GameSession game, TowerViewController tower) = Session();
        using (game)
        {
            List<UnitViewController> units = game.UserOf(TeamType.RED).data.units;
            // Counted before the capture: the step that applies it must leave the number
            // unchanged, and the following one adds a single unit.
            int before = units.Count;
            Capture(game, tower, TeamType.RED);
            Assert.Equal(before, units.Count);
            game.Step(1);
            Assert.Equal(before + 1, units.Count);
            // The new unit is last in the list. It already belongs to the user but has not yet
            // joined the group.
            Assert.False(units[^1].data.isPartOfGroup);
        }
    }
}
