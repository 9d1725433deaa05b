namespace Townrush.Engine.UI;

public enum ImageShape
{
    RECTANGLE,

    /// <summary>Corners rounded by <see cref="Image.CornerRadius"/>.</summary>
    ROUNDED_RECTANGLE,

    /// <summary>The largest circle centred in the rectangle.</summary>
    CIRCLE,
}
