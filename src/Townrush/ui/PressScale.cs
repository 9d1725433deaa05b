/*
 * Pressing shrinks the object with a short tween and releasing springs it back; both tweens carry
 * this component as target, so each can be killed before the next starts.
 */
using System.Numerics;
using Townrush.Engine.Scene;
using Townrush.Engine.Tweening;
using Townrush.Engine.UI;

namespace Townrush.UI;

/// <summary>A control that dips a little while pressed, on real time so it also answers over a stopped game.</summary>
public sealed class PressScale : Component, IPointerDownHandler, IPointerUpHandler
{
    public float pressedScale = 0.94f;

    public void OnPointerDown(PointerEventData eventData)
    {
        Selectable? control = GameObject.GetComponent<Selectable>();
        // A control that is not interactable gives no dip; an object without a Selectable still
        // does.
        if (control != null && !control.IsInteractable())
        {
            return;
        }
        Tween.Kill(this);
        Tween.Scale(Transform, new Vector3(pressedScale, pressedScale, 1f), 0.06f).SetRealTime().SetTarget(this);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        Tween.Kill(this);
        Tween.Scale(Transform, Vector3.One, 0.1f).SetEase(Ease.OUT_BACK).SetRealTime().SetTarget(this);
    }

    protected override void OnDisable()
    {
        Tween.Kill(this);
        // The killed tween may have stopped midway, so full size is set by hand.
        Transform.LocalScale = Vector3.One;
    }
}
