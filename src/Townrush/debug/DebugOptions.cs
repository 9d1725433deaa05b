using System.ComponentModel;
using System.Numerics;
using System.Runtime.CompilerServices;
using Townrush.Core;
using Townrush.Data;
using Townrush.Engine.Rendering;
using Townrush.Engine.Tools;
using Townrush.Session;
using Townrush.UI;

namespace Townrush.Debug;

/// <summary>
/// What the developer panel edits: each public read-write property is an entry and each public parameterless
/// method a button, with its category and range as attributes. Every option reads and writes the live profile and
/// configuration of the running game; the game's own code never reads these. Before the game has started the
/// options read as zero and setting one only logs that there is nothing to set.
/// </summary>
public sealed class DebugOptions : INotifyPropertyChanged
{
    private const string PLAYER = "Player";
    private const string LEVEL = "Level";
    private const string CONFIG = "Config";
    private const string CAMERA = "Camera";

    private DebugOptions()
    {
    }

    /// <summary>The one options object, made when the type is first used.</summary>
    public static DebugOptions Current { get; } = new();

    /// <summary>Raised by <see cref="OnPropertyChanged"/>; none of the options raises it (the panel reads them each frame).</summary>
    public event PropertyChangedEventHandler? PropertyChanged;

    public void OnPropertyChanged([CallerMemberName] string? propertyName = null)
    {
        PropertyChanged?.Invoke(this, new PropertyChangedEventArgs(propertyName));
    }

    // ---- Player ----

    /// <summary>The level played next. Setting it ends a running session (its state becomes END).</summary>
    [DebugCategory(PLAYER)]
    public int SetLevel
    {
        get => Player?.level ?? 0;
        set
        {
            GameData? data = Data(nameof(SetLevel));
            if (data == null)
            {
                return;
            }
            data.playerData.level = value;
            // END tears the session down inside this call and brings the main menu back.
            data.sessionData?.SetState(SessionState.END);
            SaveProfile(data);
            RefreshMainMenu();
        }
    }

    [DebugCategory(PLAYER)]
    public int SetUnitLevel
    {
        get => Player?.unitLevel ?? 0;
        set
        {
            GameData? data = Data(nameof(SetUnitLevel));
            if (data != null)
            {
                data.playerData.unitLevel = value;
                SaveProfile(data);
                RefreshMainMenu();
            }
        }
    }

    [DebugCategory(PLAYER)]
    public int SetTowerLevel
    {
        get => Player?.towerLevel ?? 0;
        set
        {
            GameData? data = Data(nameof(SetTowerLevel));
            if (data != null)
            {
                data.playerData.towerLevel = value;
                SaveProfile(data);
                RefreshMainMenu();
            }
        }
    }

    /// <summary>The coin balance; any value, a negative one included, is taken and announced.</summary>
    [DebugCategory(PLAYER)]
    public int SetSoftCurrency
    {
        get => Player?.softCurrency ?? 0;
        set
        {
            GameData? data = Data(nameof(SetSoftCurrency));
            if (data != null)
            {
                data.playerData.SetSoftCurrency(value);
                SaveProfile(data);
                RefreshMainMenu();
            }
        }
    }

    // ---- Level ----

    [DebugCategory(LEVEL)]
    public bool IsNewTowerAnim
    {
        get => Config?.isNewTowerUI ?? false;
        set
        {
            ConfigData? config = ConfigFor(nameof(IsNewTowerAnim));
            if (config != null)
            {
                config.isNewTowerUI = value;
            }
        }
    }

    [DebugCategory(LEVEL)]
    [DebugRange(0, 1)]
    public float NewAnimRadiusAlpha
    {
        get => Config?.towerRadiusAlpha ?? 0f;
        set
        {
            ConfigData? config = ConfigFor(nameof(NewAnimRadiusAlpha));
            if (config != null)
            {
                config.towerRadiusAlpha = value;
            }
        }
    }

    // ---- Config ----

    /// <summary>The game mode; setting it applies the mode's tuning values.</summary>
    [DebugCategory(CONFIG)]
    public GameMode SetGameMode
    {
        get => Config?.gameMode ?? GameMode.CONTROL;
        set => ConfigFor(nameof(SetGameMode))?.SetGameMode(value);
    }

    [DebugCategory(CONFIG)]
    public int SetMaxUnitCount
    {
        get => Config?.maxUnitCount ?? 0;
        set
        {
            ConfigData? config = ConfigFor(nameof(SetMaxUnitCount));
            if (config != null)
            {
                config.maxUnitCount = value;
            }
        }
    }

    [DebugCategory(CONFIG)]
    public int SetMaxUnitLevel
    {
        get => Config?.maxUnitLevel ?? 0;
        set
        {
            ConfigData? config = ConfigFor(nameof(SetMaxUnitLevel));
            if (config != null)
            {
                config.maxUnitLevel = value;
            }
        }
    }

    // ---- Camera: the values change only while the camera mode is MANUAL ----

