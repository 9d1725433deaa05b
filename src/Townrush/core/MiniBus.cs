using System;
using System.Collections.Generic;

namespace Townrush.Core;

/// <summary>
/// Synchronous publish and subscribe by <see cref="GameEvent"/>. A publish delivers to a copy of the
/// subscriber list taken when it starts, so (un)subscriptions made during it count from the next publish.
/// Subscribers are matched by receiver and method, so a freshly made delegate for the same method removes one.
/// A payload is the publisher's again once the publish returns (it may reuse it): a subscriber that keeps one copies it.
/// </summary>
public static class MiniBus
{
    // Subscribers by the event's number: a table keyed by an enum of ours is code compiled at start, an array is not.
    private static List<Action<Dictionary<string, object>?>>?[] gameEvents = new List<Action<Dictionary<string, object>?>>?[8];

    // One copy buffer per nesting depth of publishes, reused, so a publish allocates nothing once warm.
    private static readonly List<List<Action<Dictionary<string, object>?>>> copies = new();
    private static int depth;

    public static void SubscribeToEvent(GameEvent e, Action<Dictionary<string, object>?> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        ArgumentOutOfRangeException.ThrowIfNegative((int)e, nameof(e));
        if ((int)e >= gameEvents.Length)
        {
            Array.Resize(ref gameEvents, (int)e + 1);
        }
        List<Action<Dictionary<string, object>?>> list = gameEvents[(int)e] ??= new List<Action<Dictionary<string, object>?>>();
        list.Add(action);
    }

    public static void UnsubscribeFromEvent(GameEvent e, Action<Dictionary<string, object>?> action)
    {
        Subscribers(e)?.Remove(action);
    }

    public static void PublishGameEvent(GameEvent e, Dictionary<string, object>? data)
    {
        List<Action<Dictionary<string, object>?>>? list = Subscribers(e);
        if (list == null || list.Count == 0)
        {
            return;
        }
        if (depth == copies.Count)
        {
            copies.Add(new List<Action<Dictionary<string, object>?>>());
        }
        List<Action<Dictionary<string, object>?>> copy = copies[depth];
        copy.AddRange(list);
        depth++;
        try
        {
            for (int i = 0; i < copy.Count; i++)
            {
                copy[i](data);
            }
        }
        finally
        {
            depth--;
            copy.Clear();
        }
    }

    /// <summary>The number of subscriptions of <paramref name="e"/> (a callback subscribed twice counts twice).</summary>
    public static int SubscriberCount(GameEvent e) => Subscribers(e)?.Count ?? 0;

    /// <summary>Drops every subscription (a harness that starts the game more than once in one process).</summary>
    public static void Clear() => Array.Clear(gameEvents);

    private static List<Action<Dictionary<string, object>?>>? Subscribers(GameEvent e) => (uint)e < (uint)gameEvents.Length ? gameEvents[(int)e] : null;
}
