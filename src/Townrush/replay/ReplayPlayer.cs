using System;
using System.Collections.Generic;
using System.Numerics;
using Townrush.Core;
using Townrush.Data;
using Townrush.Engine.Loop;
using Townrush.Session;

namespace Townrush.Replay;

/// <summary>
/// Plays a recording: starts a session from its header (profile values, mode, the random generator's state),
/// hands the session each recorded event before the step it took effect in, and when the session ends as the
/// recording did (its result fixed, or the step at which it was left) compares the state's hash. Events are
/// handed over between frames, where the live session took them; a frame that runs several steps gets them at the
/// start of each step instead.
/// </summary>
public sealed class ReplayPlayer : IFrameTicker
{
    private readonly Replay replay;
    private readonly Action beforeStep;
    private readonly Action<Dictionary<string, object>?> onStateChanged;
    private SessionController? controller;
    private InputController? input;
    private int next;
    private int screenWidth;
    private int screenHeight;

    public ReplayPlayer(Replay replay)
    {
        this.replay = replay;
        beforeStep = Deliver;
        onStateChanged = OnStateChanged;
        screenWidth = replay.Header.ScreenWidth;
        screenHeight = replay.Header.ScreenHeight;
    }

    public Replay Replay => replay;

    public bool Started => controller != null;

    /// <summary>Set once the playback has ended and been compared.</summary>
    public ReplayOutcome? Outcome { get; private set; }

    public bool Done => Outcome != null;

    /// <summary>The session's fixed steps so far.</summary>
    public int Step => controller?.StepCount ?? 0;

    /// <summary>Whether the recorded finger is down, and where, in pixels of the recorded screen (<see cref="RecordedScreen"/>).</summary>
    public bool FingerDown { get; private set; }

    public Vector2 FingerPosition { get; private set; }

    public Vector2 RecordedScreen => new(screenWidth, screenHeight);

    /// <summary>The step at which the recording stops being checked: its end, or where its event log was full.</summary>
    public int LastStep => replay.Header.EventsCapped ? replay.Header.CappedAtStep : replay.Header.EndStep;

    /// <summary>Sets the game up as the recording began and starts its session. Call once the game has started.</summary>
    public void Start(Main main)
    {
        ReplayHeader h = replay.Header;
        GameData gameData = main.gameData;
        PlayerData player = gameData.playerData;
        player.level = h.PlayerLevel;
        player.towerLevel = h.TowerLevel;
        player.unitLevel = h.UnitLevel;
        player.name = h.PlayerName;
        player.softCurrency = h.SoftCurrency;
        player.gameIndex = h.GameIndex;
        gameData.configData.SetGameMode(Enum.Parse<GameMode>(h.Mode));
        main.baseController?.UpdateVisual();
        if (!GeneralRandom.RestoreState(h.RandomState))
        {
            throw new InvalidOperationException("The replay's random state was checked when it was read and cannot be refused here.");
        }
        main.Play(h.X2Start);
        controller = main.sessionController ?? throw new InvalidOperationException("The replay's session did not start.");
        for (int i = 0; i < controller.controllers.Count; i++)
        {
            if (controller.controllers[i] is InputController found)
            {
                input = found;
                found.StopListening();
            }
        }
        controller.BeforeStep = beforeStep;
        MiniBus.SubscribeToEvent(GameEvent.STATE_CHANGED, onStateChanged);
    }

    public void Tick(float gameDelta, float realDelta)
    {
        if (controller == null || Done)
        {
            return;
        }
        Deliver();
        // A result fixed in a step, or an end from outside at this step, has finished it already; anything else
        // still running at the recording's last step is compared as it stands.
        if (!Done && controller.StepCount >= LastStep)
        {
            Finish();
        }
    }

    /// <summary>Stops listening to the session (the playback's game is closing).</summary>
    public void Stop()
    {
        MiniBus.UnsubscribeFromEvent(GameEvent.STATE_CHANGED, onStateChanged);
        if (controller != null && controller.BeforeStep == beforeStep)
        {
            controller.BeforeStep = null;
        }
    }

    // Every event due before the next step, in recorded order.
    private void Deliver()
    {
        SessionController? c = controller;
        if (c == null || Done || input == null)
        {
            return;
        }
        ReplayEvent[] events = replay.Events;
        int step = c.StepCount;
        while (next < events.Length && events[next].Step <= step && !Done)
        {
            Apply(events[next], c);
            next++;
        }
    }

    private void Apply(ReplayEvent e, SessionController c)
    {
        switch (e.Kind)
        {
            case ReplayEventKind.FINGER_DOWN:
            case ReplayEventKind.FINGER_DOWN_ON_UI:
                FingerDown = true;
                FingerPosition = new Vector2(e.X, e.Y);
                input!.TakeFingerDown(FingerPosition, e.Kind == ReplayEventKind.FINGER_DOWN_ON_UI);
                break;
            case ReplayEventKind.FINGER_HELD:
                FingerPosition = new Vector2(e.X, e.Y);
                input!.TakeFingerSet(FingerPosition, screenWidth, screenHeight);
                break;
            case ReplayEventKind.FINGER_UP:
                FingerDown = false;
                input!.TakeFingerUp();
                break;
            case ReplayEventKind.SCREEN_SIZE:
                screenWidth = (int)e.X;
                screenHeight = (int)e.Y;
                break;
            case ReplayEventKind.REVIVE:
                MiniBus.PublishGameEvent(GameEvent.REVIVE_USER, null);
                break;
            case ReplayEventKind.FORCED_END:
                c.gameData.sessionData?.SetState(SessionState.END_ANIMATION);
                break;
            default:
                break;
        }
    }

    private void OnStateChanged(Dictionary<string, object>? payload)
    {
        if (!Done && controller?.gameData.sessionData is SessionData data && data.GetState() == SessionState.END_ANIMATION)
        {
            Finish();
        }
    }

    private void Finish()
    {
        SessionController c = controller!;
        SessionData? data = c.gameData.sessionData;
        ReplayHeader h = replay.Header;
        string result = data == null ? "abandoned"
            : data.GetState() == SessionState.END_ANIMATION ? (data.isLevelCompleted ? "won" : "lost")
            : h.Result is "abandoned" or "quit" ? h.Result : "unfinished";
        string hash = data == null ? string.Empty : SessionStateHash.Text(SessionStateHash.Compute(data));
        bool matches = hash == h.FinalHash && c.StepCount == h.EndStep && result == h.Result;
        Outcome = new ReplayOutcome
        {
            Replay = replay.Path,
            Result = result,
            RecordedResult = h.Result,
            Steps = c.StepCount,
            RecordedSteps = h.EndStep,
            Hash = hash,
            RecordedHash = h.FinalHash,
            HashMatch = h.EventsCapped ? null : matches,
            Capped = h.EventsCapped,
        };
        Stop();
    }
}
