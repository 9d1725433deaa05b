namespace Townrush.View.Level;

/// <summary>
/// What a moving piece does; it fixes which `MoveController` fields may be non-zero, so that a typo in a
/// layout shows up as an error instead of a piece that silently stands still.
/// </summary>
public enum MoveMode
{
    /// <summary>Travels back and forth along world x and/or z; no turning.</summary>
    SLIDE = 0,

    /// <summary>Turns freely about the vertical axis (yaw limits −180 and 180); no travel.</summary>
    SPIN = 1,

    /// <summary>Turns back and forth between the yaw limits; no travel.</summary>
    SWING = 2,

    /// <summary>Travels like SLIDE while turning freely like SPIN.</summary>
    SLIDE_SPIN = 3,
}
