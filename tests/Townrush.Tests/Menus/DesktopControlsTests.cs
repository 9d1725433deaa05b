/*
 * Drives the game's menus through scripted keys, gamepad, pointer and window state, and checks
 * focus, pausing and steering. Tests put a ScriptedInput in the static Input.Override, either
 * directly or wrapped in a KeyboardStick when the stick or arrows should act as a finger drag.
 * They then advance a MenuSession by frames or seconds and look at its top menu and session. Input
 * set between frames takes effect only when the next frame runs, so each tap is followed by at
 * least one.
 */
using System;
using System.IO;
using System.Numerics;
using Townrush.Core;
using Townrush.Engine.Input;
using Townrush.Engine.Loop;
using Townrush.Engine.Platform;
using Townrush.Engine.UI;
using Townrush.Feedback;
using Townrush.Publisher;
using Townrush.Session;
using Townrush.Tests.Core;
using Townrush.UI;
using Townrush.View;

namespace Townrush.Tests.Menus;

/// <summary>Pause, the window going to the background, the keys and the gamepad in the menus and in play.</summary>
public sealed class DesktopControlsTests
{
    /// <summary>
    /// Returns a game already 0.3 s into a session. The caller owns it and must dispose it.
    /// </summary>
    private static MenuSession Playing(string? folder = null, bool localPublisher = false)
    {
        MenuSession game = new(folder, localPublisher);
        game.Play();
        game.Seconds(0.3f);
        return game;
    }

    /// <summary>
    /// Installs the keys without the KeyboardStick wrapper, for tests that only use keys as menu
    /// commands.
    /// </summary>
    private static ScriptedInput Keys()
    {
        ScriptedInput keys = new();
        Input.Override = keys;
        return keys;
    }

    /// <summary>What must not move while the game stands still.</summary>
    private static (float timer, long steps, Vector3 player) Snapshot(MenuSession game) =>
        (game.Session.timer, Time.FixedStepCount, game.Session.player!.Transform.Position);

    /// <summary>
    /// The rows mix devices on purpose: a session paused with one key can be resumed with another.
    /// Key.NONE stands for pausing by a tap on the on-screen button.
    /// </summary>
    [Theory]
    [InlineData(Key.ESCAPE, Key.ESCAPE)]
    [InlineData(Key.P, Key.P)]
    [InlineData(Key.PAD_START, Key.PAD_B)]
    [InlineData(Key.NONE, Key.PAD_START)]
    public void PausingStandsTheSessionStillUntilResumed(Key pause, Key resume)
    {
        using MenuSession game = Playing();
        ScriptedInput keys = Keys();
        // The stick stays pushed to the right through the pause, so the player would visibly move
        // if the session kept stepping.
        keys.Stick = new Vector2(1f, 0f);
        Input.Override = new KeyboardStick(keys);
        game.Seconds(1f);
        AudioService audio = ServiceLocator.GetService<AudioService>();
        Assert.True(audio.musicAudioSource!.IsPlaying);
        if (pause == Key.NONE)
        {
            // The stick's finger lifts first, so the tap is a fresh press on the button.
            Input.Override = null;
            game.Frame();
            game.Tap(game.Menu<InGameMenu>().pauseButton);
            Input.Override = new KeyboardStick(keys);
        }
        else
        {
            keys.Tap(pause);
            game.Frame();
        }
        Assert.IsType<PauseMenu>(game.Top);
        Assert.True(game.App.GamePaused);
        var before = Snapshot(game);
        // Ten seconds of frames must leave the timer, the fixed step count and the position
        // exactly equal, so not even one step may slip through.
        game.Seconds(10f);
        Assert.Equal(before, Snapshot(game));
        Assert.False(audio.musicAudioSource.IsPlaying);

        keys.Tap(resume);
        game.Frame();
        Assert.IsType<InGameMenu>(game.Top);
        Assert.False(game.App.GamePaused);
        game.Seconds(0.5f);
        var after = Snapshot(game);
        // Half a second was run, and asking for just over 0.4 s leaves room for the frame and step
        // boundaries around the resume.
        Assert.True(after.timer > before.timer + 0.4f);
        Assert.NotEqual(before.player, after.player);
        Assert.True(audio.musicAudioSource.IsPlaying);
    }

