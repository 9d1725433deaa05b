/*
 * The slider and the field are two views of one option and never update each other directly.
 * Sliding or typing writes the option through Apply, which invalidates both views, and the next
 * Refresh brings each into line with the stored value. Each view is skipped while the user is
 * holding it, so they keep separate records of what they show.
 */
using System;
using Townrush.Engine.UI;
using static Townrush.Engine.Tools.DevPanelStyle;

namespace Townrush.Engine.Tools;

/// <summary>A ranged float: a slider across the range and the number beside it, which can also be typed.</summary>
internal sealed class SliderRow : DevRow
{
    private readonly DevSlider slider;
    private readonly InputField numberField;
    private string written = string.Empty;
    /// <summary>
    /// NaN means nothing is shown yet: it differs from every number, so the next refresh writes the
    /// widget.
    /// </summary>
    private float shownOnSlider = float.NaN;
    private float shownInField = float.NaN;

    public SliderRow(DevOption option, RectTransform root)
        : base(option, root, ROW_HEIGHT)
    {
        float top = (ROW_HEIGHT - CONTROL_HEIGHT) * 0.5f;
        // 472 units less 170 for the field and a gap of 12 leave a track of 290.
        float trackWidth = WIDGET_WIDTH - NUMBER_FIELD_WIDTH - GAP;
        RectTransform track = DevWidgets.Place("Slider", root.Transform, WIDGET_X, top + 16f, trackWidth, CONTROL_HEIGHT - 32f);
        DevWidgets.Fill(track, Control, rounded: true);
        slider = track.GameObject.AddComponent<DevSlider>();
        RectTransform fill = DevWidgets.Stretched("Fill", track.Transform);
        // Fill and knob ignore the pointer, so a press on them reaches the track, where the slider
        // listens.
        DevWidgets.Fill(fill, Accent, rounded: true).RaycastTarget = false;
        RectTransform handle = DevWidgets.Stretched("Handle", track.Transform);
        handle.Pivot = new System.Numerics.Vector2(0.5f, 0.5f);
        // The slider later anchors the handle to a single point, which makes this its actual size:
        // 28 by 52, taller than the 28-unit track.
        handle.SizeDelta = new System.Numerics.Vector2(28f, CONTROL_HEIGHT - 8f);
        Image knob = DevWidgets.Fill(handle, Label, rounded: true);
        knob.RaycastTarget = false;
        slider.MinValue = option.Min;
        slider.MaxValue = option.Max;
        slider.Step = option.SnapStep;
        slider.FillRect = fill;
        slider.HandleRect = handle;
        // Added only after the range is set, because changing an end can move the value and
        // notify: with a minimum of 2, the initial 0 becomes 2, and building the row would
        // overwrite the option.
        slider.OnValueChanged.AddListener(OnSlid);
        numberField = DevWidgets.NumberField("Number", root.Transform, WIDGET_X + trackWidth + GAP, top, NUMBER_FIELD_WIDTH, CONTROL_HEIGHT);
        numberField.OnEndEdit.AddListener(OnTyped);
    }

    public DevSlider Slider => slider;

    public InputField Field => numberField;

    public override void Refresh()
    {
        float value = Option.GetFloat();
        if (!value.Equals(shownOnSlider) && !slider.IsPointerDown)
        {
            // The slider may clamp or snap what it is given, so it is set silently to keep that
            // from reaching the option. The option's own value is remembered, not the slider's;
            // otherwise an off-grid value would look changed every frame.
            slider.SetValueWithoutNotify(value);
            shownOnSlider = value;
        }
        // Not held back by a drag, so the number follows the slider as it moves.
        if (!value.Equals(shownInField) && !numberField.IsFocused)
        {
            written = Format(value);
            numberField.Text = written;
            shownInField = value;
        }
    }

    public override void Invalidate()
    {
        shownOnSlider = float.NaN;
        shownInField = float.NaN;
    }

    private void OnSlid(float value) => Apply(static (o, v) => o.SetFloat(v), value);

    private void OnTyped(string text)
    {
        // Also keeps the rounded text from replacing a more precise stored value.
        if (string.Equals(text, written, StringComparison.Ordinal))
        {
            // Left as shown (or put back by Escape): nothing was entered, so a value changed meanwhile stands.
            Invalidate();
            return;
        }
        // The range isn't checked here; a number that parses goes to SetFloat as typed.
        if (TryParse(text, out float value))
        {
            Apply(static (o, v) => o.SetFloat(v), value);
            return;
        }
        if (text.Trim().Length > 0)
        {
            Warn($"'{text}' is not a number between {Format(Option.Min)} and {Format(Option.Max)}");
        }
        // Makes the next refresh replace the rejected text with the current value.
        Invalidate();
    }
}
