namespace Townrush.Engine.Physics;

/// <summary>
/// Which colliders <see cref="Physics.FirstOverlapping{TFilter}"/> may return. A struct, so that the search calls it
/// without a delegate; it may be asked from the physics workers, and only reads.
/// </summary>
public interface IColliderFilter
{
    /// <summary>
    /// Whether <paramref name="collider"/> may be the answer; <paramref name="userData"/> is its
    /// <see cref="Collider.UserData"/>, handed over with it.
    /// </summary>
    bool Accepts(Collider collider, object? userData);
}
