using Townrush.Engine;
using Townrush.Engine.Scene;

namespace Townrush.View;

/// <summary>A text of a world-space panel or label; rich-text markup is the renderer's.</summary>
public sealed class PanelText : Component
{
    public string text = string.Empty;
    public Color32 color = Color32.White;

    /// <summary>0 or more: a label that must not print over others of its kind; the lower value fades (-1: none).</summary>
    public float priority = -1f;
}
