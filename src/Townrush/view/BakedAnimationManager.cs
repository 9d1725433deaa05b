using System;
using Townrush.Core;
using Townrush.Engine.Platform;
using Townrush.Engine.Scene;

namespace Townrush.View;

/// <summary>The library of baked animations. The first manager created is the one units ask.</summary>
public sealed class BakedAnimationManager : Component
{
    public BakedAnimationSource[] controllers = Array.Empty<BakedAnimationSource>();

    /// <summary>The manager units ask for their source, or null before one exists.</summary>
    public static BakedAnimationManager? Instance { get; private set; }

    protected override void Awake()
    {
        Screen.TargetFrameRate = 60;
        // A manager left over from an earlier scene in this process (tests run many) no longer counts.
        if (Instance == null || Instance.GameObject.IsDestroyed || Instance.GameObject.Scene != Scene.Current)
        {
            Instance = this;
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>The first source, in array order, with the animator's id; null (and an error logged) when there is none.</summary>
    public BakedAnimationSource? GetController(BakedAnimation animator)
    {
        for (int i = 0; i < controllers.Length; i++)
        {
            BakedAnimationSource source = controllers[i];
            if (source != null && source.animationId == animator.animationId)
            {
                return source;
            }
        }
        Dbg.LogError("Baked source doesn't exist: " + animator.animationId);
        return null;
    }
}
