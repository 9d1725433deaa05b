using System;
using System.Collections.Concurrent;
using System.Reflection;

namespace Townrush.Engine.Scene;

/// <summary>Which per-frame and contact hooks a component type overrides, found once per type so idle components cost nothing per frame or contact.</summary>
/// <remarks>A class, not a struct: the table's code over a reference value is precompiled, over a struct of ours it would be compiled at start.</remarks>
internal sealed class HookMask
{
    private static readonly ConcurrentDictionary<Type, HookMask> cache = new();

    public readonly bool update;
    public readonly bool lateUpdate;
    public readonly bool fixedUpdate;
    public readonly bool contact;

    private HookMask(Type type)
    {
        update = Overrides(type, nameof(Component.Update));
        lateUpdate = Overrides(type, nameof(Component.LateUpdate));
        fixedUpdate = Overrides(type, nameof(Component.FixedUpdate));
        contact = Overrides(type, nameof(Component.OnTriggerEnter), typeof(Physics.Collider))
            || Overrides(type, nameof(Component.OnCollisionEnter), typeof(Physics.Collision));
    }

    public static HookMask For(Type type) => cache.GetOrAdd(type, static t => new HookMask(t));

    private static bool Overrides(Type type, string name, params Type[] parameters)
    {
        MethodInfo? method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, parameters);
        return method != null && method.GetBaseDefinition().DeclaringType != method.DeclaringType;
    }
}
