namespace Townrush.Engine.Physics;

/// <summary>
/// Which colliders <see cref="Physics.FirstOverlapping{TFilter}"/> may return. A struct, so that the search calls it
/// without a delegate; it may be asked from the physics workers, and only reads.
/// </summary>
public interface IColliderFilter
{
    bool Accepts(Collider collider);
}
