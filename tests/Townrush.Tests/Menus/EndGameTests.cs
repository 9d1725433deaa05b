/*
 * Drives the end screen from a finished session back to the main menu and checks coins, buttons,
 * ranking and celebration on the way. Ended plays a session, ends it in the chosen way and returns
 * with EndGameMenu on top and rewarded videos switched off. The tests then either advance time and
 * inspect the menu, or use TapAndWatch to press a button and collect the numbers the coin counter
 * runs through. Waits matter throughout, since the buttons slide in one after the other and the
 * coins take time to fly.
 */
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using System.Numerics;
using Townrush.Engine.Scene;
using Townrush.Session;
using Townrush.UI;
using Townrush.View;

namespace Townrush.Tests.Menus;

public sealed class EndGameTests
{
    /// <summary>
    /// Chooses which units Ended marks as dead: LOST takes the player's, WON takes those of all
    /// other users, FORCED takes none.
    /// </summary>
    public enum Outcome
    {
        /// <summary>The session is ended as the debug options end it.</summary>
        FORCED,
        LOST,
        WON,
    }

    /// <summary>A session started with <paramref name="balance"/> coins that won <paramref name="won"/>, ended, with its end screen up.</summary>
    private static MenuSession Ended(int balance, int won, Outcome outcome = Outcome.FORCED)
    {
        MenuSession game = new();
        game.Profile.SetSoftCurrency(balance);
        SessionData session = game.Play();
        game.Seconds(0.3f);
        if (won > 0)
        {
            session.AddCollectedCoin(won);
        }
        // Switched off before the end screen opens, so a test that wants a video has to turn it on
        // itself.
        game.Publisher!.rewardedAvailable = false;
        foreach (UserViewController user in session.users)
        {
            // The player is matched by LOST and everyone else by WON. FORCED equals neither side
            // of the choice, so no unit is touched and the state has to be set by hand below.
            if (outcome == (user.data.isPlayer ? Outcome.LOST : Outcome.WON))
            {
                foreach (UnitViewController unit in user.data.units)
                {
                    unit.data.isDead = true;
                    session.destroyedUnitList.Add(unit);
                }
            }
        }
        // For WON and LOST no state is set: the session has to notice the dead units itself and
        // bring up the end screen within the 2 seconds allowed below.
        if (outcome == Outcome.FORCED)
        {
            session.SetState(SessionState.END_ANIMATION);
        }
        Assert.True(game.Until(() => game.Top is EndGameMenu, 2f), "no end screen");
        return game;
    }

    /// <summary>Taps the button and records every number the counter shows until the main menu is back.</summary>
    private static List<int> TapAndWatch(MenuSession game, Engine.UI.Button button)
    {
        EndGameMenu end = game.Menu<EndGameMenu>();
        // The number from before the tap goes in first, so the list starts at the old balance.
        // Later values are added only when they differ from the last one.
        List<int> shown = new() { int.Parse(end.coinCounter.text!.Content, CultureInfo.InvariantCulture) };
        game.Tap(button);
        // The cap of 600 frames stops a stuck flight from looping forever; callers notice it when
        // they assert that the main menu is on top. The counter is read before each frame, so the
        // final number must stay up for a frame while the end screen is still there.
        for (int i = 0; i < 600 && game.Top is EndGameMenu; i++)
        {
            int value = int.Parse(end.coinCounter.text!.Content, CultureInfo.InvariantCulture);
            if (value != shown[^1])
            {
                shown.Add(value);
            }
            game.Frame();
        }
        return shown;
    }

    [Fact]
    public void ContinueFliesTheWonCoinsIntoTheBalanceThenGoesHome()
    {
        using MenuSession game = Ended(balance: 40, won: 12);
        EndGameMenu end = game.Menu<EndGameMenu>();
        // The profile already holds 40 + 12 = 52 while the counter still shows 40: the coins are
        // credited before any tap, and the flight only catches the display up.
        Assert.Equal(52, game.Profile.softCurrency);
        Assert.Equal("40", end.coinCounter.text!.Content);
        Assert.True(end.tempCoinContainer.ActiveSelf);
        Assert.Equal("12 won!", end.tempCoinText.Content);
        // The continue button reaches its place only about 2 seconds after the screen opens, so an
        // earlier tap would aim at a button still on its way.
        game.Seconds(2.1f);

        List<int> shown = TapAndWatch(game, end.continueButton);
        // The second argument is a count: 13 numbers from 40 are 40 to 52, so the counter must
        // show each one once, without a jump.
        Assert.Equal(Enumerable.Range(40, 13), shown);
        Assert.IsType<MainMenu>(game.Top);
        Assert.Null(game.GameData.sessionData);
        Assert.Equal("52", game.Menu<MainMenu>().coinCounter.text!.Content);
    }

