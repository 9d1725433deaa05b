using System;
using System.Collections;
using System.Collections.Generic;
using System.Threading.Tasks;
using Townrush.Engine.Loop;
using Townrush.Engine.Scene;

namespace Townrush.Core;

/// <summary>
/// Runs the listeners, delayed calls and step sequences of <see cref="Mono"/>. A step sequence yields null to
/// resume next frame, a number to wait that many seconds of game time, a task to wait for it, or another
/// sequence to run it to its end first. A failing callback is reported once through the error line and strands
/// nothing else: a listener's failure ends that dispatch only, every due delayed call still runs once, and a
/// failing sequence is ended while the others go on.
/// </summary>
public sealed class MonoService : Component
{
    private struct TimedCall
    {
        public float start;
        public float delay;
        public bool realTime;
        public Action action;
    }

    private struct FrameCall
    {
        public int remaining;
        public Action action;
    }

    private readonly ListenerList<Action<bool>> pauseListeners = new();
    private readonly ListenerList<Action> updatelisteners = new();
    private readonly ListenerList<Action> fixedUpdateListeners = new();
    private readonly List<TimedCall> timedCalls = new();
    private readonly List<TimedCall> dueCalls = new();
    private readonly List<FrameCall> frameCalls = new();
    private readonly List<FrameCall> frameCallsDue = new();
    private readonly List<SequenceHandle> sequences = new();
    private readonly Action endOfFrame;
    private bool endOfFrameScheduled;

    public MonoService()
    {
        endOfFrame = OnEndOfFrame;
    }

    public int UpdateListenerCount => updatelisteners.Count;

    public int FixedUpdateListenerCount => fixedUpdateListeners.Count;

    public int PauseListenerCount => pauseListeners.Count;

    public bool HasUpdateListener(Action listener) => updatelisteners.Contains(listener);

    public bool HasFixedUpdateListener(Action listener) => fixedUpdateListeners.Contains(listener);

    public void AddPauseListener(Action<bool> pauseAction) => pauseListeners.Add(pauseAction);

    public void RemovePauseListener(Action<bool> pauseAction) => pauseListeners.Remove(pauseAction);

    public void AddUpdateListener(Action updateAction) => updatelisteners.Add(updateAction);

    public void RemoveUpdateListener(Action updateAction) => updatelisteners.Remove(updateAction);

    public void AddFixedUpdateListener(Action updateAction) => fixedUpdateListeners.Add(updateAction);

    public void RemoveFixedUpdateListener(Action updateAction) => fixedUpdateListeners.Remove(updateAction);

    public SequenceHandle AttachSequence(IEnumerator sequence)
    {
        SequenceHandle handle = new(sequence);
        sequences.Add(handle);
        return handle;
    }

    public void KillSequence(SequenceHandle handle)
    {
        handle.IsDone = true;
        sequences.Remove(handle);
    }

    /// <summary>Room for <paramref name="count"/> delayed calls waiting at once (one for each standing puff), so asking for them grows no list.</summary>
    public void ReserveDelayedCalls(int count)
    {
        timedCalls.EnsureCapacity(count);
        dueCalls.EnsureCapacity(count);
    }

    /// <summary>Calls <paramref name="action"/> once, on a later frame, when <paramref name="val"/> seconds of game time have passed.</summary>
    public void DelayedCall(float val, Action action)
    {
        timedCalls.Add(new TimedCall { start = Time.GameTime, delay = val, action = action });
    }

    /// <summary>
    /// As <see cref="DelayedCall"/>, counted in real time: it comes due while the game is paused too (the hooks
    /// of a menu shown over a paused session).
    /// </summary>
    public void DelayedCallRealTime(float val, Action action)
    {
        timedCalls.Add(new TimedCall { start = Time.UnscaledTime, delay = val, realTime = true, action = action });
    }

    /// <summary>
    /// Calls <paramref name="action"/> after as many frame ends as the next whole number at or above
    /// <paramref name="val"/>; at once when <paramref name="val"/> is 0 or less.
    /// </summary>
    public void DelayedCallByFrame(float val, Action action)
    {
        if (val <= 0f)
        {
            action();
            return;
        }
        frameCalls.Add(new FrameCall { remaining = (int)MathF.Ceiling(val), action = action });
        ScheduleEndOfFrame();
    }