    [Fact]
    public void ArrowsInThePauseMenuMoveTheFocusAndNeitherSteerNorPressAButton()
    {
        using MenuSession game = Playing();
        ScriptedInput keys = new();
        Input.Override = new KeyboardStick(keys);
        keys.Tap(Key.ESCAPE);
        game.Frame();
        game.Seconds(0.3f);
        PauseMenu pause = Assert.IsType<PauseMenu>(game.Top);
        UserViewController player = game.Session.player!;
        Quaternion facing = player.Transform.Rotation;
        foreach (Key arrow in new[] { Key.DOWN, Key.RIGHT, Key.UP, Key.LEFT })
        {
            // Each arrow is held for ten frames and then released for two, so the next one counts
            // as a new press and held keys have time to show any steering.
            keys.Hold(arrow);
            game.Frame(10);
            // No virtual finger either: it would press whatever button lies at the middle of the screen.
            Assert.False(Input.PointerHeld);
            keys.Release(arrow);
            game.Frame(2);
        }
        Assert.Same(pause, game.Top);
        Assert.Equal(facing, player.Transform.Rotation);
        Assert.Equal(0f, player.data.speed);
        // A focused control proves that the arrows did reach the menu, so the unchanged facing is
        // not merely the result of lost input.
        Assert.NotNull(Engine.Scene.Scene.Current.FindObjectOfType<MenuKeys>()!.Navigator.Focused);

        // A finger held through the pause is lifted for the game: moved about over the menu it steers nothing,
        // and the crowd does not run on at resume.
        keys.Tap(Key.ESCAPE);
        game.Frame();
        Vector2 middle = new(Screen.Width * 0.5f, Screen.Height * 0.75f);
        keys.Position = middle;
        keys.Down = true;
        game.Frame();
        // Dragging 120 pixels from where the finger went down is enough to set the player moving,
        // which the pause below then has to stop.
        keys.Position = middle + new Vector2(120f, 0f);
        game.Frame(3);
        Assert.True(player.data.speed > 0f);
        keys.Tap(Key.P);
        game.Frame(2);
        Assert.IsType<PauseMenu>(game.Top);
        Assert.Equal(0f, player.data.speed);
        facing = player.Transform.Rotation;
        // The finger is still down and now lies in a new direction from its start, so a drag that
        // had survived the pause would turn the player.
        keys.Position = middle + new Vector2(0f, 150f);
        game.Frame(3);
        Assert.Equal(facing, player.Transform.Rotation);
        Assert.Equal(0f, player.data.speed);
    }

    [Fact]
    public void PlayingAfterHomeReplacesTheSessionLeftBehindTheMainMenu()
    {
        using MenuSession game = Playing();
        MonoService mono = ServiceLocator.GetService<Mono>().Service;
        // Counted while exactly one session runs, as the baseline for the check at the end.
        int listeners = mono.FixedUpdateListenerCount;
        SessionData first = game.Session;
        game.Menus.Present<PauseMenu>();
        game.Seconds(0.3f);
        game.Tap(game.Menu<PauseMenu>().homeButton);
        Assert.IsType<MainMenu>(game.Top);
        // Going home leaves the session object in place and lifts the pause. The session is
        // replaced only when Play is pressed again.
        Assert.Same(first, game.Session);
        Assert.False(game.App.GamePaused);

        game.Seconds(0.3f);
        game.Tap(game.Menu<MainMenu>().playButton);
        Assert.IsType<InGameMenu>(game.Top);
        Assert.NotSame(first, game.Session);
        // One session steps: the one left behind was torn down, not kept running beside the new one.
        Assert.Equal(listeners, mono.FixedUpdateListenerCount);
    }

    [Fact]
    public void TheReviveCountdownWaitsBehindThePauseMenu()
    {
        using MenuSession game = Playing();
        // A revive time of 100 s cannot run out during the few seconds of this test, so the state
        // does not change by itself.
        game.GameData.configData.reviveTime = 100f;
        game.Session.isReviveAppear = true;
        game.Session.SetState(SessionState.REVIVE);
        game.Seconds(0.5f);
        ScriptedInput keys = Keys();
        keys.Tap(Key.ESCAPE);
        game.Frame();
        Assert.IsType<PauseMenu>(game.Top);
        float revive = game.Session.reviveTimer;
        // Must be above zero, otherwise the equality below could compare a countdown that was not
        // running.
        Assert.True(revive > 0f);
        game.Seconds(3f);
        Assert.Equal(revive, game.Session.reviveTimer);
    }

