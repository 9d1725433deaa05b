using System;
using System.Numerics;

namespace Townrush.Engine.Physics;

/// <summary>
/// Operations over many bodies at once, for the game's systems that work on thousands of units: the engine decides
/// whether to share them out among the workers, and the answers are those of the same calls one by one. A drive of
/// the bodies whose poses were just read finds each sphere by the index the read noted, without fetching the body
/// again: at ten thousand units the bodies have left the cache by then.
/// </summary>
internal sealed partial class PhysicsScene
{
    // Bodies too few to be worth sharing out.
    private const int MIN_POSE_BATCH = 64;

    private PoseReads? poseReads;
    private Drives? drives;

    /// <summary>
    /// The pose of each body into <paramref name="positions"/> and <paramref name="rotations"/>, as
    /// <see cref="Rigidbody.GetPose"/> gives it; a null body leaves its entries as they were.
    /// </summary>
    public void ReadPoses(ReadOnlySpan<Rigidbody?> bodies, Span<Vector3> positions, Span<Quaternion> rotations)
    {
        CheckLengths(bodies.Length, positions.Length, nameof(positions));
        CheckLengths(bodies.Length, rotations.Length, nameof(rotations));
        PoseReads reads = poseReads ??= new PoseReads();
        reads.Forget();
        reads.Begin(bodies);
        RunInBatches(reads, bodies.Length, MIN_POSE_BATCH, 0);
        // What the workers could not read (a pose the game has just set) is settled here, in order.
        for (int i = 0; i < bodies.Length; i++)
        {
            Rigidbody? body = bodies[i];
            if (body == null)
            {
                continue;
            }
            if (reads.Marked[i])
            {
                positions[i] = reads.Positions[i];
                rotations[i] = reads.Rotations[i];
            }
            else
            {
                body.GetPose(out positions[i], out rotations[i]);
            }
        }
        reads.End(bodies.Length);
    }

    /// <summary>
    /// For each centre, the first collider on <paramref name="layer"/> within <paramref name="radius"/> that its
    /// filter accepts, as <see cref="FirstOverlapping{TFilter}"/> finds it, into <paramref name="results"/>.
    /// </summary>
    public void FirstOverlappingEach<TFilter>(ReadOnlySpan<Vector3> centres, float radius, int layer, ReadOnlySpan<TFilter> filters, Span<Collider?> results)
        where TFilter : struct, IColliderFilter
    {
        CheckLengths(centres.Length, filters.Length, nameof(filters));
        CheckLengths(centres.Length, results.Length, nameof(results));
        Layers.Check(layer, nameof(layer));
        FirstQueries<TFilter> queries = FirstQueries<TFilter>.Shared;
        queries.Begin(this, centres, radius, layer, filters);
        try
        {
            RunInBatches(queries, centres.Length, 1, Layers.MaskOf(layer));
            queries.Found.AsSpan(0, centres.Length).CopyTo(results);
        }
        finally
        {
            queries.End(centres.Length);
        }
    }

    /// <summary>
    /// Turns each body where <paramref name="turning"/> says, as <see cref="Rigidbody.MoveRotation"/> does, then sets
    /// its velocity, as <see cref="Rigidbody.Velocity"/> does; a null body is passed over.
    /// </summary>
    public void Drive(ReadOnlySpan<Rigidbody?> bodies, ReadOnlySpan<Vector3> velocities, ReadOnlySpan<Quaternion> turns, ReadOnlySpan<bool> turning)
    {
        CheckLengths(bodies.Length, velocities.Length, nameof(velocities));
        CheckLengths(bodies.Length, turns.Length, nameof(turns));
        CheckLengths(bodies.Length, turning.Length, nameof(turning));
        Drives drives = this.drives ??= new Drives(World);
        drives.Begin(bodies);
        velocities.CopyTo(drives.Velocities);
        turns.CopyTo(drives.Turns);
        turning.CopyTo(drives.Turning);
        drives.Remember(poseReads);
        Write(drives, bodies);
    }

    // The workers drive the dynamic spheres, each its own; what they leave (a kinematic body, one out of the
    // world) is driven here, in order.
    private void Write(Drives drives, ReadOnlySpan<Rigidbody?> bodies)
    {
        try
        {
            RunInBatches(drives, bodies.Length, MIN_POSE_BATCH, 0);
            for (int i = 0; i < bodies.Length; i++)
            {
                if (drives.Marked[i])
                {
                    drives.Write(i);
                }
            }
        }
        finally
        {
            drives.End(bodies.Length);
            drives.Forget();
            poseReads?.Forget();
        }
    }

    private static void CheckLengths(int expected, int length, string argument)
    {
        if (length != expected)
        {
            throw new ArgumentException($"Expected {expected} entries, one for each body or centre, got {length}.", argument);
        }
    }

    /// <summary>
    /// Work over a copy of the caller's bodies, each batch its own, with a mark for each body that the calling thread
    /// reads back afterwards.
    /// </summary>
    private abstract class BodyBatch : IBatchWork
    {
        public Rigidbody?[] Bodies = new Rigidbody?[256];
        public bool[] Marked = new bool[256];

        /// <summary>Entries of the last call.</summary>
        public int Count;