    protected override void Update()
    {
        try
        {
            Dispatch(updatelisteners);
        }
        catch (Exception e)
        {
            Application.ReportException(this, e);
        }
        RunTimedCalls();
        RunSequences();
    }

    protected override void FixedUpdate() => Dispatch(fixedUpdateListeners);

    protected override void OnApplicationPause(bool paused)
    {
        if (pauseListeners.Count == 0)
        {
            return;
        }
        ReadOnlySpan<Action<bool>> copy = pauseListeners.BeginDispatch();
        try
        {
            for (int i = 0; i < copy.Length; i++)
            {
                copy[i](paused);
            }
        }
        finally
        {
            pauseListeners.EndDispatch(copy);
        }
    }

    private static void Dispatch(ListenerList<Action> list)
    {
        if (list.Count == 0)
        {
            return;
        }
        ReadOnlySpan<Action> copy = list.BeginDispatch();
        try
        {
            for (int i = 0; i < copy.Length; i++)
            {
                copy[i]();
            }
        }
        finally
        {
            list.EndDispatch(copy);
        }
    }

    private void RunTimedCalls()
    {
        if (timedCalls.Count == 0)
        {
            return;
        }
        for (int i = timedCalls.Count - 1; i >= 0; i--)
        {
            TimedCall call = timedCalls[i];
            float now = call.realTime ? Time.UnscaledTime : Time.GameTime;
            if (now - call.start >= call.delay && now > call.start)
            {
                dueCalls.Add(call);
                timedCalls.RemoveAt(i);
            }
        }
        // Due calls run in the order they were asked for.
        for (int i = dueCalls.Count - 1; i >= 0; i--)
        {
            Action action = dueCalls[i].action;
            dueCalls.RemoveAt(i);
            Call(action);
        }
    }

    private void Call(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Application.ReportException(this, e);
        }
    }

    private void ScheduleEndOfFrame()
    {
        if (endOfFrameScheduled)
        {
            return;
        }
        endOfFrameScheduled = true;
        Application.Current?.AtEndOfFrame(endOfFrame);
    }

    private void OnEndOfFrame()
    {
        endOfFrameScheduled = false;
        for (int i = 0; i < frameCalls.Count; i++)
        {
            FrameCall call = frameCalls[i];
            call.remaining--;
            if (call.remaining <= 0)
            {
                frameCallsDue.Add(call);
                frameCalls.RemoveAt(i);
                i--;
            }
            else
            {
                frameCalls[i] = call;
            }
        }
        if (frameCalls.Count > 0)
        {
            ScheduleEndOfFrame();
        }
        for (int i = 0; i < frameCallsDue.Count; i++)
        {
            Call(frameCallsDue[i].action);
        }
        frameCallsDue.Clear();
    }

    private void RunSequences()
    {
        for (int i = 0; i < sequences.Count; i++)
        {
            SequenceHandle handle = sequences[i];
            bool running;
            try
            {
                running = Advance(handle);
            }
            catch (Exception e)
            {
                // A step that failed once would fail where it stands again: the sequence ends here.
                Application.ReportException(this, e);
                running = false;
            }
            if (!running)
            {
                handle.IsDone = true;
                sequences.Remove(handle);
                i--;
            }
        }
    }

    /// <summary>Moves a sequence one frame on; false once it has finished.</summary>
    private static bool Advance(SequenceHandle handle)
    {
        if (handle.IsDone)
        {
            return false;
        }
        if (Time.GameTime < handle.waitUntil)
        {
            return true;
        }
        IEnumerator top = handle.routines.Peek();
        if (top.Current is Task task && !task.IsCompleted)
        {
            return true;
        }
        while (!top.MoveNext())
        {
            handle.routines.Pop();
            if (handle.routines.Count == 0)
            {
                return false;
            }
            top = handle.routines.Peek();
        }
        switch (top.Current)
        {
            case float seconds:
                handle.waitUntil = Time.GameTime + seconds;
                break;
            case double seconds:
                handle.waitUntil = Time.GameTime + (float)seconds;
                break;
            case int seconds:
                handle.waitUntil = Time.GameTime + seconds;
                break;
            case IEnumerator nested:
                handle.routines.Push(nested);
                break;
        }
        return true;
    }
}
