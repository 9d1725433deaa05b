using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Numerics;
using Townrush.Engine.Loop;
using Townrush.Engine.Scene;

namespace Townrush.Engine.Physics;

/// <summary>
/// The physics world of one application and its colliders. Before each step the bodies of objects the game has
/// moved are placed where their transforms are; after it, moving bodies write their pose back into their
/// transforms. Queries first place the kinematic and static bodies of the queried layer (few: users, houses,
/// walls), so they see the game's latest moves; a dynamic body placed by the game is seen from the next step on.
/// </summary>
internal sealed class PhysicsScene : IPhysicsStep, IDisposable
{
    private readonly List<Collider> active = new(1024);
    private readonly List<Collider>[] fixedByLayer = new List<Collider>[Layers.COUNT];
    private readonly List<PhysicsBody> hits = new(256);
    private bool disposed;

    public PhysicsScene(PhysicsWorld world)
    {
        World = world;
        for (int i = 0; i < fixedByLayer.Length; i++)
        {
            fixedByLayer[i] = new List<Collider>();
        }
    }

    public PhysicsWorld World { get; }

    public int ActiveCount => active.Count;

    public void Enable(Collider collider)
    {
        if (disposed)
        {
            return;
        }
        PhysicsBody? body = collider.body;
        if (body == null || collider.scene != this)
        {
            body = World.CreateBody(collider.Kind);
            body.Owner = collider;
            body.ContactListener = collider;
            collider.body = body;
            collider.scene = this;
            collider.ApplyShape(body);
        }
        body.IsTrigger = collider.IsTrigger;
        body.Layer = collider.GameObject.Layer;
        Rigidbody? rigidbody = collider.Rigidbody;
        if (rigidbody != null)
        {
            rigidbody.ApplyTo(body);
        }
        else
        {
            body.Motion = BodyMotion.STATIC;
        }
        Transform t = collider.Transform;
        body.Position = t.Position;
        body.Rotation = t.Rotation;
        MarkSynced(collider, t);
        World.Add(body);
        collider.activeIndex = active.Count;
        active.Add(collider);
        if (body.Motion != BodyMotion.DYNAMIC)
        {
            AddFixed(collider);
        }
    }

    public void Disable(Collider collider)
    {
        if (collider.activeIndex < 0)
        {
            return;
        }
        RemoveSwapped(active, collider, ref collider.activeIndex, static c => ref c.activeIndex);
        if (collider.queryIndex >= 0)
        {
            RemoveSwapped(fixedByLayer[collider.body!.Layer], collider, ref collider.queryIndex, static c => ref c.queryIndex);
        }
        if (!disposed && collider.body != null)
        {
            World.Remove(collider.body);
        }
    }

    public void MotionChanged(Collider collider)
    {
        if (collider.activeIndex < 0 || collider.body == null)
        {
            return;
        }
        bool isFixed = collider.body.Motion != BodyMotion.DYNAMIC;
        if (isFixed && collider.queryIndex < 0)
        {
            AddFixed(collider);
        }
        else if (!isFixed && collider.queryIndex >= 0)
        {
            RemoveSwapped(fixedByLayer[collider.body.Layer], collider, ref collider.queryIndex, static c => ref c.queryIndex);
        }
    }

    /// <summary>Stopwatch ticks of the last world step alone, without the syncing around it.</summary>
    public long LastWorldStepTicks { get; private set; }

    /// <summary>Stopwatch ticks of the last step's syncing of transforms and bodies.</summary>
    public long LastSyncTicks { get; private set; }

    /// <summary>Stopwatch ticks of the last contact delivery, listeners included.</summary>
    public long LastContactTicks { get; private set; }

    public void Step(float dt)
    {
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < active.Count; i++)
        {
            PushIfMoved(active[i]);
        }
        long stepStart = Stopwatch.GetTimestamp();
        World.Step(dt);
        long stepEnd = Stopwatch.GetTimestamp();
        for (int i = 0; i < active.Count; i++)
        {
            Pull(active[i]);
        }
        LastWorldStepTicks = stepEnd - stepStart;
        LastSyncTicks = Stopwatch.GetTimestamp() - stepEnd + (stepStart - start);
    }

    public void DeliverContacts()
    {
        long start = Stopwatch.GetTimestamp();
        World.DeliverContacts();
        LastContactTicks = Stopwatch.GetTimestamp() - start;
    }

    /// <summary>The colliders on <paramref name="layer"/> overlapping the sphere, in body order, into <paramref name="results"/> (cleared first).</summary>
    public int OverlapSphere(Vector3 centre, float radius, int layer, List<Collider> results)
    {
        results.Clear();
        List<Collider> fixedOnes = fixedByLayer[layer];
        for (int i = 0; i < fixedOnes.Count; i++)
        {
            PushIfMoved(fixedOnes[i]);
        }
        World.OverlapSphere(centre, radius, layer, hits);
        for (int i = 0; i < hits.Count; i++)
        {
            if (hits[i].Owner is Collider collider)
            {
                results.Add(collider);
            }
        }
        hits.Clear();
        return results.Count;
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        World.Dispose();
    }

    private void AddFixed(Collider collider)
    {
        List<Collider> list = fixedByLayer[collider.body!.Layer];
        collider.queryIndex = list.Count;
        list.Add(collider);
    }

    private delegate ref int IndexOf(Collider c);

    // Swap-remove: the last entry takes the place of the removed one, so removal costs the same at any size.
    private static void RemoveSwapped(List<Collider> list, Collider collider, ref int index, IndexOf indexOf)
    {
        int at = index;
        int last = list.Count - 1;
        if (at != last)
        {
            Collider moved = list[last];
            list[at] = moved;
            indexOf(moved) = at;
        }
        list.RemoveAt(last);
        index = -1;
    }

    /// <summary>Places the body where the transform is if the game has moved the transform since the last sync.</summary>
    public static void PushIfMoved(Collider collider)
    {
        Transform t = collider.Transform;
        if (t.OwnVersion == collider.syncedOwnVersion && (t.Parent?.Version ?? 0) == collider.syncedParentVersion)
        {
            return;
        }
        PhysicsBody body = collider.body!;
        body.Position = t.Position;
        body.Rotation = t.Rotation;
        MarkSynced(collider, t);
    }

    private static void MarkSynced(Collider collider, Transform t)
    {
        collider.syncedOwnVersion = t.OwnVersion;
        collider.syncedParentVersion = t.Parent?.Version ?? 0;
    }

    private static void Pull(Collider collider)
    {
        PhysicsBody body = collider.body!;
        if (body.Motion == BodyMotion.STATIC)
        {
            return;
        }
        Transform t = collider.Transform;
        Vector3 position = body.Position;
        Quaternion rotation = body.Rotation;
        Transform? parent = t.Parent;
        if (parent == null || parent.LocalToWorldMatrix.IsIdentity)
        {
            if (t.LocalPosition != position)
            {
                t.LocalPosition = position;
            }
            if (t.LocalRotation != rotation)
            {
                t.LocalRotation = rotation;
            }
        }
        else
        {
            if (t.Position != position)
            {
                t.Position = position;
            }
            if (t.Rotation != rotation)
            {
                t.Rotation = rotation;
            }
        }
        MarkSynced(collider, t);
    }
}
