using System;

namespace Townrush.Data;

/// <summary>A GET request in flight, polled from the main thread. Disposing it releases the request.</summary>
public interface IHttpRequest : IDisposable
{
    bool IsDone { get; }

    /// <summary>Why the request failed; null while it runs and when it succeeded.</summary>
    string? Error { get; }

    /// <summary>The reply body once done without error; empty otherwise.</summary>
    string Text { get; }
}
