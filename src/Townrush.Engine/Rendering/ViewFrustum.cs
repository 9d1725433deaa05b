/*
 * Turns a view-projection into six inward-facing planes once, then tests each bounding sphere
 * against them with one dot product per plane.
 */
using System.Numerics;

namespace Townrush.Engine.Rendering;

/// <summary>The six planes of a view-projection, for culling bounding spheres.</summary>
internal struct ViewFrustum
{
    private Vector4 left;
    private Vector4 right;
    private Vector4 bottom;
    private Vector4 top;
    private Vector4 near;
    private Vector4 far;

    /// <summary>Planes from a System.Numerics view-projection (clip = v * M), normalised so distances are in world units.</summary>
    public static ViewFrustum FromViewProjection(in Matrix4x4 m)
    {
        // Columns of the matrix, since clip = v * M makes each clip coordinate a dot product with
        // one. Inside means -w <= x <= w, so w + x >= 0 gives the left plane, c4 + c1.
        Vector4 c1 = new(m.M11, m.M21, m.M31, m.M41);
        Vector4 c2 = new(m.M12, m.M22, m.M32, m.M42);
        Vector4 c3 = new(m.M13, m.M23, m.M33, m.M43);
        Vector4 c4 = new(m.M14, m.M24, m.M34, m.M44);
        return new ViewFrustum
        {
            left = Normalise(c4 + c1),
            right = Normalise(c4 - c1),
            bottom = Normalise(c4 + c2),
            top = Normalise(c4 - c2),
            near = Normalise(c4 + c3),
            far = Normalise(c4 - c3),
        };
    }

    /// <summary>
    /// A sphere 2 units outside a plane passes with radius 3 and fails with radius 1. Near a corner
    /// it can pass while wholly outside.
    /// </summary>
    public readonly bool Intersects(Vector3 centre, float radius)
    {
        Vector4 p = new(centre, 1f);
        return Vector4.Dot(left, p) >= -radius
            && Vector4.Dot(right, p) >= -radius
            && Vector4.Dot(bottom, p) >= -radius
            && Vector4.Dot(top, p) >= -radius
            && Vector4.Dot(near, p) >= -radius
            && Vector4.Dot(far, p) >= -radius;
    }

    private static Vector4 Normalise(Vector4 plane)
    {
        float length = new Vector3(plane.X, plane.Y, plane.Z).Length();
        // Dividing a zero normal would give NaN, which fails every comparison and culls
        // everything.
        return length > 0f ? plane / length : plane;
    }
}
