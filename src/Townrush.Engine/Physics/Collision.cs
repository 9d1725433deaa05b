using Townrush.Engine.Scene;

namespace Townrush.Engine.Physics;

/// <summary>One side's view of a contact: the collider it touched.</summary>
public readonly struct Collision
{
    public Collision(Collider collider)
    {
        Collider = collider;
    }

    public Collider Collider { get; }

    public GameObject GameObject => Collider.GameObject;
}
