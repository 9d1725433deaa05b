/*
 * Names the shape a collider has; SphereCollider answers SPHERE through Kind.
 */
namespace Townrush.Engine.Physics;

public enum ShapeKind
{
    BOX,
    SPHERE,
}
