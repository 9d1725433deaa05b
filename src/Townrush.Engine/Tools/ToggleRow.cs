/*
 * Shows a bool option as a check box and keeps the two in step: Refresh copies the option's value
 * to the box and its label when it differs from what was last shown, and a click goes the other
 * way through OnToggled and Apply.
 */
using Townrush.Engine.UI;
using static Townrush.Engine.Tools.DevPanelStyle;

namespace Townrush.Engine.Tools;

/// <summary>A bool: a check box with "on" or "off" beside it.</summary>
internal sealed class ToggleRow : DevRow
{
    private readonly Text state;
    private bool shownValue;
    /// <summary>
    /// False at first and after Invalidate, when shownValue must not be compared; a bool has no
    /// spare value to say so itself.
    /// </summary>
    private bool shown;

    public ToggleRow(DevOption option, RectTransform root)
        : base(option, root, ROW_HEIGHT)
    {
        float top = (ROW_HEIGHT - CONTROL_HEIGHT) * 0.5f;
        RectTransform box = DevWidgets.Place("Toggle", root.Transform, WIDGET_X, top, CONTROL_HEIGHT, CONTROL_HEIGHT);
        DevWidgets.Fill(box, Field, rounded: true);
        Toggle = box.GameObject.AddComponent<Toggle>();
        RectTransform check = DevWidgets.Stretched("Check", box.Transform, 12f, 12f, 12f, 12f);
        Image mark = DevWidgets.Fill(check, Accent, rounded: true);
        mark.RaycastTarget = false;
        Toggle.Graphic = mark;
        Toggle.OnValueChanged.AddListener(OnToggled);
        state = DevWidgets.Label(root.Transform, "off", WIDGET_X + CONTROL_HEIGHT + GAP, top, 120f, CONTROL_HEIGHT);
        state.Color = Muted;
    }

    public Toggle Toggle { get; }

    public override void Refresh()
    {
        bool value = Option.GetBool();
        if (!shown || value != shownValue)
        {
            // Set without notifying, or a mere refresh would run OnToggled and write the option.
            Toggle.SetIsOnWithoutNotify(value);
            state.Content = value ? "on" : "off";
            shownValue = value;
            shown = true;
        }
    }

    public override void Invalidate() => shown = false;

    private void OnToggled(bool value) => Apply(static (o, v) => o.SetBool(v), value);
}
