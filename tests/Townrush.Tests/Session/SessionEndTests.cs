/*
 * Runs whole sessions on the four-corner arena and checks the final ranking, the win or loss, the
 * payout and the end screen. Scene starts the game, installs a recording publisher and end screen,
 * and takes the player and three bots from it. Tests then drive the result through Groups, which
 * sets each crowd's size and steps the game once, so one call stands for one round of
 * eliminations. The video flag decides whether an emptied player can be offered a revive or is
 * eliminated at once. The end screen presenter is static state, so a Scene must be disposed before
 * another one relies on it.
 */
using System;
using System.Collections.Generic;
using Townrush.Data;
using Townrush.Publisher;
using Townrush.Session;
using Townrush.Tests.Harness;
using Townrush.View;

namespace Townrush.Tests.Session;

/// <summary>Ranking, eliminations by the ranking and the end of the session on the four-corner arena.</summary>
public sealed class SessionEndTests
{
    /// <summary>
    /// Counts presentations instead of showing anything, so a test can tell a missing end screen
    /// from a repeated one.
    /// </summary>
    private sealed class EndScreen : IEndScreenPresenter
    {
        public int presented;

        public void PresentEndScreen() => presented++;
    }

    private sealed class Scene : IDisposable
    {
        public readonly GameSession game;
        public readonly EndRecorder publisher;
        public readonly EndScreen endScreen = new();
        public readonly UserViewController player;
        public readonly List<UserViewController> bots;
        public readonly int startCoins;

        public Scene(bool video, Action<ConfigData>? configure = null)
        {
            // The configure callback runs on the configuration before the session starts; null is
            // passed on as null so the arena keeps its defaults.
            game = CrowdArena.Start(CrowdArena.FOUR_CORNERS, configure == null ? null : data => configure(data.configData));
            publisher = new EndRecorder { rewardedVideoAvailable = video };
            PublisherServices.SetBackend(publisher);
            SessionEndController.EndScreenPresenter = endScreen;
            // Lets the session settle for a few steps before the users and the starting coins are
            // read.
            game.Step(3);
            player = game.Player;
            bots = CrowdArena.Bots(game.Data);
            // Balance before the session pays anything; payout tests compare against this value
            // plus the collected coins.
            startCoins = game.GameData.playerData.softCurrency;
        }

        /// <summary>Group sizes of the player and the three bots; 0 empties a group (all stragglers).</summary>
        public void Groups(params int[] sizes)
        {
            // Sizes follow the order of the session's users: index 0 is the player and 1 to 3 are
            // bots 0 to 2. Users beyond the given sizes would be left as they are.
            for (int i = 0; i < sizes.Length; i++)
            {
                UserViewController user = game.Data.users[i];
                if (sizes[i] == 0)
                {
                    // Only the group flag is cleared; the units stay in the user's list as
                    // stragglers, yet the user counts as empty.
                    foreach (UnitViewController unit in user.data.units)
                    {
                        unit.data.isPartOfGroup = false;
                    }
                }
                else
                {
                    CrowdArena.SetCrowd(game, user, sizes[i]);
                }
            }
            // The new sizes have no effect on elimination or ranking until the session steps, so
            // callers can assert right after this call.
            game.Step(1);
        }

        public void Dispose()
        {
            // The presenter outlives the session because it is static; clearing it keeps later
            // tests from reporting to this scene.
            SessionEndController.EndScreenPresenter = null;
            game.Dispose();
        }
    }

    /// <summary>
    /// Index 0 is first place. The copy also gives the array that the place lookup by index needs.
    /// </summary>
    private static UserViewController[] Final(SessionData data) => data.finalRankingList.ToArray();

