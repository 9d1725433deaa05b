using Jitter2.Dynamics;
using Jitter2.Unmanaged;

namespace Townrush.Engine.Physics;

/// <summary>
/// What the sphere stages ask of a body at every contact, kept by the world in one compact array by body index and
/// written by the body's own setters: in crowds of thousands, fetching each body's objects, which lie scattered
/// in memory, for its motion and layer was a large part of the contact search.
/// </summary>
internal struct BodyTraits
{
    /// <summary>Its library data; set when its library body is made, which then stays with this body.</summary>
    public JHandle<RigidBodyData> Handle;
    public BodyMotion Motion;
    public byte Layer;
    public bool IsTrigger;
    public bool IsSphere;

    /// <summary>As <see cref="PhysicsBody.InWorld"/>.</summary>
    public bool InWorld;

    /// <summary>Where the body's pose is current (see <see cref="PoseSync"/>).</summary>
    public PoseSync Sync;
}
