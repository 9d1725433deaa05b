using System;
using System.Collections.Generic;
using System.Numerics;
using Townrush.Engine.Loop;
using Townrush.Engine.Scene;

namespace Townrush.Engine.Physics;

/// <summary>
/// The scene's physics: the world the colliders' bodies live in, the loop's step for them and the overlap query.
/// Before each step the transforms the game moved are carried into the bodies (a static or dynamic body jumps
/// there, a kinematic one is moved there by velocity); after it the rigid bodies' poses are written back to their
/// objects. Main thread only.
/// </summary>
public static class Physics
{
    private static readonly PhysicsStepper stepper = new();
    private static readonly List<Collider> colliders = new(1024);
    private static readonly List<Rigidbody> movedRigidbodies = new(16);
    private static readonly List<PhysicsBody> queryBodies = new(256);
    private static readonly List<Collider> refreshScratch = new(16);
    private static PhysicsWorld? world;

    /// <summary>The world of the scene's colliders; made with one worker thread per core on first use.</summary>
    public static PhysicsWorld World => world ??= new PhysicsWorld();

    /// <summary>The step the loop runs after each fixed update; see <see cref="Install"/>.</summary>
    public static IPhysicsStep Stepper => stepper;

    /// <summary>
    /// Starts a fresh world (<paramref name="threadCount"/> threads per step, 0 for one per core) and has the
    /// application's loop step it. Colliders already live in the current scene move into the new world; bodies of
    /// other scenes are forgotten.
    /// </summary>
    public static void Install(Application app, int threadCount = 0)
    {
        ArgumentNullException.ThrowIfNull(app);
        Reset(threadCount);
        app.RegisterPhysics(stepper);
    }

