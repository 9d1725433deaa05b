using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Numerics;
using Townrush.Engine.Loop;
using Townrush.Engine.Scene;

namespace Townrush.Engine.Physics;

/// <summary>
/// The physics world of one application and its colliders. Before each step the bodies of objects the game has
/// moved follow their transforms: a kinematic body is moved there over the step (the library's teleport of a body
/// in the world is costly, and a kinematic body pushes what lies in its way), a static or dynamic one is placed
/// there at once. After the step, moving bodies write their pose back into their transforms. Queries on a small
/// layer without dynamic bodies (users, houses) test the colliders where their transforms are now; other queries
/// go through the world's tree, where a dynamic body moved by the game is seen at once. Split by concern: colliders
/// entering and leaving, queries, the syncing of bodies and transforms.
internal sealed partial class PhysicsScene : IPhysicsStep, IDisposable
{
    private readonly List<Collider> active = new(1024);
    private readonly List<Collider>[] fixedByLayer = new List<Collider>[Layers.COUNT];

    private readonly int[] dynamicByLayer = new int[Layers.COUNT];
    private bool disposed;

    public PhysicsScene(PhysicsWorld world)
    {
        World = world;
        pullBatches = new BatchWork(PullBatch);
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
            body.Collider = collider;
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
        body.Sync = PoseSync.LIBRARY;
        if (!collider.following)
        {
            collider.following = true;
            t.AddFollower(collider);
        }
        World.Add(body);
        collider.activeIndex = active.Count;
        active.Add(collider);
        KeepActivePart(collider.activeIndex, t, body.Index);
        // Every active collider may move in one step (a whole crowd going back to its pool): the moved list grows
        // with this one, not in the step that first moves that many.
        ReserveMoved(active.Capacity);
        if (body.Motion != BodyMotion.DYNAMIC)
        {
            AddFixed(collider);
        }
        else
        {
            dynamicByLayer[body.Layer]++;
        }
    }

    public void Disable(Collider collider)
    {
        if (collider.activeIndex < 0)
        {
            return;
        }
        DropActivePart(collider.activeIndex, active.Count - 1);
        RemoveSwapped(active, collider, ref collider.activeIndex, static c => ref c.activeIndex);
        if (collider.following)
        {
            collider.following = false;
            collider.Transform.RemoveFollower(collider);
        }
        if (collider.queryIndex >= 0)
        {
            RemoveSwapped(fixedByLayer[collider.body!.Layer], collider, ref collider.queryIndex, static c => ref c.queryIndex);
        }
        else
        {
            dynamicByLayer[collider.body!.Layer]--;
        }
        if (!disposed && collider.body != null)
        {
            collider.Rigidbody?.KeepVelocity(collider.body);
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
            dynamicByLayer[collider.body.Layer]--;
            AddFixed(collider);
        }
        else if (!isFixed && collider.queryIndex >= 0)
        {
            RemoveSwapped(fixedByLayer[collider.body.Layer], collider, ref collider.queryIndex, static c => ref c.queryIndex);
            dynamicByLayer[collider.body.Layer]++;
        }
    }

    /// <summary>Stopwatch ticks of the last world step alone, without the syncing around it.</summary>
    public long LastWorldStepTicks { get; private set; }

    /// <summary>Stopwatch ticks of the last step's syncing of transforms and bodies.</summary>
    public long LastSyncTicks { get; private set; }

    /// <summary>Stopwatch ticks of the last contact delivery, listeners included.</summary>
    public long LastContactTicks { get; private set; }

    /// <summary>The game's rules of a fixed step may share work out among the workers: they are woken now.</summary>
    public void BeginFixedStep() => World.WakeWorkers();

    public void Step(float dt)
    {
        long start = Stopwatch.GetTimestamp();
        FollowAll();
        long stepStart = Stopwatch.GetTimestamp();
        World.Step(dt);
        long stepEnd = Stopwatch.GetTimestamp();
        PullAll();
        LastWorldStepTicks = stepEnd - stepStart;
        LastSyncTicks = Stopwatch.GetTimestamp() - stepEnd + (stepStart - start);
    }

    public void DeliverContacts()
    {
        long start = Stopwatch.GetTimestamp();
        World.DeliverContacts();
        LastContactTicks = Stopwatch.GetTimestamp() - start;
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
}
