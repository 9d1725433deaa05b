using System;
using System.Collections.Generic;
using System.Numerics;
using System.Threading.Tasks;
using Townrush.Engine.Loop;

namespace Townrush.Engine.Physics;

/// <summary>
/// The physics of the running application: its world is made with the first live collider and registered with
/// <see cref="Application.Current"/>, so the loop steps it; a new application gets a new world.
/// </summary>
public static class Physics
{
    private static PhysicsScene? scene;
    private static Application? sceneApplication;
    private static int? threadCount;

    // A world being made on a worker for the application named beside it (see Prepare).
    private static Task<PhysicsWorld>? preparing;
    private static Application? preparingApplication;

    /// <summary>The world of the running application (made on first use).</summary>
    public static PhysicsWorld World => Scene.World;

    /// <summary>Threads of the worlds made from now on, and of the current one; null for one per core.</summary>
    public static int? ThreadCount
    {
        get => threadCount;
        set
        {
            threadCount = value;
            if (scene != null)
            {
                scene.World.ThreadCount = value ?? PhysicsWorld.DefaultThreadCount;
            }
        }
    }

    /// <summary>The loop's view of the current world: one step, then its contacts.</summary>
    public static IPhysicsStep Stepper => Scene;

    /// <summary>
    /// Makes the world of <paramref name="app"/> now, on <paramref name="threadCount"/> worker threads (0: one per
    /// core), instead of on first use.
    /// </summary>
    public static void Install(Application app, int threadCount = 0)
    {
        ThreadCount = threadCount > 0 ? threadCount : null;
        if (sceneApplication != app)
        {
            scene?.Dispose();
            scene = new PhysicsScene(MakeWorld(app));
            sceneApplication = app;
            app.RegisterPhysics(scene);
        }
    }

    /// <summary>
    /// Starts making the world of <paramref name="app"/> on a worker thread (about 10 ms of the start), so its first
    /// use finds it made, or waits for the rest. It gets the thread count in force at that use. Nothing happens when
    /// the application already has its world or one is being made for it.
    /// </summary>
    public static void Prepare(Application app)
    {
        ArgumentNullException.ThrowIfNull(app);
        if ((scene != null && sceneApplication == app) || (preparing != null && preparingApplication == app))
        {
            return;
        }
        DropPrepared();
        int threads = threadCount ?? PhysicsWorld.DefaultThreadCount;
        preparing = Task.Run(() => new PhysicsWorld(threads));
        preparingApplication = app;
    }

    /// <summary>True while a prepared world waits for its first use.</summary>
    internal static bool IsPreparing => preparing != null;

    /// <summary>The world prepared for <paramref name="app"/>, else a new one; on the thread count in force.</summary>
    private static PhysicsWorld MakeWorld(Application? app)
    {
        int threads = threadCount ?? PhysicsWorld.DefaultThreadCount;
        if (preparing != null && preparingApplication == app)
        {
            PhysicsWorld world = preparing.GetAwaiter().GetResult();
            preparing = null;
            preparingApplication = null;
            world.ThreadCount = threads;
            return world;
        }
        DropPrepared();
        return new PhysicsWorld(threads);
    }

    /// <summary>A world prepared for an application that no longer wants it is let go once made.</summary>
    private static void DropPrepared()
    {
        preparing?.ContinueWith(static made => made.Result.Dispose(), TaskContinuationOptions.OnlyOnRanToCompletion);
        preparing = null;
        preparingApplication = null;
    }

    /// <summary>Stopwatch ticks of the last world step alone.</summary>
    public static long LastWorldStepTicks => scene?.LastWorldStepTicks ?? 0;

    /// <summary>Stopwatch ticks of the last step's syncing of transforms and bodies, before and after the world step.</summary>
    public static long LastSyncTicks => scene?.LastSyncTicks ?? 0;

    /// <summary>Stopwatch ticks of the last contact delivery, the game's listeners included.</summary>
    public static long LastContactTicks => scene?.LastContactTicks ?? 0;

    /// <summary>Colliders with a body in the world now.</summary>
    public static int ActiveColliderCount => scene?.ActiveCount ?? 0;

    internal static PhysicsScene Scene
    {
        get
        {
            Application? app = Application.Current;
            if (scene == null || sceneApplication != app)
            {
                scene?.Dispose();
                scene = new PhysicsScene(MakeWorld(app));
                sceneApplication = app;
                app?.RegisterPhysics(scene);
            }
            return scene;
        }
    }

    /// <summary>
    /// Runs independent batches of work on the physics workers (see <see cref="PhysicsWorld.RunInBatches"/>); a batch
    /// may also ask <see cref="OverlapSphere"/> on the layers of <paramref name="queryLayers"/>, and is refused on others.
    /// The engine's own bulk operations use it; the game's systems call those instead.
    /// </summary>
    internal static void RunInBatches(IBatchWork work, int count, int minBatch = 64, uint queryLayers = 0) =>
        Scene.RunInBatches(work, count, minBatch, queryLayers);

    /// <summary>
    /// The pose of each body into <paramref name="positions"/> and <paramref name="rotations"/>, as
    /// <see cref="Rigidbody.GetPose"/> gives it one by one; a null body leaves its entries as they were. Spans of one
    /// length; thousands of bodies are read on the physics workers.
    /// </summary>
    public static void ReadPoses(ReadOnlySpan<Rigidbody?> bodies, Span<Vector3> positions, Span<Quaternion> rotations) =>
        Scene.ReadPoses(bodies, positions, rotations);

    /// <summary>
    /// Each body where <paramref name="turning"/> is true turned as <see cref="Rigidbody.MoveRotation"/> to the rotation
    /// at the same place in <paramref name="turns"/>, then given the velocity at its place, as
    /// <see cref="Rigidbody.Velocity"/>; a null body is passed over. Spans of one length; thousands of bodies are
    /// written on the physics workers.
    /// </summary>
    public static void Drive(ReadOnlySpan<Rigidbody?> bodies, ReadOnlySpan<Vector3> velocities, ReadOnlySpan<Quaternion> turns, ReadOnlySpan<bool> turning) =>
        Scene.Drive(bodies, velocities, turns, turning);

    /// <summary>
    /// For each of <paramref name="centres"/>, what <see cref="FirstOverlapping{TFilter}"/> finds with the filter of the
    /// same place in <paramref name="filters"/>, into the same place in <paramref name="results"/>. Spans of one length;
    /// the queries run on the physics workers, so a filter must only read.
    /// </summary>
    public static void FirstOverlappingEach<TFilter>(ReadOnlySpan<Vector3> centres, float radius, int layer, ReadOnlySpan<TFilter> filters, Span<Collider?> results)
        where TFilter : struct, IColliderFilter =>
        Scene.FirstOverlappingEach(centres, radius, layer, filters, results);

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with the live colliders on <paramref name="layer"/> that
    /// touch the sphere, in a reproducible order, and returns their number. Allocates nothing once warm.
    /// </summary>
    public static int OverlapSphere(Vector3 centre, float radius, int layer, List<Collider> results) =>
        Scene.OverlapSphere(centre, radius, layer, results);

    /// <summary>
    /// The first collider in <see cref="OverlapSphere"/>'s order that <paramref name="filter"/> accepts, or null;
    /// without gathering and sorting all of them. The filter is asked only of colliders that would come before the
    /// best found so far, so it must only read.
    /// </summary>
    public static Collider? FirstOverlapping<TFilter>(Vector3 centre, float radius, int layer, TFilter filter)
        where TFilter : struct, IColliderFilter =>
        Scene.FirstOverlapping(centre, radius, layer, filter);
}
