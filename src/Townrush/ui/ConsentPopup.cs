/*
 * Puts one privacy choice to the player at a time and hands the result to a callback. Show and Ask
 * each keep the caller's callback in onClosed, which doubles as the open flag, then pick the
 * layout with SetAsking and bring the popup up with Open. Both layouts finish in OnDone, which
 * reads the result from the switch, so Answer writes the choice into the hidden switch first.
 * Build makes the hierarchy, fills the public fields and wires the buttons; it has to run before
 * Show or Ask, which use those fields without null checks.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Townrush.Engine.Rendering;
using Townrush.Engine.Scene;
using Townrush.Engine.UI;
using Townrush.Publisher;

namespace Townrush.UI;

/// <summary>
/// The consent screen of the stand-alone build: one switch for the local play statistics, shown with the current
/// choice; Done reports the switch's state, which the publisher's backend stores and honours. At the first start it
/// asks instead: "Allow" or "No thanks", no switch.
/// </summary>
public sealed class ConsentPopup : Component, IConsentPresenter
{
    public const string TITLE = "Privacy";
    public const string BODY = "Townrush keeps a log of play statistics on this device to help balance the game. You can switch it off at any time.";
    public const string QUESTION = "May Townrush keep a log of play statistics on this device to help balance the game? You can change this in the settings.";

    /// <summary>
    /// Filled by Build with the controllers found under the root; Open starts each one, and an
    /// empty array means the popup appears without a fade.
    /// </summary>
    public MenuAnimationController[] fades = Array.Empty<MenuAnimationController>();
    public Toggle analyticsToggle = null!;
    public Button doneButton = null!;
    public Button allowButton = null!;
    public Button refuseButton = null!;
    public Text body = null!;
    public GameObject switchRow = null!;

    /// <summary>
    /// Non-null from an accepted Show or Ask until OnDone, so it tells both whom to answer and
    /// whether the popup is taken.
    /// </summary>
    private Action<bool>? onClosed;

    public bool IsShowing => onClosed != null;

    /// <summary>True while the first start's question is shown (Allow or No thanks).</summary>
    public bool IsAsking { get; private set; }

    /// <summary>
    /// The callback runs once: at once with the passed value if the popup is taken, otherwise from
    /// OnDone with the switch's state.
    /// </summary>
    public void Show(bool analyticsConsent, Action<bool> onClosed)
    {
        ArgumentNullException.ThrowIfNull(onClosed);
        if (this.onClosed != null)
        {
            // Still open: the earlier request keeps the popup, this one keeps the choice as it is.
            onClosed(analyticsConsent);
            return;
        }
        this.onClosed = onClosed;
        // Set without notifying, so loading the current choice does not reach the toggle's
        // listeners as if the player had flipped it.
        analyticsToggle.SetIsOnWithoutNotify(analyticsConsent);
        SetAsking(false);
        Open();
    }

    /// <summary>
    /// An Ask made while the popup is open returns without keeping or calling onAnswered, unlike
    /// Show, which answers straight away. The switch keeps its old state here, since Answer
    /// overwrites it before it is read.
    /// </summary>
    public void Ask(Action<bool> onAnswered)
    {
        ArgumentNullException.ThrowIfNull(onAnswered);
        if (onClosed != null)
        {
            return;
        }
        onClosed = onAnswered;
        SetAsking(true);
        Open();
    }

    /// <summary>Allow: keep the statistics.</summary>
    public void OnAllow() => Answer(true);

    /// <summary>No thanks (Escape too, while asking): keep none.</summary>
    public void OnRefuse() => Answer(false);

    /// <summary>
    /// The choice travels through the switch because OnDone reports analyticsToggle.IsOn: Allow
    /// sets it on, and the callback receives true.
    /// </summary>
    private void Answer(bool choice)
    {
        analyticsToggle.SetIsOnWithoutNotify(choice);
        OnDone();
    }

    /// <summary>
    /// Done and No thanks are built at the same spot, 60 units up, so just one of them may be
    /// active; every part of the layout follows the one flag.
    /// </summary>
    private void SetAsking(bool ask)
    {
        IsAsking = ask;
        body.Content = ask ? QUESTION : BODY;
        switchRow.SetActive(!ask);
        doneButton.GameObject.SetActive(!ask);
        allowButton.GameObject.SetActive(ask);
        refuseButton.GameObject.SetActive(ask);
    }

    /// <summary>
    /// Moves the popup behind no sibling: the last sibling is drawn on top, so it covers screens
    /// added to the same parent later.
    /// </summary>
    private void Open()
    {
        GameObject.SetActive(true);
        Transform.SetAsLastSibling();
        for (int i = 0; i < fades.Length; i++)
        {
            fades[i].Show(null);
        }
    }

    /// <summary>
    /// With no request pending this does nothing, so a second press cannot answer twice.
    /// </summary>
    public void OnDone()
    {
        Action<bool>? callback = onClosed;
        if (callback == null)
        {
            return;
        }
        // State is cleared and the object hidden before the callback runs, so the callback may
        // itself call Show or Ask and find the popup free.
        onClosed = null;
        IsAsking = false;
        GameObject.SetActive(false);
        callback(analyticsToggle.IsOn);
    }

    public static ConsentPopup Build(Transform parent)
    {
        RectTransform root = UIFactory.Fill("ConsentPopup", parent);
        Image card = PopupBuilder.Backdrop(root, new Vector2(860f, 900f), TITLE);
        Text body = UIFactory.Label("Body", card.Transform, UIFactory.CENTER, new Vector2(0f, 150f), new Vector2(740f, 260f), BODY, 46f, UIPalette.TEXT_MUTED, TextAnchor.MIDDLE_CENTER);
        body.Wrap = true;
        RectTransform row = UIFactory.Node("Row", card.Transform, UIFactory.CENTER, new Vector2(0f, -70f), new Vector2(740f, 140f));
        UIFactory.FillBox("Back", row.Transform, UIPalette.PANEL_LIGHT, 40f);
        UIFactory.Label("Label", row.Transform, UIFactory.LEFT, new Vector2(40f, 0f), new Vector2(480f, 100f), "Play statistics", 52f, Color.White, TextAnchor.MIDDLE_LEFT, bold: true);
        Toggle toggle = UIFactory.Switch("AnalyticsSwitch", row.Transform, UIFactory.RIGHT, new Vector2(-36f, 0f));
        Button done = UIFactory.ChunkyButton("DoneButton", card.Transform, UIFactory.BOTTOM, new Vector2(0f, 60f), new Vector2(560f, 140f), UIPalette.GREEN, UIPalette.GREEN_DARK, "Done", 62f, out _);
        // Allow stands 170 units above No thanks (230 against 60); with both 140 high, a gap of 30
        // stays between them.
        Button allow = UIFactory.ChunkyButton("AllowButton", card.Transform, UIFactory.BOTTOM, new Vector2(0f, 230f), new Vector2(560f, 140f), UIPalette.GREEN, UIPalette.GREEN_DARK, "Allow", 62f, out _);
        Button refuse = UIFactory.ChunkyButton("RefuseButton", card.Transform, UIFactory.BOTTOM, new Vector2(0f, 60f), new Vector2(560f, 140f), UIPalette.BLUE, UIPalette.BLUE_DARK, "No thanks", 62f, out _);

        ConsentPopup popup = root.GameObject.AddComponent<ConsentPopup>();
        List<MenuAnimationController> fades = new();
        // Has to come after the card and its contents exist, or their controllers would be missing
        // from fades.
        root.GameObject.GetComponentsInChildren(fades);
        popup.fades = fades.ToArray();
        popup.analyticsToggle = toggle;
        popup.doneButton = done;
        popup.allowButton = allow;
        popup.refuseButton = refuse;
        popup.body = body;
        popup.switchRow = row.GameObject;
        done.OnClick.AddListener(popup.OnDone);
        allow.OnClick.AddListener(popup.OnAllow);
        refuse.OnClick.AddListener(popup.OnRefuse);
        root.GameObject.SetActive(false);
        return popup;
    }
}
