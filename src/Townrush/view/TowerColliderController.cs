using Townrush.Engine.Scene;

namespace Townrush.View;

/// <summary>Leads from a house's collider object to its view; no behaviour.</summary>
public sealed class TowerColliderController : Component
{
    public TowerViewController? tower;
}
