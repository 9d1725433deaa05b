using Townrush.Engine.Rendering;
using Townrush.Engine.Scene;

namespace Townrush.View.Visual;

/// <summary>Draws a panel text as a label facing the screen, with the text and colour its <see cref="PanelText"/> holds.</summary>
public sealed class PanelTextLook : Component
{
    public PanelText? source;
    public WorldText? label;

    protected override void OnEnable() => Apply();

    protected override void LateUpdate() => Apply();

    public void Apply()
    {
        if (source == null || label == null)
        {
            return;
        }
        // The same string object each frame: the view rebuilds it only when what it shows changes.
        label.Text = source.text;
        label.Color = ViewColors.ToColor(source.color);
        label.Priority = source.priority;
    }
}
