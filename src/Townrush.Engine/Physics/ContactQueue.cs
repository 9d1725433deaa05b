using System;
using System.Collections.Generic;
using System.Runtime.InteropServices;
using Jitter2.Dynamics;

namespace Townrush.Engine.Physics;

/// <summary>
/// Gathers the pairs that began touching during a step and hands them out in a fixed order. Sphere contacts come
/// from the engine's own sphere solve; other solid contacts from the library's begin-collide event, which fires
/// once per subscribed body (so twice per pair) in an order that depends on thread timing, and whose arbiter is
/// recycled afterwards: the pair is copied out at once and sorted and de-duplicated later. Trigger pairs never
/// become contacts; they are reported from worker threads every step they overlap, and a pair counts as new when it
/// did not overlap in the step before.
/// </summary>
internal sealed class ContactQueue
{
    private readonly List<ContactEvent> events = new(256);
    private readonly object triggerGate = new();
    private List<ContactEvent> triggerHits = new(64);
    private List<ulong> overlapping = new(64);
    private List<ulong> overlappingNext = new(64);

    public ContactQueue()
    {
        OnBeginCollide = BeginCollide;
    }

    /// <summary>Subscribed to every body's begin-collide event; one delegate for all.</summary>
    public Action<Arbiter> OnBeginCollide { get; }

    public int Count => events.Count;

    private void BeginCollide(Arbiter arbiter)
    {
        if (arbiter.Body1.Tag is PhysicsBody a && arbiter.Body2.Tag is PhysicsBody b)
        {
            events.Add(new ContactEvent(a, b, trigger: false));
        }
    }

    /// <summary>A solid pair that began touching, found by the engine itself rather than the library.</summary>
    public void Began(PhysicsBody a, PhysicsBody b) => events.Add(new ContactEvent(a, b, trigger: false));

    /// <summary>Called from the narrow phase, possibly on several worker threads at once.</summary>
    public void ReportTriggerOverlap(PhysicsBody a, PhysicsBody b)
    {
        ContactEvent hit = new(a, b, trigger: true);
        lock (triggerGate)
        {
            triggerHits.Add(hit);
        }
    }

    /// <summary>After each step: trigger pairs that overlap now but did not in the previous step become events.</summary>
    public void EndStep()
    {
        Span<ContactEvent> hits = CollectionsMarshal.AsSpan(triggerHits);
        hits.Sort(ContactEvent.Order);
        overlappingNext.Clear();
        for (int i = 0; i < hits.Length; i++)
        {
            ulong key = hits[i].Key;
            if (i > 0 && hits[i - 1].Key == key)
            {
                continue;
            }
            overlappingNext.Add(key);
            if (overlapping.BinarySearch(key) < 0)
            {
                events.Add(hits[i]);
            }
        }
        triggerHits.Clear();
        (overlapping, overlappingNext) = (overlappingNext, overlapping);
    }

    /// <summary>A body left the world: its trigger overlaps end, so entering again later reports again.</summary>
    public void Forget(PhysicsBody body)
    {
        int write = 0;
        for (int read = 0; read < overlapping.Count; read++)
        {
            if (!ContactEvent.Involves(overlapping[read], body.Index))
            {
                overlapping[write++] = overlapping[read];
            }
        }
        overlapping.RemoveRange(write, overlapping.Count - write);
    }

    /// <summary>Sorts the gathered events, drops duplicates and leaves them in <see cref="Sorted"/> until <see cref="Clear"/>.</summary>
    public ReadOnlySpan<ContactEvent> Sorted()
    {
        Span<ContactEvent> all = CollectionsMarshal.AsSpan(events);
        all.Sort(ContactEvent.Order);
        int write = 0;
        for (int read = 0; read < all.Length; read++)
        {
            if (write > 0 && all[write - 1].SameAs(all[read]))
            {
                continue;
            }
            all[write++] = all[read];
        }
        events.RemoveRange(write, events.Count - write);
        return CollectionsMarshal.AsSpan(events);
    }

    public void Clear() => events.Clear();
}
