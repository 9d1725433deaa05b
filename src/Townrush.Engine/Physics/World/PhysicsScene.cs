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
/// go through the world's tree, where a dynamic body moved by the game is seen at once.
/// </summary>
internal sealed class PhysicsScene : IPhysicsStep, IDisposable
{
    /// <summary>Layers of at most this many bodies, none dynamic, are searched body by body.</summary>
    private const int SMALL_LAYER = 64;

    // As the body's own shapes: no extent is smaller.
    private const float MIN_EXTENT = 1e-3f;

    private readonly List<Collider> active = new(1024);
    private readonly List<Collider>[] fixedByLayer = new List<Collider>[Layers.COUNT];
    // Each thread's own: batches on the workers may query at the same time.
    [ThreadStatic]
    private static List<PhysicsBody>? hits;
    private readonly int[] dynamicByLayer = new int[Layers.COUNT];
    private readonly BatchWork pullBatches;
    // Colliders whose transforms the game has moved since the step before, as their transforms told.
    private readonly List<Collider> moved = new(64);
    private int[] movedKeys = new int[64];
    // What the workers left to this thread, by place in the active list; all false between uses.
    private bool[] leftToMainThread = new bool[1024];
    private readonly BatchLeftovers leftovers = new();
    private bool sharing;
    // The layers the batches now running may query.
    private uint sharedQueryLayers;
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
            body.Owner = collider;
            body.collider = collider;
            body.colliderData = collider.UserData;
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
        body.movedByGame = false;
        if (!collider.following)
        {
            collider.following = true;
            t.AddFollower(collider);
        }
        World.Add(body);
        collider.activeIndex = active.Count;
        active.Add(collider);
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

    /// <summary>
    /// The colliders on <paramref name="layer"/> overlapping the sphere, in body order, into <paramref name="results"/>
    /// (cleared first). A small layer without dynamic bodies (users, houses) is tested body by body: a wide search
    /// through the tree would walk every unit in reach only to drop it for its layer.
    /// </summary>
    public int OverlapSphere(Vector3 centre, float radius, int layer, List<Collider> results)
    {
        CheckShared(layer);
        results.Clear();
        if (IsSmall(layer))
        {
            PhysicsWorld.CheckQuery(centre, radius, layer);
            List<Collider> fixedOnes = fixedByLayer[layer];
            for (int i = 0; i < fixedOnes.Count; i++)
            {
                Collider collider = fixedOnes[i];
                if (TouchesAtTransform(collider, centre, radius))
                {
                    InsertByIndex(results, collider);
                }
            }
            return results.Count;
        }
        FollowFixed(layer);
        List<PhysicsBody> found = hits ??= new List<PhysicsBody>(256);
        World.OverlapSphere(centre, radius, layer, found);
        for (int i = 0; i < found.Count; i++)
        {
            if (found[i].Owner is Collider collider)
            {
                results.Add(collider);
            }
        }
        found.Clear();
        return results.Count;
    }

    /// <summary>
    /// The collider of lowest body index among those <see cref="OverlapSphere"/> would find that
    /// <paramref name="filter"/> accepts, or null. The filter is asked only of colliders below the best so far.
    /// </summary>
    public Collider? FirstOverlapping<TFilter>(Vector3 centre, float radius, int layer, TFilter filter)
        where TFilter : struct, IColliderFilter
    {
        CheckShared(layer);
        if (IsSmall(layer))
        {
            PhysicsWorld.CheckQuery(centre, radius, layer);
            List<Collider> fixedOnes = fixedByLayer[layer];
            Collider? best = null;
            for (int i = 0; i < fixedOnes.Count; i++)
            {
                Collider collider = fixedOnes[i];
                if ((best == null || collider.body!.Index < best.body!.Index) && TouchesAtTransform(collider, centre, radius) && filter.Accepts(collider, collider.UserData))
                {
                    best = collider;
                }
            }
            return best;
        }
        FollowFixed(layer);
        return World.FirstOverlapping(centre, radius, layer, new OwnerFilter<TFilter>(filter))?.collider;
    }

    // A body counts through the collider it is the body of.
    private readonly struct OwnerFilter<TFilter>(TFilter filter) : IBodyFilter where TFilter : struct, IColliderFilter
    {
        public bool Accepts(PhysicsBody body) => body.collider is { } collider && filter.Accepts(collider, body.colliderData);
    }

    private void CheckShared(int layer)
    {
        if (sharing)
        {
            Layers.Check(layer, nameof(layer));
            if ((sharedQueryLayers & Layers.MaskOf(layer)) == 0)
            {
                throw new InvalidOperationException($"OverlapSphere on layer {layer} was asked from batches shared out without it: add Layers.MaskOf({layer}) to the queryLayers of RunInBatches.");
            }
        }
    }

