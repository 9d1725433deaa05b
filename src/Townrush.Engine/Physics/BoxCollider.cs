using System;
using System.Numerics;

namespace Townrush.Engine.Physics;

/// <summary>A box of <see cref="Size"/> around <see cref="Collider.Center"/>, turned and scaled with its object.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    /// <summary>Full size along the object's axes before scaling; may change every frame.</summary>
    public Vector3 Size
    {
        get => size;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
            {
                throw new ArgumentException($"A box collider's size must be finite, got {value}.", nameof(value));
            }
            if (value == size)
            {
                return;
            }
            size = value;
            ShapeChanged();
        }
    }

    internal override ShapeKind Kind => ShapeKind.BOX;

    internal override void ApplyShape(PhysicsBody target, Vector3 scale)
    {
        target.Size = size * scale;
        target.Center = Center * scale;
    }
}
