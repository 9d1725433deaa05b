namespace Townrush.Engine.UI;

public enum ScrollMovementType
{
    /// <summary>The content can be moved anywhere.</summary>
    UNRESTRICTED,

    /// <summary>The content can be pulled past its edges and springs back.</summary>
    ELASTIC,

    /// <summary>The content stops at its edges.</summary>
    CLAMPED,
}
