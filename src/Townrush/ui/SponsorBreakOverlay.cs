/*
 * Build makes the whole screen in code, wires its two buttons and leaves it inactive until Show
 * starts a break. Show stores the caller's callback, and that field is the state the rest turns
 * on: while it is set, a break is running. Update lowers the remaining time, and Refresh turns it
 * into the ring, the number and finally the collect button. Skip, collect and destruction all end
 * in Finish, which clears the callback, restores the fixed steps and hides the overlay before it
 * reports the result.
 */
using System;
using System.Globalization;
using System.Numerics;
using Townrush.Engine.Rendering;
using Townrush.Engine.Loop;
using Townrush.Engine.Scene;
using Townrush.Engine.Tweening;
using Townrush.Engine.UI;
using Townrush.Publisher;

namespace Townrush.UI;

/// <summary>
/// The stand-alone rewarded video: a full-screen sponsor break that counts down <see cref="COUNTDOWN"/> seconds of
/// real time. Skip ends it without the reward; once the countdown has run out, collect ends it with the reward.
/// While it shows, the game's fixed steps stand still, as a phone pauses a game under a video, so a revive offer
/// cannot run out behind it. It reports once per break; the facade runs the game's callback later, on the main thread.
/// </summary>
public sealed class SponsorBreakOverlay : Component, IRewardedVideoPresenter
{
    public const float COUNTDOWN = 5f;
    public const string SKIP = "Skip";
    public const string COLLECT = "Collect reward";

    public CanvasGroup group = null!;
    public Text countdownText = null!;
    public Text rewardText = null!;
    public Image countdownRing = null!;
    public GameObject countdown = null!;
    public Button skipButton = null!;
    public Button collectButton = null!;
    public RectTransform[] crowd = Array.Empty<RectTransform>();

    private Action<bool>? onComplete;
    private float remaining;
    /// <summary>
    /// Last whole second written to the text; -1 matches no value Refresh can compute, so the first
    /// refresh of a break writes it.
    /// </summary>
    private int shownSeconds = -1;
    private bool pausedSteps;
    /// <summary>
    /// SingleStepMode as it was found when the break began; meaningful only while pausedSteps is
    /// true.
    /// </summary>
    private bool stepsWereStopped;

    public bool IsShowing => onComplete != null;

    /// <summary>The placement of the break on screen, for the tests and the log.</summary>
    public string Placement { get; private set; } = string.Empty;

    public void Show(string placement, Action<bool> onComplete)
    {
        // With a null callback the screen would be up while IsShowing is false: Update would not
        // count down and Finish would return early, so no button could close it.
        ArgumentNullException.ThrowIfNull(onComplete);
        // A second request during a break is answered false at once and leaves the running break,
        // its callback and its saved step state untouched.
        if (this.onComplete != null)
        {
            onComplete(false);
            return;
        }
        this.onComplete = onComplete;
        Placement = placement;
        remaining = COUNTDOWN;
        shownSeconds = -1;
        rewardText.Content = RewardLine(placement);
        countdown.SetActive(true);
        collectButton.GameObject.SetActive(false);
        skipButton.GameObject.SetActive(true);
        GameObject.SetActive(true);
        Transform.SetAsLastSibling();
        // An earlier fade has to go before the alpha is reset, or it could write over the zero.
        Tween.Kill(this);
        group.Alpha = 0f;
        Tween.Alpha(group, 1f, 0.2f).SetRealTime().SetTarget(this);
        PauseSteps(true);
        // Puts the ring at full and the number at 5 now, without waiting for the first Update.
        Refresh();
    }

    /// <summary>What the player gets for watching, by placement.</summary>
    public static string RewardLine(string placement) => placement switch
    {
        InGameMenu.REVIVE_PLACEMENT => "Watch to revive your crowd",
        EndGameMenu.CLAIM_PLACEMENT => "Watch to triple your coins",
        MainMenu.TOWER_PLACEMENT => "Watch for a free house upgrade",
        MainMenu.UNIT_PLACEMENT => "Watch for a free crowd upgrade",
        MainMenu.X2_PLACEMENT => "Watch to start with a double crowd",
        _ => "Thanks for watching",
    };

