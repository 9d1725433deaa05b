namespace Townrush.Engine.UI;

/// <summary>Where a bar fill starts: the left (horizontal) or bottom (vertical) edge, or the opposite one.</summary>
public enum FillOrigin
{
    START,
    END,
}
