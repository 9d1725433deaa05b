using System.Numerics;
using Townrush.Engine.Input;
using Townrush.Engine.Rendering;
using Townrush.Engine.Scene;
using Townrush.Engine.UI;

namespace Townrush.UI;

/// <summary>
/// The keyboard and the gamepad in the menus. Tab, Shift+Tab, the arrows and the D-pad move a visible focus
/// among the controls of the screen on top; Enter, Space and A press the focused one; Escape and B close the top
/// popup or go back, and on the main menu ask whether to quit. In a session Escape, P and Start pause (the arrows
/// steer there, so they move no focus) and Enter, Space or A take the revive offer while it is shown.
/// </summary>
public sealed class MenuKeys : Component
{
    public const float RING_PAD = 10f;
    public const float RING_WIDTH = 8f;

    public MenuManager manager = null!;
    public SponsorBreakOverlay sponsor = null!;
    public ConsentPopup consent = null!;
    public RectTransform ring = null!;
    public RectTransform[] ringBars = System.Array.Empty<RectTransform>();

    public FocusNavigator Navigator { get; } = new();

    public static MenuKeys Build(Transform overlay, MenuManager manager, SponsorBreakOverlay sponsor, ConsentPopup consent)
    {
        RectTransform ring = UIFactory.Node("FocusRing", overlay, UIFactory.BOTTOM_LEFT, Vector2.Zero, Vector2.One, UIFactory.BOTTOM_LEFT);
        RectTransform[] bars = new RectTransform[4];
        for (int i = 0; i < bars.Length; i++)
        {
            bars[i] = UIFactory.Box("Bar" + i, ring.Transform, UIFactory.BOTTOM_LEFT, Vector2.Zero, Vector2.One, UIPalette.YELLOW).RectTransform;
            bars[i].Pivot = UIFactory.BOTTOM_LEFT;
        }
        ring.GameObject.SetActive(false);
        MenuKeys keys = overlay.GameObject.AddComponent<MenuKeys>();
        keys.manager = manager;
        keys.sponsor = sponsor;
        keys.consent = consent;
        keys.ring = ring;
        keys.ringBars = bars;
        return keys;
    }

    protected override void Update()
    {
        Transform? root = CurrentRoot(out IMenu? top);
        Navigator.SetRoot(root);
        if (!HandleBack(top))
        {
            HandleFocus(top);
        }
        ShowRing();
    }

    /// <summary>The screen that takes the keys: the overlays first, then the top menu.</summary>
    private Transform? CurrentRoot(out IMenu? top)
    {
        top = null;
        if (consent.IsShowing)
        {
            return consent.Transform;
        }
        if (sponsor.IsShowing)
        {
            return sponsor.Transform;
        }
        top = manager.GetActiveMenu();
        return top is Menu menu ? menu.Transform : null;
    }

    private bool HandleBack(IMenu? top)
    {
        bool back = Input.GetKeyDown(Key.ESCAPE) || Input.GetKeyDown(Key.PAD_B);
        bool pauseKey = Input.GetKeyDown(Key.ESCAPE) || Input.GetKeyDown(Key.P) || Input.GetKeyDown(Key.PAD_START);
        if (consent.IsShowing)
        {
            if (back)
            {
                // Closing keeps the choice the switch shows; the first question closed unanswered keeps nothing.
                if (consent.IsAsking)
                {
                    consent.OnRefuse();
                }
                else
                {
                    consent.OnDone();
                }
            }
            return back;
        }
        if (sponsor.IsShowing)
        {
            if (back)
            {
                sponsor.OnSkip();
            }
            return back;
        }
        switch (top)
        {
            case InGameMenu hud when pauseKey:
                hud.OnPause();
                return true;
            case PauseMenu pause when pauseKey || back:
                pause.OnResumeButton();
                return true;
            case SettingsMenu settings when back:
                settings.OnClose();
                return true;
            case QuitMenu quit when back:
                quit.OnCancel();
                return true;
            case MainMenu when back:
                manager.Present<QuitMenu>();
                return true;
            default:
                return false;
        }
    }

    private void HandleFocus(IMenu? top)
    {
        // Alt+Enter is the window's fullscreen switch, not a press.
        bool submit = (Input.GetKeyDown(Key.ENTER) && !Input.AltChord) || Input.GetKeyDown(Key.SPACE) || Input.GetKeyDown(Key.PAD_A);
        if (top is InGameMenu hud)
        {
            // In play the arrows steer; the only control to press from the keys is the revive offer.
            Navigator.Clear();
            if (submit && hud.reviveContainer.ActiveInHierarchy)
            {
                hud.reviveButton.Submit();
            }
            return;
        }
        // Every press moves once, however many arrive in one frame.
        bool shift = Input.GetKey(Key.LEFT_SHIFT) || Input.GetKey(Key.RIGHT_SHIFT);
        bool moved = false;
        for (int n = Input.GetKeyPressCount(Key.TAB); n > 0; n--)
        {
            moved |= Navigator.Step(shift ? -1 : 1);
        }
        moved |= MoveFor(Key.UP, Key.PAD_UP, Vector2.UnitY);
        moved |= MoveFor(Key.DOWN, Key.PAD_DOWN, -Vector2.UnitY);
        moved |= MoveFor(Key.LEFT, Key.PAD_LEFT, -Vector2.UnitX);
        moved |= MoveFor(Key.RIGHT, Key.PAD_RIGHT, Vector2.UnitX);
        if (!moved && submit && !Navigator.Submit())
        {
            // The first press shows where the focus is rather than pressing something unseen.
            Navigator.Step(1);
        }
    }

    private bool MoveFor(Key key, Key pad, Vector2 direction)
    {
        bool moved = false;
        for (int n = Input.GetKeyPressCount(key) + Input.GetKeyPressCount(pad); n > 0; n--)
        {
            moved |= Navigator.Move(direction);
        }
        return moved;
    }

    private void ShowRing()
    {
        Selectable? focused = Navigator.Focused;
        if (focused == null)
        {
            if (ring.GameObject.ActiveSelf)
            {
                ring.GameObject.SetActive(false);
            }
            return;
        }
        if (!ring.GameObject.ActiveSelf)
        {
            ring.GameObject.SetActive(true);
        }
        ring.Transform.SetAsLastSibling();
        Rect r = focused.RectTransform.CanvasRect;
        float w = r.Width + 2f * RING_PAD;
        float h = r.Height + 2f * RING_PAD;
        ring.AnchoredPosition = new Vector2(r.X - RING_PAD, r.Y - RING_PAD);
        ring.SizeDelta = new Vector2(w, h);
        Place(ringBars[0], 0f, 0f, w, RING_WIDTH);
        Place(ringBars[1], 0f, h - RING_WIDTH, w, RING_WIDTH);
        Place(ringBars[2], 0f, 0f, RING_WIDTH, h);
        Place(ringBars[3], w - RING_WIDTH, 0f, RING_WIDTH, h);
    }

    private static void Place(RectTransform bar, float x, float y, float w, float h)
    {
        bar.AnchoredPosition = new Vector2(x, y);
        bar.SizeDelta = new Vector2(w, h);
    }
}
