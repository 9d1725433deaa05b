using System.Numerics;
using Jitter2.LinearMath;

namespace Townrush.Engine;

/// <summary>
/// Every conversion between the physics library's maths types and System.Numerics lives here, so that the rest
/// of the engine speaks System.Numerics only. Both sides store x, y, z (and w) as floats with the same
/// quaternion convention (Hamilton product, rotation by q v q*).
/// </summary>
internal static partial class Interop
{
    public static JVector ToJitter(Vector3 v) => new(v.X, v.Y, v.Z);

    public static Vector3 ToNumerics(in JVector v) => new(v.X, v.Y, v.Z);

    public static JQuaternion ToJitter(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Quaternion ToNumerics(in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
}
