using Townrush.Engine;
using Townrush.Engine.Scene;

namespace Townrush.View;

/// <summary>An image of a world-space panel (bar, ring, badge, ground circle): its tint and how much of it is filled.</summary>
public sealed class PanelImage : Component
{
    public Color32 color = Color32.White;

    /// <summary>0 to 1; bars and rings fill from their start.</summary>
    public float fillAmount = 1f;
}
