using System;
using System.Collections.Generic;
using Townrush.Engine.Loop;
using Townrush.Engine.Scene;

namespace Townrush.Engine.Tweening;

/// <summary>
/// Advances every tween once a frame, with the frame's game delta or, for real-time tweens, its real delta. Tweens
/// made while it ticks start on the next tick. Tween objects are pooled: ticking allocates nothing, and starting a
/// tween allocates nothing once the pool is warm (the caller's own delegates aside).
/// </summary>
public sealed class TweenRunner : IFrameTicker
{
    private readonly List<TweenCore> running = new();
    private readonly Stack<TweenCore> pool = new();
    private Application? application;
    private bool ticking;

    private TweenRunner()
    {
    }

    /// <summary>The runner that <see cref="Tween"/> uses; it registers itself on the current application.</summary>
    public static TweenRunner Shared { get; } = new();

    /// <summary>Tweens and sequences that are playing or waiting, not counting tweens nested in sequences.</summary>
    public int ActiveCount
    {
        get
        {
            int count = 0;
            for (int i = 0; i < running.Count; i++)
            {
                if (running[i].IsAlive && running[i].parent == null)
                {
                    count++;
                }
            }
            return count;
        }
    }

    /// <summary>Spare tween objects ready for reuse.</summary>
    public int PooledCount => pool.Count;

    /// <summary>Fills the pool ahead, with room to run that many at once, so the first busy screen does not allocate.</summary>
    public void Prewarm(int count)
    {
        running.EnsureCapacity(count);
        for (int i = pool.Count; i < count; i++)
        {
            pool.Push(new TweenCore());
        }
    }

    public void Tick(float gameDelta, float realDelta)
    {
        ticking = true;
        int count = running.Count;
        try
        {
            for (int i = 0; i < count; i++)
            {
                TweenCore core = running[i];
                if (!core.IsAlive || core.parent != null || core.paused)
                {
                    continue;
                }
                Step(core, core.realTime ? realDelta : gameDelta);
            }
        }
        finally
        {
            ticking = false;
            Compact();
        }
    }

    private static void Step(TweenCore core, float dt)
    {
        try
        {
            if (core.Advance(dt) && core.IsAlive)
            {
                core.phase = TweenPhase.COMPLETED;
                core.onComplete?.Invoke();
            }
        }
        catch (Exception e)
        {
            core.phase = TweenPhase.KILLED;
            Application.ReportException(core.target, e);
        }
    }

    /// <summary>Kills every tween whose target is <paramref name="target"/>, or, for a scene object, a component of it.</summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        int killed = 0;
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            killed += KillMatching(running[i], target, complete);
        }
        return killed;
    }

    // Tweens nested in sequences are reached through their sequence, never twice: from the running list, only a
    // tween without a parent looks into its children.
    private int KillMatching(TweenCore core, object target, bool complete) =>
        KillTree(core, target, complete, descend: core.parent == null);

    private int KillTree(TweenCore core, object target, bool complete, bool descend)
    {
        if (!core.IsAlive)
        {
            return 0;
        }
        if (Matches(core.target, target))
        {
            End(core, complete);
            return 1;
        }
        int killed = 0;
        if (descend)
        {
            for (int i = 0; i < core.entries.Count; i++)
            {
                TweenCore? child = core.entries[i].child;
                if (child != null)
                {
                    killed += KillTree(child, target, complete, descend: true);
                }
            }
        }
        return killed;
    }

    private static bool Matches(object? tweenTarget, object target)
    {
        if (tweenTarget == null)
        {
            return false;
        }
        if (ReferenceEquals(tweenTarget, target))
        {
            return true;
        }
        return target is GameObject go && tweenTarget is Component c && c.GameObject == go;
    }

    /// <summary>True while a tween of <paramref name="target"/> plays or waits.</summary>
    public bool IsTweening(object target)
    {
        for (int i = 0; i < running.Count; i++)
        {
            TweenCore core = running[i];
            if (core.IsAlive && core.parent == null && Matches(core.target, target))
            {
                return true;
            }
        }
        return false;
    }

    public void KillAll(bool complete = false)
    {
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            TweenCore core = running[i];
            if (core.IsAlive && core.parent == null)
            {
                End(core, complete);
            }
        }
        if (!ticking)
        {
            Compact();
        }
    }

    /// <summary>Stops a tween; with <paramref name="complete"/> it first jumps to its end and runs its completion.</summary>
    internal static void End(TweenCore core, bool complete)
    {
        if (!core.IsAlive)
        {
            return;
        }
        if (!complete)
        {
            core.phase = TweenPhase.KILLED;
            return;
        }
        try
        {
            core.Finish();
        }
        catch (Exception e)
        {
            Application.ReportException(core.target, e);
        }
        if (!core.IsAlive)
        {
            return;
        }
        core.phase = TweenPhase.COMPLETED;
        try
        {
            core.onComplete?.Invoke();
        }
        catch (Exception e)
        {
            Application.ReportException(core.target, e);
        }
    }

    internal TweenCore Create(TweenKind kind)
    {
        EnsureRegistered();
        TweenCore core = pool.Count > 0 ? pool.Pop() : new TweenCore();
        core.Reset(kind);
        running.Add(core);
        return core;
    }

    /// <summary>Joins the current application's frame loop; a new application means a new world, so old tweens go.</summary>
    private void EnsureRegistered()
    {
        Application? current = Application.Current;
        if (current == null || current == application)
        {
            return;
        }
        if (application != null)
        {
            KillAll();
        }
        application = current;
        current.AddTicker(this);
    }

    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < running.Count; read++)
        {
            TweenCore core = running[read];
            if (core.phase == TweenPhase.FREE)
            {
                // A child recycled with its sequence earlier in this pass.
                continue;
            }
            if (core.parent != null)
            {
                // Now driven by its sequence.
                continue;
            }
            if (!core.IsAlive)
            {
                Recycle(core);
                continue;
            }
            running[write++] = core;
        }
        running.RemoveRange(write, running.Count - write);
    }

    private void Recycle(TweenCore core)
    {
        for (int i = 0; i < core.entries.Count; i++)
        {
            TweenCore? child = core.entries[i].child;
            if (child != null)
            {
                Recycle(child);
            }
        }
        core.Release();
        pool.Push(core);
    }
}
