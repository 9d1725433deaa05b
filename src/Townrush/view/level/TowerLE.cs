using Townrush.Engine.Scene;

namespace Townrush.View.Level;

/// <summary>A house slot of a level; a base slot receives a user at the start.</summary>
public sealed class TowerLE : Component
{
    public bool isBase;
}
