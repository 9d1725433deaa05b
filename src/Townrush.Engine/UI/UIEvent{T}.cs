/*
 * Holds the callbacks in one multicast delegate and calls its entries one at a time, each under
 * its own catch.
 */
using System;
using Townrush.Engine.Loop;

namespace Townrush.Engine.UI;

/// <summary>Listeners of a UI event with a value; the same rules as <see cref="UIEvent"/>.</summary>
public sealed class UIEvent<T>
{
    private Action<T>? listeners;

    public int ListenerCount => listeners?.GetInvocationList().Length ?? 0;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners += listener;
    }

    public void RemoveListener(Action<T> listener) => listeners -= listener;

    public void RemoveAllListeners() => listeners = null;

    public void Invoke(T value)
    {
        // Delegates are immutable, so a listener that adds or removes listeners during the run
        // replaces the field, not this copy; the change counts from the next Invoke.
        Action<T>? current = listeners;
        if (current == null)
        {
            return;
        }
        foreach (Action<T> listener in Delegate.EnumerateInvocationList(current))
        {
            try
            {
                listener(value);
            }
            catch (Exception e)
            {
                Application.ReportException(listener.Target, e);
            }
        }
    }
}
