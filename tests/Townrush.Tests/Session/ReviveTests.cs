/*
 * Covers what happens when the player's group runs empty: a revive offer, its expiry, the revive
 * itself, or elimination. Each test starts a crowd game with a recording publisher, marks the
 * player's units as stragglers and steps once so that the session notices. The publisher's video
 * flag decides whether an offer is possible, and publishing REVIVE_USER accepts it. The last tests
 * arrange houses and users by hand and ask the revive system directly for its position.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Townrush.Core;
using Townrush.Data;
using Townrush.Engine.Rendering;
using Townrush.Publisher;
using Townrush.Session;
using Townrush.Tests.Harness;
using Townrush.View;

namespace Townrush.Tests.Session;

public sealed class ReviveTests
{
    /// <summary>
    /// The publisher is set before the first step, so the whole run sees the chosen video
    /// availability. The three steps let the initial crowds form, without which there would be no
    /// units to turn into stragglers. The caller owns the returned game and must dispose it.
    /// </summary>
    private static (GameSession game, EndRecorder publisher) Started(bool video = true, Action<ConfigData>? configure = null, bool x2Start = false)
    {
        GameSession game = CrowdArena.Start(CrowdArena.FOUR_CORNERS, configure == null ? null : data => configure(data.configData), x2Start);
        EndRecorder publisher = new() { rewardedVideoAvailable = video };
        PublisherServices.SetBackend(publisher);
        game.Step(3);
        return (game, publisher);
    }

    /// <summary>The player's units all become stragglers: its group is empty from the next step on.</summary>
    private static void EmptyGroup(GameSession game)
    {
        foreach (UnitViewController unit in game.Player.data.units)
        {
            // The units stay in the player's list and only leave the group, so tests that count
            // units later must include them.
            unit.data.isPartOfGroup = false;
        }
    }

    [Fact]
    public void TheFirstEmptyGroupOffersARevive()
    {
        (GameSession game, _) = Started();
        using (game)
        using (BusRecorder bus = new(GameEvent.STATE_CHANGED))
        {
            EmptyGroup(game);
            game.Step(1);
            Assert.Equal(SessionState.REVIVE, game.Data.GetState());
            Assert.True(game.Data.isReviveAppear);
            Assert.False(game.Player.data.isDead);
            Assert.Equal(new object[] { SessionState.REVIVE }, bus.Values(GameEvent.STATE_CHANGED, SessionData.STATE_KEY));
        }
    }

    [Fact]
    public void WithoutAVideoThePlayerIsEliminatedAtOnce()
    {
        (GameSession game, _) = Started(video: false);
        using (game)
        using (BusRecorder bus = new(GameEvent.STATE_CHANGED))
        {
            EmptyGroup(game);
            game.Step(1);
            // The single recorded value proves that REVIVE was not even entered for a moment;
            // reading the final state alone would not show that.
            Assert.Equal(new object[] { SessionState.END_ANIMATION }, bus.Values(GameEvent.STATE_CHANGED, SessionData.STATE_KEY));
            Assert.False(game.Data.isReviveAppear);
            Assert.False(game.Player.GameObject.ActiveSelf);
        }
    }

    [Fact]
    public void TheOfferExpiresInTheFirstStepMoreThanTheReviveTimeInto()
    {
        (GameSession game, _) = Started();
        using (game)
        {
            EmptyGroup(game);
            game.Step(1);
            // The steps it takes a float sum of the step length to pass 5 s.
            int steps = 0;
            // Repeats the addition in float because rounding decides whether the sum passes 5 at
            // step 250 or later. If the loop gave 251, the offer step counts 1, the next call 249,
            // and the single step after it makes 251 and expires the offer.
            for (float t = 0f; !(t > 5f); t += 0.02f)
            {
                steps++;
            }
            // The step that made the offer already counted once.
            game.Step(steps - 2);
            Assert.Equal(SessionState.REVIVE, game.Data.GetState());
            game.Step(1);
            Assert.Equal(SessionState.END_ANIMATION, game.Data.GetState());
            Assert.True(game.Player.data.isDead);
            // The timer is checked one step after the expiry, when it has gone back to zero for
            // any later use.
            game.Step(1);
            Assert.Equal(0f, game.Data.reviveTimer);
        }
    }

    [Theory]
    [InlineData(31f, true)]
    [InlineData(30f, false)]
    public void InATimedModeTheOfferStandsWhileThirtySecondsOrLessAreLeft(float countdown, bool expires)
    {
        (GameSession game, _) = Started(configure: c => c.isLimitedTime = true);
        using (game)
        {
            // Set after the starting steps, so they take nothing off it and the value is exactly
            // on or just above the 30 s limit.
            game.Data.countdownTimer = countdown;
            EmptyGroup(game);
            game.Step(1);
            // 400 steps are 8 s, well past the 5 s offer, so a session still in REVIVE has an
            // offer that does not expire. The countdown must also come out unchanged, since it
            // stands still outside play.
            game.Step(400);
            Assert.Equal(expires ? SessionState.END_ANIMATION : SessionState.REVIVE, game.Data.GetState());
            Assert.Equal(countdown, game.Data.countdownTimer);
        }
    }

    [Theory]
    [InlineData(false, 4)]
    [InlineData(true, 8)]
    public void TheRevivedPlayerGetsItsFullInitialCrowdAtAFreeHouse(bool x2Start, int crowd)
    {
        (GameSession game, _) = Started(x2Start: x2Start);
        using (game)
        {
            UserViewController player = game.Player;
            EmptyGroup(game);
            // Taken before the revive, because the old units remain in the list beside the new
            // crowd.
            int stragglers = player.data.units.Count;
            game.Step(1);
            // The event is handled within this call: state, player position and camera are checked
            // before another step. Only the units themselves wait for the next step.
            MiniBus.PublishGameEvent(GameEvent.REVIVE_USER, null);

            Assert.Equal(SessionState.PLAY, game.Data.GetState());
            Assert.True(game.Data.isRevived);
            Vector3 place = player.Transform.Position;
            Assert.Contains(game.Data.towers, t => t.Transform.Position == place);
            Assert.Equal(place + CameraMoveController.Offset(game.GameData.configData), Camera.Main!.Transform.Position);
            game.Step(1);
            // The list holds old stragglers and new crowd together, while the group count covers
            // the new crowd alone: 4 units, or 8 after a doubled start.
            Assert.Equal(stragglers + crowd, player.data.units.Count);
            Assert.Equal(crowd, player.data.groupUnitCount);
        }
    }

    [Fact]
    public void ASecondEmptyGroupAfterAReviveEndsTheSessionWithoutAnOffer()
    {
        (GameSession game, _) = Started();
        using (game)
        using (BusRecorder bus = new(GameEvent.STATE_CHANGED))
        {
            EmptyGroup(game);
            game.Step(1);
            MiniBus.PublishGameEvent(GameEvent.REVIVE_USER, null);
            // The new crowd is created in the first of these steps, so the second emptying has
            // group members to mark.
            game.Step(2);
            EmptyGroup(game);
            game.Step(1);
            Assert.Equal(new object[] { SessionState.REVIVE, SessionState.PLAY, SessionState.END_ANIMATION },
                bus.Values(GameEvent.STATE_CHANGED, SessionData.STATE_KEY));
            Assert.False(game.Player.GameObject.ActiveSelf);
        }
    }

    /// <summary>Every house within 12 of an active user, at the distances given, the users on a line.</summary>
    private static List<TowerViewController> Crowded(GameSession game, float[] distances)
    {
        List<UserViewController> users = game.Data.users;
        for (int u = 0; u < users.Count; u++)
        {
            // Users stand 40 apart, at x = -60, -20, 20 and 60 for four of them. A house placed
            // beside one user is therefore far more than 12 from the others, and its given
            // distance alone decides whether it is free.
            CrowdArena.MoveCrowd(users[u], new Vector3(u * 40f - 60f, 0.5f, 0f));
        }
        List<TowerViewController> towers = game.Data.towers;
        for (int t = 0; t < towers.Count; t++)
        {
            Vector3 at = users[t % users.Count].Transform.Position;
            // Houses are dealt to the users in turn: with four users, house 4 goes to user 0
            // again. The array needs a distance for every house.
            towers[t].Transform.Position = new Vector3(at.X, 0f, at.Z + distances[t]);
        }
        return towers;
    }

    [Fact]
    public void WhenEveryHouseHasAUserNearbyTheReviveTakesTheHouseFarthestFromThem()
    {
        (GameSession game, _) = Started();
        using (game)
        {
            List<TowerViewController> towers = Crowded(game, new[] { 3f, 5f, 8f, 11f, 4f, 6f });
            Vector3 place = CrowdArena.Revive(game).GetRevivePosition();
            // All six distances are below 12, so no house is free and the largest, 11 at index 3,
            // wins.
            Assert.Equal(towers[3].Transform.Position, place);
        }
    }

    [Fact]
    public void TheRevivePlaceIsAHouseWithoutAnyUserWithinTwelve()
    {
        (GameSession game, _) = Started();
        using (game)
        {
            List<TowerViewController> towers = Crowded(game, new[] { 3f, 30f, 8f, 40f, 4f, 50f });
            HashSet<Vector3> free = new() { towers[1].Transform.Position, towers[3].Transform.Position, towers[5].Transform.Position };
            // Houses 1, 3 and 5, at 30, 40 and 50, are free and any of them is a valid answer.
            // Asking repeatedly gives a wrong pick more chances to show.
            for (int i = 0; i < 20; i++)
            {
                Assert.Contains(CrowdArena.Revive(game).GetRevivePosition(), free);
            }
        }
    }
}
