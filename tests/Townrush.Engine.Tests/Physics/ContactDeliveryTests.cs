/*
 * Checks the order and number of contact reports from a physics world, and what happens when
 * bodies leave or return, even from inside a listener. A contact is logged as own index, other
 * index and trigger flag, once for each side. ScrambledPairs builds touching pairs with their
 * expected log, and RemovingListener changes the world during delivery. The tests rely on pairs
 * being reported by ascending index, on one or several threads alike.
 */
using System.Collections.Generic;
using System.Numerics;
using Townrush.Engine.Physics;

namespace Townrush.Engine.Tests.Physics;

public sealed class ContactDeliveryTests
{
    /// <summary>Pairs placed apart, created in a scrambled order so that index order differs from placement order.</summary>
    private static (PhysicsWorld world, ContactLog log, List<(int, int, bool)> expected) ScrambledPairs(int threads)
    {
        // The world is handed to the caller, who must dispose of it.
        PhysicsWorld world = new(threads);
        ContactLog log = new();
        // Slot 5 is created first but stands at x = 25, so sorting by position would give a
        // different order from sorting by index.
        int[] slots = { 5, 2, 7, 0, 3, 6, 1, 4 };
        Dictionary<int, List<PhysicsBody>> bySlot = new();
        foreach (int slot in slots)
        {
            for (int side = 0; side < 2; side++)
            {
                PhysicsBody body = world.Unit(slot * 5f + side * 0.6f, 0f);
                log.Listen(body);
                if (!bySlot.TryGetValue(slot, out List<PhysicsBody>? pair))
                {
                    bySlot[slot] = pair = new List<PhysicsBody>();
                }
                pair.Add(body);
            }
        }
        List<(int, int, bool)> expected = new();
        foreach (int slot in slots)
        {
            (int a, int b) = (bySlot[slot][0].Index, bySlot[slot][1].Index);
            expected.Add((a, b, false));
            expected.Add((b, a, false));
        }
        // A pair ranks by the lower of its two indices, a key that both of its entries share.
        expected.Sort((x, y) => (x.Item1 < x.Item2 ? x.Item1 : x.Item2).CompareTo(y.Item1 < y.Item2 ? y.Item1 : y.Item2));
        return (world, log, expected);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(8)]
    public void ContactsReachBothSidesOncePerPairInIndexOrder(int threads)
    {
        (PhysicsWorld world, ContactLog log, List<(int, int, bool)> expected) = ScrambledPairs(threads);
        using (world)
        {
            world.Run(1);
            Assert.Equal(expected, log.entries);
        }
    }

    [Fact]
    public void APairPushedTogetherReportsOnlyItsFirstTouch()
    {
        using PhysicsWorld world = new(1);
        PhysicsBody a = world.Unit(-1f, 0f);
        PhysicsBody b = world.Unit(1f, 0f);
        ContactLog log = new();
        log.Listen(a, b);

        for (int i = 0; i < 60; i++)
        {
            // Set again before each step to keep the two pressed together. They close by 0.12 a
            // step, far more over 60 steps than the 2 between their centres.
            a.Velocity = new Vector3(3f, 0f, 0f);
            b.Velocity = new Vector3(-3f, 0f, 0f);
            world.Run(1);
        }

        Assert.Equal(new[] { (a.Index, b.Index, false), (b.Index, a.Index, false) }, log.entries);
    }

    /// <summary>Removes bodies from inside a contact listener, as a handler that deactivates objects does.</summary>
    private sealed class RemovingListener : IContactListener
    {
        /// <summary>
        /// Filled before any removal, so the contact that triggers the changes is recorded too.
        /// </summary>
        public readonly ContactLog log = new();
        public readonly List<PhysicsBody> toRemove = new();
        /// <summary>
        /// Leaves and returns within one callback, so it must end up in the world.
        /// </summary>
        public PhysicsBody? bounceBack;
        /// <summary>
        /// Leaves, returns and leaves again: the last request counts, so it must end up outside.
        /// </summary>
        public PhysicsBody? leaveTwice;

