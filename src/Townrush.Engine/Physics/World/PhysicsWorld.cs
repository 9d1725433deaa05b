using System;
using System.Collections.Generic;
using Jitter2;
using Jitter2.LinearMath;
using Townrush.Engine.Loop;
using JitterWorld = Jitter2.World;

namespace Townrush.Engine.Physics;

/// <summary>
/// The physics world: bodies on the x-z plane without gravity, stepped by the loop in the library's deterministic
/// solve mode (the same inputs give the same positions whatever the thread count), then its contacts delivered on
/// the calling thread in body-index order. All calls come from one thread. Spheres are kept out of the library's
/// tree: <see cref="SphereContacts"/> finds their contacts and <see cref="SphereSolver"/> keeps them apart; the
/// library integrates every body and solves everything else. Split by concern: bodies, the step, queries,
/// contacts.
/// </summary>
public sealed partial class PhysicsWorld : IPhysicsStep, IDisposable
{
    private readonly JitterWorld world;
    private readonly WorkerPool workers;
    private readonly ContactQueue contacts = new();
    private readonly PairFilter filter;
    private readonly SphereGrid spheres = new();
    private readonly SphereContacts sphereContacts;
    private readonly SphereRequests sphereRequests;
    private int nextIndex;
    private bool delivering;
    private bool disposed;

    public PhysicsWorld() : this(DefaultThreadCount)
    {
    }

    public PhysicsWorld(int threadCount)
    {
        workers = new WorkerPool(threadCount);
        runGameBatch = RunGameBatch;
        filter = new PairFilter(contacts);
        world = new JitterWorld
        {
            Gravity = JVector.Zero,
            SolveMode = SolveMode.Deterministic,
            // Sleeping bodies would stop reporting trigger overlaps and come back as new ones.
            AllowDeactivation = false,
            // Spheres and upright boxes on a plane touch at one point; the extra manifold points cost a fifth of
            // the narrow phase in crowds and add nothing.
            EnableAuxiliaryContactPoints = false,
            BroadPhaseFilter = filter,
            NarrowPhaseFilter = filter,
        };
        spheres.UseTraits(traits);
        sphereContacts = new SphereContacts(this, world, filter, spheres, contacts, workers);
        sphereRequests = new SphereRequests(this, spheres, sphereContacts.Solver, workers);
        world.PreStep += FindSphereContacts;
        world.PostStep += RebuildSphereGrid;
    }

    /// <summary>
    /// One worker per core, at most <see cref="MAX_DEFAULT_THREADS"/>: measured with the workers benchmark on a busy
    /// fifteen-core machine, four workers gave the fastest step at the game's load (2,500 units) and the tightest
    /// tail, while more workers added little speed and a tail three times the median.
    /// </summary>
    public static int DefaultThreadCount => Math.Clamp(Environment.ProcessorCount, 1, MAX_DEFAULT_THREADS);

    public const int MAX_DEFAULT_THREADS = 4;

    /// <summary>Threads used by a step, the calling one included; 1 steps on the calling thread alone.</summary>
    public int ThreadCount
    {
        get => workers.ThreadCount;
        set => workers.ThreadCount = value;
    }

    /// <summary>Steps begun so far.</summary>
    internal long StepCount { get; private set; }

    /// <summary>Bodies now in the world.</summary>
    public int BodyCount { get; private set; }

    /// <summary>
    /// Bytes allocated on the calling thread so far inside the library's steps (the sphere contacts, which run inside
    /// them, included) and while bodies enter and leave the world: the library's pools and tables (the islands of
    /// touching bodies above all) grow now and then in busy scenes, and the benchmarks tell that apart from what the
    /// game allocates.
    /// </summary>
    internal long LibraryAllocatedBytes { get; private set; }

    /// <summary>True while <see cref="DeliverContacts"/> is calling listeners.</summary>
    public bool IsDelivering => delivering;

    /// <summary>Which layer pairs touch. By default units touch units, houses and the default layer, and nothing else touches.</summary>
    public void SetLayerCollision(int layerA, int layerB, bool collide)
    {
        Layers.Check(layerA, nameof(layerA));
        Layers.Check(layerB, nameof(layerB));
        filter.Set(layerA, layerB, collide);
    }

    public bool GetLayerCollision(int layerA, int layerB)
    {
        Layers.Check(layerA, nameof(layerA));
        Layers.Check(layerB, nameof(layerB));
        return filter.Get(layerA, layerB);
    }

    /// <summary>Names of the stages <see cref="AddStageTimes"/> reports, in its order.</summary>
    internal static string[] StageNames()
    {
        string[] names = new string[(int)JitterWorld.Timings.Last + 1];
        names[0] = "SphereContacts";
        for (int i = 0; i < (int)JitterWorld.Timings.Last; i++)
        {
            names[i + 1] = ((JitterWorld.Timings)i).ToString();
        }
        return names;
    }

    /// <summary>Adds the milliseconds of each stage of the last step to <paramref name="sums"/>; for benchmarks.</summary>
    internal void AddStageTimes(Span<double> sums)
    {
        ReadOnlySpan<double> stages = world.DebugTimings;
        sums[0] += sphereContacts.LastMilliseconds;
        for (int i = 0; i < stages.Length && i + 1 < sums.Length; i++)
        {
            sums[i + 1] += stages[i];
        }
        // The library's pre-step slot is where the sphere contacts are found.
        sums[1 + (int)JitterWorld.Timings.PreStep] -= sphereContacts.LastMilliseconds;
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        world.Dispose();
    }

    private void CheckOwn(PhysicsBody body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (body.World != this)
        {
            throw new ArgumentException($"Body {body.Index} belongs to another physics world.", nameof(body));
        }
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(disposed, this);
}
