/*
 * Checks the in-game HUD on a headless game: clock, pulse, message feed, leaderboard, off-screen
 * indicators, revive offer, coins and banner. Playing starts a session through MenuSession; the
 * tests then write straight into the session, its users or the shared config and read the HUD's
 * own fields back. Where the HUD polls that state a test runs frames first, and where a controller
 * is called by hand, as with Refresh or UpdateList, it needs none. Clock and feed tests call
 * Freeze before they set values, so that running play cannot disturb them. Allocation tests warm a
 * path up before they count bytes on the current thread.
 */
using System.Collections.Generic;
using System.Numerics;
using Townrush.Core;
using Townrush.Data;
using Townrush.Engine.Scene;
using Townrush.Engine.UI;
using Townrush.Session;
using Townrush.UI;
using Townrush.View;

namespace Townrush.Tests.Menus;

public sealed class HudTests
{
    /// <summary>A session on the test arena under the HUD, its fade-in over.</summary>
    private static MenuSession Playing(System.Action<ConfigData>? configure = null)
    {
        // The configure callback runs inside the MenuSession constructor, before Play, so the
        // session starts with the changed config. A test that edits the config after this call
        // changes it under a session already running.
        MenuSession game = new(configure: data => configure?.Invoke(data.configData));
        game.Play();
        game.Seconds(0.3f);
        return game;
    }

    /// <summary>The session held in REVIVE: the clock, the houses and the ranking's eliminations stand still there.</summary>
    private static void Freeze(MenuSession game)
    {
        // The long revive time keeps the offer from running out while a test runs its few seconds
        // of frames. Both fields are written before the state changes, so the REVIVE state starts
        // out with them.
        game.GameData.configData.reviveTime = 100f;
        game.Session.isReviveAppear = true;
        game.Session.SetState(SessionState.REVIVE);
    }

    /// <summary>
    /// The countdown reads one second ahead: 59.3 counts as 60.3 and shows 1:00, 0.5 counts as 1.5
    /// and shows 0:01. At -1.5 the sum is still below zero and the text stays at 0:00 with no minus
    /// sign. The elapsed time has no such lead, so 65 is 1:05 and 0.4 is 0:00.
    /// </summary>
    [Theory]
    [InlineData(true, 59.3f, 0f, "1:00")]
    [InlineData(true, 0.5f, 0f, "0:01")]
    [InlineData(true, -1.5f, 0f, "0:00")]
    [InlineData(false, 3f, 65f, "1:05")]
    [InlineData(false, 0f, 0.4f, "0:00")]
    public void TheClockShowsTheCountdownOneSecondAheadOrTheElapsedTime(bool timed, float countdown, float elapsed, string text)
    {
        using MenuSession game = Playing(c => c.isLimitedTime = timed);
        Freeze(game);
        game.Session.countdownTimer = countdown;
        game.Session.timer = elapsed;
        // The clock's text is written during a frame, so the timers set above show only after one
        // has run.
        game.Frame();
        Assert.Equal(text, game.Menu<InGameMenu>().timerText.Content);
    }

