using System.Collections.Generic;

namespace Townrush.View.Level;

/// <summary>
/// The arena-side object: the root carries `SideController`, each wall a `SideColliderController`.
/// </summary>
public sealed record SideLayout(string Name, IReadOnlyList<BoxLayout> Walls);
