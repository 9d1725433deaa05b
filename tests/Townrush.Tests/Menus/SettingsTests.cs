/*
 * Works the settings, pause and consent menus through taps, and checks both what the switches show
 * and what the services and files hold. Tests about lasting choices run two sessions one after the
 * other on the same temporary folder, so the second can know only what the first one saved. Open
 * and PlayAndEnd are the shared routes: both start from the main menu on top and wait for its fade
 * before tapping. The consent test uses the local publisher backend, as it reads the analytics
 * file that backend writes.
 */
using System.IO;
using Townrush.Core;
using Townrush.Feedback;
using Townrush.Publisher;
using Townrush.Session;
using Townrush.Tests.Core;
using Townrush.UI;

namespace Townrush.Tests.Menus;

public sealed class SettingsTests
{
    /// <summary>
    /// Needs the main menu on top. The first wait lets its button accept taps, the second does the
    /// same for the switches of the returned menu.
    /// </summary>
    private static SettingsMenu Open(MenuSession game)
    {
        game.Seconds(0.3f);
        game.Tap(game.Menu<MainMenu>().optionsButton);
        game.Seconds(0.3f);
        return Assert.IsType<SettingsMenu>(game.Top);
    }

    [Fact]
    public void SwitchesTurnedOffStayOffAcrossARestart()
    {
        using TempFolder folder = new();
        // The block disposes the first session before the second opens the same folder.
        using (MenuSession first = new(folder.Path))
        {
            SettingsMenu settings = Open(first);
            // With an empty folder the three switches start on, so the two taps below turn music
            // and haptics off and leave effects as the control.
            Assert.True(settings.musicBtn.IsOn && settings.sfxBtn.IsOn && settings.hapticBtn.IsOn);
            first.Tap(settings.musicBtn);
            first.Tap(settings.hapticBtn);
            Assert.True(ServiceLocator.GetService<AudioService>().isMusicMuted);
            Assert.False(first.Profile.useHaptic);
            first.Tap(settings.closeBtn);
            Assert.IsType<MainMenu>(first.Top);
        }
        using MenuSession second = new(folder.Path);
        SettingsMenu again = Open(second);
        Assert.False(again.musicBtn.IsOn);
        Assert.True(again.sfxBtn.IsOn);
        Assert.False(again.hapticBtn.IsOn);
        Assert.True(ServiceLocator.GetService<AudioService>().isMusicMuted);
        Assert.False(ServiceLocator.GetService<HapticService>().GetActive());
    }

    [Fact]
    public void EachOpeningShowsTheSwitchesAsTheServicesHoldThem()
    {
        using MenuSession game = new();
        SettingsMenu settings = Open(game);
        game.Tap(settings.closeBtn);
        // Changed through the services while the menu is closed, so its switches are out of date
        // until it opens again.
        ServiceLocator.GetService<AudioService>().MuteEffects(true);
        ServiceLocator.GetService<HapticService>().SetActive(false);
        game.Seconds(0.3f);
        game.Tap(game.Menu<MainMenu>().optionsButton);
        // Read straight after the tap on the same menu instance, so the switches must be refreshed
        // while it opens, not after its fade.
        Assert.False(settings.sfxBtn.IsOn);
        Assert.False(settings.hapticBtn.IsOn);
        Assert.True(settings.musicBtn.IsOn);
        // Reading the services back wrote the same values: nothing changed.
        Assert.True(ServiceLocator.GetService<AudioService>().isEffectsMuted);
    }

    [Fact]
    public void ClosingReturnsToAMainMenuThatStillWorks()
    {
        using MenuSession game = new();
        SettingsMenu settings = Open(game);
        MainMenu main = game.Menu<MainMenu>();
        // The main menu is still visible under the popup but must not react, so no session may be
        // created.
        game.Tap(main.playButton);
        Assert.Null(game.GameData.sessionData);
        game.Tap(settings.gdprBtn);
        Assert.Equal(1, game.Publisher!.consentScreens);
        game.Tap(settings.closeBtn);
        Assert.Same(main, game.Top);
        // Tapped without a wait: closing the popup gives input back to the main menu at once.
        game.Tap(main.playButton);
        Assert.IsType<InGameMenu>(game.Top);
    }

    [Fact]
    public void ThePauseMenuClosesOnResumeAndRestartAndHomeLeavesTheSessionRunning()
    {
        using MenuSession game = new();
        game.Play();
        // Asking for the menu builds it if needed, so its buttons can be listed before it is first
        // presented.
        PauseMenu pause = game.Menu<PauseMenu>();
        foreach (Engine.UI.Button button in new[] { pause.resumeButton, pause.restartButton })
        {
            game.Menus.Present<PauseMenu>();
            game.Seconds(0.3f);
            game.Tap(button);
            Assert.IsType<InGameMenu>(game.Top);
        }
        game.Menus.Present<PauseMenu>();
        game.Seconds(0.3f);
        game.Tap(pause.homeButton);
        Assert.IsType<MainMenu>(game.Top);
        // Home changes only the menu on top; the session data is still there behind the main menu.
        Assert.NotNull(game.GameData.sessionData);
    }

    [Fact]
    public void TheConsentPopupStoresTheChoiceAndNoAnalyticsLineIsWrittenWithoutIt()
    {
        using TempFolder folder = new();
        string file = Path.Combine(folder.Path, AnalyticsLog.FILE_NAME);
        using (MenuSession game = new(folder.Path, localPublisher: true))
        {
            LocalPublisherBackend backend = Assert.IsType<LocalPublisherBackend>(PublisherServices.Backend);
            Assert.True(backend.AnalyticsConsent);
            PlayAndEnd(game);
            // The line count with consent given is the baseline; the same round played later
            // without consent must leave it unchanged.
            int lines = File.ReadAllLines(file).Length;
            Assert.True(lines > 0);

            SettingsMenu settings = Open(game);
            game.Tap(settings.gdprBtn);
            ConsentPopup popup = Scene<ConsentPopup>();
            Assert.True(popup.IsShowing);
            Assert.True(popup.analyticsToggle.IsOn);
            game.Seconds(0.3f);
            game.Tap(popup.analyticsToggle);
            Assert.False(popup.analyticsToggle.IsOn);
            // The choice counts once the popup closes.
            Assert.True(backend.AnalyticsConsent);
            game.Tap(popup.doneButton);
            Assert.False(popup.IsShowing);
            Assert.False(backend.AnalyticsConsent);
            game.Tap(settings.closeBtn);

            PlayAndEnd(game);
            Assert.Equal(lines, File.ReadAllLines(file).Length);
        }
        using MenuSession restarted = new(folder.Path, localPublisher: true);
        // Read from a new session on the same folder, so the refusal must have been saved and not
        // just kept in memory.
        Assert.False(((LocalPublisherBackend)PublisherServices.Backend).AnalyticsConsent);
    }

    /// <summary>
    /// Plays one round from main menu to main menu. Setting END returns to the main menu within the
    /// call, so the check needs no wait and the method can be called again directly.
    /// </summary>
    private static void PlayAndEnd(MenuSession game)
    {
        game.Seconds(0.3f);
        game.Tap(game.Menu<MainMenu>().playButton);
        game.Seconds(0.2f);
        game.Session.SetState(SessionState.END);
        Assert.IsType<MainMenu>(game.Top);
    }

    /// <summary>
    /// Inactive objects are included so that a hidden popup is found too. The result is declared
    /// non-null, so with no such object the caller fails at its first use.
    /// </summary>
    private static T Scene<T>() where T : class => Engine.Scene.Scene.Current.FindObjectOfType<T>(includeInactive: true)!;
}