    /// <summary>
    /// The session stays frozen, so the countdown holds the value given while the pulse itself runs
    /// on frame time. The samples follow one cycle of about a second: near its peak after 0.45 s,
    /// near rest again after 0.95 s, and high once more at about 1.45 s.
    /// </summary>
    [Fact]
    public void ThePulseStartsOnceUnderTheLastSecondsAndStopsWithTheHud()
    {
        using MenuSession game = Playing(c =>
        {
            c.isLimitedTime = true;
            c.pulsateLastSeconds = 10f;
        });
        InGameMenu hud = game.Menu<InGameMenu>();
        Freeze(game);
        // With the limit at 10, a countdown of 9.5 must not start the pulse yet but 8.9 must. That
        // fits the clock's lead of one second: 9.5 reads as 10.5, above the limit, and 8.9 as 9.9,
        // below it.
        game.Session.countdownTimer = 9.5f;
        game.Frame();
        Assert.False(hud.isTimePulseActivated);

        game.Session.countdownTimer = 8.9f;
        game.Frame();
        Assert.True(hud.isTimePulseActivated);
        game.Seconds(0.45f);
        Assert.InRange(hud.timerText.Transform.LocalScale.X, 1.22f, 1.25f);
        // Green falls as the scale grows, so the text loses its white at the peak and has it back
        // when the scale returns to about 1.
        Assert.InRange(hud.timerText.Color.G, 0f, 0.1f);
        game.Seconds(0.5f);
        Assert.InRange(hud.timerText.Transform.LocalScale.X, 1f, 1.04f);
        Assert.InRange(hud.timerText.Color.G, 0.9f, 1f);
        // Below zero the pulse goes on.
        game.Session.countdownTimer = -3f;
        game.Seconds(0.5f);
        Assert.True(hud.timerText.Transform.LocalScale.X > 1.15f);

        // Ending the session brings the main menu up within this call, so the checks below need no
        // frame. The colour must be back to white at once.
        game.Session.SetState(SessionState.END);
        Assert.IsType<MainMenu>(game.Top);
        Assert.False(hud.isTimePulseActivated);
        Assert.Equal(Engine.Rendering.Color.White, hud.timerText.Color);
        // The scale is compared only with itself half a second later: the test asks that it stops
        // moving, not that it is back at 1.
        float scale = hud.timerText.Transform.LocalScale.X;
        game.Seconds(0.5f);
        Assert.Equal(scale, hud.timerText.Transform.LocalScale.X);
    }

    /// <summary>
    /// Slots are filled in turn and then reused, so a message keeps its slot while its place on
    /// screen changes. m1 to m4 take slots 0 to 3, and m5 goes back to slot 0 over m1. The contents
    /// therefore read m5, m2, m3, m4 in slot order.
    /// </summary>
    [Fact]
    public void TheFeedRunsItsSlotsAsARingAndAFifthMessageTakesTheFirstSlot()
    {
        using MenuSession game = Playing();
        Freeze(game);
        IngameConsoleController feed = game.Menu<InGameMenu>().console;
        // Clears whatever the start of the session put into the feed, so that m1 lands in slot 0
        // and the slot numbers below hold.
        feed.ResetTexts();
        Vector2[] places = feed.positions;
        Assert.Equal(4, feed.texts.Length);

        // The first message goes straight to the HUD's handler, the others through
        // GameUtils.SendMessage, so both ways in are covered. After a single frame m1 is still at
        // the entry position and at double size, before it settles.
        game.Menu<InGameMenu>().OnMessageReceived(new Dictionary<string, object> { [GameUtils.MESSAGE_KEY] = "m1" });
        game.Frame();
        Assert.Equal("m1", feed.texts[0].Content);
        Assert.Equal(feed.messagePosition, feed.texts[0].RectTransform.AnchoredPosition);
        Assert.Equal(2f, feed.texts[0].Transform.LocalScale.X);
        for (int i = 2; i <= 5; i++)
        {
            // The four messages are sent within one frame and have to wait in the feed's list. The
            // empty messageList at the end shows that each of them got its turn.
            GameUtils.SendMessage("m" + i);
        }
        // One message each 0.5 s; each settles 0.45 s after it showed.
        game.Seconds(4 * IngameConsoleController.SHOW_INTERVAL + 0.6f);

        string[] expected = { "m5", "m2", "m3", "m4" };
        // Places run from the oldest message to the newest: m2, the oldest left, stands at
        // places[0], and m5, the newest, at places[3] though it sits in slot 0.
        Vector2[] at = { places[3], places[0], places[1], places[2] };
        for (int s = 0; s < 4; s++)
        {
            Assert.Equal(expected[s], feed.texts[s].Content);
            Assert.Equal(at[s], feed.texts[s].RectTransform.AnchoredPosition);
            Assert.Equal(1f, feed.texts[s].Transform.LocalScale.X, 3);
        }
        Assert.Empty(feed.messageList);
    }

