using System.Numerics;

namespace Townrush.Engine.Physics;

/// <summary>A box of <see cref="Size"/> along the object's axes, centred at its position plus <see cref="Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set
        {
            if (value == size)
            {
                return;
            }
            size = value;
            if (body != null)
            {
                body.Size = value;
            }
        }
    }

    internal override ShapeKind Kind => ShapeKind.BOX;

    private protected override void ApplySize(PhysicsBody target)
    {
        target.Size = size;
    }
}
