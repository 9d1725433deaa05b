using Townrush.Engine.Physics;

namespace Townrush.Engine.Tests.Physics;

/// <summary>The order in which contacts that began are handed out: the same whatever order the threads found them in.</summary>
public sealed class ContactQueueTests
{
    [Fact]
    public void EachPairComesOutOnceForEachKindInIndexOrderSolidFirst()
    {
        using PhysicsWorld world = new(1);
        PhysicsBody[] b = new PhysicsBody[4];
        for (int i = 0; i < b.Length; i++)
        {
            b[i] = new PhysicsBody(world, i, ShapeKind.SPHERE);
        }
        ContactQueue queue = new();
        // Found in no particular order, one pair twice, one pair both touching and overlapping a trigger.
        queue.Began(b[3], b[1]);
        queue.Began(b[2], b[0]);
        queue.ReportTriggerOverlap(b[1], b[0]);
        queue.Began(b[1], b[0]);
        queue.Began(b[0], b[2]);
        queue.EndStep();

        int count = queue.Sort();

        (int, int, bool)[] expected = { (0, 1, false), (0, 1, true), (0, 2, false), (1, 3, false) };
        Assert.Equal(expected.Length, count);
        for (int i = 0; i < count; i++)
        {
            ContactEvent e = queue.InOrder(i);
            Assert.Equal(expected[i], (e.A.Index, e.B.Index, e.Trigger));
        }
        queue.Clear();
        Assert.Equal(0, queue.Sort());
    }
}
