using System.Numerics;

namespace Townrush.View.Level;

/// <summary>A house slot (a `TowerLE` in the level object). Position is (world x, world z) on the floor.</summary>
public sealed record TowerSlotLayout(Vector2 Position, bool IsBase);
