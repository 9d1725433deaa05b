using System;

namespace Townrush.Replay;

/// <summary>A recording as read from its file: the header and the events in order.</summary>
public sealed class Replay
{
    public Replay(string path, ReplayHeader header, ReplayEvent[] events)
    {
        Path = path;
        Header = header;
        Events = events;
    }

    public string Path { get; }

    public ReplayHeader Header { get; }

    public ReplayEvent[] Events { get; }

    public ReadOnlySpan<ReplayEvent> EventSpan => Events;
}
