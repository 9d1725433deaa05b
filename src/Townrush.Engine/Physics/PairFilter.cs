using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Townrush.Engine.Physics;

/// <summary>
/// Decides which shape pairs the library tests and which of them push. Runs on worker threads during a step: it
/// only reads the layer table and the bodies' layer and trigger flags, which change only between steps.
/// </summary>
internal sealed class PairFilter : IBroadPhaseFilter, INarrowPhaseFilter
{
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

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not ColliderShape a || proxyB is not ColliderShape b)
        {
            return false;
        }
        return (touches[a.Owner.LayerUnchecked] & (1u << b.Owner.LayerUnchecked)) != 0;
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        PhysicsBody a = ((ColliderShape)shapeA).Owner;
        PhysicsBody b = ((ColliderShape)shapeB).Owner;
        if (!a.IsTrigger && !b.IsTrigger)
        {
            return true;
        }
        contacts.ReportTriggerOverlap(a, b);
        return false;
    }
}
