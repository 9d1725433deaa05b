using System;
using System.Collections.Generic;
using System.Numerics;
using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Townrush.Engine.Physics;

/// <summary>
/// Overlap queries. Every query is one walk (<see cref="Visit"/>) over boxes through the library's tree and spheres
/// through our grid, each body found handed to a visitor that gathers them or keeps the best.
/// </summary>
public sealed partial class PhysicsWorld
{
    // Each thread's keys for sorting what a query found: batches on the workers may query at the same time.
    [ThreadStatic]
    private static int[]? sortKeys;

    /// <summary>What a query does with each body it finds; a struct, so the walk calls it without a delegate.</summary>
    private interface IFoundBody
    {
        void Found(PhysicsBody body);
    }

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with the bodies on <paramref name="layer"/> whose shape
    /// overlaps the sphere, in body-index order, and returns their number. Allocates nothing once the lists have grown.
    /// </summary>
    public int OverlapSphere(Vector3 centre, float radius, int layer, List<PhysicsBody> results)
    {
        ThrowIfDisposed();
        ArgumentNullException.ThrowIfNull(results);
        CheckQuery(centre, radius, layer);
        results.Clear();
        Gather gather = new(results);
        Visit(centre, radius, layer, ref gather);
        // The tree's shape depends on how the step's threads reinserted proxies; the index order does not.
        SortByIndex(results);
        return results.Count;
    }

    /// <summary>
    /// The body of lowest index among those <see cref="OverlapSphere"/> would find that <paramref name="filter"/>
    /// accepts, or null; without gathering and sorting them all. The filter is asked only of bodies below the best
    /// found so far, so it must only read.
    /// </summary>
    internal PhysicsBody? FirstOverlapping<TFilter>(Vector3 centre, float radius, int layer, TFilter filter)
        where TFilter : struct, IBodyFilter
    {
        ThrowIfDisposed();
        CheckQuery(centre, radius, layer);
        Lowest<TFilter> lowest = new(filter);
        Visit(centre, radius, layer, ref lowest);
        return lowest.Best;
    }

    /// <summary>Hands <paramref name="visitor"/> every body on <paramref name="layer"/> that overlaps the sphere, in no particular order.</summary>
    private void Visit<TVisitor>(Vector3 centre, float radius, int layer, ref TVisitor visitor)
        where TVisitor : struct, IFoundBody
    {
        JVector c = Interop.ToJitter(centre);
        if (boxesByLayer[layer] > 0)
        {
            // A sink of its own rather than a shared list: batches on the workers may query at the same time.
            BoxQuery<TVisitor> boxes = new(visitor, layer, c, radius);
            JVector extent = new(radius);
            world.DynamicTree.Query(ref boxes, new JBoundingBox(c - extent, c + extent));
            visitor = boxes.Visitor;
        }
        spheres.Build();
        ReadOnlySpan<SphereGrid.Entry> all = spheres.Entries;
        spheres.Window(c, radius + spheres.MaxRadius, out int x0, out int x1, out int z0, out int z1);
        for (int z = z0; z <= z1; z++)
        {
            spheres.Run(z, x0, x1, out int start, out int end);
            for (int i = start; i < end; i++)
            {
                if (InReach(in all[i], c, radius, layer))
                {
                    visitor.Found(all[i].Body);
                }
            }
        }
        ReadOnlySpan<PhysicsBody> waiting = spheres.Pending;
        for (int i = 0; i < waiting.Length; i++)
        {
            PhysicsBody body = waiting[i];
            if (body.InWorld && body.rigid != null && body.LayerUnchecked == layer && OverlapsSphere(body, centre, radius))
            {
                visitor.Found(body);
            }
        }
    }

    private struct Gather(List<PhysicsBody> results) : IFoundBody
    {
        public readonly void Found(PhysicsBody body) => results.Add(body);
    }

    private struct Lowest<TFilter>(TFilter filter) : IFoundBody where TFilter : struct, IBodyFilter
    {
        private TFilter filter = filter;

        public PhysicsBody? Best { get; private set; }

