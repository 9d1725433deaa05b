/*
 * Turns a click on the row's button into a call of the option's method, passed through the base
 * row's Apply.
 */
using Townrush.Engine.UI;
using static Townrush.Engine.Tools.DevPanelStyle;

namespace Townrush.Engine.Tools;

/// <summary>A parameterless method: one button across the row, named after it.</summary>
internal sealed class ActionRow : DevRow
{
    public ActionRow(DevOption option, RectTransform root)
        : base(option, root, ROW_HEIGHT)
    {
        float top = (ROW_HEIGHT - CONTROL_HEIGHT) * 0.5f;
        Button = DevWidgets.Button("Action", root.Transform, option.Name, PAD, top, PANEL_WIDTH - (2f * PAD), CONTROL_HEIGHT, DevPanelStyle.Action, out _);
        Button.OnClick.AddListener(Run);
    }

    public Button Button { get; }

    /// <summary>
    /// An action holds no value, so the panel's per-frame refresh has nothing to redraw.
    /// </summary>
    public override void Refresh()
    {
    }

    public override void Invalidate()
    {
    }

    /// <summary>
    /// The lambda ignores its second argument, so the 0 has no effect.
    /// </summary>
    private void Run() => Apply(static (o, _) => o.Invoke(), 0);
}