    [Fact]
    public void GoingToTheBackgroundSavesAndPausesASessionButMenusJustWait()
    {
        using TempFolder folder = new();
        using MenuSession game = Playing(folder.Path, localPublisher: true);
        // A distinctive amount that can be searched for in the saved file.
        game.Profile.AddSoftCurrency(4321);
        game.Host.Paused = true;
        game.Frame();
        // One frame after the window goes away the amount is already on disk, without any quit or
        // shutdown.
        Assert.Contains("4321", File.ReadAllText(Path.Combine(folder.Path, "prefs.json")));
        Assert.IsType<PauseMenu>(game.Top);
        float timer = game.Session.timer;
        game.Seconds(2f);
        // Back in front: the pause menu is what the player finds, and the session still waits for it.
        game.Host.Paused = false;
        game.Seconds(2f);
        Assert.IsType<PauseMenu>(game.Top);
        Assert.Equal(timer, game.Session.timer);

        game.Tap(game.Menu<PauseMenu>().resumeButton);
        // Ending the session brings back the main menu. From here the same trip to the background
        // must neither open a pause menu nor set the pause flag.
        game.Session.SetState(SessionState.END);
        Assert.IsType<MainMenu>(game.Top);
        game.Host.Paused = true;
        game.Seconds(1f);
        Assert.IsType<MainMenu>(game.Top);
        Assert.False(game.App.GamePaused);
        game.Host.Paused = false;
        game.Frame();
    }

    [Fact]
    public void TheSponsorBreakCountdownWaitsWhileTheWindowIsAway()
    {
        using MenuSession game = Playing(localPublisher: true);
        // Long enough that the revive offer does not expire while the sponsor break is being
        // watched.
        game.GameData.configData.reviveTime = 100f;
        game.Session.isReviveAppear = true;
        game.Session.SetState(SessionState.REVIVE);
        game.Seconds(0.5f);
        game.Tap(game.Menu<InGameMenu>().reviveButton);
        SponsorBreakOverlay sponsor = Engine.Scene.Scene.Current.FindObjectOfType<SponsorBreakOverlay>(includeInactive: true)!;
        Assert.True(sponsor.IsShowing);
        game.Seconds(1.2f);
        string shown = sponsor.countdownText.Content;
        game.Host.Paused = true;
        // One second longer than the whole countdown, so it would have finished and shown the
        // collect button had it kept running.
        game.Seconds(SponsorBreakOverlay.COUNTDOWN + 1f);
        Assert.Equal(shown, sponsor.countdownText.Content);
        Assert.False(sponsor.collectButton.GameObject.ActiveInHierarchy);
        game.Host.Paused = false;
        game.Frame();
    }

    [Fact]
    public void KeysMoveAVisibleFocusPressItAndEscapeGoesBack()
    {
        using MenuSession game = new();
        game.Seconds(0.3f);
        ScriptedInput keys = Keys();
        MenuKeys menuKeys = Engine.Scene.Scene.Current.FindObjectOfType<MenuKeys>()!;
        FocusNavigator focus = menuKeys.Navigator;
        // Nothing is focused and the ring stays hidden until a navigation key is used, so mouse
        // and touch players do not see it.
        Assert.Null(focus.Focused);
        Assert.False(menuKeys.ring.GameObject.ActiveSelf);

        keys.Tap(Key.TAB);
        game.Frame();
        Selectable first = Assert.IsAssignableFrom<Selectable>(focus.Focused);
        Assert.True(menuKeys.ring.GameObject.ActiveSelf);
        Rect ring = menuKeys.ring.CanvasRect;
        Rect target = first.RectTransform.CanvasRect;
        // The ring must surround the control on all four sides, not just coincide with it.
        Assert.True(ring.X < target.X && ring.Y < target.Y && ring.XMax > target.XMax && ring.YMax > target.YMax);

        // Tab visits every control once and wraps; Shift+Tab steps back.
        int count = focus.Controls.Count;
        Assert.True(count >= 3);
        // As many tabs as there are controls lead from the first one back to itself, for example
        // three tabs with three controls.
        keys.Tap(Key.TAB, count);
        game.Frame();
        Assert.Same(first, focus.Focused);
        keys.Hold(Key.LEFT_SHIFT);
        keys.Tap(Key.TAB);
        game.Frame();
        keys.Release(Key.LEFT_SHIFT);
        Assert.True(focus.Controls[count - 1] == focus.Focused, $"{focus.Focused?.GameObject.Name} after Shift+Tab; last is {focus.Controls[count - 1].GameObject.Name} of {count}, first {first.GameObject.Name}");
        // Wraps forward from the last control to the first, so the downward move starts from a
        // known place.
        keys.Tap(Key.TAB);
        game.Frame();
        keys.Tap(Key.PAD_DOWN);
        game.Frame();
        // A smaller Y is lower on the canvas, since its Y axis points up.
        Assert.True(focus.Focused!.RectTransform.CanvasRect.Center.Y < first.RectTransform.CanvasRect.Center.Y);

        MainMenu main = game.Menu<MainMenu>();
        Assert.True(focus.Focus(main.optionsButton));
        keys.Tap(Key.ENTER);
        game.Seconds(0.3f);
        SettingsMenu settings = Assert.IsType<SettingsMenu>(game.Top);
        // Opening another menu drops the focus, so a key press cannot act on a control of the menu
        // underneath.
        Assert.Null(focus.Focused);
        focus.Focus(settings.musicBtn);
        keys.Tap(Key.SPACE);
        game.Frame();
        Assert.True(ServiceLocator.GetService<AudioService>().isMusicMuted);
        keys.Tap(Key.PAD_B);
        game.Frame();
        Assert.Same(main, game.Top);
    }

