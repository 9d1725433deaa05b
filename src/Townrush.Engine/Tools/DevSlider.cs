using System;
using Townrush.Engine.UI;

namespace Townrush.Engine.Tools;

/// <summary>
/// A horizontal slider on its own rectangle (the track): a press sets the value under the pointer and dragging
/// follows it. <see cref="FillRect"/> is stretched from the left edge to the value and <see cref="HandleRect"/>
/// stands at it. Values are kept between <see cref="MinValue"/> and <see cref="MaxValue"/>, on a grid of
/// <see cref="Step"/> when one is set.
/// </summary>
public sealed class DevSlider : Selectable, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler
{
    private float minValue;
    private float maxValue = 1f;
    private float value;
    private RectTransform? fillRect;
    private RectTransform? handleRect;

    public float MinValue
    {
        get => minValue;
        set => SetRange(value, Math.Max(value, maxValue));
    }

    public float MaxValue
    {
        get => maxValue;
        set => SetRange(Math.Min(minValue, value), value);
    }

    /// <summary>Snapping grid from <see cref="MinValue"/>; 0 for none.</summary>
    public float Step { get; set; }

    /// <summary>Setting a different value runs the value-changed listeners.</summary>
    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// <summary>Where the value lies between the ends, 0 to 1.</summary>
    public float NormalizedValue => maxValue > minValue ? (value - minValue) / (maxValue - minValue) : 0f;

    public RectTransform? FillRect
    {
        get => fillRect;
        set
        {
            fillRect = value;
            Show();
        }
    }

    public RectTransform? HandleRect
    {
        get => handleRect;
        set
        {
            handleRect = value;
            Show();
        }
    }

    public UIEvent<float> OnValueChanged { get; } = new();

    public void SetValueWithoutNotify(float newValue) => Set(newValue, notify: false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        Follow(eventData);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
    }

    public void OnBeginDrag(PointerEventData eventData) => Follow(eventData);

    public void OnDrag(PointerEventData eventData) => Follow(eventData);

    private void Follow(PointerEventData eventData)
    {
        if (!IsInteractable())
        {
            return;
        }
        Rect track = RectTransform.GetScreenRect();
        if (track.Width <= 0f)
        {
            return;
        }
        float t = Math.Clamp((eventData.Position.X - track.X) / track.Width, 0f, 1f);
        Value = minValue + (t * (maxValue - minValue));
    }

    private void SetRange(float min, float max)
    {
        if (float.IsNaN(min) || float.IsNaN(max))
        {
            throw new ArgumentException("A slider's ends must be numbers.");
        }
        minValue = min;
        maxValue = max;
        Set(value, notify: true);
    }

    private void Set(float newValue, bool notify)
    {
        if (float.IsNaN(newValue))
        {
            return;
        }
        newValue = Math.Clamp(newValue, minValue, maxValue);
        if (Step > 0f)
        {
            newValue = Math.Clamp(minValue + (MathF.Round((newValue - minValue) / Step) * Step), minValue, maxValue);
        }
        if (newValue == value)
        {
            Show();
            return;
        }
        value = newValue;
        Show();
        if (notify)
        {
            OnValueChanged.Invoke(value);
        }
    }

    private void Show()
    {
        float t = NormalizedValue;
        if (fillRect != null)
        {
            fillRect.AnchorMin = new System.Numerics.Vector2(0f, 0f);
            fillRect.AnchorMax = new System.Numerics.Vector2(t, 1f);
            fillRect.SizeDelta = System.Numerics.Vector2.Zero;
            fillRect.AnchoredPosition = System.Numerics.Vector2.Zero;
        }
        if (handleRect != null)
        {
            handleRect.AnchorMin = new System.Numerics.Vector2(t, 0.5f);
            handleRect.AnchorMax = new System.Numerics.Vector2(t, 0.5f);
            handleRect.AnchoredPosition = System.Numerics.Vector2.Zero;
        }
    }
}
