using System;
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Townrush.Engine.Physics;

/// <summary>
/// Bodies entering and leaving the world, library bodies kept for their next entry, and what the world keeps of
/// each body by its index (see <see cref="PoseSync"/> for where its pose is).
/// </summary>
public sealed partial class PhysicsWorld
{
    // Bodies other than spheres in the world, by layer: a query on a layer without any skips the library's tree.
    private readonly int[] boxesByLayer = new int[Layers.COUNT];

    // By body index: the library body kept, out of play, while the body is out of the world (see Park), and the
    // step count when the body last entered the world (a contact it had before it left does not count again).
    private Jitter2.Dynamics.RigidBody?[] parked = new Jitter2.Dynamics.RigidBody?[256];
    private long[] enteredAt = new long[256];
    // By body index: what the game asked of the body since the last step.
    private MoveRequest[] requests = new MoveRequest[256];
    // By body index: its motion, layer and library data, for the sphere stages (see BodyTraits).
    private BodyTraits[] traits = new BodyTraits[256];

    private const float PARKING_X = 1_000_000f;
    private const float PARKING_Z = -1_000_000f;
    private const float PARKING_SPACING = 16f;

    public PhysicsBody CreateBody(ShapeKind kind)
    {
        ThrowIfDisposed();
        if (kind is not (ShapeKind.BOX or ShapeKind.SPHERE))
        {
            throw new ArgumentOutOfRangeException(nameof(kind), kind, "Unknown shape kind.");
        }
        if (nextIndex == int.MaxValue)
        {
            throw new InvalidOperationException("This world has created as many bodies as it can number.");
        }
        if (nextIndex >= parked.Length)
        {
            int size = Math.Max(nextIndex + 1, parked.Length * 2);
            Array.Resize(ref parked, size);
            Array.Resize(ref enteredAt, size);
            Array.Resize(ref requests, size);
            Array.Resize(ref traits, size);
            spheres.UseTraits(traits);
        }
        traits[nextIndex] = new BodyTraits { Motion = BodyMotion.DYNAMIC, IsSphere = kind == ShapeKind.SPHERE };
        return new PhysicsBody(this, nextIndex++, kind);
    }

    public PhysicsBody CreateBox(Vector3 size)
    {
        PhysicsBody body = CreateBody(ShapeKind.BOX);
        body.Size = size;
        return body;
    }

    public PhysicsBody CreateSphere(float radius)
    {
        PhysicsBody body = CreateBody(ShapeKind.SPHERE);
        body.Radius = radius;
        return body;
    }

