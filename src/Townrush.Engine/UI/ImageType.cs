namespace Townrush.Engine.UI;

public enum ImageType
{
    /// <summary>The whole shape.</summary>
    SIMPLE,

    /// <summary>Only <see cref="Image.FillAmount"/> of the shape, by <see cref="Image.FillMethod"/>: bars and rings.</summary>
    FILLED,
}
