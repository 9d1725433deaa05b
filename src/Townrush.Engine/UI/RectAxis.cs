namespace Townrush.Engine.UI;

/// <summary>
/// Names the axis whose size RectTransform.SetSizeWithCurrentAnchors changes; any value but
/// HORIZONTAL counts as vertical there.
/// </summary>
public enum RectAxis
{
    HORIZONTAL,
    VERTICAL,
}
