namespace Townrush.Engine.Physics;

/// <summary>How a body takes part in the simulation.</summary>
public enum BodyMotion
{
    /// <summary>Never moves by itself: walls, houses, any collider without a rigid body.</summary>
    STATIC,

    /// <summary>Moved by the game through its velocity or MovePosition/MoveRotation; pushes dynamic bodies, is never pushed.</summary>
    KINEMATIC,

    /// <summary>Simulated on the x-z plane: pushed by contacts, turns only about the vertical axis.</summary>
    DYNAMIC,
}