        public void OnContactEnter(PhysicsBody self, PhysicsBody other, bool trigger)
        {
            log.OnContactEnter(self, other, trigger);
            foreach (PhysicsBody body in toRemove)
            {
                self.World.Remove(body);
            }
            // Cleared, like the two fields below, so that the changes happen once, on the first
            // contact this shared listener hears.
            toRemove.Clear();
            if (bounceBack != null)
            {
                self.World.Remove(bounceBack);
                self.World.Add(bounceBack);
                bounceBack = null;
            }
            if (leaveTwice != null)
            {
                self.World.Remove(leaveTwice);
                self.World.Add(leaveTwice);
                self.World.Remove(leaveTwice);
                leaveTwice = null;
            }
        }
    }

    [Fact]
    public void BodiesRemovedDuringDeliveryGetNoFurtherContactsAndLeaveAfterIt()
    {
        using PhysicsWorld world = new(1);
        PhysicsBody a = world.Unit(0f, 0f);
        PhysicsBody b = world.Unit(0.6f, 0f);
        PhysicsBody c = world.Unit(10f, 0f);
        PhysicsBody d = world.Unit(10.6f, 0f);
        PhysicsBody e = world.Unit(20f, 0f);
        RemovingListener listener = new();
        a.ContactListener = b.ContactListener = c.ContactListener = d.ContactListener = listener;
        listener.toRemove.Add(c);
        listener.toRemove.Add(d);
        listener.bounceBack = b;
        listener.leaveTwice = e;

        world.Run(1);

        // The removals happen while a hears of b. The report to b must still arrive although b
        // left and returned meanwhile, and the pending c and d reports must not.
        Assert.Equal(new[] { (a.Index, b.Index, false), (b.Index, a.Index, false) }, listener.log.entries);
        // Of five bodies, a and b remain.
        Assert.Equal(2, world.BodyCount);
        Assert.True(b.InWorld);
        Assert.False(e.InWorld);
        List<PhysicsBody> found = new();
        // The bodies must be gone from queries as well, not just from the count.
        Assert.Equal(0, world.OverlapSphere(new Vector3(10.3f, 0f, 0f), 2f, Layers.UNIT, found));
        Assert.Equal(0, world.OverlapSphere(new Vector3(20f, 0f, 0f), 1f, Layers.UNIT, found));

        // Back in the world, the pair touches anew, and the body that left twice is whole where it left.
        world.Add(c);
        world.Add(d);
        world.Add(e);
        Assert.Equal(20f, e.Position.X, 4);
        world.Run(1);
        Assert.Equal((c.Index, d.Index, false), listener.log.entries[^2]);
        Assert.Equal((d.Index, c.Index, false), listener.log.entries[^1]);
        Assert.Equal(1, world.OverlapSphere(new Vector3(20f, 0f, 0f), 1f, Layers.UNIT, found));
        Assert.Same(e, found[0]);
    }

    [Fact]
    public void ABodyOutOfTheWorldKeepsItsStateAndIsNeitherFoundNorTouched()
    {
        using PhysicsWorld world = new(1);
        PhysicsBody wanderer = world.Unit(0f, 0f);
        PhysicsBody post = world.Unit(3f, 0f, BodyMotion.KINEMATIC);
        ContactLog log = new();
        log.Listen(wanderer, post);
        // Without damping, ten steps at speed 2 cover 0.4, and the velocity can be compared
        // exactly later.
        wanderer.LinearDamping = 0f;
        wanderer.Velocity = new Vector3(2f, 0f, 0f);
        world.Run(10);
        world.Remove(wanderer);

        Vector3 parked = wanderer.Position;
        Assert.Equal(0.4f, parked.X, 3);
        // Puts the post right on the removed body's spot: had the wanderer still been in the
        // world, the two would touch and the query would find both.
        post.Position = parked;
        world.Run(20);
        List<PhysicsBody> found = new();
        Assert.Equal(1, world.OverlapSphere(parked, 1f, Layers.UNIT, found));
        Assert.Same(post, found[0]);
        Assert.Empty(log.entries);

        // Moved away before the wanderer returns, so that the two do not start out overlapping.
        post.Position = new Vector3(3f, WorldBuilder.UNIT_RADIUS, 0f);
        world.Add(wanderer);
        Assert.Equal(parked, wanderer.Position);
        Assert.Equal(new Vector3(2f, 0f, 0f), wanderer.Velocity);
        // Seventy steps cover up to 2.8, more than the 2.6 between the centres, so the wanderer is
        // sure to reach the post.
        world.Run(70);
        Assert.Equal(new[] { (wanderer.Index, post.Index, false), (post.Index, wanderer.Index, false) }, log.entries);
    }
}
