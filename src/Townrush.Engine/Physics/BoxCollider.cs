using System.Numerics;

namespace Townrush.Engine.Physics;

/// <summary>A box of <see cref="Size"/> along the object's axes, centred at its position plus <see cref="Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;
    private Vector3 center;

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

    /// <summary>Offset of the box's centre in the object's own axes.</summary>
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

    internal override ShapeKind Kind => ShapeKind.BOX;

    internal override void ApplyShape(PhysicsBody target)
    {
        target.Size = size;
        target.Center = center;
    }
}
