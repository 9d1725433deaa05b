/*
 * Shows a session's result and leads back to the main menu. OnInit wires the buttons and records
 * where they rest, then each appearance runs OnBeforeAppear, which fills the screen from gameData
 * and starts the slide, and OnAfterAppear, which requests the interstitial. Continue and a watched
 * video both go through RewardCoinsAndWait, whose coroutine waits for the counter and then calls
 * GoToHome. Only the video path changes the balance, since the session's own coins are already in
 * it.
 */
using System;
using System.Collections;
using System.Globalization;
using System.Numerics;
using Townrush.Core;
using Townrush.Data;
using Townrush.Engine.Rendering;
using Townrush.Engine.Scene;
using Townrush.Engine.Tweening;
using Townrush.Engine.UI;
using Townrush.Feedback;
using Townrush.Publisher;
using Townrush.Session;

namespace Townrush.UI;

/// <summary>
/// The result screen: completed or failed, the final leaderboard and the coins won, with two ways home: continue,
/// which flies the won coins into the balance, or claim three times the coins for a video. The session's own share
/// is already in the balance when the screen opens; the counter starts from the balance before the session.
/// </summary>
public sealed class EndGameMenu : Menu
{
    public const string CLAIM_PLACEMENT = "endgame:claim_x3";
    public const string INTERSTITIAL_PLACEMENT = "endgame";
    public const string NOT_AVAILABLE = "Not available!";
    public const string WATCH_REPLAY = "Watch replay";

    /// <summary>Where the two buttons start their slide in, below the bottom edge.</summary>
    public static readonly Vector2 REWARDED_START = new(0f, -100f);
    /// <summary>
    /// Both starts hide the whole button: with centred pivots the claim button's top is at -100 +
    /// 80 = -20 and the continue button's at -350 + 75 = -275.
    /// </summary>
    public static readonly Vector2 CONTINUE_START = new(0f, -350f);

    public GameData gameData = null!;
    public Text gameOverText = null!;
    public CoinCounter coinCounter = null!;
    public GameObject tempCoinContainer = null!;
    public Text tempCoinText = null!;
    public Button continueButton = null!;
    public Button rewardedButton = null!;
    public Button restartButton = null!;

    /// <summary>Opens the session's recording in a window of its own; shown when the session was recorded.</summary>
    public Button? watchReplayButton;
    public LeaderboardController leaderboard = null!;
    public Vector2 rewardedButtonPos;
    public Vector2 continueButtonPos;

    /// <summary>Optional colours of the result title.</summary>
    public Color completedColor = UIPalette.GREEN;

    /// <summary>Confetti and a crown over a won level.</summary>
    public WinCelebration? celebration;
    public Color failedColor = UIPalette.RED;

    /// <summary>
    /// Both delegates are made on first use and kept, so later presses reuse them.
    /// </summary>
    private Action<bool>? claimCallback;
    private Action? goToHome;

    /// <summary>
    /// Needs Main.Instance and a finished layout, and should run once per menu: a second call would
    /// add each listener again.
    /// </summary>
    public override void OnInit(IMenuManager menuManager)
    {
        base.OnInit(menuManager);
        gameData = Main.Instance.gameData;
        restartButton.OnClick.AddListener(OnRestart);
        continueButton.OnClick.AddListener(OnContinue);
        rewardedButton.OnClick.AddListener(OnRewarded);
        watchReplayButton?.OnClick.AddListener(OnWatchReplay);
        leaderboard = GameObject.GetComponentInChildren<LeaderboardController>(includeInactive: true) ?? leaderboard;
        // Read while the buttons still stand where the builder put them; OnBeforeAppear moves them
        // away, so a later reading would give a wrong target.
        rewardedButtonPos = rewardedButton.RectTransform.AnchoredPosition;
        continueButtonPos = continueButton.RectTransform.AnchoredPosition;
    }

    /// <summary>
    /// Without a session the screen still opens: the counter shows the current balance, no coins
    /// are won, and the title reads "Level 0 Failed".
    /// </summary>
    public override void OnBeforeAppear()
    {
        base.OnBeforeAppear();
        SessionData? session = gameData.sessionData;
        int startCoin = session?.sessionStartCoin ?? gameData.playerData.softCurrency;
        int won = session?.collectedCoin ?? 0;
        coinCounter.SetValue(startCoin);
        tempCoinContainer.SetActive(won > 0);
        if (won > 0)
        {
            tempCoinText.Content = won.ToString(CultureInfo.InvariantCulture) + " won!";
        }
        bool completed = session?.isLevelCompleted ?? false;
        int level = session?.sessionLevel ?? 0;
        gameOverText.Content = "Level " + level.ToString(CultureInfo.InvariantCulture) + (completed ? " Completed" : " Failed");
        gameOverText.Color = completed ? completedColor : failedColor;
        celebration?.Show(completed);
        leaderboard.Init(gameData);
        leaderboard.SetLeaderboard(gameData);

        RectTransform rewarded = rewardedButton.RectTransform;
        RectTransform next = continueButton.RectTransform;
        // A slide left from an earlier appearance would go on moving the buttons after they are
        // put back to their starts.
        Tween.Kill(rewarded);
        Tween.Kill(next);
        rewarded.AnchoredPosition = REWARDED_START;
        next.AnchoredPosition = CONTINUE_START;
        continueButton.Enabled = true;
        TweenSequence slide = Tween.Sequence();
        // With coins won, the claim button arrives after 0.25 s and the continue button only after
        // a further pause of 1.5 s, at 2 s in all. Without coins there is nothing to triple, so
        // the continue button comes alone, to the middle of the two places: (250 + 470) / 2 = 360.
        if (won > 0)
        {
            slide.Append(MoveButton(rewardedButton, rewardedButtonPos, 0.25f));
            slide.Append(AddDelay(1.5f));
            slide.Append(MoveButton(continueButton, continueButtonPos, 0.25f));
        }
        else
        {
            slide.Append(MoveButton(continueButton, (continueButtonPos + rewardedButtonPos) * 0.5f, 0.25f));
        }
        rewardedButton.GameObject.SetActive(won > 0);
        // The pattern is also false when replays is null, so the button then stays hidden.
        watchReplayButton?.GameObject.SetActive(Main.Exists && Main.Instance.replays is { HasSessionRecording: true });
        // The menu is reused, and the last way out left its buttons disabled.
        ActivateButtons(true);
    }

