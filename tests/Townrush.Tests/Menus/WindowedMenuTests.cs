/*
 * Drives the whole game through WindowedGame, by clicking controls where they are drawn and
 * stepping frames until the expected menu is on top. One test walks from the main menu through
 * play, revive, sponsor break and end screen to the settings, and takes a picture at each stop.
 * The other plays a timed session and follows the player's name and coins through it. The steps
 * build on one another, so a menu that fails to appear ends the test there.
 */
using System.IO;
using Townrush.Engine.Input;
using Townrush.Engine.Platform;
using Townrush.Engine.Scene;
using Townrush.Feedback;
using Townrush.Session;
using Townrush.UI;
using Townrush.View;

namespace Townrush.Tests.Menus;

/// <summary>
/// The real menus in a real 540 x 960 window: a picture of every screen kept in the test output's "screenshots"
/// folder, and one whole session played through the menus by clicks.
/// </summary>
public sealed class WindowedMenuTests
{
    /// <summary>
    /// Must run before a WindowedGame is made, because its constructor opens the window. Without a
    /// display the skip leaves the test at once, and SkippableFact reports it as skipped with the
    /// reason instead of failed.
    /// </summary>
    private static void SkipWithoutDisplay()
    {
        DisplayKeepAlive.Hold();
        Skip.IfNot(DisplayProbe.IsAvailable(out string reason), "no display for the window test: " + reason);
    }

    [SkippableFact]
    public void EveryScreenIsDrawnAt540x960()
    {
        SkipWithoutDisplay();
        using WindowedGame game = new();
        MainMenu main = game.Menus.GetMenu<MainMenu>()!;
        game.Seconds(0.5f);
        Assert.Same(main, game.Top);
        AssertShot(game.Shot("main_menu"));

        game.Click(main.playButton);
        Assert.IsType<InGameMenu>(game.Top);
        SessionData session = game.Session!;
        game.Seconds(0.3f);
        // The 20 s are a limit and not a fixed time: steering ends as soon as one more house is
        // taken or the session leaves PLAY.
        game.SteerToNearestHouse(20f);
        game.Seconds(1.2f);
        AssertShot(game.Shot("hud"));

        // Emptying the crowd by hand brings the revive offer without depending on how a fight
        // goes.
        KillPlayersCrowd(session);
        Assert.True(game.Until(() => session.GetState() == SessionState.REVIVE, 2f));
        game.Seconds(0.6f);
        AssertShot(game.Shot("revive_offer"));

        InGameMenu hud = game.Menus.GetMenu<InGameMenu>()!;
        game.Click(hud.reviveButton);
        game.Seconds(1f);
        SponsorBreakOverlay sponsor = Find<SponsorBreakOverlay>();
        Assert.True(sponsor.IsShowing);
        AssertShot(game.Shot("sponsor_break"));
        // One second has passed since the revive click, so waiting the full countdown again makes
        // sure that the collect button is there to be clicked.
        game.Seconds(SponsorBreakOverlay.COUNTDOWN);
        game.Click(sponsor.collectButton);
        Assert.True(game.Until(() => session.GetState() == SessionState.PLAY, 1f));
        game.Seconds(1f);

        // A second empty crowd ends the session without an offer.
        KillPlayersCrowd(session);
        Assert.True(game.Until(() => game.Top is EndGameMenu, 5f));
        game.Seconds(2.5f);
        AssertShot(game.Shot("end_screen"));

        EndGameMenu end = game.Menus.GetMenu<EndGameMenu>()!;
        game.Click(end.continueButton);
        Assert.True(game.Until(() => game.Top is MainMenu, 5f));
        game.Seconds(0.5f);
        game.Click(main.optionsButton);
        game.Seconds(0.5f);
        Assert.IsType<SettingsMenu>(game.Top);
        AssertShot(game.Shot("settings"));
    }