    /// <summary>
    /// The first three rows belong to the top three. A player at rank 5 gets the fourth row with
    /// the real rank in its text, while a player already in the top three leaves that row hidden.
    /// </summary>
    [Theory]
    [InlineData(1, false, "1) 9 Player")]
    [InlineData(2, false, "2) 9 Player")]
    [InlineData(5, true, "5) 9 Player")]
    public void TheFourthRowShowsThePlayerOnlyOutsideTheTopThree(int playerRank, bool fourthRow, string playerText)
    {
        using MenuSession game = Playing();
        IngameLeaderboardController board = game.Menu<InGameMenu>().leaderboard;
        UserViewController player = game.Session.player!;
        player.data.groupUnitCount = 9;
        List<UserViewController> ranking = new();
        for (int i = 1; i <= 5; i++)
        {
            // The bots count 19, 18 and so on down, and the player has 9 wherever it is put. At
            // rank 1 the player thus stands above Bot2 with 18, which shows that Refresh takes the
            // rank from the list's order and does not sort by count.
            ranking.Add(i == playerRank ? player : Bot("Bot" + i, 20 - i));
        }
        board.Refresh(ranking);

        Assert.Equal(fourthRow, board.items[3].GameObject.ActiveSelf);
        Assert.True(board.items[0].GameObject.ActiveSelf && board.items[1].GameObject.ActiveSelf && board.items[2].GameObject.ActiveSelf);
        IngameLeaderboardItemController row = fourthRow ? board.items[3] : board.items[playerRank - 1];
        Assert.Equal(playerText, row.text.Content);
        Assert.Equal(1f, row.image.Color.A);
        // Picks a top row that is not the player's: row 1, Bot2 with 18, when the player leads,
        // otherwise row 0, Bot1 with 19.
        IngameLeaderboardItemController other = board.items[playerRank == 1 ? 1 : 0];
        // Lighter than the player's row, yet solid enough for white names over the pale arena.
        Assert.Equal(IngameLeaderboardItemController.BOT_ALPHA, other.image.Color.A);
        Assert.StartsWith(playerRank == 1 ? "2) 18 Bot2" : "1) 19 Bot1", other.text.Content);
    }