    /// <summary>
    /// SaveNow gives the path to open; when there is none, the press ends silently, without
    /// feedback.
    /// </summary>
    public void OnWatchReplay()
    {
        string? path = Main.Exists ? Main.Instance.replays?.SaveNow() : null;
        if (path == null)
        {
            return;
        }
        ButtonFeedback.Press();
        Replay.ReplayLauncher.Open(path);
    }


    public override void OnAfterAppear()
    {
        base.OnAfterAppear();
        PublisherServices.ShowInterstitial(null, false, INTERSTITIAL_PLACEMENT);
    }

    /// <summary>
    /// Buttons are locked first, so a second press cannot start another coin flight. The flight is
    /// for show here: the balance is not touched.
    /// </summary>
    public void OnContinue()
    {
        ButtonFeedback.Press();
        ActivateButtons(false);
        int won = gameData.sessionData?.collectedCoin ?? 0;
        if (won <= 0)
        {
            GoToHome();
            return;
        }
        RewardCoinsAndWait(won, goToHome ??= GoToHome);
    }

    /// <summary>
    /// Locks the buttons while the video is requested; OnRewarededCallback unlocks them if it
    /// fails. With no video available they stay usable and a floating text says so over the button.
    /// </summary>
    public void OnRewarded()
    {
        ButtonFeedback.Press();
        if (PublisherServices.IsRewardedVideoAvailable())
        {
            PublisherServices.ShowRewardedVideo(claimCallback ??= OnRewarededCallback, CLAIM_PLACEMENT);
            ActivateButtons(false);
            return;
        }
        Vector2 at = UIPosition(rewardedButton.RectTransform);
        ServiceLocator.GetService<FloatingText>().CreateUIText(NOT_AVAILABLE, 0.3f, new Vector3(at, 0f), Vector3.One, new Vector3(0f, 175f, 0f), Color.White, 80f, false, 0.5f);
    }

    /// <summary>
    /// Adds only twice the won coins, as the first share is already paid, yet flies three times.
    /// With 500 before the session and 40 won, the balance goes from 540 to 620, and the counter
    /// from 500 by 120 to the same 620.
    /// </summary>
    public void OnRewarededCallback(bool success)
    {
        if (!success)
        {
            ActivateButtons(true);
            return;
        }
        int won = gameData.sessionData?.collectedCoin ?? 0;
        gameData.playerData.AddSoftCurrency(2 * won);
        // Saved before the flight begins, so quitting during the animation does not lose the
        // coins.
        ServiceLocator.GetService<GameDataService>().SaveGameNow(gameData);
        RewardCoinsAndWait(3 * won, goToHome ??= GoToHome);
    }

    /// <summary>Has no effect.</summary>
    public void OnRestart()
    {
    }

    /// <summary>
    /// Acts once per session: the state is set to END before the main menu is presented, and a
    /// later call sees END and returns. Without a session it does nothing.
    /// </summary>
    public void GoToHome()
    {
        SessionData? session = gameData.sessionData;
        if (session == null || session.GetState() == SessionState.END)
        {
            return;
        }
        session.SetState(SessionState.END);
        menuManager.Present<MainMenu>();
    }

    /// <summary>Flies <paramref name="amount"/> coins from the won display into the counter, then calls <paramref name="continueWith"/>.</summary>
    public SequenceHandle RewardCoinsAndWait(int amount, Action continueWith)
    {
        return ServiceLocator.GetService<Mono>().AttachSequence(RewardAndWait(amount, continueWith));
    }

    /// <summary>
    /// Covers the buttons that leave the screen; the replay button is left out and can be pressed
    /// during the coin flight.
    /// </summary>
    public void ActivateButtons(bool val)
    {
        continueButton.Interactable = val;
        rewardedButton.Interactable = val;
        restartButton.Interactable = val;
    }

    public TweenHandle MoveButton(Button button, Vector2 pos, float time) => Tween.AnchoredPosition(button.RectTransform, pos, time);

    public TweenHandle AddDelay(float time) => Tween.Interval(time);

    /// <summary>
    /// Starts the flight at the centre of the won badge, then checks once a frame until the counter
    /// stops. If it is not counting after RewardCoins, continueWith runs without waiting a frame.
    /// </summary>
    private IEnumerator RewardAndWait(int amount, Action continueWith)
    {
        RectTransform from = tempCoinContainer.GetComponent<RectTransform>() ?? tempCoinContainer.AddComponent<RectTransform>();
        coinCounter.RewardCoins(new Vector3(from.CanvasRect.Center, 0f), amount, true);
        while (coinCounter.IsCounting)
        {
            yield return null;
        }
        continueWith();
    }

    /// <summary>An element's centre relative to the canvas centre, in canvas units: where floating texts are placed.</summary>
    private static Vector2 UIPosition(RectTransform rect) => rect.CanvasRect.Center - MenuManager.Instance.RectTransform.CanvasRect.Center;
}
