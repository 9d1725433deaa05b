using Townrush.Engine.Scene;

namespace Townrush.View.Level;

/// <summary>Marks the arena-side object whose tweens are cancelled when the level is reset.</summary>
public sealed class SideController : Component
{
}
