using System;
using System.Collections.Concurrent;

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

    // A delegate over a virtual hook binds to the most derived override and names only that one method, where a
    // search by name lists every method of the type and its bases: the search cost about 7 ms of a start.
    private HookMask(Component c)
    {
        update = Overridden(new Action(c.Update));
        lateUpdate = Overridden(new Action(c.LateUpdate));
        fixedUpdate = Overridden(new Action(c.FixedUpdate));
        contact = Overridden(new Action<Physics.Collider>(c.OnTriggerEnter))
            || Overridden(new Action<Physics.Collision>(c.OnCollisionEnter));
    }

    public static HookMask For(Component component) => cache.GetOrAdd(component.GetType(), static (_, c) => new HookMask(c), component);

    private static bool Overridden(Delegate hook) => hook.Method.DeclaringType != typeof(Component);
}
