using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Townrush.Analytics;
using Townrush.Core;
using Townrush.Data;
using Townrush.Engine.Physics;
using Townrush.Feedback;
using Townrush.Publisher;
using Townrush.View;

namespace Townrush.Session;

/// <summary>
/// Fixes the result when the session reaches END_ANIMATION, however it got there: the final ranking, the level
/// result, the coins paid into the profile, the publisher's and analytics' notices, and the end screen 0.65 s
/// later. END_ANIMATION is left only for END, so this runs once per session.
/// </summary>
public sealed class SessionEndController : IController
{
    /// <summary>Seconds of game time between the fixed result and the end screen.</summary>
    public const float END_SCREEN_DELAY = 0.65f;

    private readonly GameData gameData;
    private readonly Action<Dictionary<string, object>?> onStateChanged;
    private readonly Action presentEndScreen;
    private SessionData? endedSession;

    public SessionEndController(GameData gameData)
    {
        this.gameData = gameData;
        onStateChanged = OnStateChanged;
        presentEndScreen = PresentEndScreen;
        MiniBus.SubscribeToEvent(GameEvent.STATE_CHANGED, onStateChanged);
    }

    /// <summary>
    /// Shows the end screen of a finished session; set by the menus. While none is set the session waits in
    /// END_ANIMATION until something sets END (the autopilot does, as the end screen's continue button would).
    /// </summary>
    public static IEndScreenPresenter? EndScreenPresenter { get; set; }

    public GameData GameData => gameData;

    /// <summary>Works from STATE_CHANGED only.</summary>
    public void Execute()
    {
    }

    public void Destroy() => MiniBus.UnsubscribeFromEvent(GameEvent.STATE_CHANGED, onStateChanged);

    public void OnStateChanged(Dictionary<string, object>? payload)
    {
        if (payload == null || !payload.TryGetValue(SessionData.STATE_KEY, out object? value) || value is not SessionState state
            || state != SessionState.END_ANIMATION)
        {
            return;
        }
        SessionData? session = gameData.sessionData;
        if (session == null)
        {
            return;
        }
        PlayerData profile = gameData.playerData;

        UserViewController? player = session.player;
        Rigidbody? body = player?.GameObject.GetComponent<Rigidbody>();
        if (body != null)
        {
            body.Velocity = Vector3.Zero;
        }

        SetFinalRanking();

        if (session.finalRankingList.Count > 0 && session.finalRankingList[0] == player)
        {
            profile.level = Saturating.Add(profile.level, 1);
            session.isLevelCompleted = true;
            ServiceLocator.GetService<HapticService>().DoHaptic(HapticKind.Success);
            GameSounds.SessionWon();
        }
        else
        {
            ServiceLocator.GetService<HapticService>().DoHaptic(HapticKind.Failure);
            GameSounds.SessionLost();
        }

        PublisherServices.OnGameFinished(session.isLevelCompleted, session.playerLevel,
            session.collectedCoin.ToString(CultureInfo.InvariantCulture), null);
        AnalyticsUtils.SendEndGameEvent(session);

        endedSession = session;
        ServiceLocator.GetService<Mono>().DelayedCall(END_SCREEN_DELAY, presentEndScreen);

        profile.AddSoftCurrency(session.collectedCoin);
        ServiceLocator.GetService<GameDataService>().SaveGameNow(gameData);
    }

    /// <summary>Places the users still in play ahead of the eliminated ones, in ranking order; they stay visible.</summary>
    public void SetFinalRanking()
    {
        SessionData? session = gameData.sessionData;
        if (session == null)
        {
            return;
        }
        List<UserViewController> ranking = session.rankingList;
        for (int i = ranking.Count - 1; i >= 0; i--)
        {
            UserViewController user = ranking[i];
            if (!user.data.isDead)
            {
                user.data.isDead = true;
                session.finalRankingList.Insert(0, user);
            }
        }
    }

    // A session left before the delay ran out (restart, debug end) gets no end screen.
    private void PresentEndScreen()
    {
        SessionData? session = gameData.sessionData;
        if (session == null || session != endedSession || session.GetState() != SessionState.END_ANIMATION)
        {
            return;
        }
        EndScreenPresenter?.PresentEndScreen();
    }
}
