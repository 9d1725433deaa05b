using System;
using System.Numerics;
using Townrush.Engine.Scene;

namespace Townrush.Engine.Physics;

/// <summary>
/// Base of the shapes an object is made of. While the collider is live it has a body in the physics world at its
/// transform: static without a <see cref="Rigidbody"/> on the same object, else kinematic or dynamic as that says.
/// Its contacts reach every live component of its object as OnCollisionEnter, or OnTriggerEnter when either side
/// is a trigger.
/// </summary>
public abstract class Collider : Component, IContactListener, ITransformFollower
{
    private bool isTrigger;
    private Vector3 center;

    // The body and the scene it lives in; kept while the collider is off, so it comes back as it left.
    internal PhysicsBody? body;
    internal PhysicsScene? scene;

    // Told of its transform's moves (see PhysicsScene.Enable), which its body follows before the next step; listed
    // among the moved until then.
    internal bool following;
    internal bool moveListed;

    void ITransformFollower.TransformMoved() => scene?.QueueMoved(this);

    // Place in the scene's lists while in the world.
    internal int activeIndex = -1;
    internal int queryIndex = -1;

    /// <summary>
    /// Whatever the game hangs on this collider, typically the view it belongs to: queries and contacts hand the
    /// collider back, and reading this is far cheaper than looking the view up among its object's components.
    /// </summary>
    public object? UserData { get; set; }

    // The components of this object that handle contacts, in the order they were added (see GameObject).
    private Component[] contactHooks = Array.Empty<Component>();

    internal void AddContactHook(Component hook)
    {
        Array.Resize(ref contactHooks, contactHooks.Length + 1);
        contactHooks[^1] = hook;
    }

    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            isTrigger = value;
            if (body != null)
            {
                body.IsTrigger = value;
            }
        }
    }

    /// <summary>Offset of the shape's centre in the object's own axes.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            if (body != null)
            {
                body.Center = value;
            }
        }
    }

    /// <summary>The collider's body in the physics world, or null before it was first live.</summary>
    public PhysicsBody? Body => body;

    internal abstract ShapeKind Kind { get; }

    /// <summary>Writes the component's shape settings into its body.</summary>
    internal void ApplyShape(PhysicsBody target)
    {
        ApplySize(target);
        target.Center = center;
    }

    /// <summary>Writes the shape's own size (a box's extents, a sphere's radius) into its body.</summary>
    private protected abstract void ApplySize(PhysicsBody target);

    /// <summary>The rigid body that moves this collider, if its object has one.</summary>
    internal Rigidbody? Rigidbody => GameObject.GetComponent<Rigidbody>();

    internal BodyMotion WantedMotion
    {
        get
        {
            Rigidbody? rigidbody = Rigidbody;
            if (rigidbody == null)
            {
                return BodyMotion.STATIC;
            }
            return rigidbody.IsKinematic ? BodyMotion.KINEMATIC : BodyMotion.DYNAMIC;
        }
    }

    protected internal override void OnEnable() => Physics.Scene.Enable(this);

    protected internal override void OnDisable() => scene?.Disable(this);

    void IContactListener.OnContactEnter(PhysicsBody self, PhysicsBody other, bool trigger)
    {
        if (other.Collider is not { } otherCollider)
        {
            return;
        }
        // Read afresh at each turn: a handler may add one more.
        for (int i = 0; i < contactHooks.Length; i++)
        {
            Component c = contactHooks[i];
            if (!c.live)
            {
                continue;
            }
            try
            {
                if (trigger)
                {
                    c.OnTriggerEnter(otherCollider);
                }
                else
                {
                    c.OnCollisionEnter(new Collision(otherCollider));
                }
            }
            catch (Exception e)
            {
                Loop.Application.ReportException(c, e);
            }
        }
    }
}
