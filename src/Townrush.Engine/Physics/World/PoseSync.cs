namespace Townrush.Engine.Physics;

/// <summary>
/// Where a body's pose is current, one state at each moment. Out of the world it is always the body's own fields;
/// in the world, the library's body unless the game has moved the collider's transform since.
/// </summary>
internal enum PoseSync : byte
{
    /// <summary>The library's body holds it.</summary>
    LIBRARY,

    /// <summary>
    /// As <see cref="LIBRARY"/>, with a copy read right after the step one read away: the game reads every unit's
    /// pose each step. The copy stands until the body is placed by hand or the next step moves it, and every
    /// sphere's copy is read again right after that step.
    /// </summary>
    STEP_COPY,

    /// <summary>
    /// The game moved the collider's transform (or an ancestor), which holds it now: the body follows before the
    /// next step, or at once where the game reads a dynamic body.
    /// </summary>
    TRANSFORM,

    /// <summary>
    /// A kinematic body is being moved to its transform over the coming step: the transform holds the game's exact
    /// values, which the sync after the step leaves as they are.
    /// </summary>
    FOLLOWING,
}
