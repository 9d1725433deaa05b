using System;
using System.Collections.Generic;
using System.Numerics;
using Townrush.Engine.Scene;

namespace Townrush.Engine.Physics;

/// <summary>Overlap queries on the colliders, and the game's work shared out with the layers it may query.</summary>
internal sealed partial class PhysicsScene
{
    /// <summary>Layers of at most this many bodies, none dynamic, are searched body by body.</summary>
    private const int SMALL_LAYER = 64;

    // As the body's own shapes: no extent is smaller.
    private const float MIN_EXTENT = 1e-3f;

    // Each thread's own: batches on the workers may query at the same time.
    [ThreadStatic]
    private static List<PhysicsBody>? hits;
    private bool sharing;
    // The layers the batches now running may query.
    private uint sharedQueryLayers;

    // The game's batches, cut finer than one a thread: they run while some workers are still waking, and the ones
    // that are running take over the rest. The syncs, right after a step, measured slower that way.
    private const int GAME_BATCHES_PER_THREAD = 3;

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
            if (found[i].Collider is { } collider)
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
        return World.FirstOverlapping(centre, radius, layer, new OwnerFilter<TFilter>(filter))?.Collider;
    }

    // A body counts through the collider it is the body of.
    private readonly struct OwnerFilter<TFilter>(TFilter filter) : IBodyFilter where TFilter : struct, IColliderFilter
    {
        public bool Accepts(PhysicsBody body) => body.Collider is { } collider && filter.Accepts(collider, collider.UserData);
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
}
