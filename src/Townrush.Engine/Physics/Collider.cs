using Townrush.Engine.Scene;

namespace Townrush.Engine.Physics;

/// <summary>Base of the shapes a body is made of.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
}