    /// <summary>Replaces the world with an empty one (see <see cref="Install"/>).</summary>
    public static void Reset(int threadCount = 0)
    {
        if (threadCount < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(threadCount), threadCount, "Use 0 for one thread per core, or a positive count.");
        }
        PhysicsWorld? old = world;
        world = new PhysicsWorld(threadCount == 0 ? PhysicsWorld.DefaultThreadCount : threadCount);
        refreshScratch.Clear();
        for (int i = 0; i < colliders.Count; i++)
        {
            Collider c = colliders[i];
            c.registryIndex = -1;
            c.body = null;
            c.attached = null;
            c.isPrimary = false;
            if (c.IsActiveAndEnabled && c.GameObject.Scene == Scene.Scene.Current)
            {
                refreshScratch.Add(c);
            }
        }
        colliders.Clear();
        movedRigidbodies.Clear();
        old?.Dispose();
        for (int i = 0; i < refreshScratch.Count; i++)
        {
            Register(refreshScratch[i]);
        }
        refreshScratch.Clear();
    }

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with the enabled colliders on <paramref name="layer"/>
    /// whose shape overlaps the sphere, in the order their bodies were made, and returns how many. Allocates nothing
    /// once the lists have grown.
    /// </summary>
    public static int OverlapSphere(Vector3 centre, float radius, int layer, List<Collider> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        World.OverlapSphere(centre, radius, layer, queryBodies);
        for (int i = 0; i < queryBodies.Count; i++)
        {
            if (queryBodies[i].Owner is Collider c)
            {
                results.Add(c);
            }
        }
        queryBodies.Clear();
        return results.Count;
    }

    internal static void Register(Collider c)
    {
        PhysicsWorld w = World;
        if (c.body == null || c.body.World != w)
        {
            c.body = w.CreateBody(c.Kind);
            c.body.Owner = c;
            c.body.ContactListener = c;
        }
        PhysicsBody body = c.body;
        Transform t = c.Transform;
        Vector3 scale = t.LossyScale;
        c.appliedScale = scale;
        c.ApplyShape(body, scale);
        body.IsTrigger = c.IsTrigger;
        SetLayer(c, body);
        // Every activation starts at rest where the object stands.
        if (body.Motion != BodyMotion.STATIC)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        body.Position = t.Position;
        body.Rotation = t.Rotation;
        c.syncedVersion = t.Version;
        if (c.registryIndex < 0)
        {
            c.registryIndex = colliders.Count;
            colliders.Add(c);
        }
        Attach(c);
        w.Add(body);
    }

    internal static void Unregister(Collider c)
    {
        int index = c.registryIndex;
        if (index >= 0)
        {
            Collider last = colliders[^1];
            colliders[index] = last;
            last.registryIndex = index;
            colliders.RemoveAt(colliders.Count - 1);
            c.registryIndex = -1;
        }
        PhysicsBody? body = c.body;
        if (body != null && body.World == world && body.InWorld)
        {
            body.World.Remove(body);
        }
        Rigidbody? rb = c.attached;
        c.attached = null;
        c.isPrimary = false;
        if (rb != null)
        {
            Refresh(rb);
        }
    }

    internal static void RigidbodyChanged(Rigidbody rb)
    {
        if (rb.GameObject != null)
        {
            Refresh(rb);
        }
    }

    internal static void QueueMove(Rigidbody rb)
    {
        if (!rb.moveQueued)
        {
            rb.moveQueued = true;
            movedRigidbodies.Add(rb);
        }
    }

    /// <summary>The collider's rigid body: the nearest enabled one on its object or its parents.</summary>
    internal static Rigidbody? FindRigidbody(Collider c) => c.registryIndex >= 0 ? c.attached : FindLiveRigidbody(c);

    private static Rigidbody? FindLiveRigidbody(Collider c)
    {
        for (Transform? t = c.Transform; t != null; t = t.Parent)
        {
            Rigidbody? rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb != null && rb.Enabled)
            {
                return rb;
            }
        }
        return null;
    }

    /// <summary>Finds the collider's rigid body and sets its body's motion; the rigid body's other colliders follow.</summary>
    private static void Attach(Collider c)
    {
        Rigidbody? rb = FindLiveRigidbody(c);
        if (rb != null)
        {
            Refresh(rb);
            if (c.attached == rb)
            {
                return;
            }
        }
        c.attached = rb;
        ApplyMotion(c);
    }

    /// <summary>Picks the rigid body's own collider again and resets the motion of every collider it carries.</summary>
    private static void Refresh(Rigidbody rb)
    {
        GameObject go = rb.GameObject;
        rb.primary = null;
        if (rb.IsActiveAndEnabled)
        {
            for (int i = 0; i < go.ComponentCount; i++)
            {
                if (go.GetComponentAt(i) is Collider own && own.registryIndex >= 0)
                {
                    rb.primary = own;
                    break;
                }
            }
        }
        refreshScratch.Clear();
        go.GetComponentsInChildren(refreshScratch);
        for (int i = 0; i < refreshScratch.Count; i++)
        {
            Collider c = refreshScratch[i];
            if (c.registryIndex >= 0)
            {
                c.attached = FindLiveRigidbody(c);
                ApplyMotion(c);
            }
        }
        refreshScratch.Clear();
    }

    private static void ApplyMotion(Collider c)
    {
        Rigidbody? rb = c.attached;
        c.isPrimary = rb != null && rb.primary == c;
        if (c.body == null)
        {
            return;
        }
        c.body.Motion = rb == null ? BodyMotion.STATIC
            : !c.isPrimary || rb.IsKinematic ? BodyMotion.KINEMATIC
            : BodyMotion.DYNAMIC;
    }

    private static void SetLayer(Collider c, PhysicsBody body)
    {
        int layer = c.GameObject.Layer;
        if (layer == body.Layer)
        {
            return;
        }
        if (layer >= 0 && layer < Layers.COUNT)
        {
            body.Layer = layer;
            return;
        }
        if (c.reportedLayer != layer)
        {
            c.reportedLayer = layer;
            Application.ReportException(c, new ArgumentOutOfRangeException(nameof(GameObject.Layer), layer,
                $"'{c.GameObject.Name}' is on layer {layer}; layers are 0 to {Layers.COUNT - 1}. Its collider keeps layer {body.Layer}."));
        }
    }

    /// <summary>Before the step: moves asked of shape-less rigid bodies, then whatever the game did to the transforms.</summary>
    internal static void BeforeStep()
    {
        for (int i = 0; i < movedRigidbodies.Count; i++)
        {
            Rigidbody rb = movedRigidbodies[i];
            rb.moveQueued = false;
            if (rb.IsActiveAndEnabled)
            {
                if (rb.hasMoveTarget)
                {
                    rb.Transform.Position = rb.moveTarget;
                }
                if (rb.hasRotateTarget)
                {
                    rb.Transform.Rotation = rb.rotateTarget;
                }
            }
            rb.hasMoveTarget = false;
            rb.hasRotateTarget = false;
        }
        movedRigidbodies.Clear();

        for (int i = 0; i < colliders.Count; i++)
        {
            Collider c = colliders[i];
            PhysicsBody? body = c.body;
            if (body == null || !body.InWorld)
            {
                continue;
            }
            SetLayer(c, body);
            Transform t = c.Transform;
            int version = t.Version;
            if (version == c.syncedVersion)
            {
                continue;
            }
            c.syncedVersion = version;
            Vector3 scale = t.LossyScale;
            if (scale != c.appliedScale)
            {
                c.appliedScale = scale;
                c.ApplyShape(body, scale);
            }
            Vector3 position = t.Position;
            Quaternion rotation = t.Rotation;
            if (body.Motion == BodyMotion.KINEMATIC)
            {
                // Kinematic shapes are carried by velocity, so what is in their way is pushed, not jumped into.
                if (position != body.Position)
                {
                    body.MovePosition(position);
                }
                if (rotation != body.Rotation)
                {
                    body.MoveRotation(rotation);
                }
            }
            else
            {
                body.Position = position;
                body.Rotation = rotation;
            }
        }
    }

    /// <summary>After the step: each rigid body's own shape puts its object where the step left it.</summary>
    internal static void AfterStep()
    {
        for (int i = 0; i < colliders.Count; i++)
        {
            Collider c = colliders[i];
            PhysicsBody? body = c.body;
            if (!c.isPrimary || body == null || !body.InWorld)
            {
                continue;
            }
            Transform t = c.Transform;
            Vector3 position = body.Position;
            Quaternion rotation = body.Rotation;
            if (t.Position != position)
            {
                t.Position = position;
            }
            if (t.Rotation != rotation)
            {
                t.Rotation = rotation;
            }
            c.syncedVersion = t.Version;
        }
    }

    /// <summary>Tells every live component of the collider's object, and of its rigid body's object, about the contact.</summary>
    internal static void Dispatch(Collider self, Collider other, bool trigger)
    {
        GameObject go = self.GameObject;
        DeliverTo(go, other, trigger);
        Rigidbody? rb = self.attached;
        if (rb != null && rb.GameObject != go)
        {
            DeliverTo(rb.GameObject, other, trigger);
        }
    }

    private static void DeliverTo(GameObject go, Collider other, bool trigger)
    {
        // A handler may add or remove components or switch the object off; the live check guards each call.
        for (int i = 0; i < go.ComponentCount; i++)
        {
            Component c = go.GetComponentAt(i);
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }
            try
            {
                if (trigger)
                {
                    c.OnTriggerEnter(other);
                }
                else
                {
                    c.OnCollisionEnter(new Collision(other));
                }
            }
            catch (Exception e)
            {
                Application.ReportException(c, e);
            }
        }
    }
}
