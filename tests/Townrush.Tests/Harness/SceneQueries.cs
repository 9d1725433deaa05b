using System.Collections.Generic;
using Townrush.Engine.Scene;

namespace Townrush.Tests.Harness;

public static class SceneQueries
{
    /// <summary>The live components of type T under <paramref name="root"/>.</summary>
    public static List<T> GetComponentsInChildrenList<T>(this GameObject root) where T : class
    {
        List<T> results = new();
        root.GetComponentsInChildren(results);
        return results;
    }
}
