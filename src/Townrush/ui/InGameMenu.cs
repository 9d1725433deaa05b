using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Townrush.Core;
using Townrush.Data;
using Townrush.Engine.Rendering;
using Townrush.Engine.Input;
using Townrush.Engine.Scene;
using Townrush.Engine.Tweening;
using Townrush.Engine.UI;
using Townrush.Publisher;
using Townrush.Session;

namespace Townrush.UI;

/// <summary>
/// The HUD of a session: clock, users left, the session's coins with their flight, the banner, the message feed,
/// the live leaderboard, the off-screen arrows and the revive offer. Subscribed to the bus for the whole run;
/// reads the session every frame while shown. It changes the session only through its revive and restart buttons.
/// </summary>
public sealed class InGameMenu : Menu
{
    public const float BANNER_OFF = 1550f;
    public const float BANNER_WIDTH = 960f;
    public const string REVIVE_PLACEMENT = "in_game:revive";
    public const string LIMITED_TIME_BANNER = "Get the biggest Crowd!";
    public const string CAPTURE_BANNER = "Capture most houses!";

    private static InGameMenu? instance;

    public GameData gameData = null!;
    public IngameConsoleController console = null!;
    public IngameLeaderboardController leaderboard = null!;
    public IndicatorController indicatorController = null!;
    public Text timerText = null!;
    public Text userCountText = null!;
    public Text coinText = null!;
    // "+" and the session's total; room for any int.
    private readonly char[] coinChars = new char[12];
    private const int COIN_BURSTS_AHEAD = 3;
    public CoinCounter coinCounter = null!;
    public RectTransform infoContainer = null!;
    public Text infoContainerText = null!;
    public GameObject reviveContainer = null!;
    public Image reviveCountdownImage = null!;
    public Button reviveButton = null!;
    public Button restartButton = null!;
    public Button pauseButton = null!;
    public bool isTimePulseActivated;

    private Action<Dictionary<string, object>?>? onStateChanged;
    private Action<Dictionary<string, object>?>? onCoinUpdate;
    private Action<Dictionary<string, object>?>? onMessageReceived;
    private Action<Dictionary<string, object>?>? onBigMessageReceived;
    private Action? bannerArrived;
    private Action? bannerLeave;
    private Action? pulse;
    private Action<bool>? onReviveRWCallback;
    private int shownMinutes = -1;
    private int shownSeconds = -1;
    private int shownUsers = -1;
    private bool clockCleared;

    public static InGameMenu Instance => instance ?? throw new InvalidOperationException("The HUD has not been initialised.");

    public override void OnInit(IMenuManager menuManager)
    {
        base.OnInit(menuManager);
        restartButton.OnClick.AddListener(OnRestart);
        reviveButton.OnClick.AddListener(OnReviveButton);
        pauseButton.OnClick.AddListener(OnPause);
        gameData = Main.Instance.gameData;
        instance = this;
        MiniBus.SubscribeToEvent(GameEvent.STATE_CHANGED, onStateChanged ??= OnStateChanged);
        MiniBus.SubscribeToEvent(GameEvent.UPDATED_COLLECTED_COIN, onCoinUpdate ??= OnCoinUpdate);
        MiniBus.SubscribeToEvent(GameEvent.SEND_INGAME_MESSAGE, onMessageReceived ??= OnMessageReceived);
        MiniBus.SubscribeToEvent(GameEvent.SEND_INGAME_BIG_MESSAGE, onBigMessageReceived ??= OnBigMessageReceived);
        restartButton.GameObject.SetActive(false);
        indicatorController = GameObject.GetComponentInChildren<IndicatorController>(includeInactive: true) ?? indicatorController;
        console.Init();
        leaderboard.Init(gameData);
        coinText.ReserveContent(coinChars.Length);
        // Captures in quick succession overlap their flights; each coin event takes one burst.
        coinCounter.Prepare(COIN_BURSTS_AHEAD, Math.Max(gameData.configData.coinRewardForTowerCapture, gameData.configData.coinRewardForUserKill));
    }

    public override void OnBeforeAppear()
    {
        base.OnBeforeAppear();
        infoContainer.AnchoredPosition = new Vector2(-BannerOff(), 0f);
        coinText.Content = "0";
        // The session starts without coins; the counter shows from the first one.
        coinCounter.GameObject.SetActive(false);
        Main.Instance.GetBaseController()?.Show(false);
        reviveContainer.SetActive(false);
    }

