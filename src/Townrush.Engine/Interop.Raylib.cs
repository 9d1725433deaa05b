using System.Numerics;
using System.Runtime.CompilerServices;
using RlColor = Raylib_cs.Color;
using RlRectangle = Raylib_cs.Rectangle;

namespace Townrush.Engine;

/// <summary>
/// Every conversion between our types and raylib's. raylib shares System.Numerics vectors, but its matrices are
/// the transpose of System.Numerics ones (translation in M14, M24, M34; column vectors), and its colours are bytes.
/// </summary>
internal static partial class Interop
{
    /// <summary>A System.Numerics matrix (row vectors, translation in M41..M43) in raylib's layout.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Matrix4x4 ToRaylib(in Matrix4x4 m) => Matrix4x4.Transpose(m);

    /// <summary>The inverse of <see cref="ToRaylib"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Matrix4x4 FromRaylib(in Matrix4x4 m) => Matrix4x4.Transpose(m);

    /// <summary>
    /// An affine world matrix in raylib's layout with a colour packed into its unused bottom row, which the
    /// instancing shader reads back as the instance tint and replaces with (0, 0, 0, 1). The bottom row of an
    /// affine matrix in raylib's layout is M41..M44, which hold System.Numerics' M14, M24, M34, M44.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void ToRaylibInstance(in Matrix4x4 world, Vector4 tint, out Matrix4x4 result)
    {
        result = new Matrix4x4(
            world.M11, world.M21, world.M31, world.M41,
            world.M12, world.M22, world.M32, world.M42,
            world.M13, world.M23, world.M33, world.M43,
            tint.X, tint.Y, tint.Z, tint.W);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static RlColor ToRaylib(Rendering.Color c) => new(
        Rendering.Color.ToByte(c.R), Rendering.Color.ToByte(c.G), Rendering.Color.ToByte(c.B), Rendering.Color.ToByte(c.A));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Rendering.Color FromRaylib(RlColor c) => Rendering.Color.FromBytes(c.R, c.G, c.B, c.A);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector4 ToVector4(Rendering.Color c) => new(c.R, c.G, c.B, c.A);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static RlRectangle ToRectangle(Vector2 min, Vector2 size) => new(min.X, min.Y, size.X, size.Y);
}
