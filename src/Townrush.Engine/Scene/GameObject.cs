using System;
using System.Collections.Generic;

namespace Townrush.Engine.Scene;

/// <summary>A named node of the scene: a transform, a list of components, an active flag and a layer.</summary>
public sealed class GameObject
{
    private readonly List<Component> components = new(4);
    private bool activeSelf = true;

    public GameObject(string name = "GameObject")
    {
        Name = name;
        Scene = Scene.Current;
        Transform = new Transform();
        Transform.GameObject = this;
        Transform.awoken = true;
        components.Add(Transform);
        ActiveInHierarchy = true;
        Scene.AddRoot(this);
    }

    public string Name { get; set; }

    public int Layer { get; set; }

    public Transform Transform { get; }

    public Scene Scene { get; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy { get; private set; }

    public bool IsDestroyed { get; private set; }

    internal bool Persistent { get; set; }

    public int ComponentCount => components.Count;

    public Component GetComponentAt(int index) => components[index];

    public T AddComponent<T>() where T : Component, new()
    {
        T component = new();
        Attach(component);
        return component;
    }

    /// <summary>Adds a component built by the caller (for components that need constructor arguments).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        Attach(component);
        return component;
    }

    private void Attach(Component component)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add a component to the destroyed object '{Name}'.");
        }
        if (component.GameObject != null)
        {
            throw new InvalidOperationException($"The component {component.GetType().Name} already belongs to '{component.GameObject.Name}'.");
        }
        component.GameObject = this;
        components.Add(component);
        ShareContactHooks(component);
        RefreshComponent(component);
    }

    // Each collider keeps the components of its object that handle contacts, in the order they were added: a contact
    // reaches only those, straight from the collider, instead of through the object and all its components.
    private void ShareContactHooks(Component added)
    {
        if (added is Physics.Collider collider)
        {
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i].Hooks.contact)
                {
                    collider.AddContactHook(components[i]);
                }
            }
        }
        else if (added.Hooks.contact)
        {
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is Physics.Collider c)
                {
                    c.AddContactHook(added);
                }
            }
        }
    }

    public T? GetComponent<T>() where T : class
    {
        // The transform always comes first: passed over without being read when it cannot be a T. Units are looked
        // up by their colliders hundreds of times a step, and their transforms sit in other cores' caches.
        for (int i = ComponentKind<T>.MayBeTransform ? 0 : 1; i < components.Count; i++)
        {
            if (components[i] is T found)
            {
                return found;
            }
        }
        return null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T found)
            {
                results.Add(found);
            }
        }
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }
        T? own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            T? found = Transform.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }
        GetComponents(results);
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).GameObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    public void SetActive(bool value)
    {
        if (IsDestroyed || activeSelf == value)
        {
            return;
        }
        activeSelf = value;
        RefreshHierarchy();
    }

    /// <summary>Marks the object to survive <see cref="Scene.Clear"/>; only roots can be kept.</summary>
    public static void DontDestroyOnLoad(GameObject go)
    {
        go.Transform.SetParent(null);
        go.Persistent = true;
    }

    public static void Destroy(GameObject go)
    {
        if (go.IsDestroyed)
        {
            return;
        }
        for (int i = go.Transform.ChildCount - 1; i >= 0; i--)
        {
            Destroy(go.Transform.GetChild(i).GameObject);
        }
        go.activeSelf = false;
        go.RefreshHierarchy();
        for (int i = go.components.Count - 1; i >= 0; i--)
        {
            Component c = go.components[i];
            if (c.awoken && !c.destroyed)
            {
                c.destroyed = true;
                c.OnDestroy();
            }
        }
        go.IsDestroyed = true;
        go.Transform.DetachForDestroy();
        go.Scene.RemoveRoot(go);
    }

    /// <summary>Recomputes the active state after this object's flag or parent changed, and tells the components.</summary>
    internal void RefreshHierarchy()
    {
        Transform? parent = Transform.Parent;
        bool now = activeSelf && !IsDestroyed && (parent == null || parent.GameObject.ActiveInHierarchy);
        if (now == ActiveInHierarchy)
        {
            return;
        }
        ActiveInHierarchy = now;
        if (now)
        {
            for (int i = 0; i < components.Count; i++)
            {
                RefreshComponent(components[i]);
            }
            for (int i = 0; i < Transform.ChildCount; i++)
            {
                Transform.GetChild(i).GameObject.RefreshHierarchy();
            }
        }
        else
        {
            // Children go first so that a parent's OnDisable sees its children already asleep.
            for (int i = 0; i < Transform.ChildCount; i++)
            {
                Transform.GetChild(i).GameObject.RefreshHierarchy();
            }
            for (int i = 0; i < components.Count; i++)
            {
                RefreshComponent(components[i]);
            }
        }
    }

    internal void RefreshComponent(Component c)
    {
        if (c.destroyed || c is Transform)
        {
            return;
        }
        bool shouldLive = ActiveInHierarchy && c.Enabled;
        if (shouldLive == c.live)
        {
            return;
        }
        if (shouldLive)
        {
            if (!c.awoken)
            {
                c.awoken = true;
                c.Awake();
                // Awake may deactivate the object or disable the component.
                if (!ActiveInHierarchy || !c.Enabled || c.destroyed)
                {
                    return;
                }
            }
            c.live = true;
            Scene.Register(c);
            c.OnEnable();
        }
        else
        {
            c.live = false;
            Scene.Unregister(c);
            c.OnDisable();
        }
    }

    public override string ToString() => Name;
}
