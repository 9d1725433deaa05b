/*
 * Checks which hooks the engine believes a component type implements. Small component classes
 * override different methods, or none, and the theory creates one of each and compares its Hooks
 * flags with a table. The flags decide which lists of the loop a component joins, so a wrong one
 * means a hook that is not called or a needless call.
 */
using System;
using Townrush.Engine.Physics;
using Townrush.Engine.Scene;

namespace Townrush.Engine.Tests.Scene;

public sealed class HookMaskTests
{
    private class Idle : Component
    {
    }

    private class Updates : Component
    {
        protected internal override void Update()
        {
        }
    }

    // Inherits its parent's override without declaring one.
    private sealed class InheritsUpdate : Updates
    {
    }

    // A hiding method is not what the loop calls: the component stays out of the update list.
    private sealed class HidesUpdate : Component
    {
        public new void Update()
        {
        }
    }

    private sealed class LateAndFixed : Component
    {
        protected internal override void LateUpdate()
        {
        }

        protected internal override void FixedUpdate()
        {
        }
    }

    private sealed class Triggers : Component
    {
        protected internal override void OnTriggerEnter(Collider other)
        {
        }
    }

    /// <summary>
    /// Derives from Idle instead of Component, so the override is found further down the
    /// inheritance chain too.
    /// </summary>
    private sealed class Collides : Idle
    {
        protected internal override void OnCollisionEnter(Collision collision)
        {
        }
    }

    /// <summary>
    /// The columns are update, lateUpdate, fixedUpdate and contact. Trigger and collision hooks
    /// share the contact flag.
    /// </summary>
    public static TheoryData<Type, bool, bool, bool, bool> Cases => new()
    {
        { typeof(Idle), false, false, false, false },
        { typeof(Updates), true, false, false, false },
        { typeof(InheritsUpdate), true, false, false, false },
        { typeof(HidesUpdate), false, false, false, false },
        { typeof(LateAndFixed), false, true, true, false },
        { typeof(Triggers), false, false, false, true },
        { typeof(Collides), false, false, false, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void FindsTheHooksATypeOverrides(Type type, bool update, bool lateUpdate, bool fixedUpdate, bool contact)
    {
        // The instance is not attached to a GameObject, so the flags must follow from its type
        // alone.
        HookMask hooks = ((Component)Activator.CreateInstance(type, nonPublic: true)!).Hooks;
        Assert.Equal((update, lateUpdate, fixedUpdate, contact), (hooks.update, hooks.lateUpdate, hooks.fixedUpdate, hooks.contact));
    }
}
