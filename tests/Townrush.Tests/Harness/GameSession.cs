using System;
using System.Collections.Generic;
using System.IO;
using System.Numerics;
using Townrush.Core;
using Townrush.Data;
using Townrush.Engine.Loop;
using Townrush.Engine.Platform;
using Townrush.Engine.Scene;
using Townrush.Feedback;
using Townrush.Publisher;
using Townrush.Session;
using Townrush.Tests.Core;
using Townrush.View;
using Townrush.View.Level;

namespace Townrush.Tests.Harness;

/// <summary>
/// The game started headless for a test through its own start-up (<see cref="GameBoot"/> and the entry
/// object's first frame) with a seed and a data folder of its own, then a session on one level (the small test
/// arena by default) played through <see cref="Main.Play"/>. Every fixed step is one frame of exactly one step.
/// Warnings and errors logged during the test fail it unless the test says it expects them.
/// </summary>
public sealed class GameSession : IDisposable
{
    public const string TEST_LEVEL = TestGame.TEST_LEVEL;

    private readonly TempFolder folder = new();
    private readonly LogCapture log = new();
    private bool disposed;

    private GameSession(int seed, string? level, Action<GameData>? configure)
    {
        GameOptions options = GameOptions.Parse(new[] { "--headless", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", folder.Path }, out string error)
            ?? throw new InvalidOperationException(error);
        Host = new HeadlessHost();
        App = GameBoot.Create(Host, options);
        App.Open();
        Publisher = new RecordingPublisher();
        PublisherServices.SetBackend(Publisher);
        // The first frame runs the entry object's start-up: pool, templates, services, profile, game mode.
        App.RunFrame(0f);
        Main = Main.Instance;
        if (!Main.Started)
        {
            throw new InvalidOperationException("The game did not finish its start-up in the first frame.");
        }
        GameData = Main.gameData;
        Mono = ServiceLocator.GetService<Mono>();
        Haptics = ServiceLocator.GetService<HapticService>();
        Haptics.Device = kind => HapticRequests.Add(kind);
        if (level != null)
        {
            PlayOnly(level);
        }
        configure?.Invoke(GameData);
    }

    public HeadlessHost Host { get; }

    public Application App { get; }

    public Mono Mono { get; }

    public Main Main { get; }

    public GameData GameData { get; }

    public RecordingPublisher Publisher { get; }

    public HapticService Haptics { get; }

    /// <summary>Every haptic request that passed the player's switch, in order.</summary>
    public List<HapticKind> HapticRequests { get; } = new();

    public LogCapture Log => log;

    /// <summary>Set when the test provokes warnings or errors on purpose.</summary>
    public bool ExpectProblems { get; set; }

    public SessionController? Controller => Main.sessionController;

    public SessionData Data => GameData.sessionData ?? throw new InvalidOperationException("No session is running.");

    public UserViewController Player => Data.player ?? throw new InvalidOperationException("The session has no player.");

    /// <summary>The game up to the main menu; <paramref name="configure"/> may change the configuration before the session starts.</summary>
    public static GameSession Boot(int seed = 1, string? level = TEST_LEVEL, Action<GameData>? configure = null)
    {
        return new GameSession(seed, level, configure);
    }

    /// <summary>Booted and playing a session on <paramref name="level"/> (the test arena by default).</summary>
    public static GameSession Start(int seed = 1, string level = TEST_LEVEL, Action<GameData>? configure = null, bool x2Start = false)
    {
        GameSession game = new(seed, level, configure);
        game.Main.Play(x2Start);
        return game;
    }

    /// <summary>Plays on one of the shipped layouts only, as the world table's single level.</summary>
    public void PlayOnly(string level) => TestGame.PlayOnly(GameData, level);

    public void Play(bool x2Start = false) => Main.Play(x2Start);

    /// <summary>Runs <paramref name="steps"/> fixed steps, one frame each.</summary>
    public void Step(int steps = 1)
    {
        for (int i = 0; i < steps; i++)
        {
            App.RunFrame(Time.FIXED_STEP);
        }
    }

    /// <summary>Runs <paramref name="frames"/> frames of the headless host's 1/60 s (fixed steps as the accumulator gives them).</summary>
    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            App.RunFrame(HeadlessHost.FRAME_TIME);
        }
    }

    /// <summary>Puts the finger down at a screen point (pixels, origin top left); events go out with the next frame.</summary>
    public void FingerDown(Vector2 screen)
    {
        Host.Pointer.Position = screen;
        Host.Pointer.Down = true;
    }

    /// <summary>Moves the finger that is down.</summary>
    public void FingerMove(Vector2 screen) => Host.Pointer.Position = screen;

    public void FingerUp() => Host.Pointer.Down = false;

    public UserViewController UserOf(TeamType team) => Data.userTeamDict[team];

    /// <summary>A unit of <paramref name="team"/> (NONE: a free unit) placed at <paramref name="pos"/> now, as the creation system makes it.</summary>
    public UnitViewController SpawnUnit(TeamType team, Vector3 pos, bool isPartOfGroup = true)
    {
        UnitViewController unit = ObjectUtils.CreateUnit(new UnitData { team = team, isPartOfGroup = isPartOfGroup }, pos)
            ?? throw new InvalidOperationException("The unit template is missing.");
        UnitUtils.LinkUnit(team == TeamType.NONE ? null : UserOf(team), unit);
        return unit;
    }

    /// <summary>Views of the session still under the application's root, active or not.</summary>
    /// <summary>Pooled objects lent to the home base diorama, which lives outside every session.</summary>
    public int PooledInHomeBase()
    {
        List<Townrush.Core.PooledObjectMonoExtension> lent = new();
        Main.GetBaseController()?.GameObject.GetComponentsInChildren(lent, includeInactive: true);
        return lent.Count;
    }

    /// <summary>Pooled objects handed out to anything but the home base: after a session's end, none.</summary>
    public int PooledOutsideHomeBase() => Townrush.Core.ObjectPool.GetInstance().TotalInUse() - PooledInHomeBase();

    public int ViewsInScene()
    {
        List<ViewController> views = new();
        ViewController.FindViews(views);
        return views.Count;
    }

    /// <summary>Ends the session as the end screen does.</summary>
    public void End()
    {
        if (GameData.sessionData != null)
        {
            GameData.sessionData.SetState(SessionState.END);
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        TestGame.TearDown(App, log, ExpectProblems, folder);
    }
}
