/*
 * The knob follows its toggle by polling: LateUpdate compares the toggle with the side last shown
 * and slides only on a difference, while enabling places the knob at once.
 */
using System.Numerics;
using Townrush.Engine.Scene;
using Townrush.Engine.Tweening;
using Townrush.Engine.UI;

namespace Townrush.UI;

/// <summary>Slides a switch's knob to the side its toggle is on.</summary>
public sealed class SwitchVisual : Component
{
    public Toggle toggle = null!;
    public RectTransform knob = null!;
    public float offX;
    public float onX;

    private bool shown;
    /// <summary>
    /// False until the first placement, so the initial value of shown is not mistaken for a side
    /// already drawn.
    /// </summary>
    private bool known;

    /// <summary>Puts the knob where the toggle stands, without sliding.</summary>
    public void Snap()
    {
        if (toggle == null || knob == null)
        {
            return;
        }
        // A slide still running would pull the knob away from where it is put below.
        Tween.Kill(this);
        shown = toggle.IsOn;
        known = true;
        knob.AnchoredPosition = new Vector2(shown ? onX : offX, 0f);
    }

    protected override void OnEnable() => Snap();

    protected override void LateUpdate()
    {
        if (toggle == null || knob == null || (known && toggle.IsOn == shown))
        {
            return;
        }
        shown = toggle.IsOn;
        known = true;
        Tween.Kill(this);
        Tween.AnchoredPosition(knob, new Vector2(shown ? onX : offX, 0f), 0.12f).SetEase(Ease.OUT_QUAD).SetRealTime().SetTarget(this);
    }
}
