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
    // The events' places in delivery order, and the numbers they were sorted on.
    private ulong[] sortKeys = new ulong[256];
    private int[] order = new int[256];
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
        Span<int> places = SortPlaces(hits);
        overlappingNext.Clear();
        for (int j = 0; j < places.Length; j++)
        {
            // All are trigger overlaps: the same sort key is the same pair.
            if (j > 0 && sortKeys[j] == sortKeys[j - 1])
            {
                continue;
            }
            ContactEvent hit = hits[places[j]];
            overlappingNext.Add(hit.Key);
            if (overlapping.BinarySearch(hit.Key) < 0)
            {
                events.Add(hit);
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

    /// <summary>
    /// Puts the gathered events in delivery order without duplicates and returns their number; <see cref="InOrder"/>
    /// reads them until <see cref="Clear"/>.
    /// </summary>
    public int Sort()
    {
        Span<int> places = SortPlaces(CollectionsMarshal.AsSpan(events));
        int write = 0;
        for (int read = 0; read < places.Length; read++)
        {
            if (read > 0 && sortKeys[read] == sortKeys[read - 1])
            {
                continue;
            }
            places[write++] = places[read];
        }
        return write;
    }

    // The places of the events in delivery order, their sort keys beside them in sortKeys. Only the places are
    // sorted, on one number an event: moving the events themselves, which hold references, cost a write barrier at
    // every move and as much as delivering them.
    private Span<int> SortPlaces(ReadOnlySpan<ContactEvent> all)
    {
        int count = all.Length;
        if (sortKeys.Length < count)
        {
            int size = Math.Max(count, sortKeys.Length * 2);
            sortKeys = new ulong[size];
            order = new int[size];
        }
        Span<ulong> keys = sortKeys.AsSpan(0, count);
        Span<int> places = order.AsSpan(0, count);
        for (int i = 0; i < count; i++)
        {
            keys[i] = ContactEvent.SortKey(all[i]);
            places[i] = i;
        }
        keys.Sort(places);
        return places;
    }

    /// <summary>The <paramref name="i"/>-th event in delivery order, after <see cref="Sort"/>.</summary>
    public ContactEvent InOrder(int i) => events[order[i]];

    public void Clear() => events.Clear();
}
