using System;
using System.Collections.Generic;
using System.Numerics;
using System.Runtime.InteropServices;

namespace Townrush.Engine.Scene;

/// <summary>
/// Position, rotation and scale of an object relative to its parent. World values are derived lazily and cached;
/// <see cref="Version"/> changes whenever this transform or any ancestor moves.
/// </summary>
public sealed class Transform : Component
{
    private readonly List<Transform> children = new();

    // Where this transform was last put among its parent's children. It can only have moved towards the front since
    // (earlier siblings leaving), so the search for it when it leaves starts there: a pooled unit leaving a parent of
    // thousands costs no walk of them all.
    private int siblingHint;
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private int cachedParentVersion = -1;
    private int cachedOwnVersion = -1;
    private static int versionCounter;
    // What follows this transform, and how many followers this subtree holds, this transform's included: a move is
    // told down only the branches that have any, which are few.
    private ITransformFollower[] followers = Array.Empty<ITransformFollower>();
    private int followerCount;
    private int followersInSubtree;

    public Transform? Parent { get; private set; }

    /// <summary>Makes room for <paramref name="count"/> children, so that a parent which takes many at once (a pool) grows its list ahead.</summary>
    public void ReserveChildren(int count) => children.EnsureCapacity(count);

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    /// <summary>Makes room for <paramref name="count"/> children, so that children added later up to it allocate nothing.</summary>
    public void EnsureChildCapacity(int count) => children.EnsureCapacity(count);

