using System;

namespace Townrush.Replay;

/// <summary>
/// A session's events, in order, up to a cap. At the cap further events are dropped and <see cref="Capped"/> is
/// set: the recording then holds the session up to <see cref="CappedAtStep"/>, and its playback stops there. The
/// buffer is kept from session to session, so recording allocates only while a session outgrows every earlier one.
/// </summary>
public sealed class ReplayEventLog
{
    /// <summary>About two and a half hours of a held finger at 60 frames a second (8 MB of events).</summary>
    public const int DEFAULT_CAP = 1 << 19;

    private const int INITIAL_CAPACITY = 1 << 14;

    private ReplayEvent[] events;

    public ReplayEventLog(int cap = DEFAULT_CAP)
    {
        if (cap < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(cap), cap, "An event log holds at least one event.");
        }
        Cap = cap;
        events = new ReplayEvent[Math.Min(cap, INITIAL_CAPACITY)];
    }

    public int Cap { get; }

    public int Count { get; private set; }

    /// <summary>True once an event did not fit.</summary>
    public bool Capped { get; private set; }

    /// <summary>The step of the first event that did not fit; -1 while none was dropped.</summary>
    public int CappedAtStep { get; private set; } = -1;

    public ReadOnlySpan<ReplayEvent> Events => events.AsSpan(0, Count);

    /// <summary>Appends the event; false, and the log is capped, when it is full.</summary>
    public bool Add(ReplayEvent e)
    {
        if (Capped)
        {
            return false;
        }
        if (Count == Cap)
        {
            Capped = true;
            CappedAtStep = e.Step;
            return false;
        }
        if (Count == events.Length)
        {
            Array.Resize(ref events, (int)Math.Min(Cap, events.Length * 2L));
        }
        events[Count++] = e;
        return true;
    }

    /// <summary>Empties the log for the next session; the buffer stays.</summary>
    public void Clear()
    {
        Count = 0;
        Capped = false;
        CappedAtStep = -1;
    }
}
