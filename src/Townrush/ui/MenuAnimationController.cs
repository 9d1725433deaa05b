using System;
using Townrush.Core;
using Townrush.Engine.Scene;
using Townrush.Engine.Tweening;
using Townrush.Engine.UI;

namespace Townrush.UI;

/// <summary>
/// Fades a part of a menu through the canvas group on its object, on real time so a stopped game clock does not
/// freeze the menus. The part takes input only once its fade-in has completed.
/// </summary>
public sealed class MenuAnimationController : Component
{
    public float showAnimationDuration = 0.2f;
    public Ease showTweenType = Ease.OUT_SINE;
    public float closeAnimationDuration = 0.2f;
    public Ease closeTweenType = Ease.OUT_SINE;
    public CanvasGroup canvasGroup = null!;

    private Action<float>? onAlphaChanged;

    public float GetShowAnimationDuration() => showAnimationDuration;

    public float GetCloseAnimationDuration() => closeAnimationDuration;

    /// <summary>Fades in from transparent; <paramref name="onComplete"/> runs at the end, then the part becomes interactable.</summary>
    public void Show(Action? onComplete = null)
    {
        CanvasGroup group = Group();
        // A fade still running from an earlier show or close would fight this one.
        Tween.Kill(this);
        group.Alpha = 0f;
        TweenHandle tween = Tween.Value(0f, 1f, showAnimationDuration, onAlphaChanged ??= OnAlphaChanged)
            .SetEase(showTweenType)
            .SetRealTime()
            .SetTarget(this);
        tween.OnComplete(() =>
        {
            onComplete?.Invoke();
            group.Interactable = true;
        });
    }

    /// <summary>Stops taking input at once and fades out; <paramref name="onComplete"/> runs at the end.</summary>
    public void Close(Action? onComplete = null)
    {
        CanvasGroup group = Group();
        Tween.Kill(this);
        group.Interactable = false;
        TweenHandle tween = Tween.Value(1f, 0f, closeAnimationDuration, onAlphaChanged ??= OnAlphaChanged)
            .SetEase(closeTweenType)
            .SetRealTime()
            .SetTarget(this);
        CompleteAnimation(tween, onComplete);
    }

    /// <summary>Runs <paramref name="onComplete"/> when the tween completes, or at the end of the frame without one.</summary>
    public void CompleteAnimation(TweenHandle tween, Action? onComplete)
    {
        if (onComplete == null)
        {
            return;
        }
        if (tween.IsActive)
        {
            tween.OnComplete(onComplete);
            return;
        }
        ServiceLocator.GetService<Mono>().DelayedCallByFrame(1, onComplete);
    }

    public void OnAlphaChanged(float value) => Group().Alpha = value;

    protected override void Awake() => Group();

    private CanvasGroup Group()
    {
        if (canvasGroup == null)
        {
            canvasGroup = GameObject.GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
            canvasGroup.Interactable = false;
        }
        return canvasGroup;
    }
}
