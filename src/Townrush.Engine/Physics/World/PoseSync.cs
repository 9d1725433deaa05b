namespace Townrush.Engine.Physics;

/// <summary>
/// Where a body's pose is current, one state at each moment. A body's pose has up to four copies: the body's own
/// fields, the library's body, the copy the sphere grid read right after the step, and the collider's transform.
/// Out of the world the body's own fields hold it, whatever this state says. In the world, through one fixed step:
/// <list type="number">
/// <item>Between steps, while the game runs: a sphere reads the grid's copy (<see cref="STEP_COPY"/>); a body placed
/// by hand is written to the library's body and reads it (<see cref="LIBRARY"/>); when the game moves a
/// collider's transform, the transform holds the pose and the body's own reads are stale until it follows
/// (<see cref="TRANSFORM"/>), at once where the game reads a dynamic body.</item>
/// <item>Before the step, the scene brings every <see cref="TRANSFORM"/> body to its transform: a kinematic one is
/// moved there over the step (<see cref="FOLLOWING"/>), any other placed there (<see cref="LIBRARY"/>).</item>
/// <item>During the library's step only the library's body is current: a copy the grid read as the step began
/// (when it was out of date) goes stale as the bodies move, and nothing reads a pose through the body until the
/// read after the step (the sphere stages read the library's bodies directly).</item>
/// <item>Right after the step, the grid reads every sphere's pose from the library and a <see cref="LIBRARY"/>
/// sphere reads that copy from then on (<see cref="STEP_COPY"/>); the grid reads it again whenever it is built
/// between steps, from a library body that has not moved since.</item>
/// <item>Then the scene writes each moving body's pose into its transform, and a <see cref="FOLLOWING"/> body,
/// which went where its transform is, reads the library's body again (<see cref="LIBRARY"/>).</item>
/// </list>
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