    [DebugCategory(CAMERA)]
    [DebugRange(0, 1000)]
    public float SetxOffset
    {
        get => Config?.cameraXOffset ?? 0f;
        set
        {
            ConfigData? config = ManualCamera(nameof(SetxOffset));
            if (config != null)
            {
                config.cameraXOffset = value;
            }
        }
    }

    [DebugCategory(CAMERA)]
    [DebugRange(0, 1000)]
    public float SetyOffset
    {
        get => Config?.cameraYOffset ?? 0f;
        set
        {
            ConfigData? config = ManualCamera(nameof(SetyOffset));
            if (config != null)
            {
                config.cameraYOffset = value;
            }
        }
    }

    [DebugCategory(CAMERA)]
    [DebugRange(0, 1000)]
    public float SetzOffset
    {
        get => Config?.cameraZOffset ?? 0f;
        set
        {
            ConfigData? config = ManualCamera(nameof(SetzOffset));
            if (config != null)
            {
                config.cameraZOffset = value;
            }
        }
    }

    [DebugCategory(CAMERA)]
    [DebugRange(-180, 180)]
    public float SetxAngle
    {
        get => Config?.cameraXangle ?? 0f;
        set
        {
            ConfigData? config = ManualCamera(nameof(SetxAngle));
            if (config != null)
            {
                config.cameraXangle = value;
            }
        }
    }

    [DebugCategory(CAMERA)]
    [DebugRange(-180, 180)]
    public float SetyAngle
    {
        get => Config?.cameraYangle ?? 0f;
        set
        {
            ConfigData? config = ManualCamera(nameof(SetyAngle));
            if (config != null)
            {
                config.cameraYangle = value;
            }
        }
    }

    [DebugCategory(CAMERA)]
    [DebugRange(-180, 180)]
    public float SetzAngle
    {
        get => Config?.cameraZangle ?? 0f;
        set
        {
            ConfigData? config = ManualCamera(nameof(SetzAngle));
            if (config != null)
            {
                config.cameraZangle = value;
            }
        }
    }

    /// <summary>
    /// The field of view, changed only while MANUAL; in every mode setting it then puts the main camera at the
    /// configured offsets (as a world position) and angles with the configured field of view.
    /// </summary>
    [DebugCategory(CAMERA)]
    [DebugRange(0, 1000)]
    public float SetFov
    {
        get => Config?.fov ?? 0f;
        set
        {
            ConfigData? config = ConfigFor(nameof(SetFov));
            if (config == null)
            {
                return;
            }
            if (config.cameraMode == CameraMode.MANUAL)
            {
                config.fov = value;
            }
            ApplyCamera(config);
        }
    }

    // ---- actions ----

    /// <summary>
    /// Ends a running session now: the completed flag is cleared and the state becomes END_ANIMATION, so the ranking
    /// is fixed as it stands and the end screen follows. Without a session, or once its result is fixed, nothing.
    /// </summary>
    public void Endgame()
    {
        SessionData? session = Main.Exists ? Main.Instance.GetGameData()?.sessionData : null;
        // Once the result is fixed a second press must not undo the completed flag it set and paid for.
        if (session == null || session.GetState() == SessionState.END_ANIMATION)
        {
            return;
        }
        session.isLevelCompleted = false;
        session.SetState(SessionState.END_ANIMATION);
    }

    private static PlayerData? Player => Live?.playerData;

    private static ConfigData? Config => Live?.configData;

    /// <summary>The running game's data, or null before start-up has loaded it.</summary>
    private static GameData? Live => Main.Exists ? Main.Instance.GetGameData() : null;

    private static GameData? Data(string option)
    {
        GameData? data = Live;
        if (data == null)
        {
            Dbg.LogWarning(option + " is not set: the game has not started");
        }
        return data;
    }

    private static ConfigData? ConfigFor(string option) => Data(option)?.configData;

    private static ConfigData? ManualCamera(string option)
    {
        ConfigData? config = ConfigFor(option);
        if (config != null && config.cameraMode != CameraMode.MANUAL)
        {
            Dbg.Log(option + " is left as it is: camera values change only in the MANUAL camera mode");
            return null;
        }
        return config;
    }

    private static void ApplyCamera(ConfigData config)
    {
        Camera? camera = Camera.Main;
        if (camera == null)
        {
            Dbg.Log("No main camera to apply the camera values to");
            return;
        }
        camera.Transform.EulerAngles = new Vector3(config.cameraXangle, config.cameraYangle, config.cameraZangle);
        camera.Transform.Position = new Vector3(config.cameraXOffset, config.cameraYOffset, config.cameraZOffset);
        camera.FieldOfView = config.fov;
    }

    // A profile changed by hand is kept at once, as the game keeps its own changes.
    private static void SaveProfile(GameData data) => ServiceLocator.GetService<GameDataService>().SaveGameNow(data);

    private static void RefreshMainMenu()
    {
        MainMenu? menu = MenuManager.Exists ? MenuManager.Instance.GetMenu<MainMenu>() : null;
        if (menu == null)
        {
            Dbg.LogWarning("No main menu to refresh");
            return;
        }
        menu.UpdateForDebugOptions();
    }
}