    [Fact]
    public void AClaimedVideoAddsTwiceTheCoinsAndFliesThreeTimesThem()
    {
        using MenuSession game = Ended(balance: 40, won: 12);
        EndGameMenu end = game.Menu<EndGameMenu>();
        // Turned on after the screen is already up, so the menu must not rely only on what was
        // available when it opened.
        game.Publisher!.rewardedAvailable = true;
        game.Seconds(0.4f);
        List<int> shown = TapAndWatch(game, end.rewardedButton);
        Assert.Equal(new[] { EndGameMenu.CLAIM_PLACEMENT }, game.Publisher!.rewardedPlacements);
        // The 12 won coins are in the balance already and the claim adds 24: 40 + 12 + 24 = 76.
        // The counter still stands at 40, so it runs through 37 numbers, 40 to 76, which is 36
        // coins or three times 12.
        Assert.Equal(76, game.Profile.softCurrency);
        Assert.Equal(Enumerable.Range(40, 37), shown);
        Assert.IsType<MainMenu>(game.Top);
    }

    [Fact]
    public void WithCoinsTheClaimSlidesInFirstAndContinueFollowsAfterTheDelay()
    {
        using MenuSession game = Ended(balance: 0, won: 3);
        EndGameMenu end = game.Menu<EndGameMenu>();
        Vector2 rewardedPlace = end.rewardedButtonPos;
        Vector2 continuePlace = end.continueButtonPos;
        Assert.True(end.rewardedButton.GameObject.ActiveSelf);
        // The upper bound lies one unit below the resting place, which proves the claim button is
        // still sliding and has not been put there at once.
        Assert.InRange(end.rewardedButton.RectTransform.AnchoredPosition.Y, EndGameMenu.REWARDED_START.Y, rewardedPlace.Y - 1f);
        Assert.Equal(EndGameMenu.CONTINUE_START, end.continueButton.RectTransform.AnchoredPosition);
        game.Seconds(0.35f);
        Assert.Equal(rewardedPlace, end.rewardedButton.RectTransform.AnchoredPosition);
        // This makes 1.65 seconds in all, with the continue button still waiting at its start; the
        // next 0.4 seconds must cover its whole slide.
        game.Seconds(1.3f);
        Assert.Equal(EndGameMenu.CONTINUE_START, end.continueButton.RectTransform.AnchoredPosition);
        game.Seconds(0.4f);
        Assert.Equal(continuePlace, end.continueButton.RectTransform.AnchoredPosition);
        Assert.True(end.continueButton.Interactable && end.rewardedButton.Interactable);
    }

    [Fact]
    public void TheEndScreenOffersTheRecordingOfItsSession()
    {
        using MenuSession game = Ended(balance: 5, won: 3, Outcome.LOST);
        EndGameMenu end = game.Menu<EndGameMenu>();
        string? path = Main.Instance.replays!.SaveNow();

        Assert.True(end.watchReplayButton!.GameObject.ActiveSelf);
        Assert.NotNull(path);
        Townrush.Replay.ReplayHeader header = Townrush.Replay.ReplayFile.Read(path!).Header;
        // The header carries the 5 coins held before the session, without the 3 collected in it.
        Assert.Equal(("lost", 5), (header.Result, header.SoftCurrency));
    }

    [Fact]
    public void WithoutCoinsOnlyContinueShowsMidwayAndGoesHomeAtOnce()
    {
        using MenuSession game = Ended(balance: 5, won: 0);
        EndGameMenu end = game.Menu<EndGameMenu>();
        Assert.False(end.tempCoinContainer.ActiveSelf);
        Assert.False(end.rewardedButton.GameObject.ActiveSelf);
        game.Seconds(0.35f);
        // With the claim button hidden, the continue button settles halfway between the two usual
        // places.
        Assert.Equal((end.continueButtonPos + end.rewardedButtonPos) * 0.5f, end.continueButton.RectTransform.AnchoredPosition);
        game.Tap(end.continueButton);
        Assert.IsType<MainMenu>(game.Top);
        Assert.Empty(end.coinCounter.coinSpawners);
    }

    [Fact]
    public void ASecondPressDuringTheFlightDoesNothingAndAnEndFromElsewhereIsLeftAlone()
    {
        using MenuSession game = Ended(balance: 0, won: 8);
        EndGameMenu end = game.Menu<EndGameMenu>();
        game.Seconds(2.1f);
        game.Tap(end.continueButton);
        game.Frame();
        Assert.True(end.coinCounter.IsCounting);
        Assert.False(end.continueButton.Interactable);
        game.Tap(end.continueButton);
        // One spawner after two taps means the second tap started no further flight.
        Assert.Single(end.coinCounter.coinSpawners);

        // The session ends another way while the coins fly; the flight's own way home then changes nothing.
        game.Session.SetState(SessionState.END);
        Assert.IsType<MainMenu>(game.Top);
        Assert.False(end.coinCounter.IsCounting);
        game.Seconds(1f);
        Assert.IsType<MainMenu>(game.Top);
        // Called directly with the session already gone; it must leave the menu, the cleared
        // session and the balance of 8 as they are.
        end.GoToHome();
        Assert.Null(game.GameData.sessionData);
        Assert.Equal(8, game.Profile.softCurrency);
    }