    public void OnSkip() => Finish(false);

    public void OnCollect()
    {
        // The time is checked here too, so a call during the countdown does nothing even if it
        // does not come from the button.
        if (remaining <= 0f)
        {
            Finish(true);
        }
    }

    protected override void Update()
    {
        if (onComplete == null)
        {
            return;
        }
        // A paused game (the pause menu, the window in the background) holds the countdown too.
        if (remaining > 0f && Application.Current?.GamePaused != true)
        {
            // This may carry the time below zero; Refresh treats that as finished, and the check
            // above then stops the counting.
            remaining -= Time.UnscaledDeltaTime;
            Refresh();
        }
        // The hopping sits outside the pause check, so the runners keep moving while the countdown
        // is held. The absolute sine keeps each hop between 0 and 26 units and makes it last about
        // 0.52 seconds, with neighbours 0.7 radians out of step.
        float t = Time.UnscaledTime;
        for (int i = 0; i < crowd.Length; i++)
        {
            // A little crowd bobbing along on the sponsor's screen.
            float hop = MathF.Abs(MathF.Sin(t * 6f + i * 0.7f)) * 26f;
            Vector2 at = crowd[i].AnchoredPosition;
            crowd[i].AnchoredPosition = new Vector2(at.X, hop);
        }
    }

    protected override void OnDestroy()
    {
        // A break destroyed before it ended still answers its caller, with false, and gives the
        // fixed steps back.
        if (onComplete != null)
        {
            Finish(false);
        }
    }