    /// <summary>
    /// Bots 0 and 1 fall in separate steps, then the player. Each new victim lands ahead of the
    /// earlier ones, and bot 2, still in play, goes in front of them all.
    /// </summary>
    [Fact]
    public void ThePlayerEliminatedRanksBehindTheCrowdsStillInPlayAndAheadOfEarlierVictims()
    {
        using Scene s = new(video: false);
        UserViewController[] b = s.bots.ToArray();
        s.Groups(6, 0, 8, 9);
        s.Groups(6, 0, 0, 9);
        s.Groups(0, 0, 0, 9);

        Assert.Equal(SessionState.END_ANIMATION, s.game.Data.GetState());
        Assert.Equal(new[] { b[2], s.player, b[1], b[0] }, Final(s.game.Data));
        Assert.False(s.game.Data.isLevelCompleted);
        // Placed by the end of the session: still shown; eliminated users are hidden.
        Assert.True(b[2].GameObject.ActiveSelf);
        Assert.False(b[1].GameObject.ActiveSelf);
    }

    [Fact]
    public void ThePlayerEliminatedWithThreeBotsInPlayIsFourth()
    {
        using Scene s = new(video: false);
        UserViewController[] b = s.bots.ToArray();
        // Without a video there is no revive offer, so the player is out in this step. The bots
        // still in play are then ranked 9, 7, 5 ahead of it.
        s.Groups(0, 5, 9, 7);
        Assert.Equal(new[] { b[1], b[2], b[0], s.player }, Final(s.game.Data));
        Assert.Equal(4, Array.IndexOf(Final(s.game.Data), s.player) + 1);
    }

    [Fact]
    public void TheLastSurvivorIsPlacedFirstCompletesTheLevelAndIsHidden()
    {
        using Scene s = new(video: false);
        UserViewController[] b = s.bots.ToArray();
        // Read before the win, because completing the level raises the stored level within the
        // same step as the result.
        int level = s.game.GameData.playerData.level;
        s.Groups(5, 0, 7, 7);
        // Bot 0 is already placed last from the step before; only bots 1 and 2 fall here.
        s.Groups(5, 0, 0, 0);

        Assert.Equal(SessionState.END_ANIMATION, s.game.Data.GetState());
        // Eliminated in one step in ranking order (creation order at equal counts), each put at the front.
        Assert.Equal(new[] { s.player, b[2], b[1], b[0] }, Final(s.game.Data));
        Assert.True(s.game.Data.isLevelCompleted);
        Assert.Equal(level + 1, s.game.GameData.playerData.level);
        Assert.False(s.player.GameObject.ActiveSelf);
    }

    [Theory]
    // The player against the strongest bot: ahead on equal counts, so it completes the level.
    [InlineData(10, true)]
    [InlineData(9, false)]
    public void WhenTheCountdownRunsOutTheCrowdsInPlayRankByGroupSizeThePlayerFirstOnTies(int playerGroup, bool completed)
    {
        using Scene s = new(video: false, c => c.isLimitedTime = true);
        UserViewController[] b = s.bots.ToArray();
        // Bot 0 is eliminated in this step, which fixes it in last place. The timer then ranks the
        // rest: 10, 10, 4 puts the player first on the tie, while 9, 10, 4 puts bot 1 ahead of it.
        s.Groups(playerGroup, 0, 10, 4);
        // Less than one 0.02 s step remains, so the next step takes the countdown below zero.
        s.game.Data.countdownTimer = 0.01f;
        s.game.Step(1);

        Assert.Equal(SessionState.END_ANIMATION, s.game.Data.GetState());
        UserViewController[] expected = completed
            ? new[] { s.player, b[1], b[2], b[0] }
            : new[] { b[1], s.player, b[2], b[0] };
        Assert.Equal(expected, Final(s.game.Data));
        Assert.Equal(completed, s.game.Data.isLevelCompleted);
    }

    [Fact]
    public void AForcedEndRanksLikeTheEndOfTheCountdown()
    {
        using Scene s = new(video: true);
        UserViewController[] b = s.bots.ToArray();
        s.Groups(6, 7, 6, 0);
        // The ranking is made while the state change is being handled, so no step is needed before
        // the asserts. Sizes 7, 6, 6 give bot 0, then the player ahead of bot 1 on the tie, with
        // the already eliminated bot 2 last.
        s.game.Data.SetState(SessionState.END_ANIMATION);
        Assert.Equal(new[] { b[0], s.player, b[1], b[2] }, Final(s.game.Data));
        Assert.All(s.game.Data.users, u => Assert.True(u.data.isDead));
    }

