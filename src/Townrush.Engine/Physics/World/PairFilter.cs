using System;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Townrush.Engine.Physics;

/// <summary>
/// Decides which shape pairs the library tests and which of them push. Runs on worker threads during a step: it
/// only reads the layer table and the bodies' layer and trigger flags, which change only between steps. The pairs
/// of the library's tree are box pairs only; sphere contacts come through <see cref="SphereContacts"/>, which
/// applies the same narrow-phase filter.
/// </summary>
internal sealed class PairFilter : IBroadPhaseFilter, INarrowPhaseFilter
{
    // Normals tilted further than this out of the plane are laid flat (sine of about 0.06 degrees).
    private const float MAX_NORMAL_TILT = 1e-3f;
    private const float MIN_FLAT_NORMAL = 0.1f;

    private readonly uint[] touches = new uint[Layers.COUNT];
    private readonly ContactQueue contacts;

    public PairFilter(ContactQueue contacts)
    {
        this.contacts = contacts;
        // Units push each other, stop at houses and at walls and level pieces; the user's box is query-only.
        Set(Layers.UNIT, Layers.UNIT, true);
        Set(Layers.UNIT, Layers.TOWER, true);
        Set(Layers.UNIT, Layers.DEFAULT, true);
    }

    public void Set(int a, int b, bool collide)
    {
        if (collide)
        {
            touches[a] |= 1u << b;
            touches[b] |= 1u << a;
        }
        else
        {
            touches[a] &= ~(1u << b);
            touches[b] &= ~(1u << a);
        }
    }

    public bool Get(int a, int b) => (touches[a] & (1u << b)) != 0;

    /// <summary>Whether bodies on these layers touch; for worker threads, no checks.</summary>
    public bool Touches(int layerA, int layerB) => (touches[layerA] & (1u << layerB)) != 0;

    /// <summary>Whether bodies on this layer touch anything at all (the user's query-only box does not).</summary>
    public bool TouchesAny(int layer) => touches[layer] != 0;

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not ColliderShape a || proxyB is not ColliderShape b || !a.Owner.InWorld || !b.Owner.InWorld)
        {
            return false;
        }
        return (touches[a.Owner.LayerUnchecked] & (1u << b.Owner.LayerUnchecked)) != 0;
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        PhysicsBody a = ((ColliderShape)shapeA).Owner;
        PhysicsBody b = ((ColliderShape)shapeB).Owner;
        if (a.IsTrigger || b.IsTrigger)
        {
            contacts.ReportTriggerOverlap(a, b);
            return false;
        }
        if ((a.Motion == BodyMotion.DYNAMIC || b.Motion == BodyMotion.DYNAMIC) && normal.Y != 0f)
        {
            KeepOnPlane(shapeA, shapeB, ref pointA, ref pointB, ref normal, penetration);
        }
        return true;
    }

    /// <summary>
    /// Lays the contact normal exactly into the plane. A dynamic body cannot move vertically, and the solver
    /// only copes with that when the contact's friction directions are exactly horizontal and vertical: a normal
    /// a hair out of the plane (rounding in the narrow phase) leaves a friction row whose response is a
    /// denormal number, its effective mass overflows to infinity and the body's velocity turns into NaN. A
    /// normal far out of the plane (a body deep in a box whose bottom or top face is nearer than a side, as a unit
    /// spawned inside a house; a low collider's edge cutting a sphere) would push where the body cannot go:
    /// that contact pushes apart across the plane instead, by the same depth, until a side face is the nearer way out.
    /// </summary>
    private static void KeepOnPlane(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, float penetration)
    {
        bool tilted = MathF.Abs(normal.Y) > MAX_NORMAL_TILT;
        JVector flat = new(normal.X, 0f, normal.Z);
        float length = flat.Length();
        if (length < MIN_FLAT_NORMAL)
        {
            // Straight up or down: push along the line between the two shapes' centres.
            flat = ((ColliderShape)shapeB).WorldCentre() - ((ColliderShape)shapeA).WorldCentre();
            flat.Y = 0f;
            length = flat.Length();
            if (length < 1e-6f)
            {
                flat = JVector.UnitX;
                length = 1f;
            }
        }
        normal = flat * (1f / length);
        normal.Y = 0f;
        if (tilted)
        {
            pointB = pointA - normal * MathF.Max(penetration, 0f);
        }
    }
}