    [Fact]
    public void EscapeOnTheMainMenuAsksBeforeQuittingAndQuittingSaves()
    {
        using TempFolder folder = new();
        // Disposed by hand instead of with using, because the saved file is read after the game
        // has shut down. The folder is released only at the end of the method and so outlives that
        // read.
        MenuSession game = new(folder.Path);
        try
        {
            game.Seconds(0.3f);
            ScriptedInput keys = Keys();
            keys.Tap(Key.ESCAPE);
            game.Seconds(0.3f);
            QuitMenu quit = Assert.IsType<QuitMenu>(game.Top);
            Assert.Equal("Quit Townrush?", QuitMenu.QUESTION);
            // A second Escape closes the question and counts as a no, so the game must not have
            // asked to quit.
            keys.Tap(Key.ESCAPE);
            game.Frame();
            Assert.IsType<MainMenu>(game.Top);
            Assert.False(game.App.QuitRequested);

            keys.Tap(Key.ESCAPE);
            game.Seconds(0.3f);
            Engine.Scene.Scene.Current.FindObjectOfType<MenuKeys>()!.Navigator.Focus(quit.quitButton);
            // Added just before the quit is confirmed, so the file can only contain it if quitting
            // saves.
            game.Profile.AddSoftCurrency(777);
            keys.Tap(Key.PAD_A);
            game.Frame();
            Assert.True(game.App.QuitRequested);
        }
        finally
        {
            game.Dispose();
        }
        Assert.Contains("777", File.ReadAllText(Path.Combine(folder.Path, "prefs.json")));
    }

    /// <summary>
    /// Half a stick counts as a drag of 75 pixels, so its share is (75 - 40) / 110 = 0.318 and its
    /// speed 2 + 11 * 0.318, about 5.5. A push of 0.2 is 30 pixels, inside the dead zone. The value
    /// -1 marks a row where the player stands still and the heading is not checked. Negative Y is
    /// up, heading 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 90f, 1f)]
    [InlineData(0f, -0.5f, 0f, 0.318f)]
    [InlineData(-1f, 0f, 270f, 1f)]
    [InlineData(0.2f, 0f, -1f, -1f)]
    public void TheGamepadStickSteersAsADragOfItsDirectionAndLength(float x, float y, float heading, float speedShare)
    {
        using MenuSession game = new(configure: data =>
        {
            // Fixed speeds keep the expected numbers independent of the game's own configuration:
            // 2 at the edge of the dead zone and 13 at full push, a span of 11.
            data.configData.minPlayerSpeed = 2f;
            data.configData.maxPlayerSpeed = 13f;
        });
        game.Play();
        game.Seconds(0.3f);
        ScriptedInput pad = new() { Stick = new Vector2(x, y) };
        Input.Override = new KeyboardStick(pad);
        game.Frame(3);
        UserData player = game.Session.player!.data;
        // 40 reference pixels of dead zone, full speed at 150: share = (|v| - 40) / 110.
        // Inside the dead zone the player keeps standing.
        Assert.Equal(speedShare < 0f ? 0f : 2f + (11f * speedShare), player.speed, 1);
        if (heading >= 0f)
        {
            Assert.Equal(heading, game.Session.player.Transform.EulerAngles.Y, 1);
        }
        // Centring the stick must stop the player completely, not leave it at the minimum speed of
        // 2.
        pad.Stick = Vector2.Zero;
        game.Frame(2);
        Assert.Equal(0f, player.speed);
    }
}
