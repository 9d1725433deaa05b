using System;
using System.Numerics;

namespace Townrush.View.Level;

/// <summary>
/// A box standing on the floor: walls, side walls and moving pieces. <see cref="Position"/> is the centre of
/// its footprint as (world x, world z); <see cref="Size"/> is (length along local x, height, depth along local z);
/// the box's centre is therefore at height Size.Y / 2. <see cref="RotationY"/> turns it about the vertical axis
/// in degrees, the same way as a yaw quaternion: local +x points to world (cos θ, 0, −sin θ).
/// </summary>
public sealed record BoxLayout(string Name, Vector2 Position, Vector3 Size, float RotationY)
{
    /// <summary>World (x, z) of a point given in the box's local (x, z) frame.</summary>
    public Vector2 LocalToWorld(Vector2 local)
    {
        float radians = RotationY * MathF.PI / 180f;
        float cos = MathF.Cos(radians);
        float sin = MathF.Sin(radians);
        return new Vector2(
            Position.X + local.X * cos + local.Y * sin,
            Position.Y - local.X * sin + local.Y * cos);
    }

    /// <summary>The four footprint corners as (world x, world z), in order around the box.</summary>
    public Vector2[] Corners()
    {
        float hx = Size.X / 2f;
        float hz = Size.Z / 2f;
        return new[]
        {
            LocalToWorld(new Vector2(-hx, -hz)),
            LocalToWorld(new Vector2(hx, -hz)),
            LocalToWorld(new Vector2(hx, hz)),
            LocalToWorld(new Vector2(-hx, hz)),
        };
    }

    /// <summary>Distance on the floor plane from a point to the footprint; 0 inside it.</summary>
    public float DistanceTo(Vector2 point)
    {
        float radians = RotationY * MathF.PI / 180f;
        float cos = MathF.Cos(radians);
        float sin = MathF.Sin(radians);
        float dx = point.X - Position.X;
        float dz = point.Y - Position.Y;
        float localX = dx * cos - dz * sin;
        float localZ = dx * sin + dz * cos;
        float outX = MathF.Max(MathF.Abs(localX) - Size.X / 2f, 0f);
        float outZ = MathF.Max(MathF.Abs(localZ) - Size.Z / 2f, 0f);
        return MathF.Sqrt(outX * outX + outZ * outZ);
    }
}
