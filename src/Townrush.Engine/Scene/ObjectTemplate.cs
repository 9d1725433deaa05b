using System;

namespace Townrush.Engine.Scene;

/// <summary>A ready-made object stored under a resource path: instantiating it builds a fresh hierarchy.</summary>
public sealed class ObjectTemplate
{
    private readonly Func<GameObject> build;

    public ObjectTemplate(string path, Func<GameObject> build)
    {
        Path = path;
        this.build = build;
    }

    public string Path { get; }

    /// <summary>A new copy at the world origin with no rotation, as a root of the current scene.</summary>
    public GameObject Instantiate()
    {
        GameObject go = build();
        go.Transform.SetParent(null, worldPositionStays: false);
        go.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        go.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        return go;
    }
}