    public override void OnBeforeDisappear()
    {
        base.OnBeforeDisappear();
        reviveContainer.SetActive(false);
        infoContainer.AnchoredPosition = new Vector2(-BannerOff(), 0f);
        indicatorController.canUpdate = false;
        console.ResetTexts();
        Tween.Kill(timerText.GameObject);
        isTimePulseActivated = false;
        ChangeColor(Color.White);
    }

    /// <summary>Slides the banner in from the left, holds it for 0.4 s and slides it out to the right.</summary>
    public void ShowInfoContainer(string text)
    {
        // As wide as the canvas allows, and out of sight at both ends of the slide in a landscape window too.
        float canvasWidth = menuManager is MenuManager manager ? manager.CanvasSize.X : Canvas.REFERENCE_WIDTH;
        infoContainer.SizeDelta = new Vector2(MathF.Min(BANNER_WIDTH, canvasWidth - (2f * HudBuilder.SIDE_MARGIN)), infoContainer.SizeDelta.Y);
        infoContainer.AnchoredPosition = new Vector2(-BannerOff(), 0f);
        infoContainerText.Content = text;
        Tween.AnchoredPosition(infoContainer, Vector2.Zero, 0.17f).SetEase(Ease.OUT_CIRC).OnComplete(bannerArrived ??= BannerArrived);
    }

    /// <summary>One leg of the clock's pulse: up to 1.25 and red, or back to 1 and white; the next leg follows.</summary>
    public void PulsateTime()
    {
        Transform clock = timerText.Transform;
        if (clock.LocalScale.X < 1.1f)
        {
            Tween.Scale(clock, 1.25f, 0.5f).OnComplete(pulse ??= PulsateTime);
            Tween.Color(timerText, UIPalette.PURE_RED, 0.5f).From(Color.White);
        }
        else
        {
            Tween.Scale(clock, 1f, 0.5f).OnComplete(pulse ??= PulsateTime);
            Tween.Color(timerText, Color.White, 0.5f).From(UIPalette.PURE_RED);
        }
    }

    public void ChangeColor(Color color) => timerText.Color = color;

    public void OnReviveButton()
    {
        ButtonFeedback.Press();
        if (PublisherServices.IsRewardedVideoAvailable())
        {
            PublisherServices.ShowRewardedVideo(onReviveRWCallback ??= OnReviveRWCallback, REVIVE_PLACEMENT);
        }
    }

    public void OnReviveRWCallback(bool success)
    {
        if (success)
        {
            MiniBus.PublishGameEvent(GameEvent.REVIVE_USER, null);
        }
    }

    /// <summary>Whether the session may be paused now: it is in play or offering the revive, and the HUD is on top.</summary>
    public bool CanPause()
    {
        SessionState? state = gameData.sessionData?.GetState();
        return (state == SessionState.PLAY || state == SessionState.REVIVE) && menuManager.GetActiveMenu() == this;
    }

    /// <summary>The pause button, Escape, P and the gamepad's Start.</summary>
    public void OnPause()
    {
        if (CanPause())
        {
            ButtonFeedback.Press();
            Pause();
        }
    }

    /// <summary>Presents the pause menu when the session may pause; without a sound (the window going to the background).</summary>
    public void Pause()
    {
        if (CanPause())
        {
            menuManager.Present<PauseMenu>();
        }
    }

    public void OnRestart()
    {
        gameData.sessionData?.SetState(SessionState.END);
    }

    public void OnStateChanged(Dictionary<string, object>? payload)
    {
        if (payload == null || !payload.TryGetValue(SessionData.STATE_KEY, out object? value) || value is not SessionState state || state != SessionState.PLAY)
        {
            return;
        }
        ShowInfoContainer(gameData.configData.isLimitedTime ? LIMITED_TIME_BANNER : CAPTURE_BANNER);
        indicatorController.Init(gameData);
    }

