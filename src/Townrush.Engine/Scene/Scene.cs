using System;
using System.Collections.Generic;

namespace Townrush.Engine.Scene;

/// <summary>
/// The one scene of the game: its root objects and the lists of live components the loop walks.
/// New objects join <see cref="Current"/>.
/// </summary>
public sealed class Scene
{
    private static Scene? current;
    private readonly List<GameObject> roots = new();
    private readonly List<Component> pendingStart = new();
    private readonly List<Component> startBatch = new();

    internal readonly ComponentList updates = new(0);
    internal readonly ComponentList lateUpdates = new(1);
    internal readonly ComponentList fixedUpdates = new(2);

    /// <summary>The scene new objects join; one is made on first use.</summary>
    public static Scene Current
    {
        get => current ??= new Scene();
        set => current = value;
    }

    public IReadOnlyList<GameObject> Roots => roots;

    /// <summary>Number of live components with an Update hook, for the developer panel and benchmarks.</summary>
    public int LiveUpdateCount => updates.Count;

    internal void AddRoot(GameObject go)
    {
        roots.Add(go);
    }

    internal void RemoveRoot(GameObject go)
    {
        roots.Remove(go);
    }

    internal int IndexOfRoot(GameObject go) => roots.IndexOf(go);

    internal void MoveRoot(GameObject go, int index)
    {
        if (roots.Remove(go))
        {
            roots.Insert(Math.Clamp(index, 0, roots.Count), go);
        }
    }

    internal void Register(Component c)
    {
        HookMask hooks = c.Hooks;
        if (hooks.update)
        {
            updates.Add(c);
        }
        if (hooks.lateUpdate)
        {
            lateUpdates.Add(c);
        }
        if (hooks.fixedUpdate)
        {
            fixedUpdates.Add(c);
        }
        if (!c.started)
        {
            pendingStart.Add(c);
        }
    }

    internal void Unregister(Component c)
    {
        updates.Remove(c);
        lateUpdates.Remove(c);
        fixedUpdates.Remove(c);
    }

    /// <summary>Runs Start once for every component that became live since the last call.</summary>
    internal void RunPendingStarts()
    {
        while (pendingStart.Count > 0)
        {
            startBatch.AddRange(pendingStart);
            pendingStart.Clear();
            for (int i = 0; i < startBatch.Count; i++)
            {
                Component c = startBatch[i];
                if (!c.started && c.live)
                {
                    c.started = true;
                    c.Start();
                }
            }
            startBatch.Clear();
        }
    }

    internal void RunUpdate() => updates.Run(static c => c.Update());

    internal void RunLateUpdate() => lateUpdates.Run(static c => c.LateUpdate());

    internal void RunFixedUpdate() => fixedUpdates.Run(static c => c.FixedUpdate());

    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        for (int i = 0; i < roots.Count; i++)
        {
            roots[i].GetComponentsInChildren(results, includeInactive);
        }
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        for (int i = 0; i < roots.Count; i++)
        {
            T? found = roots[i].GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Sends a notification to every component of every object, active or not is decided by <paramref name="liveOnly"/>.</summary>
    internal void Broadcast(Action<Component> action, bool liveOnly)
    {
        List<Component> all = new();
        for (int i = 0; i < roots.Count; i++)
        {
            roots[i].GetComponentsInChildren(all, includeInactive: !liveOnly);
        }
        for (int i = 0; i < all.Count; i++)
        {
            if (!liveOnly || all[i].live)
            {
                action(all[i]);
            }
        }
    }

    /// <summary>Destroys every object except those marked to survive scene changes.</summary>
    public void Clear()
    {
        for (int i = roots.Count - 1; i >= 0; i--)
        {
            if (i < roots.Count && !roots[i].Persistent)
            {
                GameObject.Destroy(roots[i]);
            }
        }
    }

    /// <summary>Destroys everything, persistent objects included (application end).</summary>
    public void DestroyAll()
    {
        while (roots.Count > 0)
        {
            GameObject.Destroy(roots[^1]);
        }
    }
}