    private void Refresh()
    {
        if (remaining <= 0f)
        {
            // True only on the first refresh after zero, so the swap happens once per break. The
            // skip button stays, and still ends the break without the reward.
            if (countdown.ActiveSelf)
            {
                countdown.SetActive(false);
                collectButton.GameObject.SetActive(true);
            }
            return;
        }
        countdownRing.FillAmount = remaining / COUNTDOWN;
        // Rounded up: 4.2 seconds left shows 5 with the ring at 0.84, and the last fraction shows
        // 1, so 0 is not written. The text is touched only when the whole second changes.
        int seconds = (int)MathF.Ceiling(remaining);
        if (seconds != shownSeconds)
        {
            shownSeconds = seconds;
            countdownText.Content = seconds.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void Finish(bool success)
    {
        Action<bool>? callback = onComplete;
        if (callback == null)
        {
            return;
        }
        // Cleared before the callback runs, so a repeated Finish returns early and the callback
        // may itself call Show; with the field still set, that request would be refused.
        onComplete = null;
        PauseSteps(false);
        Tween.Kill(this);
        // OnDestroy also comes through here, when the object may already count as destroyed.
        if (!GameObject.IsDestroyed)
        {
            GameObject.SetActive(false);
        }
        // Has to come last: hiding the overlay or restoring the steps afterwards would undo a
        // break the callback had just started.
        callback(success);
    }

    /// <summary>
    /// Saves and restores the mode instead of just switching it off: if the steps were already
    /// stopped when the break opened, they stay stopped when it closes. Restoring without an
    /// earlier pause changes nothing.
    /// </summary>
    private void PauseSteps(bool pause)
    {
        Application? app = Application.Current;
        if (app == null)
        {
            return;
        }
        if (pause)
        {
            stepsWereStopped = app.SingleStepMode;
            app.SingleStepMode = true;
            pausedSteps = true;
        }
        else if (pausedSteps)
        {
            app.SingleStepMode = stepsWereStopped;
            pausedSteps = false;
        }
    }

    /// <summary>Builds the overlay, hidden, under <paramref name="parent"/>.</summary>
    public static SponsorBreakOverlay Build(Transform parent)
    {
        RectTransform root = UIFactory.Fill("SponsorBreak", parent);
        CanvasGroup group = root.GameObject.AddComponent<CanvasGroup>();
        // Opaque and open to raycasts, so it covers what lies beneath and takes the presses that
        // miss the buttons.
        UIFactory.FillBox("Backdrop", root.Transform, new Color(0.04f, 0.06f, 0.12f, 1f), raycast: true);

        UIFactory.Label("Heading", root.Transform, UIFactory.TOP_LEFT, new Vector2(60f, -70f), new Vector2(600f, 80f), "SPONSOR BREAK", 46f, UIPalette.TEXT_MUTED, TextAnchor.MIDDLE_LEFT, bold: true);

        // The sponsor's screen.
        RectTransform screen = UIFactory.Node("Screen", root.Transform, UIFactory.CENTER, new Vector2(0f, 200f), new Vector2(900f, 980f));
        UIFactory.FillBox("Sky", screen.Transform, Hex("38BDF8"), 48f);
        Image lower = UIFactory.Box("SkyLow", screen.Transform, UIFactory.BOTTOM, Vector2.Zero, new Vector2(900f, 560f), Hex("7DD3FC"), 48f);
        // Squares off the band's rounded top: 60 units of height cover corners of 48. GroundTop
        // does the same for the ground.
        UIFactory.Box("SkyLowTop", lower.Transform, UIFactory.TOP, Vector2.Zero, new Vector2(900f, 60f), Hex("7DD3FC"));
        Image ground = UIFactory.Box("Ground", screen.Transform, UIFactory.BOTTOM, Vector2.Zero, new Vector2(900f, 330f), Hex("4ADE80"), 48f);
        UIFactory.Box("GroundTop", ground.Transform, UIFactory.TOP, Vector2.Zero, new Vector2(900f, 60f), Hex("4ADE80"));
        UIFactory.Circle("Sun", screen.Transform, UIFactory.TOP_RIGHT, new Vector2(-90f, -90f), 150f, UIPalette.YELLOW).RectTransform.Pivot = UIFactory.CENTER;
        House(screen.Transform, new Vector2(-250f, 330f), UIPalette.RED);
        House(screen.Transform, new Vector2(250f, 330f), UIPalette.BLUE);
        Text logo = UIFactory.Label("Logo", screen.Transform, UIFactory.TOP, new Vector2(0f, -170f), new Vector2(860f, 150f), "TOWNRUSH", 130f, Color.White, TextAnchor.MIDDLE_CENTER, bold: true);
        UIFactory.Shadow(logo, 8f, 0.35f);
        UIFactory.Label("Tagline", screen.Transform, UIFactory.TOP, new Vector2(0f, -300f), new Vector2(860f, 70f), "Every house counts!", 56f, UIPalette.TEXT_DARK, TextAnchor.MIDDLE_CENTER, bold: true);
        RectTransform lane = UIFactory.Node("Crowd", screen.Transform, UIFactory.BOTTOM, new Vector2(0f, 200f), new Vector2(900f, 80f));
        RectTransform[] crowd = new RectTransform[7];
        for (int i = 0; i < crowd.Length; i++)
        {
            // The slot holds the sideways place, 96 units apart from -288 to 288, which leaves the
            // runner inside it free for Update to move up and down.
            RectTransform slot = UIFactory.Node("Slot" + i, lane.Transform, UIFactory.BOTTOM, new Vector2((i - 3) * 96f, 0f), new Vector2(70f, 80f));
            RectTransform runner = UIFactory.Node("Runner", slot.Transform, UIFactory.BOTTOM, Vector2.Zero, new Vector2(70f, 80f));
            // The leader in the middle, darker, as the player's user leads its crowd.
            UIFactory.Person("Body", runner.Transform, UIFactory.BOTTOM, Vector2.Zero, 80f, i == 3 ? Hex("1E3A8A") : UIPalette.BLUE);
            crowd[i] = runner;
        }

        SponsorBreakOverlay overlay = root.GameObject.AddComponent<SponsorBreakOverlay>();
        overlay.group = group;
        overlay.crowd = crowd;

        overlay.rewardText = UIFactory.Label("Reward", root.Transform, UIFactory.BOTTOM, new Vector2(0f, 470f), new Vector2(1000f, 80f), string.Empty, 50f, Color.White, TextAnchor.MIDDLE_CENTER, bold: true);

        RectTransform countdown = UIFactory.Node("Countdown", root.Transform, UIFactory.BOTTOM, new Vector2(0f, 200f), new Vector2(220f, 220f));
        UIFactory.Circle("Back", countdown.Transform, UIFactory.CENTER, Vector2.Zero, 220f, UIPalette.PANEL_LIGHT);
        Image ring = UIFactory.Fill("Ring", countdown.Transform).GameObject.AddComponent<Image>();
        ring.Color = UIPalette.YELLOW;
        ring.RaycastTarget = false;
        ring.Type = ImageType.FILLED;
        ring.FillMethod = FillMethod.RADIAL_360;
        ring.RingInnerRatio = 0.8f;
        overlay.countdownRing = ring;
        overlay.countdownText = UIFactory.FillLabel("Seconds", countdown.Transform, "5", 90f, Color.White, TextAnchor.MIDDLE_CENTER, bold: true);
        overlay.countdown = countdown.GameObject;

        overlay.collectButton = UIFactory.ChunkyButton("CollectButton", root.Transform, UIFactory.BOTTOM, new Vector2(0f, 220f), new Vector2(680f, 170f), UIPalette.GREEN, UIPalette.GREEN_DARK, COLLECT, 68f, out _, radius: 60f);
        overlay.skipButton = UIFactory.ChunkyButton("SkipButton", root.Transform, UIFactory.TOP_RIGHT, new Vector2(-40f, -40f), new Vector2(230f, 110f), UIPalette.PANEL_LIGHT, UIPalette.PANEL, SKIP, 50f, out _, radius: 50f);

        overlay.skipButton.OnClick.AddListener(overlay.OnSkip);
        overlay.collectButton.OnClick.AddListener(overlay.OnCollect);
        root.GameObject.SetActive(false);
        return overlay;
    }

    private static void House(Transform parent, Vector2 at, Color roof)
    {
        RectTransform house = UIFactory.Node("House", parent, UIFactory.BOTTOM, at, new Vector2(200f, 220f));
        UIFactory.Box("Walls", house.Transform, UIFactory.BOTTOM, Vector2.Zero, new Vector2(170f, 140f), Hex("FEF3C7"), 10f);
        RectTransform clip = UIFactory.Node("RoofClip", house.Transform, UIFactory.BOTTOM, new Vector2(0f, 130f), new Vector2(220f, 100f));
        clip.GameObject.AddComponent<Mask>();
        // Turned by 45 degrees, a square of 150 units is about 212 across, within the clip's 220.
        // The mask shows only what lies inside the clip, so the square's upper corner makes the
        // gable.
        Image roofShape = UIFactory.Box("Roof", clip.Transform, UIFactory.BOTTOM, Vector2.Zero, new Vector2(150f, 150f), roof, 12f);
        roofShape.RectTransform.Pivot = UIFactory.CENTER;
        roofShape.Transform.LocalEulerAngles = new Vector3(0f, 0f, 45f);
        UIFactory.Box("Door", house.Transform, UIFactory.BOTTOM, Vector2.Zero, new Vector2(50f, 80f), Hex("92400E"), 8f);
    }

    /// <summary>
    /// A string that does not parse gives white instead of an error.
    /// </summary>
    private static Color Hex(string hex) => Color.TryParseHex(hex, out Color c) ? c : Color.White;
}