        public void Found(PhysicsBody body)
        {
            if ((Best == null || body.Index < Best.Index) && filter.Accepts(body))
            {
                Best = body;
            }
        }
    }

    /// <summary>Hands its visitor the boxes on one layer that the tree finds and that overlap the query sphere.</summary>
    private struct BoxQuery<TVisitor>(TVisitor visitor, int layer, JVector centre, float radius) : ISink<IDynamicTreeProxy>
        where TVisitor : struct, IFoundBody
    {
        public TVisitor Visitor = visitor;

        public void Add(in IDynamicTreeProxy proxy)
        {
            if (proxy is not ColliderShape shape)
            {
                return;
            }
            PhysicsBody body = shape.Owner;
            if (body.LayerUnchecked == layer && body.InWorld && body.rigid != null && Touches(shape, body.rigid, centre, radius))
            {
                Visitor.Found(body);
            }
        }
    }

    internal static void CheckQuery(Vector3 centre, float radius, int layer)
    {
        Layers.Check(layer, nameof(layer));
        if (!(radius >= 0f) || !float.IsFinite(radius) || !float.IsFinite(centre.X) || !float.IsFinite(centre.Y) || !float.IsFinite(centre.Z))
        {
            throw new ArgumentException($"OverlapSphere needs a finite centre and radius, got {centre} and {radius}.");
        }
    }


    // Sorted on the indices, read once into an array of their own: a comparison that reads two bodies at every step
    // of the sort was most of a query around a packed crowd, which finds hundreds.
    private static void SortByIndex(List<PhysicsBody> results)
    {
        int count = results.Count;
        if (count < 2)
        {
            return;
        }
        int[] keys = sortKeys ??= new int[256];
        if (keys.Length < count)
        {
            keys = sortKeys = new int[Math.Max(count, keys.Length * 2)];
        }
        Span<PhysicsBody> found = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(results);
        Span<int> indices = keys.AsSpan(0, count);
        for (int i = 0; i < count; i++)
        {
            indices[i] = found[i].Index;
        }
        indices.Sort(found);
    }

    // The entry's own numbers first: its body is read only for what lies in reach.
    private bool InReach(in SphereGrid.Entry entry, JVector c, float radius, int layer)
    {
        float reach = radius + entry.Radius;
        return (entry.Centre - c).LengthSquared() <= reach * reach && spheres.IsCurrent(in entry) && entry.Body.LayerUnchecked == layer;
    }

    /// <summary>Whether <paramref name="body"/>, in the world, overlaps the sphere; the exact test of <see cref="OverlapSphere"/>.</summary>
    public bool OverlapsSphere(PhysicsBody body, Vector3 centre, float radius)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (!body.InWorld || body.rigid == null)
        {
            return false;
        }
        return Touches(body.ColliderShape, body.rigid, Interop.ToJitter(centre), radius);
    }

    // Both shapes are simple enough for exact closed forms: a distance for two spheres, the closest point of the
    // (turned) box for a box; far cheaper than the general convex test.
    private static bool Touches(ColliderShape shape, Jitter2.Dynamics.RigidBody rigid, JVector c, float radius)
    {
        JQuaternion orientation = rigid.Orientation;
        JVector shapeCentre = rigid.Position + JVector.Transform(shape.Centre, orientation);
        JVector offset = c - shapeCentre;
        if (shape.Kind == ShapeKind.SPHERE)
        {
            float reach = radius + shape.Radius;
            return offset.LengthSquared() <= reach * reach;
        }
        // The query's centre in the box's own axes, then its distance to the box.
        JVector local = JVector.ConjugatedTransform(offset, orientation);
        JVector half = shape.HalfExtents;
        float dx = MathF.Max(MathF.Abs(local.X) - half.X, 0f);
        float dy = MathF.Max(MathF.Abs(local.Y) - half.Y, 0f);
        float dz = MathF.Max(MathF.Abs(local.Z) - half.Z, 0f);
        return (dx * dx) + (dy * dy) + (dz * dz) <= radius * radius;
    }
}
