using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Numerics;
using Townrush.Core;
using Townrush.Data;
using Townrush.Engine.Loop;
using Townrush.Engine.Platform;
using Townrush.Publisher;
using Townrush.Session;

namespace Townrush.Replay;

/// <summary>
/// Records every session: what it was started from (mode, profile values, the random generator's state, whether
/// videos could be shown), the finger events the session took and the revives and forced ends that came from
/// outside its step, each with the step it took effect in, and at the end the state's hash and the result.
/// Events go to a buffer kept between sessions; the file is written once, at the end of the frame in which the
/// result was fixed (or when the session is left or the game closes before), so a fixed step never pays for it.
/// </summary>
public sealed class ReplayRecorder : IFingerLog
{
    private readonly ReplayStore store;
    private readonly ReplayEventLog log;
    private readonly Action<Dictionary<string, object>?> onStateChanged;
    private readonly Action<Dictionary<string, object>?> onRevive;
    private readonly Action saveAtEndOfFrame;
    private SessionController? session;
    private ReplayHeader? header;
    private int lastWidth;
    private int lastHeight;
    private bool resultFixed;
    private bool saved;
    private bool warnedCap;

    public ReplayRecorder(ReplayStore store, int eventCap = ReplayEventLog.DEFAULT_CAP)
    {
        this.store = store;
        log = new ReplayEventLog(eventCap);
        onStateChanged = OnStateChanged;
        onRevive = OnRevive;
        saveAtEndOfFrame = SaveOnce;
    }

    public ReplayStore Store => store;

    /// <summary>The file of the last recording written, null before the first.</summary>
    public string? LastPath { get; private set; }

    /// <summary>The file of the running or last session's recording once it is written; null before.</summary>
    public string? SessionPath { get; private set; }

    /// <summary>Raised after each recording is written, with its path and header (a balance run keeps some).</summary>
    public event Action<string, ReplayHeader>? Written;

    public bool Recording => session != null;

