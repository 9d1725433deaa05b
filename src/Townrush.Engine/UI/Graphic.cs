using Townrush.Engine.Rendering;
using Townrush.Engine.Scene;

namespace Townrush.Engine.UI;

/// <summary>
/// Something the canvas draws in its RectTransform. Graphics are what the pointer hits: a graphic with
/// <see cref="RaycastTarget"/> on blocks the pointer for everything drawn beneath it.
/// </summary>
public abstract class Graphic : Component
{
    private RectTransform? rectTransform;

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer can hit this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Multiplied with <see cref="Color"/> when drawn; set by buttons and toggles to show their state.</summary>
    public Color TintColor { get; set; } = Color.White;

    /// <summary>The object's RectTransform; one is added with the first UI component if the object has none.</summary>
    public RectTransform RectTransform => rectTransform ??= RectTransform.Require(GameObject);

    protected internal override void Awake()
    {
        _ = RectTransform;
    }

    /// <summary>Draws the graphic; called only while it is active and enabled.</summary>
    protected internal abstract void Paint(UIPaintContext context);
}
