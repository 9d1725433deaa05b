namespace Townrush.Engine.Physics;

/// <summary>
/// Two touching shapes for <see cref="SphereSolver"/>: sphere slot <see cref="A"/> and sphere slot <see cref="B"/>,
/// or a sphere and a box that does not move by itself (<see cref="B"/> is -1 and the box's velocity at the contact
/// is given). Everything lies in the plane.
/// </summary>
internal struct SpherePair
{
    public int A;
    public int B;

    // Unit normal from A toward B.
    public float NormalX;
    public float NormalZ;

    // Gap between the surfaces; negative while they overlap.
    public float Separation;

    // A box's velocity where it touches the sphere, and the box's body index.
    public float BoxVelocityX;
    public float BoxVelocityZ;
    public int BoxIndex;

    // What the solve has pushed along the normal so far, carried over from the step before while the pair lasts,
    // and the same for the push apart of an overlap.
    public float Impulse;
    public float PushImpulse;

    // What friction has pushed across the normal in this step.
    public float FrictionImpulse;
}
