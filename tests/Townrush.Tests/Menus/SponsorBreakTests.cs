/*
 * Follows the sponsor break, the overlay that the local publisher backend shows for a rewarded
 * video, from the request to its callback. Both tests start a MenuSession with the local
 * publisher, open the break through PublisherServices or the revive button, and step frames so
 * that the countdown runs and the waiting answer is delivered. The first checks the callback after
 * a skip and after a collect. The second checks that the session stands still meanwhile.
 */
using System.Collections.Generic;
using Townrush.Engine.Loop;
using Townrush.Publisher;
using Townrush.Session;
using Townrush.UI;

namespace Townrush.Tests.Menus;

/// <summary>The stand-alone rewarded video through the game's own local backend.</summary>
public sealed class SponsorBreakTests
{
    private static SponsorBreakOverlay Overlay() => Engine.Scene.Scene.Current.FindObjectOfType<SponsorBreakOverlay>(includeInactive: true)!;

    [Fact]
    public void SkippingFailsCollectingAfterTheCountdownSucceedsAndEachAnswersOnceAfterTheCall()
    {
        using MenuSession game = new(localPublisher: true);
        game.Seconds(0.3f);
        SponsorBreakOverlay overlay = Overlay();
        List<bool> results = new();
        Assert.True(PublisherServices.IsRewardedVideoAvailable());

        PublisherServices.ShowRewardedVideo(results.Add, MainMenu.TOWER_PLACEMENT);
        Assert.True(overlay.IsShowing);
        Assert.False(PublisherServices.IsRewardedVideoAvailable());
        Assert.Equal("Watch for a free house upgrade", overlay.rewardText.Content);
        game.Frame();
        // The button stays hidden while the countdown runs, so the tap below must not earn the
        // reward.
        Assert.False(overlay.collectButton.GameObject.ActiveSelf);
        game.Tap(overlay.collectButton);
        Assert.Empty(results);

        // The second skip must add no second answer. The list is still empty after both, because
        // the answer is delivered in the next frame and not inside OnSkip.
        overlay.OnSkip();
        overlay.OnSkip();
        Assert.Empty(results);
        game.Frame();
        Assert.Equal(new[] { false }, results);
        Assert.False(overlay.GameObject.ActiveSelf);
        Assert.True(PublisherServices.IsRewardedVideoAvailable());

        PublisherServices.ShowRewardedVideo(results.Add, MainMenu.TOWER_PLACEMENT);
        // With about 0.5 s left the text still reads "1", not "0". The 0.6 s that follow pass the
        // end by 0.1 s, which brings up the collect button.
        game.Seconds(SponsorBreakOverlay.COUNTDOWN - 0.5f);
        Assert.Equal("1", overlay.countdownText.Content);
        Assert.False(overlay.collectButton.GameObject.ActiveSelf);
        game.Seconds(0.6f);
        Assert.True(overlay.collectButton.GameObject.ActiveSelf);
        game.Tap(overlay.collectButton);
        game.Frame();
        Assert.Equal(new[] { false, true }, results);
    }

    [Fact]
    public void TheGameStandsStillBehindTheBreakSoAReviveOfferCannotRunOut()
    {
        using MenuSession game = new(localPublisher: true, configure: d => d.configData.reviveTime = 2f);
        game.Play();
        game.Seconds(0.3f);
        SessionData session = game.Session;
        session.isReviveAppear = true;
        session.SetState(SessionState.REVIVE);
        game.Seconds(0.5f);
        InGameMenu hud = game.Menu<InGameMenu>();
        game.Tap(hud.reviveButton);
        SponsorBreakOverlay overlay = Overlay();
        Assert.True(overlay.IsShowing);
        Assert.Equal(InGameMenu.REVIVE_PLACEMENT, overlay.Placement);
        // Taken with the break already open. Both values are compared exactly later, so not even
        // one fixed step may run during the countdown.
        long steps = Time.FixedStepCount;
        float reviveTimer = session.reviveTimer;
        game.Seconds(SponsorBreakOverlay.COUNTDOWN + 0.2f);
        Assert.Equal(steps, Time.FixedStepCount);
        Assert.Equal(reviveTimer, session.reviveTimer);
        Assert.Equal(SessionState.REVIVE, session.GetState());

        game.Tap(overlay.collectButton);
        game.Frame();
        Assert.Equal(SessionState.PLAY, session.GetState());
        game.Frame(3);
        Assert.True(Time.FixedStepCount > steps);
    }
}