    private bool IsSmall(int layer)
    {
        Layers.Check(layer, nameof(layer));
        return dynamicByLayer[layer] == 0 && fixedByLayer[layer].Count <= SMALL_LAYER;
    }

    // Outside the batches a query brings the layer's fixed bodies to their transforms first; inside, that was done
    // before the batches were shared out.
    private void FollowFixed(int layer)
    {
        if (!sharing)
        {
            List<Collider> fixedOnes = fixedByLayer[layer];
            for (int i = 0; i < fixedOnes.Count; i++)
            {
                FollowTransform(fixedOnes[i]);
            }
        }
    }

    /// <summary>
    /// Runs the game's independent batches on the physics workers (see <see cref="PhysicsWorld.RunInBatches"/>); they
    /// may also ask <see cref="OverlapSphere"/> on the layers of <paramref name="queryLayers"/> (see
    /// <see cref="Layers.MaskOf"/>). What a query would otherwise change on its way is then done first: the bodies of
    /// those layers' fixed colliders follow their transforms, whose matrices are worked out, so that the queries only
    /// read. That walk costs the calling thread microseconds a layer, so it covers only the layers asked for.
    /// </summary>
    public void RunInBatches(IBatchWork work, int count, int minBatch, uint queryLayers)
    {
        if (sharing)
        {
            throw new InvalidOperationException("Batches cannot share out batches of their own.");
        }
        for (int layer = 0; layer < fixedByLayer.Length; layer++)
        {
            if ((queryLayers & Layers.MaskOf(layer)) == 0)
            {
                continue;
            }
            List<Collider> fixedOnes = fixedByLayer[layer];
            for (int i = 0; i < fixedOnes.Count; i++)
            {
                FollowTransform(fixedOnes[i]);
                _ = fixedOnes[i].Transform.Version;
            }
        }
        sharing = true;
        sharedQueryLayers = queryLayers;
        try
        {
            World.RunInBatches(work, count, minBatch, GAME_BATCHES_PER_THREAD);
        }
        finally
        {
            sharing = false;
            sharedQueryLayers = 0;
        }
    }

    // The exact test of the world's query, with the collider's shape where its transform is now.
    private static bool TouchesAtTransform(Collider collider, Vector3 centre, float radius)
    {
        Transform t = collider.Transform;
        Quaternion rotation = t.Rotation;
        if (collider is SphereCollider sphere)
        {
            Vector3 at = t.Position + Vector3.Transform(sphere.Center, rotation);
            float reach = radius + MathF.Max(MathF.Abs(sphere.Radius), MIN_EXTENT);
            return Vector3.DistanceSquared(at, centre) <= reach * reach;
        }
        BoxCollider box = (BoxCollider)collider;
        Vector3 boxCentre = t.Position + Vector3.Transform(box.Center, rotation);
        Vector3 local = Vector3.Transform(centre - boxCentre, Quaternion.Conjugate(rotation));
        Vector3 half = Vector3.Max(Vector3.Abs(box.Size), new Vector3(MIN_EXTENT)) * 0.5f;
        Vector3 outside = Vector3.Max(Vector3.Abs(local) - half, Vector3.Zero);
        return outside.LengthSquared() <= radius * radius;
    }

