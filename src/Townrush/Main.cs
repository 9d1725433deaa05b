using System;
using Townrush.Core;
using Townrush.Data;
using Townrush.Engine.Input;
using Townrush.Engine.Platform;
using Townrush.Feedback;
using Townrush.Engine.Scene;
using Townrush.Engine.Tweening;
using Townrush.Publisher;
using Townrush.Replay;
using Townrush.Session;
using Townrush.UI;
using Townrush.View;
using Townrush.View.Level;

namespace Townrush;

/// <summary>
/// The entry component: sets the platform switches, registers the services, loads the profile, builds the
/// menus and the home base, presents the main menu, applies the cohort as the game mode, starts and ends
/// sessions, and saves the profile when the application is paused and when it ends (the rules that change the
/// profile also save it to disk at once).
/// </summary>
public sealed class Main : Component
{
    private static Main? instance;

    // Tweens alive at once in play: three per pulsing house, the console's group and the HUD's own, with room to
    // spare (the largest fights so far used under fifty).
    private const int TWEENS_AHEAD = 128;

    // Delayed calls of a session beside the puffs' returns (the console's pacing, the HUD's hooks).
    private const int OTHER_DELAYED_CALLS = 32;

    public GameData gameData = null!;

    /// <summary>The home base diorama behind the main menu; its own root, so a session's tear-down never takes it.</summary>
    public BaseViewController? baseController;

    /// <summary>The running session; null between sessions.</summary>
    public SessionController? sessionController;

    /// <summary>Records every session for replays; null when nothing is recorded (a replay's own playback).</summary>
    public ReplayRecorder? replays;

    private MusicDirector? music;

    public static Main Instance => instance ?? throw new InvalidOperationException("Main is not running.");

    /// <summary>Whether a Main runs (tools ask before they touch it).</summary>
    public static bool Exists => instance != null;

    /// <summary>True once start-up has finished.</summary>
    public bool Started { get; private set; }

    public GameData GetGameData() => gameData;

    public BaseViewController? GetBaseController() => baseController;

    protected override void Awake()
    {
        Screen.SleepAllowed = false;
        instance = this;
        // Arrow keys and the stick steer only under the HUD, so they never press a button of a menu over it (the
        // pause menu's Home sits at the middle of the screen) and move the focus there instead.
        KeyboardStick.Enabled = static () => instance != null && instance.sessionController != null
            && MenuManager.Exists && MenuManager.Instance.GetActiveMenu() is InGameMenu;
    }

    protected override void Start()
    {
        ObjectPool.GetInstance().Init();
        GameElementTemplates.Register();
        LevelTemplates.Register();
        GameServices.Initialize();
        gameData = ServiceLocator.GetService<GameDataService>().LoadGame();
        MenuManager.Instance.InitializeMenus();
        baseController = new GameObject("BaseView").AddComponent<BaseViewController>();
        baseController.Init(gameData);
        baseController.UpdateVisual();
        MenuManager.Instance.Present<MainMenu>();
        music = new MusicDirector(ServiceLocator.GetService<AudioService>(), ServiceLocator.GetService<Mono>(), () => gameData.sessionData != null);
        CheckABTest();
        Started = true;
    }

    /// <summary>Starts a session; <paramref name="x2Start"/> doubles the player's starting crowd.</summary>
    public void Play(bool x2Start)
    {
        // Home from the pause menu leaves its session behind the main menu; a new one replaces it.
        if (sessionController != null)
        {
            EndGame();
        }
        KeyboardStick.StickReach = gameData.configData.maxDistance;
        // The diorama's house and crowd have bodies; hidden, they leave the session's world.
        baseController?.Show(false);
        // Nothing of an earlier session's objects may steer this one (see DropIdle): a replay starts it in a fresh game.
        ObjectPool.GetInstance().DropIdle();
        // Made ahead, so that play makes none: puffs (they have no bodies) and their delayed returns, the crowds'
        // count texts, the tweens of house pulses and the console, and the boxes of coin counts.
        ObjectPool.GetInstance().FillTo(ObjectUtils.FX_PUFF_KEY, ObjectUtils.MAX_STANDING_PUFFS);
        ServiceLocator.GetService<Mono>().Service.ReserveDelayedCalls(ObjectUtils.MAX_STANDING_PUFFS + OTHER_DELAYED_CALLS);
        GameObject.Transform.ReserveChildren(GameObject.Transform.ChildCount + ObjectUtils.MAX_STANDING_PUFFS);
        CountText.Prepare(gameData.configData.maxUnitCount);
        TweenRunner.Shared.Prewarm(TWEENS_AHEAD);
        BoxedInts.Prepare();
        replays?.Begin(gameData, x2Start);
        sessionController = new SessionController(gameData, x2Start);
        replays?.Attach(sessionController);
        MenuManager.Instance.Present<InGameMenu>();
    }

    /// <summary>Tears the running session down; called from inside the publication of END.</summary>
    public void EndGame()
    {
        SessionController? session = sessionController;
        sessionController = null;
        replays?.End(quitting: false);
        session?.Destroy();
    }

    /// <summary>Applies the cohort the publisher reports as the game mode.</summary>
    public void CheckABTest()
    {
        gameData.configData.SetGameMode(CohortModes.FromCohort(PublisherServices.GetPlayerCohort()));
    }

    /// <summary>
    /// Sent to the background (minimised or another window took the focus): the profile is saved and a session in
    /// play stands still behind the pause menu, which is what the player finds on return. The menus simply wait.
    /// Coming back saves nothing.
    /// </summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            Save();
            if (MenuManager.Exists && MenuManager.Instance.GetActiveMenu() is InGameMenu hud)
            {
                hud.Pause();
            }
        }
    }

    protected override void OnApplicationQuit()
    {
        // A session still running when the game closes is recorded up to here.
        replays?.End(quitting: true);
    }

    protected override void OnDestroy()
    {
        Save();
        if (instance == this)
        {
            instance = null;
        }
    }

    private void Save()
    {
        if (gameData != null)
        {
            ServiceLocator.GetService<GameDataService>().SaveGame(gameData);
        }
    }
}
