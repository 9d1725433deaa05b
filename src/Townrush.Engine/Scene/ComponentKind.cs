namespace Townrush.Engine.Scene;

/// <summary>What is known of a component type without looking at any component: worked out once per type.</summary>
internal static class ComponentKind<T>
{
    /// <summary>Whether an object's transform may be a <typeparamref name="T"/>.</summary>
    public static readonly bool MayBeTransform = typeof(T).IsAssignableFrom(typeof(Transform));
}
