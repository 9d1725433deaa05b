using System.Collections.Generic;
using Townrush.Core;
using Townrush.Engine.Scene;

namespace Townrush.View;

/// <summary>
/// Base of every scene view. The factory calls <see cref="Link"/>, sets the transform, initialises the view and
/// calls <see cref="Show"/>; <see cref="Reset"/> gives the object back to the pool.
/// </summary>
public abstract class ViewController : Component
{
    /// <summary>The application's root object, under which every view in use lives.</summary>
    public static Transform Root => Main.Instance.GameObject.Transform;

    /// <summary>Every view under the application's root, inactive ones included, appended to <paramref name="results"/>.</summary>
    public static void FindViews(List<ViewController> results)
    {
        if (Main.Exists)
        {
            Main.Instance.GameObject.GetComponentsInChildren(results, includeInactive: true);
        }
    }

    public virtual void Link() => Transform.SetParent(Root, worldPositionStays: false);

    public virtual void Initialize()
    {
    }

    public virtual void Show() => GameObject.SetActive(true);

    public virtual void Reset() => ObjectPool.GetInstance().ReturnObject(GameObject);
}
