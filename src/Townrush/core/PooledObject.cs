using System;
using System.Collections.Generic;
using System.Numerics;
using Townrush.Engine.Scene;

namespace Townrush.Core;

/// <summary>The idle instances of one object template; the last one returned is handed out first.</summary>
public sealed class PooledObject
{
    public const int OBJECT_POOL__DEFAUL_INITIAL_POOL_SIZE = 5;
    public const int OBJECT_POOL__DEFAUL_EXTEND_SIZE = 1;

    private static readonly object _lock = new();

    public List<GameObject>? gameObjectList;
    public string key;
    public string templatePath;
    public bool extendWhenExhaust;
    public int poolSize;
    public Transform parent;
    public ObjectTemplate? template;

    /// <summary>Instances made so far, in use or idle.</summary>
    public int createdCount;

    public PooledObject(string key, string templatePath, bool extendWhenExhaust, int poolSize, Transform parent)
    {
        this.key = key;
        this.templatePath = templatePath;
        this.extendWhenExhaust = extendWhenExhaust;
        this.poolSize = poolSize;
        this.parent = parent;
        Fill();
    }

    public PooledObject(string key, string templatePath, bool extendWhenExhaust, Transform parent)
        : this(key, templatePath, extendWhenExhaust, OBJECT_POOL__DEFAUL_INITIAL_POOL_SIZE, parent)
    {
    }

    public int IdleCount => gameObjectList?.Count ?? 0;

    private void Fill()
    {
        template = Resources.LoadTemplate(templatePath);
        if (template == null)
        {
            Dbg.Log("Template file cannot be found : " + templatePath, LogColor.RED);
            return;
        }
        gameObjectList = new List<GameObject>(Math.Max(poolSize, 1));
        if (!string.IsNullOrEmpty(key) && !string.IsNullOrEmpty(templatePath))
        {
            for (int i = 0; i < poolSize; i++)
            {
                MakeInstance();
            }
        }
    }

    private void MakeInstance()
    {
        GameObject go;
        try
        {
            go = template!.Instantiate();
        }
        catch (Exception e)
        {
            Dbg.LogError("Cannot create an instance of " + templatePath + " : " + e.Message);
            return;
        }
        go.Transform.SetParent(parent, worldPositionStays: true);
        go.SetActive(false);
        go.AddComponent<PooledObjectMonoExtension>().SetKey(key);
        gameObjectList!.Add(go);
        createdCount++;
        // Room for every instance made to come back: a return in the middle of play never grows a list.
        gameObjectList.EnsureCapacity(createdCount);
        parent.EnsureChildCapacity(parent.ChildCount + createdCount - gameObjectList.Count);
    }

    public GameObject? GetObjectInstance()
    {
        if (gameObjectList == null)
        {
            return null;
        }
        if (gameObjectList.Count == 0)
        {
            for (int i = 0; i < OBJECT_POOL__DEFAUL_EXTEND_SIZE; i++)
            {
                MakeInstance();
            }
            if (gameObjectList.Count == 0)
            {
                return null;
            }
        }
        lock (_lock)
        {
            GameObject go = gameObjectList[^1];
            gameObjectList.RemoveAt(gameObjectList.Count - 1);
            return go;
        }
    }

    /// <summary>Makes instances until <paramref name="count"/> exist, in use or idle, so that no request in play has to.</summary>
    public void FillTo(int count)
    {
        if (gameObjectList == null)
        {
            return;
        }
        while (createdCount < count)
        {
            int before = createdCount;
            MakeInstance();
            if (createdCount == before)
            {
                return;
            }
        }
    }

    /// <summary>Room for <paramref name="count"/> idle instances, so that many coming back at once grow no list.</summary>
    public void Reserve(int count)
    {
        gameObjectList ??= new List<GameObject>();
        gameObjectList.EnsureCapacity(count);
    }

    /// <summary>Destroys the idle instances; the next requests make new ones.</summary>
    public void DropIdle()
    {
        if (gameObjectList == null)
        {
            return;
        }
        for (int i = 0; i < gameObjectList.Count; i++)
        {
            GameObject.Destroy(gameObjectList[i]);
        }
        createdCount -= gameObjectList.Count;
        gameObjectList.Clear();
    }

    public void ReturnObjectInstance(GameObject? go)
    {
        if (go == null)
        {
            return;
        }
        gameObjectList ??= new List<GameObject>();
        go.Transform.Position = Vector3.Zero;
        go.Transform.LocalScale = Vector3.One;
        go.Transform.Rotation = Quaternion.Identity;
        gameObjectList.Add(go);
    }
}
