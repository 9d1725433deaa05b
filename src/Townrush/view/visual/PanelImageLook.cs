using Townrush.Engine.Rendering;
using Townrush.Engine.Scene;

namespace Townrush.View.Visual;

/// <summary>
/// Draws a panel image as a flat shape facing the screen: the colour and fill its <see cref="PanelImage"/> holds,
/// times this look's own tint (a bar background is a dimmed copy of its colour).
/// </summary>
public sealed class PanelImageLook : Component
{
    public PanelImage? source;
    public WorldImage? image;
    public Color tint = Color.White;

    protected override void OnEnable() => Apply();

    protected override void LateUpdate() => Apply();

    public void Apply()
    {
        if (source == null || image == null)
        {
            return;
        }
        image.Color = ViewColors.ToColor(source.color) * tint;
        image.FillAmount = source.fillAmount;
    }
}
