using System.Numerics;
using Townrush.Engine;
using Townrush.Engine.Scene;

namespace Townrush.View.Level;

/// <summary>A box of a level (floor, wall, side, moving piece) as the renderer draws it: its full size and colour.</summary>
public sealed class LevelBox : Component
{
    public Vector3 size = Vector3.One;
    public Color32 color = Color32.White;
}