    /// <summary>Puts the body into the world with the state it had when it left.</summary>
    public void Add(PhysicsBody body)
    {
        ThrowIfDisposed();
        CheckOwn(body);
        if (body.InWorld)
        {
            return;
        }
        body.InWorld = true;
        enteredAt[body.Index] = StepCount;
        BodyCount++;
        if (body.Shape == ShapeKind.SPHERE)
        {
            spheres.Add(body);
        }
        else
        {
            boxesByLayer[body.LayerUnchecked]++;
        }
        if (body.rigid != null)
        {
            // Left and came back during one contact delivery: its library body is still there.
            return;
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        Jitter2.Dynamics.RigidBody? kept = parked[body.Index];
        if (kept != null)
        {
            parked[body.Index] = null;
            body.Unpark(kept);
        }
        else
        {
            Jitter2.Dynamics.RigidBody rigid = world.CreateRigidBody();
            body.Attach(rigid);
            rigid.BeginCollide += contacts.OnBeginCollide;
        }
        LibraryAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>
    /// Takes the body out of the world: it leaves queries and contacts at once. During contact delivery the
    /// library body goes only after the last listener has run.
    /// </summary>
    public void Remove(PhysicsBody body)
    {
        CheckOwn(body);
        if (!body.InWorld)
        {
            return;
        }
        body.InWorld = false;
        BodyCount--;
        if (body.Shape == ShapeKind.SPHERE)
        {
            spheres.Remove(body);
        }
        else
        {
            boxesByLayer[body.LayerUnchecked]--;
        }
        if (disposed)
        {
            body.rigid = null;
            return;
        }
        if (delivering)
        {
            // Listed again if it comes back and leaves once more: the first entry detaches it, the others find no
            // library body to take.
            pendingRemovals.Add(body);
            return;
        }
        Detach(body);
    }

    /// <summary>The step count when the body last entered the world; any thread.</summary>
    internal long EnteredAt(PhysicsBody body) => enteredAt[body.Index];

    /// <summary>The traits of body <paramref name="index"/>; written by the body itself, read by the sphere stages.</summary>
    internal ref BodyTraits TraitsOf(int index) => ref traits[index];

    /// <summary>Every body's traits by index; valid until a body is created, which happens only between steps.</summary>
    internal BodyTraits[] Traits => traits;

    /// <summary>The step count when body <paramref name="index"/> last entered the world; any thread.</summary>
    internal long EnteredAt(int index) => enteredAt[index];

    /// <summary>Starts fetching what the sphere stages will read of body <paramref name="index"/> here.</summary>
    internal void Prefetch(int index)
    {
        CacheHint.Fetch(ref traits[index]);
        CacheHint.Fetch(ref enteredAt[index]);
    }

    /// <summary>What the game asked of the body since the last step; any thread, for that body alone.</summary>
    internal ref MoveRequest RequestOf(PhysicsBody body) => ref requests[body.Index];

    internal ref MoveRequest RequestOf(int index) => ref requests[index];

    /// <summary>A sphere's pose as read right after the step; current while its sync is STEP_COPY.</summary>
    internal Vector3 StepPositionOf(PhysicsBody body) => spheres.StepPositionOf(body);

    internal Quaternion StepRotationOf(PhysicsBody body) => spheres.StepRotationOf(body);

    internal Vector3 StepPositionOf(int index) => spheres.StepPositionOf(index);

    internal Quaternion StepRotationOf(int index) => spheres.StepRotationOf(index);

    /// <summary>A body other than a sphere, in the world, moves from one layer to another.</summary>
    internal void BoxLayerChanged(int from, int to)
    {
        boxesByLayer[from]--;
        boxesByLayer[to]++;
    }

    internal void ShapeChanged(ColliderShape shape)
    {
        if (shape.Kind == ShapeKind.SPHERE)
        {
            if (shape.Owner.InWorld)
            {
                spheres.Moved(shape.Owner);
            }
            return;
        }
        shape.UpdateWorldBoundingBox();
        world.DynamicTree.Update(shape);
    }

    /// <summary>A body in the world was placed somewhere by hand rather than by a step.</summary>
    internal void Teleported(PhysicsBody body)
    {
        if (body.Shape == ShapeKind.SPHERE && body.InWorld)
        {
            spheres.Moved(body);
        }
    }

    private void Detach(PhysicsBody body)
    {
        Jitter2.Dynamics.RigidBody? rigid = body.rigid;
        if (rigid == null)
        {
            return;
        }
        body.SyncFromRigid();
        // It stays in the movers list (if there) until the next step passes over it.
        ref MoveRequest request = ref requests[body.Index];
        request.HasMoveTarget = false;
        request.HasRotateTarget = false;
        body.rigid = null;
        contacts.Forget(body);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Park(body, rigid);
        LibraryAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>
    /// Keeps a library body that left the world, still and far away, for its next entry: pooled objects come and
    /// go all the time, and making library bodies afresh allocated kilobytes a step. The pair filter ignores
    /// bodies out of the world, so a parked body never touches anything.
    /// </summary>
    private void Park(PhysicsBody body, Jitter2.Dynamics.RigidBody rigid)
    {
        if (rigid.MotionType != MotionType.Static)
        {
            rigid.Velocity = JVector.Zero;
            rigid.AngularVelocity = JVector.Zero;
        }
        rigid.AllowedMotion = MotionAxes.All;
        rigid.MotionType = MotionType.Static;
        rigid.Position = new JVector(PARKING_X + (body.Index * PARKING_SPACING), 0f, PARKING_Z);
        parked[body.Index] = rigid;
    }
}
