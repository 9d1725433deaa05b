using System.Numerics;

namespace Townrush.Engine.Physics;

/// <summary>A sphere around the object's position plus <see cref="Center"/>.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;
    private Vector3 center;

    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            if (body != null)
            {
                body.Radius = value;
            }
        }
    }

    /// <summary>Offset of the sphere's centre in the object's own axes.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            if (body != null)
            {
                body.Center = value;
            }
        }
    }

    internal override ShapeKind Kind => ShapeKind.SPHERE;

    internal override void ApplyShape(PhysicsBody target)
    {
        target.Radius = radius;
        target.Center = center;
    }
}
