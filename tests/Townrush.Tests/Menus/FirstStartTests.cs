/*
 * Opens a real window with the consent question unanswered and follows it to a refusal. A session
 * is played and ended behind the popup to show that no statistics are logged meanwhile, then the
 * refuse button is clicked and the answer is checked in the publisher backend and on disk.
 */
using System.IO;
using Townrush.Engine.Platform;
using Townrush.Publisher;
using Townrush.Session;
using Townrush.UI;

namespace Townrush.Tests.Menus;

/// <summary>The first start in a window: the consent question, asked before anything is kept.</summary>
public sealed class FirstStartTests
{
    [SkippableFact]
    public void TheFirstWindowStartAsksAboutPlayStatisticsAndKeepsNothingBeforeTheAnswer()
    {
        // Must come before the probe and the window, so that the X server already has a lasting
        // client when they connect.
        DisplayKeepAlive.Hold();
        Skip.IfNot(DisplayProbe.IsAvailable(out string reason), "no display for the window test: " + reason);
        using WindowedGame game = new(answerConsent: false);
        ConsentPopup popup = Engine.Scene.Scene.Current.FindObjectOfType<ConsentPopup>(includeInactive: true)!;
        Assert.True(popup.IsAsking);
        Assert.Equal(ConsentPopup.QUESTION, popup.body.Content);
        Assert.True(popup.allowButton.GameObject.ActiveInHierarchy && popup.refuseButton.GameObject.ActiveInHierarchy);
        Assert.False(popup.analyticsToggle.GameObject.ActiveInHierarchy);

        // A session played behind the question leaves no line.
        Main.Instance.Play(false);
        game.Seconds(0.5f);
        game.Session!.SetState(SessionState.END);
        string log = Path.Combine(game.DataFolder, AnalyticsLog.FILE_NAME);
        // Passes when the log is missing and also when it exists but is empty.
        Assert.False(File.Exists(log) && File.ReadAllLines(log).Length > 0);

        game.Seconds(0.3f);
        game.Click(popup.refuseButton);
        Assert.False(popup.IsShowing);
        LocalPublisherBackend backend = Assert.IsType<LocalPublisherBackend>(PublisherServices.Backend);
        // Answered and allowed are separate flags: a refusal sets the first and leaves the second
        // false.
        Assert.True(backend.ConsentAnswered);
        Assert.False(backend.AnalyticsConsent);
        Assert.Contains("\"analytics_consent\": \"false\"", File.ReadAllText(Path.Combine(game.DataFolder, "prefs.json")));
    }
}
