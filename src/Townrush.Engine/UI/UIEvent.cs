using System;
using Townrush.Engine.Loop;

namespace Townrush.Engine.UI;

/// <summary>
/// Listeners of a UI event. A listener is removed by passing the same callback again (same receiver and method).
/// Listeners run in the order added; one that throws is reported and the others still run.
/// </summary>
public sealed class UIEvent
{
    private Action? listeners;

    public int ListenerCount => listeners?.GetInvocationList().Length ?? 0;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners += listener;
    }

    public void RemoveListener(Action listener) => listeners -= listener;

    public void RemoveAllListeners() => listeners = null;

    public void Invoke()
    {
        Action? current = listeners;
        if (current == null)
        {
            return;
        }
        foreach (Action listener in Delegate.EnumerateInvocationList(current))
        {
            try
            {
                listener();
            }
            catch (Exception e)
            {
                Application.ReportException(listener.Target, e);
            }
        }
    }
}