    public void OnCoinUpdate(Dictionary<string, object>? payload)
    {
        if (payload == null)
        {
            return;
        }
        int added = payload.TryGetValue(SessionData.ADDED_COIN_KEY, out object? a) && a is int addedCoin ? addedCoin : 0;
        int collected = payload.TryGetValue(SessionData.COLLECTED_COIN_KEY, out object? c) && c is int collectedCoin ? collectedCoin : 0;
        coinCounter.GameObject.SetActive(collected > 0);
        if (collected > 0)
        {
            // A flight that leaves the number alone: the HUD shows the session's total beside the counter.
            coinCounter.RewardCoins(new Vector3(CanvasCentre(), 0f), added, false);
        }
        coinChars[0] = '+';
        collected.TryFormat(coinChars.AsSpan(1), out int written, default, CultureInfo.InvariantCulture);
        coinText.SetContent(coinChars.AsSpan(0, written + 1));
    }

    public void OnMessageReceived(Dictionary<string, object>? payload)
    {
        if (payload != null && payload.TryGetValue(GameUtils.MESSAGE_KEY, out object? m) && m is string message)
        {
            console.AddMessage(message);
        }
    }

    public void OnBigMessageReceived(Dictionary<string, object>? payload)
    {
        if (payload != null && payload.TryGetValue(GameUtils.MESSAGE_KEY, out object? m) && m is string message)
        {
            ShowInfoContainer(message);
        }
    }

    protected override void Update()
    {
        SessionData? session = gameData.sessionData;
        if (session == null)
        {
            if (!clockCleared)
            {
                timerText.Content = string.Empty;
                clockCleared = true;
                shownMinutes = -1;
            }
            return;
        }
        clockCleared = false;
        ConfigData config = gameData.configData;
        float t = HudClock.Value(config.isLimitedTime, session.countdownTimer, session.timer);
        if (config.isLimitedTime && t < config.pulsateLastSeconds && !isTimePulseActivated)
        {
            isTimePulseActivated = true;
            PulsateTime();
        }
        HudClock.Split(t, out int minutes, out int seconds);
        if (minutes != shownMinutes || seconds != shownSeconds)
        {
            shownMinutes = minutes;
            shownSeconds = seconds;
            timerText.Content = HudClock.Format(t);
        }

        indicatorController.UpdateList(gameData);

        int users = session.users.Count - session.finalRankingList.Count;
        if (users != shownUsers)
        {
            shownUsers = users;
            userCountText.Content = CountText.Of(users);
        }

        if (Input.GetKeyDown(Key.M))
        {
            GameUtils.SendMessage("test test more test " + GeneralRandom.Range(0f, 1000000f).ToString(CultureInfo.InvariantCulture));
        }

        if (session.GetState() == SessionState.REVIVE)
        {
            if (!reviveContainer.ActiveSelf)
            {
                reviveContainer.SetActive(true);
            }
            reviveCountdownImage.FillAmount = (config.reviveTime - session.reviveTimer) / config.reviveTime;
        }
        else if (reviveContainer.ActiveSelf)
        {
            reviveContainer.SetActive(false);
        }
    }

    protected override void OnDestroy()
    {
        if (onStateChanged != null)
        {
            MiniBus.UnsubscribeFromEvent(GameEvent.STATE_CHANGED, onStateChanged);
            MiniBus.UnsubscribeFromEvent(GameEvent.UPDATED_COLLECTED_COIN, onCoinUpdate!);
            MiniBus.UnsubscribeFromEvent(GameEvent.SEND_INGAME_MESSAGE, onMessageReceived!);
            MiniBus.UnsubscribeFromEvent(GameEvent.SEND_INGAME_BIG_MESSAGE, onBigMessageReceived!);
        }
        if (instance == this)
        {
            instance = null;
        }
    }

    private Vector2 CanvasCentre() => MenuManager.Instance.RectTransform.CanvasRect.Center;

    private void BannerArrived() => Tween.DelayedCall(0.4f, bannerLeave ??= BannerLeave);

    private void BannerLeave() => Tween.AnchoredPosition(infoContainer, new Vector2(BannerOff(), 0f), 0.17f).SetEase(Ease.OUT_CIRC);

    /// <summary>How far off centre the banner waits: the scene's distance, or further when the canvas is wider than it covers.</summary>
    public float BannerOff()
    {
        float canvasWidth = menuManager is MenuManager manager ? manager.CanvasSize.X : Canvas.REFERENCE_WIDTH;
        return MathF.Max(BANNER_OFF, (canvasWidth * 0.5f) + (infoContainer.SizeDelta.X * 0.5f) + HudBuilder.SIDE_MARGIN);
    }
}
