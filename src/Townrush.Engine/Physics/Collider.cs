using System.Numerics;
using Townrush.Engine.Scene;

namespace Townrush.Engine.Physics;

/// <summary>
/// A shape of the object for physics. Each collider is one body in the world while it is enabled on an active
/// object: a collider on an object with a <see cref="Rigidbody"/> moves with it (the first collider of that object
/// is the rigid body's own shape), one under a rigid body elsewhere in its parents follows its transform by velocity,
/// and one without any is static. Contacts reach every component of the collider's object (and of its rigid body's
/// object) as OnCollisionEnter, or OnTriggerEnter when either side is a trigger.
/// </summary>
public abstract class Collider : Component, IContactListener
{
    private bool isTrigger;
    private Vector3 center;

    internal PhysicsBody? body;
    internal Rigidbody? attached;
    internal bool isPrimary;
    internal int registryIndex = -1;
    internal int syncedVersion = -1;
    internal Vector3 appliedScale = new(float.NaN);
    internal int reportedLayer = -1;
    internal Vector3 writtenPosition;
    internal Quaternion writtenRotation;

    /// <summary>A trigger reports overlaps but pushes nothing and is never pushed.</summary>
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

    /// <summary>Centre of the shape in the object's own axes, scaled with the object.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            ShapeChanged();
        }
    }

    /// <summary>The rigid body this collider moves with, if any: on its own object or on the nearest parent that has one.</summary>
    public Rigidbody? AttachedRigidbody => GameObject == null ? null : Physics.FindRigidbody(this);

    internal abstract ShapeKind Kind { get; }

    /// <summary>Gives the body this collider's shape at the object's scale.</summary>
    internal abstract void ApplyShape(PhysicsBody target, Vector3 scale);

    protected void ShapeChanged()
    {
        if (body != null && IsActiveAndEnabled)
        {
            Vector3 scale = Transform.LossyScale;
            appliedScale = scale;
            ApplyShape(body, scale);
        }
    }

    protected internal override void OnEnable() => Physics.Register(this);

    protected internal override void OnDisable() => Physics.Unregister(this);

    void IContactListener.OnContactEnter(PhysicsBody self, PhysicsBody other, bool trigger)
    {
        if (other.Owner is Collider otherCollider)
        {
            Physics.Dispatch(this, otherCollider, trigger);
        }
    }
}
