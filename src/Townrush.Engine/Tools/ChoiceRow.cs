using Townrush.Engine.UI;
using static Townrush.Engine.Tools.DevPanelStyle;

namespace Townrush.Engine.Tools;

/// <summary>An enumeration: a button showing the value that moves to the next one, and one that moves back.</summary>
internal sealed class ChoiceRow : DevRow
{
    private readonly Text caption;
    private long shownValue;
    private bool shown;

    public ChoiceRow(DevOption option, RectTransform root)
        : base(option, root, ROW_HEIGHT)
    {
        float top = (ROW_HEIGHT - CONTROL_HEIGHT) * 0.5f;
        Previous = DevWidgets.Button("Previous", root.Transform, "<", WIDGET_X, top, STEP_BUTTON_WIDTH, CONTROL_HEIGHT, Control, out _);
        Previous.OnClick.AddListener(Back);
        float width = WIDGET_WIDTH - STEP_BUTTON_WIDTH - GAP;
        Next = DevWidgets.Button("Choice", root.Transform, string.Empty, WIDGET_X + STEP_BUTTON_WIDTH + GAP, top, width, CONTROL_HEIGHT, Control, out caption);
        Next.OnClick.AddListener(Forward);
    }

    public Button Previous { get; }

    /// <summary>The button that shows the value; a click moves to the next one.</summary>
    public Button Next { get; }

    public Text Caption => caption;

    public override void Refresh()
    {
        long value = Option.GetChoiceValue();
        if (!shown || value != shownValue)
        {
            caption.Content = Option.DescribeChoice();
            shownValue = value;
            shown = true;
        }
    }

    public override void Invalidate() => shown = false;

    private void Forward() => Apply(static (o, d) => o.CycleChoice(d), 1);

    private void Back() => Apply(static (o, d) => o.CycleChoice(d), -1);
}
