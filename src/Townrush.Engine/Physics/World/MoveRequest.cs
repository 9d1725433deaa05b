using System.Numerics;

namespace Townrush.Engine.Physics;

/// <summary>
/// What the game asked of one body since the last step: a velocity (dynamic spheres only, see SphereRequests), a
/// move and a turn, each applied as a velocity over the next step. The world keeps one by body index; a request
/// is written only through its own body, so the game may make requests from several threads, one body each.
/// </summary>
internal struct MoveRequest
{
    /// <summary>A dynamic sphere's new velocity, waiting for the start of the next step.</summary>
    public Vector3 QueuedVelocity;
    public bool VelocityQueued;

    /// <summary>In the world's list of bodies to move, which serves all but the dynamic spheres.</summary>
    public bool Listed;

    public bool HasMoveTarget;
    public bool HasRotateTarget;
    public Vector3 MoveTarget;
    public Quaternion RotateTarget;

    // What a move or a turn replaced for the step, given back at its end.
    public Vector3 SavedVelocity;
    public Vector3 SavedAngularVelocity;

    public readonly bool Moves => HasMoveTarget || HasRotateTarget;

    public void ClearMove()
    {
        Listed = false;
        HasMoveTarget = false;
        HasRotateTarget = false;
    }
}
