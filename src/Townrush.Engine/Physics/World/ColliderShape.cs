using System;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Townrush.Engine.Physics;

/// <summary>
/// A box or a sphere, offset from its body's origin by a centre, whose size may change at any time. Boxes are the
/// library's shapes on their bodies, so every proxy its tree sees leads back to its <see cref="PhysicsBody"/>;
/// spheres stay off the library's bodies and its tree (see <see cref="SphereGrid"/>) and keep only their shape id,
/// which keys their contacts.
/// </summary>
internal sealed class ColliderShape : RigidBodyShape
{
    public ColliderShape(PhysicsBody owner, ShapeKind kind)
    {
        Owner = owner;
        Kind = kind;
    }

    public PhysicsBody Owner { get; }

    public ShapeKind Kind { get; }

    /// <summary>Offset of the shape's centre from the body origin, in body space.</summary>
    public JVector Centre;

    /// <summary>Half the box's size along each body axis; unused for spheres.</summary>
    public JVector HalfExtents = new(0.5f);

    public float Radius = 0.5f;

    /// <summary>The shape's centre in the world, from its body's pose in the library.</summary>
    public JVector WorldCentre()
    {
        Jitter2.Dynamics.RigidBody rigid = Owner.rigid!;
        if (Centre.X == 0f && Centre.Y == 0f && Centre.Z == 0f)
        {
            return rigid.Position;
        }
        return rigid.Position + JVector.Transform(Centre, rigid.Orientation);
    }

    /// <summary>The inertia about the body origin of this shape weighing 1.</summary>
    public JSymmetricMatrix UnitMassInertia()
    {
        CalculateMassInertia(out JSymmetricMatrix inertia, out _, out float mass);
        float scale = 1f / mass;
        return new JSymmetricMatrix(
            inertia.M11 * scale, inertia.M12 * scale, inertia.M13 * scale,
            inertia.M22 * scale, inertia.M23 * scale,
            inertia.M33 * scale);
    }

    public override void SupportMap(in JVector direction, out JVector result)
    {
        if (Kind == ShapeKind.SPHERE)
        {
            float length = MathF.Sqrt(direction.X * direction.X + direction.Y * direction.Y + direction.Z * direction.Z);
            if (length < 1e-12f)
            {
                result = new JVector(Centre.X + Radius, Centre.Y, Centre.Z);
                return;
            }
            float scale = Radius / length;
            result = new JVector(Centre.X + direction.X * scale, Centre.Y + direction.Y * scale, Centre.Z + direction.Z * scale);
            return;
        }
        result = new JVector(
            Centre.X + MathF.CopySign(HalfExtents.X, direction.X),
            Centre.Y + MathF.CopySign(HalfExtents.Y, direction.Y),
            Centre.Z + MathF.CopySign(HalfExtents.Z, direction.Z));
    }

    public override void GetCenter(out JVector point)
    {
        point = Centre;
    }

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        JVector centre = JVector.Transform(Centre, orientation) + position;
        JVector extent;
        if (Kind == ShapeKind.SPHERE)
        {
            extent = new JVector(Radius);
        }
        else
        {
            // The world extent of a rotated box along each axis is the absolute rotation matrix applied to its half size.
            JMatrix m = JMatrix.CreateFromQuaternion(orientation);
            extent = new JVector(
                MathF.Abs(m.M11) * HalfExtents.X + MathF.Abs(m.M12) * HalfExtents.Y + MathF.Abs(m.M13) * HalfExtents.Z,
                MathF.Abs(m.M21) * HalfExtents.X + MathF.Abs(m.M22) * HalfExtents.Y + MathF.Abs(m.M23) * HalfExtents.Z,
                MathF.Abs(m.M31) * HalfExtents.X + MathF.Abs(m.M32) * HalfExtents.Y + MathF.Abs(m.M33) * HalfExtents.Z);
        }
        box = new JBoundingBox(centre - extent, centre + extent);
    }

    /// <summary>Unit density, inertia about the body origin (the centre's offset added by the parallel-axis rule).</summary>
    public override void CalculateMassInertia(out JSymmetricMatrix inertia, out JVector com, out float mass)
    {
        float ixx, iyy, izz;
        if (Kind == ShapeKind.SPHERE)
        {
            mass = 4f / 3f * MathF.PI * Radius * Radius * Radius;
            ixx = iyy = izz = 0.4f * mass * Radius * Radius;
        }
        else
        {
            float x = 2f * HalfExtents.X, y = 2f * HalfExtents.Y, z = 2f * HalfExtents.Z;
            mass = x * y * z;
            ixx = mass / 12f * (y * y + z * z);
            iyy = mass / 12f * (x * x + z * z);
            izz = mass / 12f * (x * x + y * y);
        }
        JVector c = Centre;
        float c2 = c.X * c.X + c.Y * c.Y + c.Z * c.Z;
        inertia = new JSymmetricMatrix(
            ixx + mass * (c2 - c.X * c.X), -mass * c.X * c.Y, -mass * c.X * c.Z,
            iyy + mass * (c2 - c.Y * c.Y), -mass * c.Y * c.Z,
            izz + mass * (c2 - c.Z * c.Z));
        com = c;
    }
}
