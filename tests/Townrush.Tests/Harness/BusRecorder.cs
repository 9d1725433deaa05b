using System;
using System.Collections.Generic;
using Townrush.Core;

namespace Townrush.Tests.Harness;

/// <summary>Records every publication of the events it listens to, in order, with the payload it carried.</summary>
public sealed class BusRecorder : IDisposable
{
    private readonly List<(GameEvent e, Action<Dictionary<string, object>?> handler)> subscriptions = new();

    public BusRecorder(params GameEvent[] events)
    {
        foreach (GameEvent e in events)
        {
            GameEvent captured = e;
            // Copied: a publisher may reuse its payload once the publish returns.
            Action<Dictionary<string, object>?> handler = payload => Received.Add((captured, payload == null ? null : new Dictionary<string, object>(payload)));
            MiniBus.SubscribeToEvent(e, handler);
            subscriptions.Add((e, handler));
        }
    }

    public List<(GameEvent e, Dictionary<string, object>? payload)> Received { get; } = new();

    /// <summary>The payload values under <paramref name="key"/> of every publication of <paramref name="e"/>.</summary>
    public List<object> Values(GameEvent e, string key)
    {
        List<object> values = new();
        foreach ((GameEvent got, Dictionary<string, object>? payload) in Received)
        {
            if (got == e && payload != null)
            {
                values.Add(payload[key]);
            }
        }
        return values;
    }

    public void Dispose()
    {
        foreach ((GameEvent e, Action<Dictionary<string, object>?> handler) in subscriptions)
        {
            MiniBus.UnsubscribeFromEvent(e, handler);
        }
    }
}
