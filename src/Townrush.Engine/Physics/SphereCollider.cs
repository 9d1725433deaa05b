/*
 * Holds a sphere's radius and copies it to the physics body, whose own radius the contact search
 * reads.
 */
namespace Townrush.Engine.Physics;

/// <summary>A sphere around the object's position plus <see cref="Center"/>.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            // With no body yet, the field alone keeps the value for ApplySize to copy.
            if (body != null)
            {
                body.Radius = value;
            }
        }
    }

    internal override ShapeKind Kind => ShapeKind.SPHERE;

    private protected override void ApplySize(PhysicsBody target)
    {
        target.Radius = radius;
    }
}