    /// <summary>
    /// The first loop shows each count once and may allocate. The second goes through the same five
    /// counts twenty times and must not allocate a byte, so a text for a count already seen has to
    /// be reused.
    /// </summary>
    [Fact]
    public void ACrowdGrowingAndShrinkingBackShowsItsCountWithoutMakingTheTextsAgain()
    {
        using MenuSession game = Playing();
        IngameLeaderboardController board = game.Menu<InGameMenu>().leaderboard;
        UserViewController player = game.Session.player!;
        List<UserViewController> ranking = new() { player };
        int[] counts = { 7, 8, 9, 8, 7 };
        foreach (int count in counts)
        {
            player.data.groupUnitCount = count;
            board.Refresh(ranking);
            Assert.Equal("1) " + count + " Player", board.items[0].text.Content);
        }
        // The checks that build strings by concatenation stay outside the measured loop, since
        // their allocations would be counted too.
        long before = System.GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            player.data.groupUnitCount = counts[i % counts.Length];
            board.Refresh(ranking);
        }
        Assert.Equal(0L, System.GC.GetAllocatedBytesForCurrentThread() - before);
        // A new name is shown at once, with counts it had before.
        player.data.name = "Renamed";
        // The last pass, i = 99, left the count at counts[4], which is 7. Only the name differs
        // now, so a row that compared nothing but the count would keep showing the old name.
        board.Refresh(ranking);
        Assert.Equal("1) 7 Renamed", board.items[0].text.Content);
    }

    /// <summary>
    /// Goes further than reusing known texts: each of the thousand counts from 100 to 1099 is new
    /// to the row, so neither the row nor its shadow may allocate even for a first showing.
    /// </summary>
    [Fact]
    public void EveryNewCountOfARowIsShownWithoutMakingAString()
    {
        using MenuSession game = Playing();
        IngameLeaderboardController board = game.Menu<InGameMenu>().leaderboard;
        UserViewController player = game.Session.player!;
        List<UserViewController> ranking = new() { player };
        List<TextShadow> shadows = new();
        board.GameObject.GetComponentsInChildren(shadows, includeInactive: true);
        TextShadow shadow = shadows[0];
        // Makes sure the first shadow found is the one that copies row 0; otherwise the Sync calls
        // below would measure another text.
        Assert.Same(board.items[0].text, shadow.source);
        player.data.groupUnitCount = 1;
        board.Refresh(ranking);
        // No frames run here, so the shadow is synced by hand. This pass with a count of 1 also
        // gets first-use work done before the measurement, and the later step to four digits must
        // still fit without growing anything.
        shadow.Sync();
        long before = System.GC.GetAllocatedBytesForCurrentThread();
        // Counts never shown before, as a crowd of a thousand passes through them in a fight.
        for (int count = 100; count < 1100; count++)
        {
            player.data.groupUnitCount = count;
            board.Refresh(ranking);
            shadow.Sync();
        }
        Assert.Equal(0L, System.GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("1) 1099 Player", board.items[0].text.Content);
        Assert.Equal("1) 1099 Player", shadow.copy.Content);
    }

    [Fact]
    public void RowNamesAreShownAsTyped()
    {
        using MenuSession game = Playing();
        IngameLeaderboardController board = game.Menu<InGameMenu>().leaderboard;
        UserViewController player = game.Session.player!;
        player.data.name = "<b>Bold</b>";
        player.data.groupUnitCount = 3;
        board.Refresh(new List<UserViewController> { player });
        Text text = board.items[0].text;
        // One single run over the text means that the tags in the name did not split it into
        // styled parts, and the substring must be the whole line with the tags still in it. The
        // "is var" pattern matches whatever it is given and serves only to name the run within the
        // expression.
        Assert.Equal("1) 3 <b>Bold</b>", Assert.Single(text.Runs) is var run ? text.Content.Substring(run.Start, run.Length) : null);
        Assert.False(board.items[1].GameObject.ActiveSelf);
    }

    /// <summary>
    /// The message wraps the name in a colour tag, so markup inside the name could turn bold on or
    /// close the colour early with its own &lt;/color&gt;. Strip must remove the message's tags and
    /// leave the typed ones, no run may be bold, and the first run must still have its colour.
    /// </summary>
    [Fact]
    public void ANameInAMessageIsShownAsTypedInsideItsColour()
    {
        using MenuSession game = Playing();
        Freeze(game);
        IngameConsoleController feed = game.Menu<InGameMenu>().console;
        feed.ResetTexts();
        UserViewController player = game.Session.player!;
        player.data.name = "<b>Evil</b></color>";
        UserUtils.ShowTowerCapturedFeedback(game.GameData, TeamType.NONE, UserUtils.GetUserUIColor(TeamType.BLUE), player.data);
        game.Frame();
        Text slot = feed.texts[0];
        Assert.Equal("<b>Evil</b></color> eleminated!", RichText.Strip(slot.Content));
        Assert.All(slot.Runs, run => Assert.False(run.Bold));
        Assert.True(slot.Runs[0].HasColor);
    }

    /// <summary>
    /// Covers the leaderboard, the indicators and the clock together in a steady state. One user is
    /// put far away so that the indicators have an off-screen user to work on.
    /// </summary>
    [Fact]
    public void TheHudsPerFramePartsAllocateNothingOnceSteady()
    {
        using MenuSession game = Playing();
        InGameMenu hud = game.Menu<InGameMenu>();
        List<UserViewController> ranking = new(game.Session.users);
        ranking.Reverse();
        game.Session.users[1].Transform.Position = new Vector3(0f, 0f, -500f);
        for (int i = 0; i < 3; i++)
        {
            hud.leaderboard.Refresh(ranking);
            hud.indicatorController.UpdateList(game.GameData);
            // The warm-up formats 65.5, 66.5 and 67.5, the same three values that i % 3 gives in
            // the measured loop. A value not formatted here could allocate its string there and
            // fail the test.
            HudClock.Format(65.5f + i);
        }
        long before = System.GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            hud.leaderboard.Refresh(ranking);
            hud.indicatorController.UpdateList(game.GameData);
            HudClock.Split(65.5f, out _, out _);
            HudClock.Format(65.5f + (i % 3));
        }
        Assert.Equal(0L, System.GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Seconds are cut, not rounded: 3599.9 is 59:59. Minutes run on past 59 without an hours part,
    /// so 3725.2 is 62 full minutes (3720) and 5 seconds, or 62:05.
    /// </summary>
    [Theory]
    [InlineData(0f, "0:00")]
    [InlineData(65.5f, "1:05")]
    [InlineData(3599.9f, "59:59")]
    [InlineData(3600f, "60:00")]
    [InlineData(3725.2f, "62:05")]
    public void TheClockReadsMinutesAndTwoDigitSecondsOnBothSidesOfTheFirstHour(float t, string expected)
    {
        Assert.Equal(expected, HudClock.Format(t));
    }

    /// <summary>
    /// On this canvas x is held to 450 either way, y to 870 above and 825 below. The larger offset
    /// reaches its edge and the other keeps its share: (10, 3) gives x = 450 and y = 0.3 * 870 =
    /// 261. The angle comes from that position, not from the raw offset: atan(261 / 450) = 30.11.
    /// Left of centre 180 is taken off, so (-450, 870) gives -62.65 - 180 = -242.65.
    /// </summary>
    [Theory]
    [InlineData(0f, -10f, 0f, -825f, -90f)]
    [InlineData(0f, 10f, 0f, 870f, 90f)]
    [InlineData(10f, 3f, 450f, 261f, 30.11f)]
    [InlineData(-10f, -3f, -450f, -261f, -149.89f)]
    [InlineData(-5f, 5f, -450f, 870f, -242.65f)]
    public void AnIndicatorStandsAMarginInsideTheEdgeTowardsTheUser(float dx, float dz, float x, float y, float angle)
    {
        Vector2 canvas = new(1080f, 1920f);
        Assert.True(IndicatorItemController.Place(new Vector2(dx, dz), canvas, out Vector2 position, out float a));
        Assert.Equal(x, position.X, 2);
        Assert.Equal(y, position.Y, 2);
        Assert.Equal(angle, a, 2);
        // A zero offset has no direction to point in, so Place reports false and its outputs are
        // not to be used.
        Assert.False(IndicatorItemController.Place(Vector2.Zero, canvas, out _, out _));
    }

    [Fact]
    public void AnOffScreenUserGetsAnArrowWithItsCrowdOrMaxAtTheCap()
    {
        using MenuSession game = Playing();
        InGameMenu hud = game.Menu<InGameMenu>();
        SessionData session = game.Session;
        UserViewController player = session.player!;
        UserViewController bot = session.users[1];
        // The indicators match the users by index: items[1] belongs to users[1], the bot, and
        // items[0] to the player, whose arrow stays hidden.
        IndicatorItemController item = hud.indicatorController.items[1];
        ConfigData config = game.GameData.configData;

        bot.Transform.Position = player.Transform.Position + new Vector3(0f, 0f, -400f);
        bot.data.groupUnitCount = 7;
        hud.indicatorController.UpdateList(game.GameData);
        Assert.True(item.GameObject.ActiveSelf);
        Assert.Equal("7", item.unitCount.Content);
        Vector2 canvas = MenuManager.Instance.CanvasSize;
        Assert.Equal(new Vector2(0f, -(canvas.Y / 2f - IndicatorItemController.BOTTOM_MARGIN)), item.rect.AnchoredPosition);
        Assert.Equal(-90f, NormalisedZ(item.arrowContainer), 1);
        Assert.False(hud.indicatorController.items[0].GameObject.ActiveSelf);

        // Lowers the cap to the number of units the bot already holds, which puts it at the cap
        // without adding any. With a time limit on, the same bot shows its number again, as the
        // cap then no longer changes the label.
        config.maxUnitCount = bot.data.units.Count;
        hud.indicatorController.UpdateList(game.GameData);
        Assert.Equal("MAX", item.unitCount.Content);
        config.isLimitedTime = true;
        hud.indicatorController.UpdateList(game.GameData);
        Assert.Equal("7", item.unitCount.Content);

        bot.data.isDead = true;
        hud.indicatorController.UpdateList(game.GameData);
        Assert.False(item.GameObject.ActiveSelf);
    }

    /// <summary>
    /// A failed video must leave the offer open and a watched one must return the session to PLAY.
    /// After about one second of five the image is about 0.8 full, which is (5 - 1) / 5.
    /// </summary>
    [Fact]
    public void TheReviveOfferShowsItsCountdownAndAWatchedVideoRevives()
    {
        using MenuSession game = Playing(c => c.reviveTime = 5f);
        InGameMenu hud = game.Menu<InGameMenu>();
        game.Session.isReviveAppear = true;
        game.Session.SetState(SessionState.REVIVE);
        game.Seconds(1f);
        Assert.True(hud.reviveContainer.ActiveSelf);
        float expected = (5f - game.Session.reviveTimer) / 5f;
        Assert.Equal(expected, hud.reviveCountdownImage.FillAmount, 2);
        Assert.InRange(hud.reviveCountdownImage.FillAmount, 0.75f, 0.85f);

        game.Publisher!.rewardResult = false;
        game.Tap(hud.reviveButton);
        game.Frame();
        Assert.Equal(SessionState.REVIVE, game.Session.GetState());

        game.Publisher.rewardResult = true;
        game.Tap(hud.reviveButton);
        game.Frame();
        // The placement is recorded for each request, whether the video pays out or not, hence two
        // entries for the two taps.
        Assert.Equal(new[] { InGameMenu.REVIVE_PLACEMENT, InGameMenu.REVIVE_PLACEMENT }, game.Publisher.rewardedPlacements);
        Assert.Equal(SessionState.PLAY, game.Session.GetState());
        Assert.True(game.Session.isRevived);
        // The state is back to PLAY already, but the HUD hides the offer in its own update, so one
        // more frame is needed before the container is checked.
        game.Frame();
        Assert.False(hud.reviveContainer.ActiveSelf);
    }

    /// <summary>
    /// The text takes the new total at once while the coins are still flying. With setCoins false
    /// the counter only keeps its own cachedCoins and does not write a number over the HUD's "+3".
    /// Adding zero sets "+0" but leaves the counter hidden.
    /// </summary>
    [Fact]
    public void SessionCoinsShowBesideTheCounterAndTheirFlightLeavesItsNumberAlone()
    {
        using MenuSession game = Playing();
        InGameMenu hud = game.Menu<InGameMenu>();
        Assert.False(hud.coinCounter.GameObject.ActiveSelf);
        game.Session.AddCollectedCoin(0);
        Assert.False(hud.coinCounter.GameObject.ActiveSelf);
        Assert.Equal("+0", hud.coinText.Content);

        game.Session.AddCollectedCoin(3);
        Assert.True(hud.coinCounter.GameObject.ActiveSelf);
        Assert.Equal("+3", hud.coinText.Content);
        Assert.False(hud.coinCounter.setCoins);
        Assert.True(hud.coinCounter.IsCounting);
        Assert.True(game.Until(() => !hud.coinCounter.IsCounting, 3f));
        Assert.Equal(3, hud.coinCounter.cachedCoins);
        Assert.Equal("+3", hud.coinText.Content);
    }

    /// <summary>
    /// The first coin and its finished flight are the warm-up. Three kills at 10 coins each then
    /// bring the total from 1 to 31, and no frame runs between them, so all three flights overlap.
    /// </summary>
    [Fact]
    public void OverlappingCoinFlightsInPlayMakeNoTextAndBuildNoBurst()
    {
        using MenuSession game = Playing();
        InGameMenu hud = game.Menu<InGameMenu>();
        game.Session.AddCollectedCoin(1);
        Assert.True(game.Until(() => !hud.coinCounter.IsCounting, 3f));
        // Kills in quick succession: each flight of ten coins starts while the others fly.
        long before = System.GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 3; i++)
        {
            game.Session.AddCollectedCoin(game.GameData.configData.coinRewardForUserKill);
        }
        // Taken before the checks, which may allocate themselves, and asserted last so that the
        // flights are seen to finish properly first.
        long allocated = System.GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(3, hud.coinCounter.coinSpawners.Count);
        Assert.Equal("+31", hud.coinText.Content);
        Assert.True(game.Until(() => !hud.coinCounter.IsCounting, 3f));
        Assert.Equal(31, hud.coinCounter.cachedCoins);
        Assert.Equal(0L, allocated);
    }

    /// <summary>
    /// A big message starts off-screen at -BANNER_OFF, stands in the middle after 0.3 s and is out
    /// on the other side at +BANNER_OFF after 0.9 s.
    /// </summary>
    [Fact]
    public void TheBannerSaysWhatToDoAndBigMessagesSlideThrough()
    {
        using MenuSession game = Playing();
        InGameMenu hud = game.Menu<InGameMenu>();
        Assert.Equal(InGameMenu.CAPTURE_BANNER, hud.infoContainerText.Content);
        // The session's own banner slides out first.
        game.Seconds(0.6f);

        GameUtils.SendBigMessage("Big news");
        Assert.Equal("Big news", hud.infoContainerText.Content);
        Assert.Equal(-InGameMenu.BANNER_OFF, hud.infoContainer.AnchoredPosition.X);
        game.Seconds(0.3f);
        Assert.Equal(0f, hud.infoContainer.AnchoredPosition.X, 1);
        game.Seconds(0.6f);
        Assert.Equal(InGameMenu.BANNER_OFF, hud.infoContainer.AnchoredPosition.X, 1);

        game.Session.SetState(SessionState.END);
        // The banner's text depends on the mode when a session starts, so the config is changed
        // between the two sessions.
        game.GameData.configData.isLimitedTime = true;
        game.Play();
        Assert.Equal(InGameMenu.LIMITED_TIME_BANNER, hud.infoContainerText.Content);
    }

    [Fact]
    public void RestartEndsTheSessionAndGoesHome()
    {
        using MenuSession game = Playing();
        InGameMenu hud = game.Menu<InGameMenu>();
        Assert.False(hud.restartButton.GameObject.ActiveSelf);
        // The button is hidden in normal play, so the test shows it by hand to have something to
        // tap.
        hud.restartButton.GameObject.SetActive(true);
        game.Tap(hud.restartButton);
        // Read from GameData because MenuSession.Session throws when no session is running.
        Assert.Null(game.GameData.sessionData);
        Assert.IsType<MainMenu>(game.Top);
    }

    /// <summary>
    /// Both drags follow the same path from the same point. Only what lies under the finger at its
    /// start differs: the resume button of the pause menu first, open play the second time.
    /// </summary>
    [Fact]
    public void AFingerThatGoesDownOnTheInterfaceDoesNotSteer()
    {
        using MenuSession game = Playing();
        UserViewController player = game.Session.player!;
        game.Menus.Present<PauseMenu>();
        game.Seconds(0.3f);
        PauseMenu pause = game.Menu<PauseMenu>();
        Vector2 onButton = pause.resumeButton.RectTransform.GetScreenRect().Center;
        Drag(game, onButton, onButton + new Vector2(0f, -150f));
        Assert.Equal(0f, player.data.speed);
        Assert.IsType<PauseMenu>(game.Top);

        // The first drag left the finger down. Tap moves it back onto the button and releases it
        // there, which also frees the pointer for the second drag to start with a new press.
        game.Tap(pause.resumeButton);
        Assert.IsType<InGameMenu>(game.Top);
        Drag(game, onButton, onButton + new Vector2(0f, -150f));
        Assert.True(player.data.speed > 0f);
    }

    /// <summary>
    /// Presses at the start, then moves in ten equal steps with a frame for each. The finger is
    /// still down on return, so the caller can read the player's speed in mid-drag but has to lift
    /// the finger itself.
    /// </summary>
    private static void Drag(MenuSession game, Vector2 from, Vector2 to)
    {
        game.Host.Pointer.Position = from;
        game.Host.Pointer.Down = true;
        game.Frame();
        for (int i = 1; i <= 10; i++)
        {
            game.Host.Pointer.Position = Vector2.Lerp(from, to, i / 10f);
            game.Frame();
        }
    }

    /// <summary>
    /// Brings an angle read as 0 to 360 into the range from -180 to 180, so that 270 compares as
    /// -90.
    /// </summary>
    private static float NormalisedZ(RectTransform rect)
    {
        float z = rect.Transform.LocalEulerAngles.Z;
        return z > 180f ? z - 360f : z;
    }

    /// <summary>
    /// Makes a user that the session does not know; it exists only for the ranking list that a test
    /// hands to the leaderboard.
    /// </summary>
    private static UserViewController Bot(string name, int count)
    {
        UserViewController bot = new GameObject(name).AddComponent<UserViewController>();
        bot.data.name = name;
        bot.data.team = TeamType.RED;
        bot.data.groupUnitCount = count;
        return bot;
    }
}