    [Fact]
    public void BotsThatEmptyInTheStepOfTheReviveOfferAreStillEliminated()
    {
        using Scene s = new(video: true);
        UserViewController[] b = s.bots.ToArray();
        // The player and bot 1 empty together. With a video available the player gets the offer
        // and stays alive and unplaced, while bot 1 is placed as usual.
        s.Groups(0, 5, 0, 7);
        Assert.Equal(SessionState.REVIVE, s.game.Data.GetState());
        Assert.Equal(new[] { b[1] }, Final(s.game.Data));
        Assert.True(b[1].data.isDead);
        Assert.False(s.player.data.isDead);
    }

    [Fact]
    public void ThePlayerEmptyingWithTheLastBotIsStillTheOneLeftAndWins()
    {
        using Scene s = new(video: true);
        UserViewController[] b = s.bots.ToArray();
        s.Groups(5, 0, 0, 6);
        using BusRecorder bus = new(Townrush.Core.GameEvent.STATE_CHANGED);
        // One step first offers the revive, then eliminates the last bot. That leaves the player
        // as the only user not eliminated, so the session ends at once as a win.
        s.Groups(0, 0, 0, 0);

        Assert.Equal(new object[] { SessionState.REVIVE, SessionState.END_ANIMATION },
            bus.Values(Townrush.Core.GameEvent.STATE_CHANGED, SessionData.STATE_KEY));
        Assert.Equal(s.player, Final(s.game.Data)[0]);
        Assert.True(s.game.Data.isLevelCompleted);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheSessionsCoinsArePaidAtTheEndWonOrLost(bool win)
    {
        using Scene s = new(video: false);
        s.game.Data.AddCollectedCoin(12);
        // Read back from the session so that the expected payout follows the recorded total, not
        // the amount passed in.
        int coins = s.game.Data.collectedCoin;
        // Drops earlier requests, so the one found below must come from the end of the session.
        s.game.HapticRequests.Clear();
        s.Groups(win ? 5 : 0, win ? 0 : 5, 0, 0);

        Assert.Contains(win ? Townrush.Feedback.HapticKind.Success : Townrush.Feedback.HapticKind.Failure, s.game.HapticRequests);
        Assert.Equal(win, s.game.Data.isLevelCompleted);
        Assert.Equal(s.startCoins + coins, s.game.GameData.playerData.softCurrency);
        Assert.Equal(new[] { (win, (double)s.game.Data.playerLevel, (string?)coins.ToString()) }, s.publisher.finished);
        // Paid once: the end is fixed once per session.
        s.game.Step(5);
        Assert.Equal(s.startCoins + coins, s.game.GameData.playerData.softCurrency);
    }

    [Fact]
    public void TheEndScreenComesAFewTenthsOfASecondAfterTheResult()
    {
        using Scene s = new(video: false);
        s.Groups(0, 5, 5, 5);
        // 0.65 s of game time: one step is one frame of 0.02 s here.
        s.game.Step(31);
        Assert.Equal(0, s.endScreen.presented);
        s.game.Step(3);
        Assert.Equal(1, s.endScreen.presented);
        s.game.Step(40);
        Assert.Equal(1, s.endScreen.presented);
    }

    [Fact]
    public void ASessionLeftBeforeTheDelayGetsNoEndScreen()
    {
        using Scene s = new(video: false);
        s.Groups(0, 5, 5, 5);
        s.game.Step(5);
        s.game.End();
        // Forty steps are 0.8 s, longer than the whole delay, so a pending end screen would have
        // shown by now.
        s.game.Step(40);
        Assert.Equal(0, s.endScreen.presented);
        Assert.Null(s.game.GameData.sessionData);
    }
}
