using System;
using System.Numerics;
using Townrush.Engine.Rendering;

namespace Townrush.Engine.Tweening;

/// <summary>
/// Refers to one running tween. Settings return the handle so they chain. Once the tween has completed or been
/// killed the handle goes stale: settings and kills through it do nothing, even after its pooled object is reused.
/// Configure a tween in the frame it is made, before it has played.
/// </summary>
public readonly struct TweenHandle : IEquatable<TweenHandle>
{
    internal readonly TweenCore? core;
    internal readonly int version;

    internal TweenHandle(TweenCore core)
    {
        this.core = core;
        version = core.version;
    }

    /// <summary>A handle to no tween.</summary>
    public static TweenHandle None => default;

    /// <summary>True while the tween waits for its delay or plays (paused included).</summary>
    public bool IsActive => core != null && core.version == version && core.IsAlive;

    public bool IsPlaying => IsActive && !core!.paused;

    /// <summary>Seconds of one loop (for a sequence, of all its items).</summary>
    public float Duration => IsActive ? (float)core!.LoopDuration : 0f;

    public TweenHandle SetEase(Ease ease)
    {
        if (IsActive)
        {
            core!.ease = ease;
        }
        return this;
    }

    public TweenHandle SetDelay(float seconds)
    {
        if (IsActive)
        {
            core!.delay = MathF.Max(0f, seconds);
        }
        return this;
    }

    /// <summary>Plays <paramref name="count"/> loops in all; -1 loops forever (and never completes by itself).</summary>
    public TweenHandle SetLoops(int count, LoopType type = LoopType.RESTART)
    {
        if (count < -1)
        {
            throw new ArgumentOutOfRangeException(nameof(count), count, "Loops must be -1 (forever) or at least 0.");
        }
        if (IsActive)
        {
            if (count < 0 && core!.parent != null)
            {
                throw new InvalidOperationException("A tween inside a sequence cannot loop forever.");
            }
            core!.loops = count == 0 ? 1 : count;
            core.loopType = type;
        }
        return this;
    }

    /// <summary>Real-time tweens advance with real seconds, unaffected by the game's clock. Ignored inside a sequence.</summary>
    public TweenHandle SetRealTime(bool realTime = true)
    {
        if (IsActive)
        {
            core!.realTime = realTime;
        }
        return this;
    }

    /// <summary>Rounds every written value to whole units.</summary>
    public TweenHandle SetSnapping(bool snapping = true)
    {
        if (IsActive)
        {
            core!.snapping = snapping;
        }
        return this;
    }

    /// <summary>The object <see cref="Tween.Kill"/> finds this tween by.</summary>
    public TweenHandle SetTarget(object? target)
    {
        if (IsActive)
        {
            core!.target = target;
        }
        return this;
    }

    /// <summary>Starts from this value instead of the one read when the tween begins.</summary>
    public TweenHandle From(float value) => FromVector(new Vector4(value, 0f, 0f, 0f));

    public TweenHandle From(Vector2 value) => FromVector(new Vector4(value, 0f, 0f));

    public TweenHandle From(Vector3 value) => FromVector(new Vector4(value, 0f));

    public TweenHandle From(Color value) => FromVector(new Vector4(value.R, value.G, value.B, value.A));

    private TweenHandle FromVector(Vector4 value)
    {
        if (IsActive)
        {
            core!.from = value;
            core.hasFrom = true;
        }
        return this;
    }

    /// <summary>Adds a callback run once, when the last loop ends (or the tween is completed early).</summary>
    public TweenHandle OnComplete(Action action)
    {
        if (IsActive)
        {
            core!.onComplete += action;
        }
        return this;
    }

    /// <summary>Adds a callback run after every step that wrote a value.</summary>
    public TweenHandle OnUpdate(Action action)
    {
        if (IsActive)
        {
            core!.onUpdate += action;
        }
        return this;
    }

    public TweenHandle Pause()
    {
        if (IsActive)
        {
            core!.paused = true;
        }
        return this;
    }

    public TweenHandle Play()
    {
        if (IsActive)
        {
            core!.paused = false;
        }
        return this;
    }

    /// <summary>Stops the tween; with <paramref name="complete"/> it jumps to the end and runs its completion first.</summary>
    public void Kill(bool complete = false)
    {
        if (IsActive)
        {
            TweenRunner.End(core!, complete);
        }
    }

    public void Complete() => Kill(complete: true);

    public bool Equals(TweenHandle other) => core == other.core && version == other.version;

    public override bool Equals(object? obj) => obj is TweenHandle other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(core, version);

    public static bool operator ==(TweenHandle a, TweenHandle b) => a.Equals(b);

    public static bool operator !=(TweenHandle a, TweenHandle b) => !a.Equals(b);
}