    // Keeps the results in body order, as the world's own query gives them.
    private static void InsertByIndex(List<Collider> results, Collider collider)
    {
        int index = collider.body!.Index;
        int at = results.Count;
        while (at > 0 && results[at - 1].body!.Index > index)
        {
            at--;
        }
        results.Insert(at, collider);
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

    /// <summary>
    /// True when the game has moved the collider's transform, or an ancestor, since its body last followed it. Read
    /// from what the transform told, so any thread may ask while nothing moves.
    /// </summary>
    public static bool MovedByGame(Collider collider) => collider.body is { movedByGame: true };

    /// <summary>Brings the body to the transform if the game moved it: a kinematic one over the coming step, others at once.</summary>
    public static void FollowTransform(Collider collider)
    {
        if (!MovedByGame(collider))
        {
            return;
        }
        Transform t = collider.Transform;
        PhysicsBody body = collider.body!;
        if (body.Motion == BodyMotion.KINEMATIC && body.InWorld)
        {
            body.MovePosition(t.Position);
            body.MoveRotation(t.Rotation);
            collider.followPending = true;
        }
        else
        {
            body.Position = t.Position;
            body.Rotation = t.Rotation;
        }
        body.movedByGame = false;
    }

    /// <summary>Places the body at the transform at once if the game moved it (a dynamic body the game put elsewhere).</summary>
    public static void PlaceIfMoved(Collider collider)
    {
        if (!MovedByGame(collider))
        {
            return;
        }
        Transform t = collider.Transform;
        PhysicsBody body = collider.body!;
        body.Position = t.Position;
        body.Rotation = t.Rotation;
        body.movedByGame = false;
    }

    /// <summary>
    /// Brings every transform to its body after a step. The units, thousands of dynamic bodies whose parent holds
    /// no collider, are shared out among the workers: each sync writes only its own transform and reads its
    /// parent's, whose cached matrix the syncs before the step left valid and which nothing changes meanwhile. The
    /// others are left to this thread, after the workers, in their order: a kinematic piece, whatever sits under a
    /// collider of its own, and whatever carries one below it, which is told of the move.
    /// </summary>
    private void PullAll()
    {
        int count = active.Count;
        if (count < PULL_BATCH * 2)
        {
            for (int i = 0; i < count; i++)
            {
                Pull(active[i]);
            }
            return;
        }
        EnsureFlags(count);
        // The step has just put the workers to sleep; woken at once, most are not yet deep in it.
        World.WakeWorkers();
        try
        {
            World.RunInBatches(pullBatches, count, PULL_BATCH);
        }
        finally
        {
            World.RestWorkers();
        }
        // What the workers left, in list order.
        for (int b = 0; leftovers.Next(ref b, count, out int end); b = end)
        {
            for (int i = b; i < end; i++)
            {
                if (leftToMainThread[i])
                {
                    leftToMainThread[i] = false;
                    Pull(active[i]);
                }
            }
        }
    }

    private const int PULL_BATCH = 128;

    // The game's batches, cut finer than one a thread: they run while some workers are still waking, and the ones
    // that are running take over the rest. The syncs, right after a step, measured slower that way.
    private const int GAME_BATCHES_PER_THREAD = 3;

    /// <summary>
    /// Brings every body to its transform before a step where the game moved it: those whose transforms told of a
    /// move, in the order of the active list, as a loop over all of them would. Thousands of colliders are not
    /// visited for the few the game moves.
    /// </summary>
    private void FollowAll()
    {
        if (moved.Count == 0)
        {
            return;
        }
        SortByActiveIndex(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(moved));
        for (int i = 0; i < moved.Count; i++)
        {
            Collider c = moved[i];
            c.moveListed = false;
            if (c.activeIndex >= 0)
            {
                FollowTransform(c);
            }
        }
        moved.Clear();
    }

    // On their places read once: thousands when a level is laid out. Places are unique among those still active.
    private void SortByActiveIndex(Span<Collider> queued)
    {
        if (movedKeys.Length < queued.Length)
        {
            movedKeys = new int[Math.Max(queued.Length, movedKeys.Length * 2)];
        }
        Span<int> keys = movedKeys.AsSpan(0, queued.Length);
        for (int i = 0; i < queued.Length; i++)
        {
            keys[i] = queued[i].activeIndex;
        }
        keys.Sort(queued);
    }

    /// <summary>The collider's transform (or an ancestor) moved: its body follows before the next step.</summary>
    internal void QueueMoved(Collider collider)
    {
        if (collider.activeIndex < 0 || disposed)
        {
            return;
        }
        collider.body!.movedByGame = true;
        if (!collider.moveListed)
        {
            collider.moveListed = true;
            moved.Add(collider);
        }
    }

    private void EnsureFlags(int count)
    {
        if (leftToMainThread.Length < count)
        {
            leftToMainThread = new bool[Math.Max(count, leftToMainThread.Length * 2)];
        }
        leftovers.EnsureRoom(count);
    }

    private void PullBatch(int start, int end)
    {
        bool anyLeft = false;
        for (int i = start; i < end; i++)
        {
            Collider collider = active[i];
            BodyMotion motion = collider.body!.Motion;
            if (motion == BodyMotion.STATIC)
            {
                // Nothing moved it.
                continue;
            }
            // A parent with a live collider of its own may be synced at the same time, and one below must hear of
            // the move: those are left to this thread.
            Transform t = collider.Transform;
            if (motion == BodyMotion.DYNAMIC && t.Parent is not { Followed: true } && !t.FollowedBelow)
            {
                Pull(collider);
            }
            else
            {
                leftToMainThread[i] = true;
                anyLeft = true;
            }
        }
        leftovers.Note(start, end, anyLeft);
    }

    private static void Pull(Collider collider)
    {
        PhysicsBody body = collider.body!;
        if (body.Motion == BodyMotion.STATIC)
        {
            return;
        }
        if (collider.followPending)
        {
            // It went where the game put it; the transform keeps the game's exact values.
            collider.followPending = false;
            return;
        }
        // Its own move, which leaves the body synced: the transform tells only those below it.
        collider.Transform.SetPoseOfFollower(body.Position, body.Rotation);
    }
}
