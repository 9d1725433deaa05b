using Townrush.Engine.Scene;

namespace Townrush.Core;

/// <summary>Marks an instance made by the pool with the key of the entry that owns it.</summary>
public sealed class PooledObjectMonoExtension : Component
{
    private string objectKey = string.Empty;

    public void SetKey(string key) => objectKey = key;

    public string GetKey() => objectKey;
}