    /// <summary>Takes what the session will be built from; call right before the session is constructed.</summary>
    public void Begin(GameData gameData, bool x2Start)
    {
        // A session replaced without being torn down is written as left.
        End(quitting: false);
        PlayerData player = gameData.playerData;
        header = new ReplayHeader
        {
            GameVersion = ApplicationInfo.Version,
            Build = ReplayFile.BuildId,
            RecordedAt = DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture),
            Mode = gameData.configData.gameMode.ToString(),
            Cohort = PublisherServices.GetPlayerCohort(),
            RewardedAvailable = PublisherServices.IsRewardedVideoAvailable(),
            X2Start = x2Start,
            PlayerLevel = player.level,
            TowerLevel = player.towerLevel,
            UnitLevel = player.unitLevel,
            PlayerName = player.name,
            SoftCurrency = player.softCurrency,
            GameIndex = player.gameIndex,
            ScreenWidth = Screen.Width,
            ScreenHeight = Screen.Height,
            RandomState = GeneralRandom.SaveState(),
        };
        lastWidth = Screen.Width;
        lastHeight = Screen.Height;
        log.Clear();
        resultFixed = false;
        saved = false;
        SessionPath = null;
        warnedCap = false;
    }

    /// <summary>Listens to the session just built from what <see cref="Begin"/> took.</summary>
    public void Attach(SessionController controller)
    {
        if (header == null)
        {
            return;
        }
        session = controller;
        header.SessionLevel = controller.gameData.sessionData?.sessionLevel ?? 0;
        for (int i = 0; i < controller.controllers.Count; i++)
        {
            if (controller.controllers[i] is InputController input)
            {
                input.fingerLog = this;
            }
        }
        MiniBus.SubscribeToEvent(GameEvent.STATE_CHANGED, onStateChanged);
        MiniBus.SubscribeToEvent(GameEvent.REVIVE_USER, onRevive);
    }

    /// <summary>
    /// The session is being torn down (<paramref name="quitting"/>: the game closes during it): fixes the result
    /// if the rules did not, and writes the recording. Call before the session's data is dropped.
    /// </summary>
    public void End(bool quitting)
    {
        SessionController? controller = session;
        if (controller == null || header == null)
        {
            return;
        }
        if (!resultFixed && controller.gameData.sessionData is SessionData data)
        {
            Fix(data, quitting ? "quit" : "abandoned");
        }
        Detach();
        SaveOnce();
        header = null;
    }

    public void FingerDown(Vector2 position, bool onUI) => Add(onUI ? ReplayEventKind.FINGER_DOWN_ON_UI : ReplayEventKind.FINGER_DOWN, position.X, position.Y);

    public void FingerHeld(Vector2 position, int screenWidth, int screenHeight)
    {
        if (screenWidth != lastWidth || screenHeight != lastHeight)
        {
            lastWidth = screenWidth;
            lastHeight = screenHeight;
            Add(ReplayEventKind.SCREEN_SIZE, screenWidth, screenHeight);
        }
        Add(ReplayEventKind.FINGER_HELD, position.X, position.Y);
    }

    public void FingerUp() => Add(ReplayEventKind.FINGER_UP, 0f, 0f);

    private void Add(ReplayEventKind kind, float x, float y)
    {
        SessionController? controller = session;
        if (controller == null || resultFixed)
        {
            return;
        }
        if (!log.Add(new ReplayEvent(controller.StepCount, kind, x, y)) && !warnedCap)
        {
            warnedCap = true;
            Dbg.LogWarning($"The replay's event log is full ({log.Cap} events): the recording stops at step {log.CappedAtStep}, and its playback ends there without checking the result.");
        }
    }

    private void OnRevive(Dictionary<string, object>? payload) => Add(ReplayEventKind.REVIVE, 0f, 0f);

    private void OnStateChanged(Dictionary<string, object>? payload)
    {
        SessionData? data = session?.gameData.sessionData;
        if (data == null || resultFixed || data.GetState() != SessionState.END_ANIMATION)
        {
            return;
        }
        if (!Time.InFixedStep)
        {
            // Ended by something outside the rules; the playback does the same at the same step.
            Add(ReplayEventKind.FORCED_END, 0f, 0f);
            header!.ForcedEnd = true;
        }
        Fix(data, data.isLevelCompleted ? "won" : "lost");
        Application? app = Application.Current;
        if (app != null)
        {
            app.AtEndOfFrame(saveAtEndOfFrame);
        }
        else
        {
            SaveOnce();
        }
    }

    private void SaveOnce()
    {
        if (header != null && resultFixed && !saved)
        {
            saved = true;
            Save(header);
        }
    }

    private void Fix(SessionData data, string result)
    {
        ReplayHeader h = header!;
        int step = session!.StepCount;
        h.Result = result;
        h.EndStep = step;
        h.Duration = Math.Round(step * (double)Time.FIXED_STEP, 2);
        h.FinalHash = SessionStateHash.Text(SessionStateHash.Compute(data));
        h.EventsCapped = log.Capped;
        h.CappedAtStep = log.CappedAtStep;
        resultFixed = true;
    }

    private void Save(ReplayHeader h)
    {
        string path;
        try
        {
            path = store.Save(h, log.Events, DateTime.UtcNow);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Dbg.LogWarning("The replay was not saved in " + store.Folder + ": " + e.Message);
            return;
        }
        LastPath = path;
        SessionPath = path;
        Written?.Invoke(path, h);
        SessionPath = LastPath;
        try
        {
            store.Prune();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Dbg.LogWarning("Old replays could not be removed from " + store.Folder + ": " + e.Message);
        }
    }

    /// <summary>
    /// The recording of the session whose result is fixed, written now if the end of the frame has not come yet;
    /// null while no result is fixed.
    /// </summary>
    public string? SaveNow()
    {
        SaveOnce();
        return SessionPath;
    }

    /// <summary>Whether the running or last session has a recording to watch (written, or to be written with its result).</summary>
    public bool HasSessionRecording => SessionPath != null || (header != null && resultFixed);

    /// <summary>Keeps the last recording written from being removed; returns its new path, or null when there is none.</summary>
    public string? KeepLast()
    {
        if (LastPath == null || !File.Exists(LastPath))
        {
            return null;
        }
        bool current = SessionPath == LastPath;
        LastPath = store.Keep(LastPath);
        SessionPath = current ? LastPath : SessionPath;
        return LastPath;
    }

    private void Detach()
    {
        if (session == null)
        {
            return;
        }
        for (int i = 0; i < session.controllers.Count; i++)
        {
            if (session.controllers[i] is InputController input && input.fingerLog == this)
            {
                input.fingerLog = null;
            }
        }
        session = null;
        MiniBus.UnsubscribeFromEvent(GameEvent.STATE_CHANGED, onStateChanged);
        MiniBus.UnsubscribeFromEvent(GameEvent.REVIVE_USER, onRevive);
    }
}
