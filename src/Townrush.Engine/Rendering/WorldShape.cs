namespace Townrush.Engine.Rendering;

/// <summary>What a <see cref="WorldImage"/> draws.</summary>
public enum WorldShape
{
    /// <summary>A rectangle; with a fill below 1 it fills from the left.</summary>
    RECT,

    /// <summary>A rectangle with rounded corners; with a fill below 1 it fills from the left.</summary>
    ROUNDED_RECT,

    /// <summary>A disc; with a fill below 1 a clockwise sector from twelve o'clock.</summary>
    CIRCLE,

    /// <summary>A ring of <see cref="WorldImage.RingThickness"/>; with a fill below 1 a clockwise arc from twelve o'clock.</summary>
    RING,
}
