/*
 * Exercises the developer options against a live game: what the option catalogue discovers, which
 * GameData field an option reads and writes, and what a change does to the session, the camera and
 * the menus. The options object is shared by the tests and acts on whichever game is running, so
 * most tests boot or start a GameSession first and dispose of it at the end. The fields table
 * reaches the same data without going through the options, so a value written on one side can be
 * checked on the other. Options are found by name, which ties the strings here to the property
 * names.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using System.Reflection;
using Townrush.Core;
using Townrush.Data;
using Townrush.Debug;
using Townrush.Engine.Rendering;
using Townrush.Engine.Scene;
using Townrush.Engine.Tools;
using Townrush.Session;
using Townrush.Tests.Core;
using Townrush.Tests.Harness;
using Townrush.Tests.Session;
using Townrush.UI;

namespace Townrush.Tests.Debug;

public sealed class DebugOptionsTests
{
    /// <summary>
    /// One instance serves the whole class, so anything attached to it, such as an event handler,
    /// outlives a test unless it is taken off again.
    /// </summary>
    private static readonly DebugOptions options = DebugOptions.Current;

    /// <summary>The field of the live data behind each option.</summary>
    private static readonly Dictionary<string, (Func<GameData, object> read, Action<GameData, object> write)> fields = new()
    {
        ["SetLevel"] = (d => d.playerData.level, (d, v) => d.playerData.level = (int)v),
        ["SetUnitLevel"] = (d => d.playerData.unitLevel, (d, v) => d.playerData.unitLevel = (int)v),
        ["SetTowerLevel"] = (d => d.playerData.towerLevel, (d, v) => d.playerData.towerLevel = (int)v),
        ["SetSoftCurrency"] = (d => d.playerData.softCurrency, (d, v) => d.playerData.SetSoftCurrency((int)v)),
        ["IsNewTowerAnim"] = (d => d.configData.isNewTowerUI, (d, v) => d.configData.isNewTowerUI = (bool)v),
        ["NewAnimRadiusAlpha"] = (d => d.configData.towerRadiusAlpha, (d, v) => d.configData.towerRadiusAlpha = (float)v),
        ["SetGameMode"] = (d => d.configData.gameMode, (d, v) => d.configData.gameMode = (GameMode)v),
        ["SetMaxUnitCount"] = (d => d.configData.maxUnitCount, (d, v) => d.configData.maxUnitCount = (int)v),
        ["SetMaxUnitLevel"] = (d => d.configData.maxUnitLevel, (d, v) => d.configData.maxUnitLevel = (int)v),
        ["SetxOffset"] = (d => d.configData.cameraXOffset, (d, v) => d.configData.cameraXOffset = (float)v),
        ["SetyOffset"] = (d => d.configData.cameraYOffset, (d, v) => d.configData.cameraYOffset = (float)v),
        ["SetzOffset"] = (d => d.configData.cameraZOffset, (d, v) => d.configData.cameraZOffset = (float)v),
        ["SetxAngle"] = (d => d.configData.cameraXangle, (d, v) => d.configData.cameraXangle = (float)v),
        ["SetyAngle"] = (d => d.configData.cameraYangle, (d, v) => d.configData.cameraYangle = (float)v),
        ["SetzAngle"] = (d => d.configData.cameraZangle, (d, v) => d.configData.cameraZangle = (float)v),
        ["SetFov"] = (d => d.configData.fov, (d, v) => d.configData.fov = (float)v),
    };

    /// <summary>
    /// The options that take effect only in CameraMode.MANUAL. Each name must also be a key of
    /// fields and stand for a float, because the test below unboxes the value it reads as one.
    /// </summary>
    private static readonly string[] cameraOptions = { "SetxOffset", "SetyOffset", "SetzOffset", "SetxAngle", "SetyAngle", "SetzAngle", "SetFov" };

    [Theory]
    [InlineData("SetLevel", "Player", DevOptionKind.INT, float.NaN, float.NaN)]
    [InlineData("SetUnitLevel", "Player", DevOptionKind.INT, float.NaN, float.NaN)]
    [InlineData("SetTowerLevel", "Player", DevOptionKind.INT, float.NaN, float.NaN)]
    [InlineData("SetSoftCurrency", "Player", DevOptionKind.INT, float.NaN, float.NaN)]
    [InlineData("IsNewTowerAnim", "Level", DevOptionKind.BOOL, float.NaN, float.NaN)]
    [InlineData("NewAnimRadiusAlpha", "Level", DevOptionKind.FLOAT, 0f, 1f)]
    [InlineData("SetGameMode", "Config", DevOptionKind.CHOICE, float.NaN, float.NaN)]
    [InlineData("SetMaxUnitCount", "Config", DevOptionKind.INT, float.NaN, float.NaN)]
    [InlineData("SetMaxUnitLevel", "Config", DevOptionKind.INT, float.NaN, float.NaN)]
    [InlineData("SetxOffset", "Camera", DevOptionKind.FLOAT, 0f, 1000f)]
    [InlineData("SetyOffset", "Camera", DevOptionKind.FLOAT, 0f, 1000f)]
    [InlineData("SetzOffset", "Camera", DevOptionKind.FLOAT, 0f, 1000f)]
    [InlineData("SetxAngle", "Camera", DevOptionKind.FLOAT, -180f, 180f)]
    [InlineData("SetyAngle", "Camera", DevOptionKind.FLOAT, -180f, 180f)]
    [InlineData("SetzAngle", "Camera", DevOptionKind.FLOAT, -180f, 180f)]
    [InlineData("SetFov", "Camera", DevOptionKind.FLOAT, 0f, 1000f)]
    [InlineData("Endgame", null, DevOptionKind.ACTION, float.NaN, float.NaN)]
    public void ThePanelFindsEachOptionWithItsCategoryTypeAndRange(string name, string? category, DevOptionKind kind, float min, float max)
    {
        DevOption option = Option(name);
        Assert.Equal(category, option.Category);
        Assert.Equal(kind, option.Kind);
        // NaN in a row means that no range is expected. Only min is examined, so a row has to give
        // both bounds or neither.
        Assert.Equal(!float.IsNaN(min), option.HasRange);
        if (option.HasRange)
        {
            Assert.Equal(min, option.Min);
            Assert.Equal(max, option.Max);
        }
    }

    [Fact]
    public void NothingElseOfTheOptionsIsListed()
    {
        List<string> warnings = new();
        List<DevOption> found = DevOptionCatalog.Discover(options, warnings.Add);
        // One option for each row of fields, 16 in all, plus the Endgame action, which has no
        // field behind it. An option added without a row in fields makes this count fail.
        Assert.Equal(fields.Count + 1, found.Count);
        Assert.Equal("Endgame", found[^1].Name);
        Assert.Empty(warnings);
        // The order counts here, as the two sequences are compared item by item. Endgame has a
        // null category and adds no entry.
        Assert.Equal(new[] { "Player", "Level", "Config", "Camera" }, DevOptionCatalog.Categories(found));
    }

    [Theory]
    [InlineData("SetLevel", 3, 7)]
    [InlineData("SetUnitLevel", 2, 5)]
    [InlineData("SetTowerLevel", 4, 9)]
    [InlineData("SetSoftCurrency", 11, 300)]
    [InlineData("IsNewTowerAnim", false, true)]
    [InlineData("NewAnimRadiusAlpha", 0.4f, 0.25f)]
    [InlineData("SetGameMode", GameMode.CONTROL, GameMode.HARD)]
    [InlineData("SetMaxUnitCount", 250, 60)]
    [InlineData("SetMaxUnitLevel", 250, 30)]
    [InlineData("SetxOffset", 2f, 10f)]
    [InlineData("SetyOffset", 61f, 80f)]
    [InlineData("SetzOffset", -49f, 5f)]
    [InlineData("SetxAngle", 50f, 45f)]
    [InlineData("SetyAngle", 1f, -30f)]
    [InlineData("SetzAngle", 2f, 12f)]
    [InlineData("SetFov", 31f, 40f)]
    public void EachOptionShowsItsLiveValueAndSettingItWritesIt(string name, object shown, object set)
    {
        using GameSession game = GameSession.Boot();
        // The camera values are editable only in the manual camera mode (tested on its own below).
        game.GameData.configData.cameraMode = CameraMode.MANUAL;
        // GetProperty returns null for an unknown name, so a misspelled row fails at the first use
        // of the property.
        PropertyInfo property = typeof(DebugOptions).GetProperty(name)!;

        // Writing past the option shows that its getter reads the live field and not a copy of the
        // last value set. The writer unboxes to the exact type, so a row for a float field needs
        // 2f; an int 2 would throw InvalidCastException. SetzOffset also shows that a live value
        // below the option's range, here -49 against a minimum of 0, is read back unchanged.
        fields[name].write(game.GameData, shown);
        Assert.Equal(shown, property.GetValue(options));

        property.SetValue(options, set);
        Assert.Equal(set, fields[name].read(game.GameData));
        Assert.Equal(set, property.GetValue(options));
    }

    [Fact]
    public void SettingTheGameModeAppliesTheModesTuning()
    {
        using GameSession game = GameSession.Boot();
        ConfigData config = game.GameData.configData;
        options.SetGameMode = GameMode.LIMITED_TIME;
        Assert.True(config.isLimitedTime);
        Assert.Equal(5f, config.minRequiredTimeForUnitProduction);
        // Changing straight from one mode to the other shows that a mode also undoes what the
        // previous one switched on: isLimitedTime has to be false again.
        options.SetGameMode = GameMode.HARD;
        Assert.False(config.isLimitedTime);
        Assert.Equal(1.5f, config.avoidanceCoefForPlayer);
    }

    [Fact]
    public void CameraValuesChangeOnlyInTheManualCameraMode()
    {
        using GameSession game = GameSession.Boot();
        ConfigData config = game.GameData.configData;
        // Running over the enum's own values means that a mode added later is covered too, and is
        // expected to refuse the change.
        foreach (CameraMode mode in Enum.GetValues<CameraMode>())
        {
            config.cameraMode = mode;
            foreach (string name in cameraOptions)
            {
                // Read afresh for each option and mode, because the manual pass changes the
                // values. Adding 7 to the current value makes sure that an accepted set differs
                // from a refused one.
                float before = (float)fields[name].read(game.GameData);
                typeof(DebugOptions).GetProperty(name)!.SetValue(options, before + 7f);
                float expected = mode == CameraMode.MANUAL ? before + 7f : before;
                // Exact comparison is fine here, since the expected value is either the untouched
                // float or the very sum that was passed in. The message names the option and mode,
                // which a bare failure inside two loops would not.
                Assert.True(expected == (float)fields[name].read(game.GameData), $"{name} in {mode}");
            }
        }
    }

    [Theory]
    [InlineData(CameraMode.MANUAL)]
    [InlineData(CameraMode.ZOOM_IN)]
    [InlineData(CameraMode.NORMAL)]
    [InlineData(CameraMode.ZOOM_OUT)]
    public void SettingTheFieldOfViewPutsTheMainCameraAtTheConfiguredPlaceInEveryMode(CameraMode mode)
    {
        using GameSession game = GameSession.Boot();
        // The start-up makes the main camera; a bare game gets one here.
        Camera camera = Camera.Main ?? new GameObject("Main Camera").AddComponent<Camera>();
        // The camera starts with a position and field of view unlike the expected ones, so a
        // setter that leaves it alone cannot pass.
        camera.Transform.Position = new Vector3(100f, 100f, 100f);
        camera.FieldOfView = 70f;
        ConfigData config = game.GameData.configData;
        config.cameraMode = mode;
        // These go straight into the config, past the manual-mode check of the options, so the
        // expected place is the same in each mode.
        config.cameraXOffset = 3f;
        config.cameraYOffset = 40f;
        config.cameraZOffset = -20f;
        config.cameraXangle = 60f;
        config.cameraYangle = 15f;

        options.SetFov = 44f;

        // Outside the manual mode the 44 is refused and the configured 30 stays. The setter must
        // still place the camera from the config, so a refused value does not mean that nothing
        // happens.
        float fov = mode == CameraMode.MANUAL ? 44f : 30f;
        Assert.Equal(fov, config.fov);
        Assert.Equal(fov, camera.FieldOfView);
        AssertNear(new Vector3(3f, 40f, -20f), camera.Transform.Position);
        AssertNear(new Vector3(60f, 15f, 0f), camera.Transform.EulerAngles);
    }

    [Fact]
    public void SettingTheLevelDuringASessionEndsItAndTheProfileKeepsTheLevel()
    {
        using GameSession game = GameSession.Start();
        // The session is stepped before the recorder is made, so state changes from the start of
        // the session are not among those recorded.
        game.Step(5);
        using BusRecorder states = new(GameEvent.STATE_CHANGED);

        options.SetLevel = 4;

        // The session goes straight to END, with no END_ANIMATION before it. No step is run
        // between the set and these checks, so the session data and the controller must be gone by
        // the time the setter returns.
        Assert.Equal(new object[] { SessionState.END }, states.Values(GameEvent.STATE_CHANGED, SessionData.STATE_KEY));
        Assert.Null(game.GameData.sessionData);
        Assert.Null(game.Controller);
        Assert.Equal(4, game.GameData.playerData.level);
        MainMenu menu = Assert.IsType<MainMenu>(MenuManager.Instance.GetActiveMenu());
        Assert.Equal("Level 4", menu.levelText.Content);

        // Further steps would expose late work of the ended session, such as a level raised to 5
        // or views put back into the scene.
        game.Step(30);
        Assert.Equal(4, game.GameData.playerData.level);
        Assert.Equal(0, game.ViewsInScene());
    }

    [Fact]
    public void SettingTheLevelBetweenSessionsOnlyRefreshesTheMainMenu()
    {
        using GameSession game = GameSession.Boot();
        using BusRecorder states = new(GameEvent.STATE_CHANGED);
        // With no session to end, the setter must announce no state change and only bring the menu
        // text up to date.
        options.SetLevel = 6;
        Assert.Empty(states.Received);
        Assert.Equal("Level 6", MenuManager.Instance.GetMenu<MainMenu>()!.levelText.Content);
    }

    [Theory]
    [InlineData("SetUnitLevel", 3)]
    [InlineData("SetTowerLevel", 4)]
    [InlineData("SetSoftCurrency", 12)]
    public void ProfileChangesDuringASessionShowTheMainMenuWithoutStackingItAndTheSessionGoesOn(string name, int value)
    {
        using GameSession game = GameSession.Start();
        game.Step(3);
        MenuManager manager = MenuManager.Instance;
        MainMenu menu = manager.GetMenu<MainMenu>()!;
        // GetMenu also finds a menu that is not showing. This check makes sure that it is the
        // setter below that shows it.
        Assert.False(menu.GameObject.ActiveSelf);

        typeof(DebugOptions).GetProperty(name)!.SetValue(options, value);

        Assert.True(menu.GameObject.ActiveSelf);
        // The menu's object is switched on, but the menu is not added to the manager's active
        // menus, so the in-game menu remains the one that GetActiveMenu returns.
        Assert.DoesNotContain(menu, manager.activeMenus);
        Assert.IsType<InGameMenu>(manager.GetActiveMenu());
        // The texts are compared with the live profile and not with the row's value, so all three
        // rows check both texts whichever option they set.
        Assert.Equal("House Level " + game.GameData.playerData.towerLevel, menu.towerInfoText.Content);
        Assert.Equal(game.GameData.playerData.softCurrency.ToString(), menu.coinCounter.text!.Content);
        game.Step(10);
        Assert.Equal(SessionState.PLAY, game.Data.GetState());
    }

    [Fact]
    public void NegativeCoinsAreAcceptedAnnouncedAndShown()
    {
        using GameSession game = GameSession.Boot();
        using BusRecorder coins = new(GameEvent.UPDATE_SOFT_CURRENCY);

        // Nothing holds the amount at 0: the same -25 has to arrive in the profile, the option's
        // getter, the event and the counter's text.
        options.SetSoftCurrency = -25;

        Assert.Equal(-25, game.GameData.playerData.GetSoftCurrency());
        Assert.Equal(-25, options.SetSoftCurrency);
        Assert.Equal(new object[] { -25 }, coins.Values(GameEvent.UPDATE_SOFT_CURRENCY, PlayerData.SOFT_CURRENCY_KEY));
        Assert.Equal("-25", MenuManager.Instance.GetMenu<MainMenu>()!.coinCounter.text!.Content);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EndgameEndsARunningSessionOnceOnTheStandingsWithTheEndScreenAfterIt(bool botAhead)
    {
        using GameSession game = GameSession.Start();
        game.Step(2);
        if (botAhead)
        {
            // A crowd of 40 puts this user ahead of the player in the ranking. Without it the
            // player is expected to come first.
            CrowdArena.SetCrowd(game, game.Data.users[1], 40);
        }
        game.Step(2);
        // Without this line the botAhead row would pass even if Endgame never cleared the flag.
        game.Data.isLevelCompleted = true;
        // Taken before the call, because Endgame itself raises the level when the player wins.
        int level = game.GameData.playerData.level;
        using BusRecorder states = new(GameEvent.STATE_CHANGED);

        // The second call must find the session already ending. Otherwise a second END_ANIMATION
        // would be recorded, or a winning player would gain two levels in place of one.
        options.Endgame();
        options.Endgame();

        Assert.Equal(new object[] { SessionState.END_ANIMATION }, states.Values(GameEvent.STATE_CHANGED, SessionData.STATE_KEY));
        SessionData session = game.Data;
        // The final ranking has to hold as many entries as there are users, so losing users are
        // listed too.
        Assert.Equal(session.users.Count, session.finalRankingList.Count);
        Assert.Equal(botAhead, session.finalRankingList[0] != session.player);
        // The flag starts again from false; only a ranking with the player first sets it and raises the level.
        Assert.Equal(!botAhead, session.isLevelCompleted);
        Assert.Equal(botAhead ? level : level + 1, game.GameData.playerData.level);
        // The end screen is not there at once; it comes up while the frames that follow the end
        // animation's start are run.
        game.RunFrames(60);
        Assert.IsType<EndGameMenu>(MenuManager.Instance.GetActiveMenu());
    }

    [Fact]
    public void EndgameWithoutASessionDoesNothing()
    {
        using GameSession game = GameSession.Boot();
        using BusRecorder states = new(GameEvent.STATE_CHANGED);
        // Boot leaves no session behind it. The frames run afterwards give anything that the call
        // might have queued a chance to show up as a state change or another menu.
        options.Endgame();
        game.RunFrames(5);
        Assert.Empty(states.Received);
        Assert.Null(game.GameData.sessionData);
        Assert.IsType<MainMenu>(MenuManager.Instance.GetActiveMenu());
    }

    [Fact]
    public void PropertyChangedIsRaisedOnlyOnRequestWithTheSenderAndTheName()
    {
        using GameSession game = GameSession.Boot();
        List<(object? sender, string? name)> raised = new();
        // Kept in a variable so that the same delegate can be removed later; a second lambda with
        // the same body would not match the one added.
        System.ComponentModel.PropertyChangedEventHandler handler = (sender, e) => raised.Add((sender, e.PropertyName));
        options.PropertyChanged += handler;
        try
        {
            options.OnPropertyChanged(nameof(DebugOptions.SetLevel));
            // Setting an option raises nothing by itself, so the list must still hold just the
            // entry from the explicit call above.
            options.SetLevel = 5;
            options.SetFov = 20f;
        }
        finally
        {
            options.PropertyChanged -= handler;
        }
        Assert.Equal(new (object?, string?)[] { (options, "SetLevel") }, raised);
        // Without subscribers it is a no-op.
        options.OnPropertyChanged("SetLevel");
    }

    [Fact]
    public void BeforeTheGameRunsTheOptionsReadZeroAndSettingOneSaysThereIsNothingToSet()
    {
        // A game left running by another test would supply its own values to the options, so this
        // has to hold before the zeros below mean anything.
        Assert.False(Main.Exists);
        using LogCapture log = new();
        Assert.Equal(0, options.SetLevel);
        Assert.Equal(0f, options.SetFov);

        options.SetLevel = 3;
        options.Endgame();

        // Two calls were made but one message is expected: the setter reports that there is
        // nothing to set, while Endgame stays silent.
        string problem = Assert.Single(log.Problems);
        Assert.Contains("SetLevel", problem);
        Assert.Contains("not started", problem);
    }

    /// <summary>
    /// Find returns null when nothing matches, so an unknown name fails here with that name and not
    /// later as a null reference.
    /// </summary>
    private static DevOption Option(string name) =>
        DevOptionCatalog.Discover(options).Find(o => o.Name == name) ?? throw new KeyNotFoundException(name);

    /// <summary>
    /// The limit applies to the length of the difference, not to each component. Angles are
    /// compared as plain numbers, so 359.999 and 0 would count as far apart.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
