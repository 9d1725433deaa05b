using System;
using Townrush.Engine.UI;
using static Townrush.Engine.Tools.DevPanelStyle;

namespace Townrush.Engine.Tools;

/// <summary>A string: a text field, written to the option when the edit ends.</summary>
internal sealed class TextRow : DevRow
{
    private readonly InputField textField;
    private string written = string.Empty;
    private string? shownValue;

    public TextRow(DevOption option, RectTransform root)
        : base(option, root, ROW_HEIGHT)
    {
        float top = (ROW_HEIGHT - CONTROL_HEIGHT) * 0.5f;
        textField = DevWidgets.NumberField("Text", root.Transform, WIDGET_X, top, WIDGET_WIDTH, CONTROL_HEIGHT);
        textField.TextComponent!.Alignment = TextAnchor.MIDDLE_LEFT;
        textField.OnEndEdit.AddListener(OnTyped);
    }

    public InputField Field => textField;

    public override void Refresh()
    {
        string value = Option.GetText();
        if (!string.Equals(value, shownValue, StringComparison.Ordinal) && !textField.IsFocused)
        {
            written = value;
            textField.Text = written;
            shownValue = value;
        }
    }

    public override void Invalidate() => shownValue = null;

    private void OnTyped(string text)
    {
        if (string.Equals(text, written, StringComparison.Ordinal))
        {
            // Left as shown (or put back by Escape): nothing was entered, so a value changed meanwhile stands.
            Invalidate();
            return;
        }
        Apply(static (o, v) => o.SetText(v), text);
    }
}
