using System.Collections.Generic;
using Townrush.Engine.Scene;

namespace Townrush.Core;

/// <summary>
/// Base of scene components that exist once: <see cref="Instance"/> finds the first one in the scene on
/// first use and keeps it, warning when there are several.
/// </summary>
public abstract class SingletonMB<T> : Component where T : SingletonMB<T>
{
    private static readonly object _lock = new();
    private static T? instance;
    private static bool applicationIsQuitting;

    /// <summary>The one component of type T in the scene, or null when there is none.</summary>
    public static T? Instance
    {
        get
        {
            lock (_lock)
            {
                if (instance == null || instance.GameObject.IsDestroyed)
                {
                    instance = Find();
                }
                return instance;
            }
        }
    }

    /// <summary>Whether the application has begun quitting.</summary>
    public static bool IsQuitting => applicationIsQuitting;

    public void SetActive(bool active) => GameObject.SetActive(active);

    protected virtual void OnDestroySpecific()
    {
    }

    protected sealed override void OnDestroy()
    {
        lock (_lock)
        {
            if (ReferenceEquals(instance, this))
            {
                instance = null;
            }
        }
        OnDestroySpecific();
    }

    protected override void OnApplicationQuit() => applicationIsQuitting = true;

    private static T? Find()
    {
        List<T> found = new();
        Scene.Current.FindObjectsOfType(found, includeInactive: false);
        if (found.Count > 1)
        {
            Dbg.LogWarning("Il y a plusieurs managers du meme type sur la scène : " + typeof(T).Name);
        }
        return found.Count > 0 ? found[0] : null;
    }
}
