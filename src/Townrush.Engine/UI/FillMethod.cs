namespace Townrush.Engine.UI;

public enum FillMethod
{
    HORIZONTAL,
    VERTICAL,

    /// <summary>A pie or ring inscribed in the rectangle, swept around its centre.</summary>
    RADIAL_360,
}
