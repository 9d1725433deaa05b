namespace Townrush.Engine.Rendering;

/// <summary>Which point of a text's box sits on the anchor given to the painter.</summary>
public enum TextAlign
{
    TOP_LEFT,
    TOP,
    TOP_RIGHT,
    LEFT,
    CENTER,
    RIGHT,
    BOTTOM_LEFT,
    BOTTOM,
    BOTTOM_RIGHT,
}
