using System;
using System.Collections.Generic;
using Townrush.Engine.Scene;

namespace Townrush.Core;

/// <summary>
/// Every object made from a template comes from here and goes back here; nothing of the kind is destroyed.
/// Idle instances wait inactive under the persistent "ObjectPool" object.
/// </summary>
public sealed class ObjectPool
{
    private static ObjectPool? instance;

    public Dictionary<string, PooledObject> objectMap = new(StringComparer.Ordinal);
    public Transform? parent;

    public static ObjectPool GetInstance() => instance ??= new ObjectPool();

    /// <summary>Forgets the pool (a new application in the same process, tests).</summary>
    internal static void ResetInstance() => instance = null;

    public void Init()
    {
        GameObject go = new("ObjectPool");
        GameObject.DontDestroyOnLoad(go);
        objectMap = new Dictionary<string, PooledObject>(StringComparer.Ordinal);
        parent = go.Transform;
    }

    private Transform Parent => parent ?? throw new InvalidOperationException("ObjectPool is used before Init.");

    public void RegisterObject(string templatePath, string key, int numberOfInstances)
    {
        if (objectMap.ContainsKey(key))
        {
            return;
        }
        int size = numberOfInstances == 0 ? PooledObject.OBJECT_POOL__DEFAUL_INITIAL_POOL_SIZE : numberOfInstances;
        objectMap.Add(key, new PooledObject(key, templatePath, true, size, Parent));
    }

    /// <summary>
    /// Destroys every idle instance; instances in use stay and come back as usual. A session starts with this, so
    /// it plays the same whatever sessions came before it: a pooled object keeps its physics bodies, and their
    /// numbers order contacts and queries, while fresh ones are numbered in the order this session makes them.
    /// </summary>
    public void DropIdle()
    {
        foreach (KeyValuePair<string, PooledObject> pair in objectMap)
        {
            pair.Value.DropIdle();
        }
    }

    public void UnregisterObject(string key) => objectMap.Remove(key);

    /// <summary>Fills the pool of <paramref name="key"/> ahead to <paramref name="count"/> instances, in use or idle.</summary>
    public void FillTo(string key, int count)
    {
        if (!objectMap.ContainsKey(key))
        {
            RegisterObject(key, key, 1);
        }
        objectMap[key].FillTo(count);
    }

    /// <summary>
    /// Room for <paramref name="count"/> more instances of <paramref name="key"/> coming back at once, beside the idle
    /// ones of every entry under the pool's object.
    /// </summary>
    public void Reserve(string key, int count)
    {
        if (!objectMap.ContainsKey(key))
        {
            RegisterObject(key, key, 1);
        }
        objectMap[key].Reserve(count);
        Parent.ReserveChildren(Parent.ChildCount + count);
    }

    /// <summary>An inactive instance under the pool's object, or null when the template is missing.</summary>
    public GameObject? GetObject(string key)
    {
        if (!objectMap.ContainsKey(key))
        {
            RegisterObject(key, key, 1);
        }
        return objectMap[key].GetObjectInstance();
    }

    public void ReturnObject(GameObject? go)
    {
        if (go == null || go.IsDestroyed)
        {
            return;
        }
        PooledObjectMonoExtension? marker = go.GetComponent<PooledObjectMonoExtension>();
        if (marker != null)
        {
            ReturnObject(go, marker.GetKey());
        }
    }

    public void ReturnObject(GameObject go, string key)
    {
        if (!objectMap.TryGetValue(key, out PooledObject? entry))
        {
            throw new InvalidOperationException($"ObjectPool has no entry '{key}' to return '{go.Name}' to.");
        }
        go.Transform.SetParent(Parent, worldPositionStays: true);
        go.SetActive(false);
        entry.ReturnObjectInstance(go);
    }

    /// <summary>Instances of <paramref name="key"/> handed out and not yet returned.</summary>
    public int InUseCount(string key) => objectMap.TryGetValue(key, out PooledObject? entry) ? entry.createdCount - entry.IdleCount : 0;

    /// <summary>Instances of every entry handed out and not yet returned.</summary>
    public int TotalInUse()
    {
        int total = 0;
        foreach (KeyValuePair<string, PooledObject> pair in objectMap)
        {
            total += pair.Value.createdCount - pair.Value.IdleCount;
        }
        return total;
    }
}
