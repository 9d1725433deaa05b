using System;
using System.Collections.Generic;
using Townrush.Core;
using Townrush.Data;
using Townrush.Engine.Input;
using Townrush.Engine.Loop;
using Townrush.Engine.Scene;
using Townrush.Publisher;
using Townrush.Session;
using Townrush.UI;
using Townrush.View;

namespace Townrush.AI;

/// <summary>
/// Plays session after session with the <see cref="Autopilot"/> at the player's finger, as a person at the main
/// menu would: presses play (<see cref="Main.Play"/>), plays, takes a revive offer when a video is available by
/// pressing the HUD's revive button and the sponsor break's collect button once its countdown allows it (with no
/// video the offer runs out), and leaves the end screen a moment after the result (the state becomes END, as the
/// continue button sets it). A session still running after
/// <see cref="MaxSessionSeconds"/> of game time is ended the way the developer's forced end does.
/// </summary>
public sealed class AutoplayDirector : IFrameTicker
{
    /// <summary>Game seconds a person waits at the main menu before pressing play.</summary>
    public const float MENU_PAUSE = 0.5f;

    /// <summary>Game seconds between the result and leaving the end screen (it appears after 0.65 s).</summary>
    public const float END_SCREEN_PAUSE = 1f;

    public const string REVIVE_PLACEMENT = "in_game:revive";

    private readonly VirtualPointer pointer;
    private readonly int sessionLimit;
    private readonly Action<bool> onReviveVideo;
    private Autopilot? autopilot;
    private SessionData? session;
    private SessionReport? pending;
    private float nextPlay;
    private float leaveAt;
    private long startStep;
    private bool askedRevive;
    private bool forced;

    /// <param name="sessionLimit">Sessions to play; after the last one ends the director stays at the main menu.</param>
    public AutoplayDirector(int sessionLimit = int.MaxValue, int seed = 0)
    {
        this.sessionLimit = sessionLimit;
        Seed = seed;
        pointer = new VirtualPointer();
        onReviveVideo = OnReviveVideo;
    }

    /// <summary>Raised once per session when its result is fixed.</summary>
    public event Action<SessionReport>? SessionFinished;

    public int Seed { get; }

    /// <summary>How well the autopilot plays; set before the first frame.</summary>
    public AutopilotSkill Skill { get; init; } = AutopilotSkill.SKILLED;

    /// <summary>Called with the 1-based number of a session just before it starts, to set up the profile it is played with.</summary>
    public Action<int>? BeforeSession { get; set; }

    /// <summary>Game seconds after which a session is ended by force; 20 minutes unless set.</summary>
    public float MaxSessionSeconds { get; set; } = 20f * 60f;

    public int SessionsStarted { get; private set; }

    public int SessionsFinished { get; private set; }

    /// <summary>True once the last session has ended and the game is back at the main menu.</summary>
    public bool Done => SessionsFinished >= sessionLimit && session == null;

    public Autopilot? Pilot => autopilot;

    public void Tick(float gameDelta, float realDelta)
    {
        if (!Main.Exists || !Main.Instance.Started)
        {
            return;
        }
        Main main = Main.Instance;
        GameData gameData = main.gameData;
        if (autopilot == null)
        {
            autopilot = new Autopilot(gameData, pointer, Seed, Skill);
            autopilot.Attach();
        }
        float now = Time.GameTime;
        SessionData? current = gameData.sessionData;
        if (current == null)
        {
            session = null;
            if (SessionsStarted < sessionLimit && now >= nextPlay)
            {
                Start(main, gameData);
            }
            return;
        }
        session = current;
        switch (current.GetState())
        {
            case SessionState.PLAY:
                if ((Time.FixedStepCount - startStep) * Time.FIXED_STEP > MaxSessionSeconds)
                {
                    forced = true;
                    current.SetState(SessionState.END_ANIMATION);
                }
                break;
            case SessionState.REVIVE:
                if (!askedRevive && PublisherServices.IsRewardedVideoAvailable())
                {
                    askedRevive = true;
                    PressRevive();
                }
                PressCollectWhenShown();
                break;
            case SessionState.END_ANIMATION:
                if (pending == null)
                {
                    pending = Report(gameData, current);
                    leaveAt = now + END_SCREEN_PAUSE;
                    SessionsFinished++;
                    SessionFinished?.Invoke(pending);
                }
                else if (now >= leaveAt)
                {
                    current.SetState(SessionState.END);
                    session = null;
                    nextPlay = now + MENU_PAUSE;
                }
                break;
            default:
                break;
        }
    }

    /// <summary>Gives the finger back.</summary>
    public void Stop() => autopilot?.Detach();

    private void Start(Main main, GameData gameData)
    {
        pending = null;
        askedRevive = false;
        forced = false;
        SessionsStarted++;
        BeforeSession?.Invoke(SessionsStarted);
        startStep = Time.FixedStepCount;
        main.Play(false);
        session = gameData.sessionData;
    }

    // The HUD's revive button when the HUD is there; without menus, what its press does.
    private void PressRevive()
    {
        InGameMenu? hud = Scene.Current.FindObjectOfType<InGameMenu>();
        if (hud != null)
        {
            hud.OnReviveButton();
            return;
        }
        PublisherServices.ShowRewardedVideo(onReviveVideo, REVIVE_PLACEMENT);
    }

    // The sponsor break's collect button, as soon as its countdown lets a person press it.
    private static void PressCollectWhenShown()
    {
        SponsorBreakOverlay? sponsor = Scene.Current.FindObjectOfType<SponsorBreakOverlay>();
        if (sponsor != null && sponsor.IsShowing && sponsor.collectButton.GameObject.ActiveSelf)
        {
            sponsor.OnCollect();
        }
    }

    // As the revive button's callback does: a watched video revives the player.
    private void OnReviveVideo(bool success)
    {
        if (success && session != null && session.GetState() == SessionState.REVIVE)
        {
            MiniBus.PublishGameEvent(GameEvent.REVIVE_USER, null);
        }
    }

    private SessionReport Report(GameData gameData, SessionData data)
    {
        List<UserViewController> final = data.finalRankingList;
        int place = data.player != null ? final.IndexOf(data.player) + 1 : 0;
        long steps = Time.FixedStepCount - startStep;
        return new SessionReport
        {
            Session = SessionsStarted,
            Mode = gameData.configData.gameMode.ToString(),
            Level = data.playerLevel,
            SessionLevel = data.sessionLevel,
            Result = data.isLevelCompleted ? "won" : "lost",
            Place = place,
            Users = data.users.Count,
            Duration = Math.Round(steps * (double)Time.FIXED_STEP, 2),
            Coins = data.collectedCoin,
            Revived = data.isRevived,
            Steps = steps,
            Forced = forced,
        };
    }
}
