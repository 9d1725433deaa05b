/*
 * Plays one tween or one sequence from a time in seconds. Advance adds the frame's time and calls
 * Goto, which waits out the delay, reads the start value once, then either eases and writes a
 * value or hands over to SequenceGoto. A sequence turns its time into a loop and a position, and
 * Render calls Goto on each child with the child's own local time, so nesting works by recursion.
 * Reset must run before an object is used and Release after it, because each clears a different
 * part of the state.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Townrush.Engine.Rendering;
using Townrush.Engine.Scene;
using Townrush.Engine.UI;

namespace Townrush.Engine.Tweening;

/// <summary>
/// The pooled state of one tween or sequence. Handles refer to it with the <see cref="version"/> they were given, so a
/// handle kept after the tween ended (and the object was reused) does nothing.
/// </summary>
internal sealed class TweenCore
{
    /// <summary>
    /// Slack in seconds for rounding in summed frame times, so an end or a callback is not missed
    /// by a hair and put off to the next tick.
    /// </summary>
    private const double EPSILON = 1e-6;
    /// <summary>
    /// Bounds the work when one long frame spans many short loops. Loops left beyond this count are
    /// skipped, and their callbacks and completions do not run.
    /// </summary>
    private const int MAX_LOOPS_REPLAYED_PER_TICK = 64;

    public int version;
    public TweenKind kind;
    public TweenPhase phase;

    /// <summary>What <see cref="Tween.Kill"/> matches.</summary>
    public object? target;

    /// <summary>The object written by built-in kinds (a Transform, RectTransform, Graphic or CanvasGroup).</summary>
    public object? subject;

    public Vector4 from;
    public Vector4 to;
    public bool hasFrom;
    public float duration;
    public float delay;
    public Ease ease;
    public int loops;
    public LoopType loopType;
    public bool realTime;
    public bool snapping;
    public bool paused;
    public bool started;
    /// <summary>
    /// Seconds played so far, delay included; moved by Advance. A sequence passes its children a
    /// time directly instead.
    /// </summary>
    public double elapsed;
    public Action? onComplete;
    public Action? onUpdate;
    public Func<float>? getFloat;
    public Action<float>? setFloat;
    public Func<Color>? getColor;
    public Action<Color>? setColor;
    public Func<Vector2>? getVector2;
    public Action<Vector2>? setVector2;
    public Func<Vector3>? getVector3;
    public Action<Vector3>? setVector3;

    /// <summary>The sequence that drives this tween, or null for a tween the runner drives itself.</summary>
    public TweenCore? parent;

    // Room ahead for a typical sequence: pooled objects serve plain tweens and sequences in turn, and a list that
    // first grew under a reused object would allocate in play.
    public const int ENTRIES_AHEAD = 8;

    public readonly List<SequenceEntry> entries = new(ENTRIES_AHEAD);
    public float lastStart;
    /// <summary>
    /// The loop that the entries' done flags belong to; used by sequences only.
    /// </summary>
    private long currentLoop;

    public bool IsAlive => phase == TweenPhase.ACTIVE;

    public void Reset(TweenKind newKind)
    {
        // Leaves the version, the delegates and the entries alone: Release has already dealt with
        // those.
        kind = newKind;
        phase = TweenPhase.ACTIVE;
        target = null;
        subject = null;
        from = default;
        to = default;
        hasFrom = false;
        duration = 0f;
        delay = 0f;
        // Read here, so a later change of the default does not touch tweens already made.
        ease = Tween.DefaultEase;
        loops = 1;
        loopType = LoopType.RESTART;
        realTime = false;
        snapping = false;
        paused = false;
        started = false;
        elapsed = 0.0;
        parent = null;
        lastStart = 0f;
        currentLoop = 0;
    }

    /// <summary>Drops every reference so a pooled object keeps nothing alive.</summary>
    public void Release()
    {
        // Makes every handle given out so far stale, since handles compare this number before they
        // act.
        version++;
        phase = TweenPhase.FREE;
        target = null;
        subject = null;
        onComplete = null;
        onUpdate = null;
        getFloat = null;
        setFloat = null;
        getColor = null;
        setColor = null;
        getVector2 = null;
        setVector2 = null;
        getVector3 = null;
        setVector3 = null;
        parent = null;
        // Clear keeps the list's capacity, so the next sequence to use this object can fill it
        // without allocating.
        entries.Clear();
    }

    /// <summary>Seconds from the start (delay included) to the end of the last loop; one loop for infinite loops.</summary>
    public double TotalDuration => delay + LoopDuration * (loops < 0 ? 1 : loops);

    public double LoopDuration => kind == TweenKind.SEQUENCE ? SequenceDuration() : duration;

    /// <summary>Advances a tween driven by the runner; true when it has just finished.</summary>
    public bool Advance(float dt)
    {
        elapsed += dt;
        return Goto(elapsed);
    }

    /// <summary>Shows the state at <paramref name="t"/> seconds after the start (delay included); true once finished.</summary>
    public bool Goto(double t)
    {
        if (SubjectDestroyed())
        {
            // Returning false keeps the completion from running for a tween that lost its object.
            phase = TweenPhase.KILLED;
            return false;
        }
        if (t < delay)
        {
            // Only a sequence playing backwards (yoyo) or restarting brings a started tween back before its start.
            if (started && kind == TweenKind.SEQUENCE)
            {
                // Puts the children back to their start without running callbacks.
                Render(0.0, forward: false);
            }
            else if (started)
            {
                Apply(0f);
            }
            return false;
        }
        if (!started)
        {
            // Left until the delay has passed, so the start value is the one in force at that
            // moment.
            Begin();
        }
        double active = t - delay;
        if (kind == TweenKind.SEQUENCE)
        {
            return SequenceGoto(active);
        }
        int loopCount = loops == 0 ? 1 : loops;
        // A zero duration ends at once even when set to loop forever, which also keeps the
        // division below from dividing by zero.
        if (duration <= 0f || (loopCount > 0 && active >= (double)duration * loopCount - EPSILON))
        {
            ApplyFinal(loopCount < 0 ? 1 : loopCount);
            return true;
        }
        // With a duration of 2, an active time of 5 is loop 2 at progress 0.5.
        long loop = (long)Math.Floor(active / duration);
        float progress = (float)((active - loop * (double)duration) / duration);
        if (loopType == LoopType.YOYO && (loop & 1) == 1)
        {
            // Mirrored before easing, so the way back retraces the same curve: progress 0.75 in an
            // odd loop is shown as 0.25.
            progress = 1f - progress;
        }
        Apply(Easing.Evaluate(ease, progress));
        return false;
    }

    /// <summary>Jumps to the end, as if every loop had played (the current one for infinite loops).</summary>
    public void Finish()
    {
        if (!started)
        {
            Begin();
        }
        if (loops < 0)
        {
            // Makes an endless tween finite, ending with the loop it is in: a duration of 2 with 5
            // seconds elapsed gives 3 loops.
            loops = (int)Math.Min(int.MaxValue, LoopAt(elapsed) + 1);
        }
        // The extra second puts the time clearly past the end whatever the rounding. This tween's
        // own onComplete is not run here and is left to the caller.
        Goto(TotalDuration + 1.0);
    }

    private long LoopAt(double t)
    {
        double loopDuration = LoopDuration;
        if (loopDuration <= 0.0 || t <= delay)
        {
            return 0;
        }
        return (long)Math.Floor((t - delay) / loopDuration);
    }

    /// <summary>
    /// Tweens without a subject, such as property tweens, intervals and sequences, never count as
    /// destroyed.
    /// </summary>
    private bool SubjectDestroyed() => subject is Component c && c.GameObject != null && c.GameObject.IsDestroyed;

    private void Begin()
    {
        started = true;
        if (!hasFrom)
        {
            from = Read();
            hasFrom = true;
        }
    }

    private void ApplyFinal(int loopCount)
    {
        // An even number of yoyo loops ends on a backward one, so the last value written is the
        // start value.
        bool backAtStart = loopType == LoopType.YOYO && (loopCount & 1) == 0;
        Apply(backAtStart ? 0f : 1f);
    }

    private void Apply(float eased)
    {
        // The eased value may pass 1 or fall below 0: from 10 to 20 at 1.1 writes 21.
        Vector4 value = from + (to - from) * eased;
        if (snapping)
        {
            // Halves round to the even neighbour, so 2.5 becomes 2.
            value = new Vector4(MathF.Round(value.X), MathF.Round(value.Y), MathF.Round(value.Z), MathF.Round(value.W));
        }
        Write(value);
        onUpdate?.Invoke();
    }

    private Vector4 Read()
    {
        // Unused components are zero here and in the target value, so they stay zero throughout.
        // Kinds with nothing to read keep the value they have.
        switch (kind)
        {
            case TweenKind.SCALE:
                return new Vector4(((Transform)subject!).LocalScale, 0f);
            case TweenKind.POSITION:
                return new Vector4(((Transform)subject!).Position, 0f);
            case TweenKind.LOCAL_POSITION:
                return new Vector4(((Transform)subject!).LocalPosition, 0f);
            case TweenKind.ANCHORED_POSITION:
                return new Vector4(((RectTransform)subject!).AnchoredPosition, 0f, 0f);
            case TweenKind.SIZE_DELTA:
                return new Vector4(((RectTransform)subject!).SizeDelta, 0f, 0f);
            case TweenKind.GRAPHIC_COLOR:
                return ToVector(((Graphic)subject!).Color);
            case TweenKind.GRAPHIC_ALPHA:
                return new Vector4(((Graphic)subject!).Color.A, 0f, 0f, 0f);
            case TweenKind.CANVAS_GROUP_ALPHA:
                return new Vector4(((CanvasGroup)subject!).Alpha, 0f, 0f, 0f);
            case TweenKind.FLOAT_PROPERTY:
                return new Vector4(getFloat!(), 0f, 0f, 0f);
            case TweenKind.COLOR_PROPERTY:
                return ToVector(getColor!());
            case TweenKind.VECTOR2_PROPERTY:
                return new Vector4(getVector2!(), 0f, 0f);
            case TweenKind.VECTOR3_PROPERTY:
                return new Vector4(getVector3!(), 0f);
            default:
                return from;
        }
    }

    private void Write(Vector4 v)
    {
        switch (kind)
        {
            case TweenKind.SCALE:
                ((Transform)subject!).LocalScale = new Vector3(v.X, v.Y, v.Z);
                break;
            case TweenKind.POSITION:
                ((Transform)subject!).Position = new Vector3(v.X, v.Y, v.Z);
                break;
            case TweenKind.LOCAL_POSITION:
                ((Transform)subject!).LocalPosition = new Vector3(v.X, v.Y, v.Z);
                break;
            case TweenKind.ANCHORED_POSITION:
                ((RectTransform)subject!).AnchoredPosition = new Vector2(v.X, v.Y);
                break;
            case TweenKind.SIZE_DELTA:
                ((RectTransform)subject!).SizeDelta = new Vector2(v.X, v.Y);
                break;
            case TweenKind.GRAPHIC_COLOR:
                ((Graphic)subject!).Color = new Color(v.X, v.Y, v.Z, v.W);
                break;
            case TweenKind.GRAPHIC_ALPHA:
                Graphic graphic = (Graphic)subject!;
                // Takes the current colour at each step, so changes made to red, green or blue
                // meanwhile are kept.
                graphic.Color = graphic.Color.WithAlpha(v.X);
                break;
            case TweenKind.CANVAS_GROUP_ALPHA:
                ((CanvasGroup)subject!).Alpha = v.X;
                break;
            case TweenKind.FLOAT_PROPERTY:
            case TweenKind.FLOAT_CALLBACK:
                setFloat!(v.X);
                break;
            case TweenKind.COLOR_PROPERTY:
                setColor!(new Color(v.X, v.Y, v.Z, v.W));
                break;
            case TweenKind.VECTOR2_PROPERTY:
                setVector2!(new Vector2(v.X, v.Y));
                break;
            case TweenKind.VECTOR3_PROPERTY:
                setVector3!(new Vector3(v.X, v.Y, v.Z));
                break;
        }
    }

    private static Vector4 ToVector(Color c) => new(c.R, c.G, c.B, c.A);

    // ---- sequences ----

    private float SequenceDuration()
    {
        // The latest end among the items, with a callback counting as zero length: a 2 second
        // child at 1 and a callback at 4 give 4.
        double end = 0.0;
        for (int i = 0; i < entries.Count; i++)
        {
            SequenceEntry e = entries[i];
            double entryEnd = e.start + (e.child?.TotalDuration ?? 0.0);
            if (entryEnd > end)
            {
                end = entryEnd;
            }
        }
        return (float)end;
    }

    private bool SequenceGoto(double active)
    {
        double d = SequenceDuration();
        // An endless sequence of no length is played once, as it could never move on.
        int loopCount = loops == 0 || (loops < 0 && d <= 0.0) ? 1 : loops;
        bool finished = d <= 0.0 || (loopCount > 0 && active >= d * loopCount - EPSILON);
        long targetLoop = finished ? loopCount - 1 : (long)Math.Floor(active / d);
        if (targetLoop < currentLoop)
        {
            // Time has gone back to an earlier loop, as when a parent sequence plays backwards, so
            // the items are made ready to run again.
            currentLoop = targetLoop;
            ResetLoop();
        }
        int replayed = 0;
        while (currentLoop < targetLoop)
        {
            // Finish the loop being left so its callbacks and completions run before the next loop begins.
            if (replayed++ < MAX_LOOPS_REPLAYED_PER_TICK)
            {
                // Going from loop 0 to loop 3 in one tick shows the ends of loops 0, 1 and 2 in
                // turn before loop 3 is drawn.
                Render(LoopEnd(currentLoop, d), IsForward(currentLoop));
            }
            currentLoop++;
            ResetLoop();
        }
        double position;
        if (finished)
        {
            position = LoopEnd(targetLoop, d);
        }
        else
        {
            position = active - targetLoop * d;
            if (!IsForward(targetLoop))
            {
                // With a length of 2 and an active time of 3.5, yoyo loop 1 is 1.5 seconds in and
                // so shows position 0.5.
                position = d - position;
            }
        }
        Render(position, IsForward(targetLoop));
        onUpdate?.Invoke();
        return finished;
    }

    private bool IsForward(long loop) => loopType != LoopType.YOYO || (loop & 1) == 0;

    private double LoopEnd(long loop, double d) => IsForward(loop) ? d : 0.0;

    private void ResetLoop()
    {
        for (int i = 0; i < entries.Count; i++)
        {
            SequenceEntry e = entries[i];
            e.done = false;
            // The entry is a struct copy, so the change is lost unless it is stored back. Children
            // keep the start value they first read, which makes each loop begin from the same
            // place.
            entries[i] = e;
            e.child?.RewindNested();
        }
    }

    private void RewindNested()
    {
        if (kind == TweenKind.SEQUENCE)
        {
            currentLoop = 0;
            ResetLoop();
        }
    }

    private void Render(double position, bool forward)
    {
        for (int i = 0; i < entries.Count; i++)
        {
            SequenceEntry e = entries[i];
            // Checked for each item, because a callback or completion run by an earlier one may
            // have ended this sequence.
            if (phase != TweenPhase.ACTIVE)
            {
                return;
            }
            if (e.child == null)
            {
                // Callbacks run only on forward passes, once per loop.
                if (forward && !e.done && position >= e.start - EPSILON)
                {
                    e.done = true;
                    // Stored before the callback runs, so the item is already marked if the
                    // callback leads back into this sequence.
                    entries[i] = e;
                    e.callback?.Invoke();
                }
                continue;
            }
            TweenCore child = e.child;
            if (child.phase != TweenPhase.ACTIVE)
            {
                continue;
            }
            double local = position - e.start;
            // A child not yet reached is left untouched. One that has started still gets the
            // negative time, which makes Goto put it back at its start value.
            if (local < 0.0 && !child.started)
            {
                continue;
            }
            bool childFinished = child.Goto(local);
            // Goto returns true on every tick past the child's end and writes the end value again,
            // so the done flag is what limits the completion to once per loop.
            if (childFinished && forward && !e.done)
            {
                e.done = true;
                entries[i] = e;
                child.onComplete?.Invoke();
            }
        }
    }
}