    [SkippableFact]
    public void OneSessionIsPlayedThroughTheRealMenusByClicks()
    {
        SkipWithoutDisplay();
        using WindowedGame game = new(seed: 5, cohort: "Limited_Time");
        MainMenu main = game.Menus.GetMenu<MainMenu>()!;
        game.Seconds(0.5f);
        Assert.Same(main, game.Top);
        // A short countdown, so the timed mode ends the session on its own.
        game.GameData.configData.countdownTimer = 8f;

        game.Click(main.userNameInputField);
        Assert.True(main.userNameInputField.IsFocused);
        // Six presses have to clear the name that is already in the field. A letter left over
        // would make the comparison of the stored name fail.
        for (int i = 0; i < 6; i++)
        {
            game.Pointer.Press(Key.BACKSPACE);
            game.Frame(2);
        }
        // The text looks like markup on purpose: it must reach the player data and the session's
        // player unchanged.
        game.Pointer.Type("Ann<b>");
        game.Frame();
        game.Pointer.Press(Key.ENTER);
        game.Frame();
        Assert.Equal("Ann<b>", game.GameData.playerData.name);

        // Read before play, so that the coins won can be told apart from those already owned.
        int balance = game.GameData.playerData.softCurrency;
        game.Click(main.playButton);
        Assert.IsType<InGameMenu>(game.Top);
        SessionData session = game.Session!;
        Assert.Equal("Ann<b>", session.player!.data.name);
        game.Seconds(0.3f);
        // The 0.3 s above and at most 7 s of steering fit into the 8 s countdown. The rest of it
        // runs out in the wait below.
        game.SteerToNearestHouse(7f);

        Assert.True(game.Until(() => game.Top is EndGameMenu, 12f), "the end screen did not come");
        int won = session.collectedCoin;
        // The coins are already paid in when the end screen is on top. A balance of 100 with 30
        // collected must read 130 here, and the main menu must show the same number later.
        Assert.Equal(balance + won, game.GameData.playerData.softCurrency);
        EndGameMenu end = game.Menus.GetMenu<EndGameMenu>()!;
        game.Seconds(2.2f);
        game.Click(end.continueButton);
        Assert.True(game.Until(() => game.Top is MainMenu, 6f), "continue did not lead home");
        Assert.Null(game.Session);
        game.Seconds(0.5f);
        Assert.Equal((balance + won).ToString(System.Globalization.CultureInfo.InvariantCulture), main.coinCounter.text!.Content);

        game.Click(main.optionsButton);
        game.Seconds(0.4f);
        SettingsMenu settings = game.Menus.GetMenu<SettingsMenu>()!;
        Assert.Same(settings, game.Top);
        game.Click(settings.musicBtn);
        Assert.True(Townrush.Core.ServiceLocator.GetService<AudioService>().isMusicMuted);
        game.Click(settings.closeBtn);
        Assert.Same(main, game.Top);
        // The virtual display has no sound card; nothing else may go wrong.
        Assert.All(game.Log.Problems, problem => Assert.Contains("no audio device", problem));
    }

    /// <summary>
    /// Looks among inactive objects too, since an overlay may be hidden when it is asked for. The
    /// caller must be sure that one exists, because a missing one comes back as null.
    /// </summary>
    private static T Find<T>() where T : class => Scene.Current.FindObjectOfType<T>(includeInactive: true)!;

    /// <summary>
    /// Marks the living units dead and hands them to the session's list of destroyed units. The
    /// session reacts in later frames, so callers wait with Until afterwards. Units that are
    /// already dead are passed over, so none is listed a second time.
    /// </summary>
    private static void KillPlayersCrowd(SessionData session)
    {
        foreach (UnitViewController unit in session.player!.data.units)
        {
            if (!unit.data.isDead)
            {
                unit.data.isDead = true;
                session.destroyedUnitList.Add(unit);
            }
        }
    }

    private static void AssertShot(string path)
    {
        Assert.True(File.Exists(path), "no screenshot at " + path);
        // A picture of one plain colour compresses to far less than 10,000 bytes, so the size
        // tells a drawn screen from an empty one.
        Assert.True(new FileInfo(path).Length > 10_000, "a nearly empty screenshot at " + path);
    }
}
