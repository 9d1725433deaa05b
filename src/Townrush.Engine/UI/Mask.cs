using Townrush.Engine.Scene;

namespace Townrush.Engine.UI;

/// <summary>
/// Clips the object and its children to its rectangle (a screen scissor: a turned mask clips to its bounding box).
/// The pointer does not reach clipped-away children either.
/// </summary>
public sealed class Mask : Component
{
    /// <summary>Whether the graphic on the mask's own object is drawn (it still receives the pointer either way).</summary>
    public bool ShowMaskGraphic { get; set; } = true;

    protected internal override void Awake()
    {
        RectTransform.Require(GameObject);
    }
}