        public void Begin(ReadOnlySpan<Rigidbody?> bodies)
        {
            if (Bodies.Length < bodies.Length)
            {
                int size = Math.Max(bodies.Length, Bodies.Length * 2);
                Bodies = new Rigidbody?[size];
                Marked = new bool[size];
                Grow(size);
            }
            bodies.CopyTo(Bodies);
            Count = bodies.Length;
        }

        /// <summary>Room for <paramref name="size"/> entries in the arrays of its own.</summary>
        protected abstract void Grow(int size);

        public abstract void Run(int start, int end);

        public virtual void End(int count) => Array.Clear(Bodies, 0, count);
    }

    /// <summary>
    /// Poses read on the workers; a body marked is read, the others are left to the calling thread. The bodies and
    /// the index of each that takes writes from any thread (else -1) are kept for a drive of the same bodies.
    /// </summary>
    private sealed class PoseReads : BodyBatch
    {
        public Vector3[] Positions = new Vector3[256];
        public Quaternion[] Rotations = new Quaternion[256];
        public int[] Spheres = new int[256];

        protected override void Grow(int size)
        {
            Positions = new Vector3[size];
            Rotations = new Quaternion[size];
            Spheres = new int[size];
        }

        public override void Run(int start, int end)
        {
            for (int i = start; i < end; i++)
            {
                Rigidbody? body = Bodies[i];
                Marked[i] = body != null && body.TryReadPose(out Positions[i], out Rotations[i]);
                Spheres[i] = body?.SharedIndex ?? -1;
            }
        }

        // Kept for the drive.
        public override void End(int count)
        {
        }

        // Nothing kept alive by the copy once no drive can use it.
        public void Forget()
        {
            Array.Clear(Bodies, 0, Count);
            Count = 0;
        }
    }

    /// <summary>
    /// Turns and velocities, written on the workers where a body takes them from any thread; the others are marked
    /// as left. One walk for both: a unit is turned and set running in the same step, and each walk fetches every body.
    /// </summary>
    private sealed class Drives : BodyBatch
    {
        public Vector3[] Velocities = new Vector3[256];
        public Quaternion[] Turns = new Quaternion[256];
        public bool[] Turning = new bool[256];
        private readonly PhysicsWorld world;
        // The last pose read's bodies and their indexes, while this drive runs.
        private PoseReads? read;

        public Drives(PhysicsWorld world)
        {
            this.world = world;
        }

        public void Remember(PoseReads? read) => this.read = read;

        public void Forget() => read = null;

        protected override void Grow(int size)
        {
            Velocities = new Vector3[size];
            Turns = new Quaternion[size];
            Turning = new bool[size];
        }

        public override void Run(int start, int end)
        {
            PoseReads? read = this.read;
            int readCount = read?.Count ?? 0;
            for (int i = start; i < end; i++)
            {
                Rigidbody? body = Bodies[i];
                if (body == null)
                {
                    Marked[i] = false;
                    continue;
                }
                int sphere = i < readCount && ReferenceEquals(read!.Bodies[i], body) ? read.Spheres[i] : -1;
                // Still a dynamic sphere in the world since the read: nothing on the way asks more of it.
                if (sphere >= 0 && world.TraitsOf(sphere) is { InWorld: true, Motion: BodyMotion.DYNAMIC })
                {
                    PhysicsBody.DriveSphere(ref world.RequestOf(sphere), Velocities[i], Turning[i], Turns[i]);
                    Marked[i] = false;
                    continue;
                }
                Marked[i] = !body.TryDriveShared(Velocities[i], Turning[i], Turns[i]);
            }
        }

        /// <summary>Entry <paramref name="i"/> on the calling thread, as one by one.</summary>
        public void Write(int i)
        {
            Rigidbody body = Bodies[i]!;
            if (Turning[i])
            {
                body.MoveRotation(Turns[i]);
            }
            body.Velocity = Velocities[i];
        }
    }

    /// <summary>The queries of one call, one per centre, each answer in its own entry.</summary>
    private sealed class FirstQueries<TFilter> : IBatchWork where TFilter : struct, IColliderFilter
    {
        public static readonly FirstQueries<TFilter> Shared = new();

        public Collider?[] Found = new Collider?[32];
        private Vector3[] centres = new Vector3[32];
        private TFilter[] filters = new TFilter[32];
        private PhysicsScene? scene;
        private float radius;
        private int layer;

        public void Begin(PhysicsScene scene, ReadOnlySpan<Vector3> centres, float radius, int layer, ReadOnlySpan<TFilter> filters)
        {
            if (this.centres.Length < centres.Length)
            {
                int size = Math.Max(centres.Length, this.centres.Length * 2);
                this.centres = new Vector3[size];
                this.filters = new TFilter[size];
                Found = new Collider?[size];
            }
            centres.CopyTo(this.centres);
            filters.CopyTo(this.filters);
            this.scene = scene;
            this.radius = radius;
            this.layer = layer;
        }

        public void Run(int start, int end)
        {
            for (int i = start; i < end; i++)
            {
                Found[i] = scene!.FirstOverlapping(centres[i], radius, layer, filters[i]);
            }
        }

        public void End(int count)
        {
            Array.Clear(Found, 0, count);
            Array.Clear(filters, 0, count);
            scene = null;
        }
    }
}
