using Townrush.Engine.Rendering;
using Townrush.Engine.Scene;

namespace Townrush.View.Visual;

/// <summary>Draws a panel image lying on the ground (a house's capture circle) as a see-through mesh in its colour.</summary>
public sealed class GroundImageLook : Component
{
    public PanelImage? source;
    public MeshRenderer? target;

    protected override void OnEnable() => Apply();

    protected override void LateUpdate() => Apply();

    public void Apply()
    {
        if (source == null || target == null)
        {
            return;
        }
        target.Tint = ViewColors.ToColor(source.color);
    }
}
