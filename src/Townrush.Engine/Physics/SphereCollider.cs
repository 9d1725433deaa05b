using System;
using System.Numerics;

namespace Townrush.Engine.Physics;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Collider.Center"/>, scaled by its object's largest scale.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            if (!float.IsFinite(value))
            {
                throw new ArgumentException($"A sphere collider's radius must be finite, got {value}.", nameof(value));
            }
            if (value == radius)
            {
                return;
            }
            radius = value;
            ShapeChanged();
        }
    }

    internal override ShapeKind Kind => ShapeKind.SPHERE;

    internal override void ApplyShape(PhysicsBody target, Vector3 scale)
    {
        Vector3 s = Vector3.Abs(scale);
        target.Radius = radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        target.Center = Center * scale;
    }
}
