using System;
using System.Collections.Generic;
using System.Numerics;
using Townrush.Engine.Physics;
using Townrush.Engine.Scene;
using PhysicsApi = Townrush.Engine.Physics.Physics;

namespace Townrush.Engine.Tests.Physics;

public sealed class AllocationTests
{
    /// <summary>
    /// Counted on the stepping thread (the test host's own threads allocate meanwhile; the workers run only the
    /// library's code and this bridge's filters, which allocate nothing). Less than the smallest object per step. The library's own floor in this repeating scene measured 1 byte a
    /// step (in crowds about 80, from tables that still grow); one boxed value per contact measured 139.
    /// </summary>
    private const long LIBRARY_FLOOR_BYTES = 16;

    private const int PERIOD = 100;

    private sealed class ContactCounter : IContactListener
    {
        public long count;

        public void OnContactEnter(PhysicsBody self, PhysicsBody other, bool trigger) => count++;
    }

    /// <summary>
    /// Pairs of units run into each other and apart, and a trigger swings over the rows and back, so contacts and
    /// trigger overlaps begin every period in the same pattern: after two periods the library's tables have all the
    /// room the pattern needs, and whatever is still allocated is per step or per contact. (Crowds that keep crossing
    /// make the library grow a pooled island's body set now and then for thousands of steps, which hides that.)
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(8)]
    public void RepeatedStepsMovesAndContactsAllocateNoMoreThanTheLibraryFloor(int threads)
    {
        using PhysicsWorld world = new(threads);
        ContactCounter counter = new();
        List<PhysicsBody> units = new();
        for (int pair = 0; pair < 100; pair++)
        {
            float x = (pair % 10) * 3f - 15f;
            float z = (pair / 10) * 1.5f;
            units.Add(world.Unit(x - 0.5f, z));
            units.Add(world.Unit(x + 0.5f, z));
        }
        foreach (PhysicsBody unit in units)
        {
            unit.ContactListener = counter;
            unit.LinearDamping = 0f;
        }
        PhysicsBody trigger = world.Box(Layers.DEFAULT, new Vector3(0f, 0.5f, 7f), new Vector3(0.5f, 1f, 16f), BodyMotion.KINEMATIC);
        trigger.IsTrigger = true;
        trigger.ContactListener = counter;
        List<PhysicsBody> found = new(256);

        void Step(int step)
        {
            float phase = MathF.Sin(step * MathF.Tau / PERIOD);
            for (int i = 0; i < units.Count; i++)
            {
                // Towards the partner in the first half of the period, away in the second.
                float toward = i % 2 == 0 ? 1f : -1f;
                units[i].Velocity = new Vector3(toward * 2f * phase, 0f, 0f);
                units[i].MoveRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitY, toward * phase));
            }
            trigger.MovePosition(new Vector3(16f * phase, 0.5f, 7f));
            world.Step(WorldBuilder.STEP);
            world.DeliverContacts();
            world.OverlapSphere(trigger.Position, 2f, Layers.UNIT, found);
        }

        int step = 0;
        for (; step < 2 * PERIOD; step++)
        {
            Step(step);
        }
        long contactsBefore = counter.count;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (; step < 6 * PERIOD; step++)
        {
            Step(step);
        }
        long perStep = (GC.GetAllocatedBytesForCurrentThread() - before) / (4 * PERIOD);

        // Each period: every pair touches once, and the trigger passes every unit twice; both sides are told.
        Assert.True(counter.count - contactsBefore >= 4 * 2 * (100 + 2 * 200), $"only {counter.count - contactsBefore} contacts while measuring");
        Assert.True(perStep <= LIBRARY_FLOOR_BYTES, $"{perStep} bytes per step");
    }

    private sealed class ContactCounting : Component
    {
        public long count;

        protected internal override void OnCollisionEnter(Collision collision) => count++;
    }

    [Fact]
    public void TheComponentLayerAddsNothingPerStep()
    {
        using PhysicsRig rig = new();
        List<Rigidbody> bodies = new();
        List<ContactCounting> counters = new();
        for (int pair = 0; pair < 50; pair++)
        {
            float x = (pair % 10) * 3f - 15f;
            float z = (pair / 10) * 1.5f;
            foreach (float side in new[] { -0.5f, 0.5f })
            {
                GameObject unit = rig.Unit("u", x + side, z);
                bodies.Add(unit.GetComponent<Rigidbody>()!);
                counters.Add(unit.AddComponent<ContactCounting>());
            }
        }

        void Step(int step)
        {
            float phase = MathF.Sin(step * MathF.Tau / PERIOD);
            for (int i = 0; i < bodies.Count; i++)
            {
                float toward = i % 2 == 0 ? 1f : -1f;
                bodies[i].Velocity = new Vector3(toward * 2f * phase, 0f, 0f);
                bodies[i].MoveLookRotation(new Vector3(toward * phase, 0f, 1f));
            }
            PhysicsApi.Stepper.Step(WorldBuilder.STEP);
            PhysicsApi.Stepper.DeliverContacts();
        }

        int step = 0;
        for (; step < 2 * PERIOD; step++)
        {
            Step(step);
        }
        long contactsBefore = Sum(counters);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (; step < 6 * PERIOD; step++)
        {
            Step(step);
        }
        long perStep = (GC.GetAllocatedBytesForCurrentThread() - before) / (4 * PERIOD);

        Assert.True(Sum(counters) - contactsBefore >= 4 * 2 * 50, $"only {Sum(counters) - contactsBefore} contacts while measuring");
        Assert.True(perStep <= LIBRARY_FLOOR_BYTES, $"{perStep} bytes per step");
    }

    private static long Sum(List<ContactCounting> counters)
    {
        long sum = 0;
        foreach (ContactCounting c in counters)
        {
            sum += c.count;
        }
        return sum;
    }
}
