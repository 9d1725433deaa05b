namespace Townrush.Engine.UI;

public enum VerticalOverflow
{
    /// <summary>Lines that do not fit the rectangle's height are not shown.</summary>
    TRUNCATE,

    /// <summary>Every line is shown, beyond the rectangle if need be.</summary>
    OVERFLOW,
}
