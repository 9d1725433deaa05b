using System;
using System.Collections.Generic;

namespace Townrush.Core;

/// <summary>
/// Listeners in registration order without duplicates (delegates are equal when receiver and operation are).
/// A dispatch walks a copy taken first, so listeners may add or remove themselves while being called; the copy
/// goes into a reused buffer, so a steady dispatch allocates nothing.
/// </summary>
public sealed class ListenerList<T> where T : Delegate
{
    private readonly List<T> listeners = new();
    private T[] snapshot = Array.Empty<T>();
    private int depth;

    public int Count => listeners.Count;

    public bool Contains(T listener) => listeners.Contains(listener);

    public void Add(T listener)
    {
        if (!listeners.Contains(listener))
        {
            listeners.Add(listener);
        }
    }

    public void Remove(T listener) => listeners.Remove(listener);

    /// <summary>The listeners to call now, copied; call <see cref="EndDispatch"/> after walking them.</summary>
    public ReadOnlySpan<T> BeginDispatch()
    {
        T[] buffer;
        if (depth == 0)
        {
            if (snapshot.Length < listeners.Count)
            {
                snapshot = new T[Math.Max(listeners.Count, snapshot.Length * 2)];
            }
            buffer = snapshot;
        }
        else
        {
            // A nested dispatch of the same list is rare; it gets a copy of its own.
            buffer = new T[listeners.Count];
        }
        depth++;
        listeners.CopyTo(buffer);
        return new ReadOnlySpan<T>(buffer, 0, listeners.Count);
    }

    public void EndDispatch(ReadOnlySpan<T> dispatched)
    {
        depth--;
        if (depth == 0)
        {
            // Drop references so finished listeners can be collected.
            Array.Clear(snapshot, 0, dispatched.Length);
        }
    }
}
