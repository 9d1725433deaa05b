using System;
using System.Collections.Generic;
using Townrush.Engine.Scene;

namespace Townrush.Engine.Physics;

/// <summary>Bodies brought to the transforms the game moved before a step, and transforms to their bodies after it.</summary>
internal sealed partial class PhysicsScene
{
    private readonly BatchWork pullBatches;
    // Colliders whose transforms the game has moved since the step before, as their transforms told.
    private readonly List<Collider> moved = new(64);
    private int[] movedKeys = new int[64];

    // What the workers left to this thread, by place in the active list; all false between uses.
    private bool[] leftToMainThread = new bool[1024];

    // By place in the active list: each collider's transform and body index. The pull after every step reads these
    // rather than the collider, its object and its body, which lie scattered in memory in crowds of thousands.
    private Transform?[] activeTransforms = new Transform?[1024];
    private int[] activeBodies = new int[1024];

    private const int PULL_BATCH = 128;

    /// <summary>
    /// True when the game has moved the collider's transform, or an ancestor, since its body last followed it. Read
    /// from what the transform told, so any thread may ask while nothing moves.
    /// </summary>
    public static bool MovedByGame(Collider collider) => collider.body is { Sync: PoseSync.TRANSFORM };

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
            body.Sync = PoseSync.FOLLOWING;
        }
        else
        {
            body.Position = t.Position;
            body.Rotation = t.Rotation;
            body.Sync = PoseSync.LIBRARY;
        }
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
        body.Sync = PoseSync.LIBRARY;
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
        for (int i = 0; i < count; i++)
        {
            if (leftToMainThread[i])
            {
                leftToMainThread[i] = false;
                Pull(active[i]);
            }
        }
    }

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

    private void ReserveMoved(int count)
    {
        if (moved.Capacity < count)
        {
            moved.Capacity = count;
        }
        if (movedKeys.Length < count)
        {
            movedKeys = new int[count];
        }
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
        collider.body!.Sync = PoseSync.TRANSFORM;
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
    }

    private void PullBatch(int start, int end)
    {
        BodyTraits[] traits = World.Traits;
        for (int i = start; i < end; i++)
        {
            int index = activeBodies[i];
            BodyMotion motion = traits[index].Motion;
            if (motion == BodyMotion.STATIC)
            {
                // Nothing moved it.
                continue;
            }
            // A parent with a live collider of its own may be synced at the same time, and one below must hear of
            // the move: those are left to this thread.
            Transform t = activeTransforms[i]!;
            if (motion == BodyMotion.DYNAMIC && t.Parent is not { Followed: true } && !t.FollowedBelow)
            {
                if (traits[index].IsSphere)
                {
                    // A dynamic sphere was read by the grid right after the step (its sync is STEP_COPY): what Pull
                    // would read through the body.
                    t.SetPoseOfFollower(World.StepPositionOf(index), World.StepRotationOf(index));
                }
                else
                {
                    Pull(active[i]);
                }
            }
            else
            {
                leftToMainThread[i] = true;
            }
        }
    }

    // The active list's entry at place `at` is this collider's transform and body.
    private void KeepActivePart(int at, Transform t, int bodyIndex)
    {
        if (activeTransforms.Length <= at)
        {
            int size = Math.Max(at + 1, activeTransforms.Length * 2);
            Array.Resize(ref activeTransforms, size);
            Array.Resize(ref activeBodies, size);
        }
        activeTransforms[at] = t;
        activeBodies[at] = bodyIndex;
    }

    // As the active list's swap-remove: the last entry takes place `at`.
    private void DropActivePart(int at, int last)
    {
        activeTransforms[at] = activeTransforms[last];
        activeBodies[at] = activeBodies[last];
        activeTransforms[last] = null;
    }

    private static void Pull(Collider collider)
    {
        PhysicsBody body = collider.body!;
        if (body.Motion == BodyMotion.STATIC)
        {
            return;
        }
        if (body.Sync == PoseSync.FOLLOWING)
        {
            // It went where the game put it; the transform keeps the game's exact values.
            body.Sync = PoseSync.LIBRARY;
            return;
        }
        // Its own move, which leaves the body synced: the transform tells only those below it.
        collider.Transform.SetPoseOfFollower(body.Position, body.Rotation);
    }
}
