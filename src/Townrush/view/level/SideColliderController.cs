using Townrush.Engine.Scene;

namespace Townrush.View.Level;

/// <summary>Marks an arena side's collider; its contacts change nothing.</summary>
public sealed class SideColliderController : Component
{
}
