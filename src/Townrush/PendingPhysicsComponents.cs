// Stand-ins for the physics components until they land in the engine; delete this file when they are merged.
// No simulation: bodies stay where the game puts them, and overlap queries test the live colliders directly.
using System.Collections.Generic;
using System.Numerics;
using Townrush.Engine.Scene;

namespace Townrush.Engine.Physics
{
    public sealed class Rigidbody : Component
    {
        public bool IsKinematic { get; set; }

        public Vector3 Velocity { get; set; }

        public Vector3 AngularVelocity { get; set; }

        public Vector3 Position => Transform.Position;

        public Quaternion Rotation => Transform.Rotation;

        /// <summary>
        /// Writes the transform at once, so Position, which reads the same transform, gives the new
        /// place straight after the call.
        /// </summary>
        public void MovePosition(Vector3 target) => Transform.Position = target;

        public void MoveRotation(Quaternion target) => Transform.Rotation = target;
    }

    public sealed class SphereCollider : Collider
    {
        public float Radius { get; set; } = 0.5f;

        public Vector3 Center { get; set; }

        /// <summary>
        /// Being enabled is what makes a collider visible to OverlapSphere. Each enable must be
        /// matched by one disable, since Remove takes out a single entry.
        /// </summary>
        protected override void OnEnable() => Physics.live.Add(this);

        protected override void OnDisable() => Physics.live.Remove(this);
    }

    public sealed class BoxCollider : Collider
    {
        /// <summary>
        /// Full edge lengths; the overlap test halves them around the centre.
        /// </summary>
        public Vector3 Size { get; set; } = Vector3.One;

        public Vector3 Center { get; set; }

        protected override void OnEnable() => Physics.live.Add(this);

        protected override void OnDisable() => Physics.live.Remove(this);
    }

    public static class Physics
    {
        /// <summary>
        /// The enabled colliders in the order they were enabled, which is also the order of query
        /// results.
        /// </summary>
        internal static readonly List<Collider> live = new();

        /// <summary>Fills <paramref name="results"/> (cleared first) with the colliders on <paramref name="layer"/> touching the sphere.</summary>
        public static int OverlapSphere(Vector3 centre, float radius, int layer, List<Collider> results)
        {
            results.Clear();
            for (int i = 0; i < live.Count; i++)
            {
                Collider c = live[i];
                // Layers are compared as plain numbers, not as a bit mask, so one query covers one
                // layer.
                if (c.GameObject.Layer != layer)
                {
                    continue;
                }
                if (c is SphereCollider s)
                {
                    // Spheres overlap when their centres are closer than both radii together;
                    // squaring avoids a root. With radii 1 and 0.5, a distance of 1.4 hits (1.96 <
                    // 2.25), but exactly 1.5 does not.
                    float reach = radius + s.Radius;
                    if (Vector3.DistanceSquared(centre, s.Transform.Position + s.Center) < reach * reach)
                    {
                        results.Add(c);
                    }
                }
                else if (c is BoxCollider b)
                {
                    Vector3 half = b.Size * 0.5f;
                    Vector3 mid = b.Transform.Position + b.Center;
                    // Clamping gives the box's nearest point, with its edges along the world axes.
                    // For a unit box at the origin and a centre at (2, 0, 0) that is (0.5, 0, 0),
                    // so radius 1 misses and 1.6 hits. A centre inside the box is its own nearest
                    // point, at distance 0.
                    Vector3 closest = Vector3.Clamp(centre, mid - half, mid + half);
                    if (Vector3.DistanceSquared(centre, closest) < radius * radius)
                    {
                        results.Add(c);
                    }
                }
            }
            return results.Count;
        }
    }
}
