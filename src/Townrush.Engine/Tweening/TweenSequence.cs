/*
 * Builds a timeline by attaching tweens and callbacks, each with a start time, to one pooled core
 * reached through a handle. The struct holds only that handle, so copies and chained return values
 * all edit the same timeline. Adding methods choose a start time and pass it to Place or
 * PlaceCallback, which append to the core's entries; settings and playback control go straight to
 * the handle. Once the sequence has ended, adding an item does nothing, and a tween passed in then
 * stays on its own.
 */
using System;

namespace Townrush.Engine.Tweening;

/// <summary>
/// A timeline of tweens and callbacks played as one tween. Items are placed when added: <see cref="Append"/> at the
/// current end, <see cref="Join"/> at the start of the item placed last, <see cref="Insert"/> at a given time. A tween
/// added to a sequence is played by it (its own real-time flag is ignored) and ends with it.
/// </summary>
public readonly struct TweenSequence : IEquatable<TweenSequence>
{
    private readonly TweenHandle handle;

    internal TweenSequence(TweenCore core)
    {
        handle = new TweenHandle(core);
    }

    public bool IsActive => handle.IsActive;

    /// <summary>Seconds of one loop of the sequence.</summary>
    public float Duration => handle.Duration;

    public TweenHandle Handle => handle;

    public static implicit operator TweenHandle(TweenSequence sequence) => sequence.handle;

    public TweenSequence Append(TweenHandle tween)
    {
        TweenCore? seq = Core;
        if (seq != null)
        {
            // The current loop length is the start time: after a 2 s tween placed at 0, the next
            // append starts at 2 and a join after that also starts at 2.
            Place(seq, tween, (float)seq.LoopDuration);
        }
        return this;
    }

    public TweenSequence Join(TweenHandle tween)
    {
        TweenCore? seq = Core;
        if (seq != null)
        {
            Place(seq, tween, seq.lastStart);
        }
        return this;
    }

    public TweenSequence Insert(float time, TweenHandle tween)
    {
        // The range check comes before the liveness check, so a negative time throws even on a
        // sequence that has ended.
        if (time < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(time), time, "A sequence item cannot start before the sequence.");
        }
        TweenCore? seq = Core;
        if (seq != null)
        {
            Place(seq, tween, time);
        }
        return this;
    }

    /// <summary>Extends the sequence by a pause of <paramref name="seconds"/>.</summary>
    public TweenSequence AppendInterval(float seconds) => IsActive ? Append(Tween.Interval(seconds)) : this;

    public TweenSequence AppendCallback(Action callback)
    {
        TweenCore? seq = Core;
        if (seq != null)
        {
            // A callback leaves lastStart alone, so a Join after it still lines up with the last
            // tween placed, not with the callback.
            PlaceCallback(seq, callback, (float)seq.LoopDuration);
        }
        return this;
    }

    public TweenSequence InsertCallback(float time, Action callback)
    {
        if (time < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(time), time, "A sequence item cannot start before the sequence.");
        }
        TweenCore? seq = Core;
        if (seq != null)
        {
            PlaceCallback(seq, callback, time);
        }
        return this;
    }

    public TweenSequence SetDelay(float seconds)
    {
        handle.SetDelay(seconds);
        return this;
    }

    public TweenSequence SetLoops(int count, LoopType type = LoopType.RESTART)
    {
        handle.SetLoops(count, type);
        return this;
    }

    public TweenSequence SetRealTime(bool realTime = true)
    {
        handle.SetRealTime(realTime);
        return this;
    }

    public TweenSequence SetTarget(object? target)
    {
        handle.SetTarget(target);
        return this;
    }

    public TweenSequence OnComplete(Action action)
    {
        handle.OnComplete(action);
        return this;
    }

    public TweenSequence OnUpdate(Action action)
    {
        handle.OnUpdate(action);
        return this;
    }

    public TweenSequence Pause()
    {
        handle.Pause();
        return this;
    }

    public TweenSequence Play()
    {
        handle.Play();
        return this;
    }

    public void Kill(bool complete = false) => handle.Kill(complete);

    public void Complete() => handle.Complete();

    /// <summary>
    /// Gives the core only while the handle is active, which keeps a late call from editing a core
    /// that has finished.
    /// </summary>
    private TweenCore? Core => handle.IsActive ? handle.core : null;

    /// <summary>
    /// Runs every check before the first write, so a rejected tween leaves both it and the sequence
    /// unchanged.
    /// </summary>
    private static void Place(TweenCore seq, TweenHandle tween, float start)
    {
        if (!tween.IsActive)
        {
            throw new ArgumentException("Only a tween that is still active can be added to a sequence.", nameof(tween));
        }
        TweenCore child = tween.core!;
        if (child == seq)
        {
            throw new ArgumentException("A sequence cannot contain itself.", nameof(tween));
        }
        // Walks up from the sequence to its outermost parent. If A holds B, adding A to B finds A
        // on the way and throws; a cycle would make the runner's recursive kill and recycle walks
        // endless.
        for (TweenCore? p = seq; p != null; p = p.parent)
        {
            if (p == child)
            {
                throw new ArgumentException("A sequence cannot contain one of its own ancestors.", nameof(tween));
            }
        }
        // A single parent means the child is recycled once, with that parent, and so enters the
        // pool only once.
        if (child.parent != null)
        {
            throw new ArgumentException("The tween already belongs to a sequence.", nameof(tween));
        }
        if (child.elapsed > 0.0)
        {
            throw new ArgumentException("The tween has already started playing on its own.", nameof(tween));
        }
        // An endless child would have no end time from which to place the next appended item.
        if (child.loops < 0)
        {
            throw new ArgumentException("A tween that loops forever cannot be placed in a sequence.", nameof(tween));
        }
        // Setting the parent hands over control: the runner's tick skips the child from now on,
        // and its next compaction drops it from the running list.
        child.parent = seq;
        // Entries stay in the order they were added, not by start time, so an Insert at 0 can
        // follow later items.
        seq.entries.Add(new SequenceEntry { child = child, start = start });
        seq.lastStart = start;
    }

    private static void PlaceCallback(TweenCore seq, Action callback, float start)
    {
        ArgumentNullException.ThrowIfNull(callback);
        seq.entries.Add(new SequenceEntry { callback = callback, start = start });
    }

    public bool Equals(TweenSequence other) => handle.Equals(other.handle);

    public override bool Equals(object? obj) => obj is TweenSequence other && Equals(other);

    public override int GetHashCode() => handle.GetHashCode();

    public static bool operator ==(TweenSequence a, TweenSequence b) => a.Equals(b);

    public static bool operator !=(TweenSequence a, TweenSequence b) => !a.Equals(b);
}