    [Fact]
    public void NoVideoSaysSoAndAFailedOneGivesTheButtonsBack()
    {
        using MenuSession game = Ended(balance: 1, won: 4);
        EndGameMenu end = game.Menu<EndGameMenu>();
        game.Seconds(0.4f);
        game.Tap(end.rewardedButton);
        // No video is available, so the tap must not reach the publisher, and the button stays
        // usable for another try.
        Assert.Empty(game.Publisher!.rewardedPlacements);
        Assert.True(end.rewardedButton.Interactable);
        List<Townrush.Feedback.TextMeshFloatingTextUI> texts = new();
        MenuManager.Instance.GameObject.GetComponentsInChildren(texts);
        Assert.Contains(texts, t => t.text.Content == EndGameMenu.NOT_AVAILABLE);

        game.Publisher.rewardedAvailable = true;
        // Holds the video open until FinishVideo, which gives the test a moment in which both
        // buttons must be locked.
        game.Publisher.holdVideos = true;
        game.Tap(end.rewardedButton);
        Assert.False(end.rewardedButton.Interactable || end.continueButton.Interactable);
        game.Publisher.FinishVideo(false);
        game.Frame();
        Assert.True(end.rewardedButton.Interactable && end.continueButton.Interactable);
        // The failed video adds nothing: 1 + 4 = 5 stays in the profile, and the counter still
        // waits at 1 because no coins have flown.
        Assert.Equal(5, game.Profile.softCurrency);
        Assert.Equal("1", end.coinCounter.text!.Content);
        Assert.Equal(new[] { EndGameMenu.INTERSTITIAL_PLACEMENT }, game.Publisher.interstitials);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheBoardListsTheFinalRankingWithTheResult(bool playerLoses)
    {
        using MenuSession game = Ended(balance: 0, won: 0, playerLoses ? Outcome.LOST : Outcome.WON);
        EndGameMenu end = game.Menu<EndGameMenu>();
        SessionData session = game.Session;
        Assert.Equal("Level " + session.sessionLevel + (playerLoses ? " Failed" : " Completed"), end.gameOverText.Content);
        LeaderboardController board = end.leaderboard;
        int users = session.users.Count;
        Assert.Equal(LeaderboardController.ROW_HEIGHT * users, board.GameObject.GetComponent<Engine.UI.RectTransform>()!.Size.Y);
        // Runs over all rows of the board, not just the users, because rows beyond the user count
        // must be hidden.
        for (int i = 0; i < board.items.Length; i++)
        {
            LeaderboardItemController row = board.items[i];
            Assert.Equal(i < users, row.GameObject.ActiveSelf);
            if (i >= users)
            {
                continue;
            }
            UserViewController user = session.finalRankingList[i];
            Assert.Equal((i + 1) + ")", row.rankText.Content);
            Assert.Equal(user.data.name + " ", row.nameText.Content);
            Assert.Equal(user.data.groupUnitCount + " ", row.unitCountText.Content);
            Assert.Equal(user.data.collectedCoin.ToString(CultureInfo.InvariantCulture), row.coinText.Content);
            Assert.Equal(i == 0, row.crown.GameObject.ActiveSelf);
            Assert.Equal(0.8f, row.backgroundImage.Color.A, 3);
            Assert.Equal(user.data.isPlayer, row.playerHighlight!.ActiveSelf);
        }
        Assert.Equal(playerLoses, session.finalRankingList[0] != session.player);
    }

    [Theory]
    [InlineData(Outcome.WON, true)]
    [InlineData(Outcome.LOST, false)]
    public void OnlyAWonLevelIsCelebratedWithTheCrownAndFallingConfetti(Outcome outcome, bool celebrated)
    {
        using MenuSession game = Ended(balance: 0, won: 0, outcome);
        WinCelebration celebration = game.Menu<EndGameMenu>().celebration!;
        Assert.Equal(celebrated, celebration.Playing);
        if (!celebrated)
        {
            return;
        }
        Vector2 before = celebration.pieces[0].AnchoredPosition;
        game.Seconds(0.5f);
        // Y grows upwards, so a falling piece has a smaller Y than half a second before.
        Assert.True(celebration.pieces[0].AnchoredPosition.Y < before.Y, "the confetti does not fall");
        Assert.InRange(celebration.crown.Transform.LocalScale.X, 0.9f, 1.2f);
        // Long after, the rain is over and every piece has fallen out of sight.
        game.Seconds(11f);
        Assert.All(celebration.pieces, piece => Assert.False(piece.GameObject.ActiveSelf));
    }
}