    /// <summary>Changes whenever the world matrix of this transform may have changed.</summary>
    public int Version
    {
        get
        {
            Refresh();
            return cachedOwnVersion;
        }
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            Touch();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = Quaternion.Normalize(value);
            Touch();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            Touch();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => EulerMath.ToEuler(localRotation);
        set => LocalRotation = EulerMath.FromEuler(value);
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            Refresh();
            return localToWorld;
        }
    }

    public Vector3 Position
    {
        get => LocalToWorldMatrix.Translation;
        set
        {
            if (Parent == null)
            {
                LocalPosition = value;
                return;
            }
            Matrix4x4.Invert(Parent.LocalToWorldMatrix, out Matrix4x4 inverse);
            LocalPosition = Vector3.Transform(value, inverse);
        }
    }

    public Quaternion Rotation
    {
        get => Parent == null ? localRotation : Quaternion.Normalize(Parent.Rotation * localRotation);
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => EulerMath.ToEuler(Rotation);
        set => Rotation = EulerMath.FromEuler(value);
    }

    public Vector3 LossyScale => Parent == null ? localScale : Parent.LossyScale * localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Rotation = rotation;
        Position = position;
    }

    /// <summary>Turns the object so that its forward axis points at the world point, keeping world up.</summary>
    public void LookAt(Vector3 worldPoint)
    {
        Vector3 direction = worldPoint - Position;
        if (direction.LengthSquared() < 1e-12f)
        {
            return;
        }
        Rotation = EulerMath.LookRotation(Vector3.Normalize(direction), Vector3.UnitY);
    }

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent)
        {
            return;
        }
        for (Transform? t = parent; t != null; t = t.Parent)
        {
            if (t == this)
            {
                throw new InvalidOperationException($"Cannot parent '{GameObject.Name}' under its own descendant.");
            }
        }
        Vector3 worldPosition = Position;
        Quaternion worldRotation = Rotation;
        Vector3 worldScale = LossyScale;

        if (Parent != null)
        {
            Parent.RemoveChild(this);
        }
        else
        {
            GameObject.Scene.RemoveRoot(GameObject);
        }
        CountFollowersAbove(-followersInSubtree);
        Parent = parent;
        CountFollowersAbove(followersInSubtree);
        if (parent != null)
        {
            parent.children.Add(this);
            siblingHint = parent.children.Count - 1;
            GameObject.Persistent = false;
        }
        else
        {
            GameObject.Scene.AddRoot(GameObject);
        }

        if (worldPositionStays)
        {
            localRotation = parent == null ? worldRotation : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRotation);
            localScale = parent == null ? worldScale : SafeDivide(worldScale, parent.LossyScale);
            Touch();
            Position = worldPosition;
        }
        else
        {
            Touch();
        }
        GameObject.RefreshHierarchy();
    }

    /// <summary>Position among the parent's children (or among the scene's roots); UI draws siblings in this order.</summary>
    public int GetSiblingIndex() => Parent != null ? Parent.children.IndexOf(this) : GameObject.Scene.IndexOfRoot(GameObject);

    /// <summary>Moves this transform to <paramref name="index"/> among its siblings, clamped to the valid range.</summary>
    public void SetSiblingIndex(int index)
    {
        if (Parent == null)
        {
            GameObject.Scene.MoveRoot(GameObject, index);
            return;
        }
        List<Transform> siblings = Parent.children;
        Parent.RemoveChild(this);
        siblingHint = Math.Clamp(index, 0, siblings.Count);
        siblings.Insert(siblingHint, this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Moves this transform after all its siblings, so UI draws it over them.</summary>
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    internal void DetachForDestroy()
    {
        if (Parent != null)
        {
            Parent.RemoveChild(this);
            CountFollowersAbove(-followersInSubtree);
            Parent = null;
        }
    }

    private void RemoveChild(Transform child)
    {
        ReadOnlySpan<Transform> span = CollectionsMarshal.AsSpan(children);
        int i = Math.Min(child.siblingHint, span.Length - 1);
        while (i >= 0 && !ReferenceEquals(span[i], child))
        {
            i--;
        }
        if (i < 0)
        {
            // Moved back by a sibling put in front of it.
            i = children.IndexOf(child);
        }
        if (i >= 0)
        {
            children.RemoveAt(i);
        }
    }

    /// <summary>Tells <paramref name="follower"/> of every move of this transform or an ancestor from now on.</summary>
    internal void AddFollower(ITransformFollower follower)
    {
        if (followerCount == followers.Length)
        {
            // Kept when followers leave: a pooled object's collider comes and goes without allocating.
            Array.Resize(ref followers, followerCount + 1);
        }
        followers[followerCount++] = follower;
        followersInSubtree++;
        CountFollowersAbove(1);
    }

    internal void RemoveFollower(ITransformFollower follower)
    {
        int at = Array.IndexOf(followers, follower, 0, followerCount);
        if (at < 0)
        {
            return;
        }
        followerCount--;
        Array.Copy(followers, at + 1, followers, at, followerCount - at);
        followers[followerCount] = null!;
        followersInSubtree--;
        CountFollowersAbove(-1);
    }

    /// <summary>Whether this transform has a follower of its own.</summary>
    internal bool Followed => followerCount > 0;

    /// <summary>Whether a transform below this one has a follower.</summary>
    internal bool FollowedBelow => followersInSubtree > followerCount;

    /// <summary>
    /// Moves this transform to the world pose its follower has gone to, changing only what differs, as the setters
    /// would. Its own followers are not told, for the move came from them; those below it are. With none below (see
    /// <see cref="FollowedBelow"/>) any thread may do this while nothing else touches the transform, and its
    /// parent's matrix is worked out.
    /// </summary>
    internal void SetPoseOfFollower(Vector3 position, Quaternion rotation)
    {
        bool moved = false;
        if (Parent == null || Parent.LocalToWorldMatrix.IsIdentity)
        {
            if (localPosition != position)
            {
                localPosition = position;
                moved = MarkMoved();
            }
            if (localRotation != rotation)
            {
                localRotation = Quaternion.Normalize(rotation);
                moved = MarkMoved();
            }
        }
        else
        {
            if (Position != position)
            {
                Matrix4x4.Invert(Parent.LocalToWorldMatrix, out Matrix4x4 inverse);
                localPosition = Vector3.Transform(position, inverse);
                moved = MarkMoved();
            }
            if (Rotation != rotation)
            {
                localRotation = Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * rotation);
                moved = MarkMoved();
            }
        }
        if (moved)
        {
            TellFollowersBelow();
        }
    }

    private bool MarkMoved()
    {
        cachedOwnVersion = -1;
        return true;
    }

    private void CountFollowersAbove(int change)
    {
        if (change == 0)
        {
            return;
        }
        for (Transform? t = Parent; t != null; t = t.Parent)
        {
            t.followersInSubtree += change;
        }
    }

    private void TellFollowers()
    {
        for (int i = 0; i < followerCount; i++)
        {
            followers[i].TransformMoved();
        }
        TellFollowersBelow();
    }

    private void TellFollowersBelow()
    {
        if (!FollowedBelow)
        {
            return;
        }
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].followersInSubtree != 0)
            {
                children[i].TellFollowers();
            }
        }
    }

    private static Vector3 SafeDivide(Vector3 a, Vector3 b) => new(
        b.X == 0f ? a.X : a.X / b.X,
        b.Y == 0f ? a.Y : a.Y / b.Y,
        b.Z == 0f ? a.Z : a.Z / b.Z);

    private void Touch()
    {
        MarkMoved();
        if (followersInSubtree != 0)
        {
            TellFollowers();
        }
    }

    private void Refresh()
    {
        int parentVersion = Parent?.Version ?? 0;
        if (cachedOwnVersion != -1 && parentVersion == cachedParentVersion)
        {
            return;
        }
        Matrix4x4 local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        localToWorld = Parent == null ? local : local * Parent.LocalToWorldMatrix;
        cachedParentVersion = parentVersion;
        cachedOwnVersion = ++versionCounter;
    }
}
