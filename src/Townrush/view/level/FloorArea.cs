using System.Numerics;

namespace Townrush.View.Level;

/// <summary>
/// One rectangle of arena floor, axis-aligned, its top at y = 0. Vector2 values are (world x, world z).
/// </summary>
public sealed record FloorArea(Vector2 Center, Vector2 Size)
{
    public bool Contains(Vector2 point)
    {
        return System.MathF.Abs(point.X - Center.X) <= Size.X / 2f
            && System.MathF.Abs(point.Y - Center.Y) <= Size.Y / 2f;
    }
}
