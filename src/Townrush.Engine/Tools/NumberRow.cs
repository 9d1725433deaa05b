/*
 * Refresh copies the option's value into the field, while the buttons and finished edits send
 * changes the other way through Apply. Apply invalidates the row even when the change throws, so
 * the next refresh shows what the option really holds, not what was asked for. Only one of the two
 * remembered values is used, depending on whether the option is an int.
 */
using System;
using Townrush.Engine.UI;
using static Townrush.Engine.Tools.DevPanelStyle;

namespace Townrush.Engine.Tools;

/// <summary>An int, or a float without a range: - and + buttons that step it and a field to type it.</summary>
internal sealed class NumberRow : DevRow
{
    private readonly InputField numberField;
    /// <summary>
    /// The exact text Refresh last put in the field, kept to tell a real edit from a field that was
    /// only entered and left.
    /// </summary>
    private string written = string.Empty;
    private readonly bool whole;
    private int shownInt;
    private float shownFloat = float.NaN;
    /// <summary>
    /// A separate flag, because any int or float, NaN included, can be a real value and so can't
    /// mean that nothing is shown.
    /// </summary>
    private bool shown;

    public NumberRow(DevOption option, RectTransform root)
        : base(option, root, ROW_HEIGHT)
    {
        whole = option.Kind == DevOptionKind.INT;
        float top = (ROW_HEIGHT - CONTROL_HEIGHT) * 0.5f;
        // Of the 472 units for the widget, two buttons of 76 with gaps of 12 leave 296 for the
        // field.
        float fieldWidth = WIDGET_WIDTH - (2f * (STEP_BUTTON_WIDTH + GAP));
        Minus = DevWidgets.Button("Minus", root.Transform, "-", WIDGET_X, top, STEP_BUTTON_WIDTH, CONTROL_HEIGHT, Control, out _);
        Minus.OnClick.AddListener(StepDown);
        numberField = DevWidgets.NumberField("Number", root.Transform, WIDGET_X + STEP_BUTTON_WIDTH + GAP, top, fieldWidth, CONTROL_HEIGHT);
        numberField.OnEndEdit.AddListener(OnTyped);
        Plus = DevWidgets.Button("Plus", root.Transform, "+", WIDGET_X + WIDGET_WIDTH - STEP_BUTTON_WIDTH, top, STEP_BUTTON_WIDTH, CONTROL_HEIGHT, Control, out _);
        Plus.OnClick.AddListener(StepUp);
    }

    public Button Minus { get; }

    public Button Plus { get; }

    public InputField Field => numberField;

    public override void Refresh()
    {
        if (whole)
        {
            int value = Option.GetInt();
            // A focused field is left alone so typing isn't overwritten; the remembered value
            // stays old too, so the field catches up once focus goes.
            if ((!shown || value != shownInt) && !numberField.IsFocused)
            {
                written = Format(value);
                numberField.Text = written;
                shownInt = value;
                shown = true;
            }
            return;
        }
        float number = Option.GetFloat();
        // Equals treats NaN as equal to NaN, where != would rewrite the text every frame.
        if ((!shown || !number.Equals(shownFloat)) && !numberField.IsFocused)
        {
            written = Format(number);
            numberField.Text = written;
            shownFloat = number;
            shown = true;
        }
    }

    public override void Invalidate() => shown = false;

    private void StepDown() => Apply(static (o, steps) => o.StepBy(steps), -1);

    private void StepUp() => Apply(static (o, steps) => o.StepBy(steps), 1);

    private void OnTyped(string text)
    {
        // The text is rounded to three decimals, so storing it unedited would turn 0.12345 into
        // 0.123.
        if (string.Equals(text, written, StringComparison.Ordinal))
        {
            // Left as shown (or put back by Escape): nothing was entered, so a value changed meanwhile stands.
            Invalidate();
            return;
        }
        if (whole && TryParse(text, out int value))
        {
            Apply(static (o, v) => o.SetInt(v), value);
            return;
        }
        if (!whole && TryParse(text, out float number))
        {
            Apply(static (o, v) => o.SetFloat(v), number);
            return;
        }
        // Text that doesn't parse lands here, such as 1.5 or 3000000000 for an int. Blank text is
        // dropped without a warning.
        if (text.Trim().Length > 0)
        {
            Warn($"'{text}' is not {(whole ? "a whole number" : "a number")}");
        }
        Invalidate();
    }
}
