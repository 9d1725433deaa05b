using System;
using System.Net.Http;
using System.Threading;
using System.Threading.Tasks;

namespace Townrush.Data;

/// <summary>GET requests over <see cref="HttpClient"/>; the reply is awaited off the main thread and polled from it.</summary>
public sealed class HttpClientGet : IHttpGet
{
    // One client for the whole run: sockets are pooled by the client.
    private static readonly HttpClient client = new() { Timeout = TimeSpan.FromSeconds(10) };

    public IHttpRequest Send(string url)
    {
        return new Request(url);
    }

    private sealed class Request : IHttpRequest
    {
        private readonly CancellationTokenSource cancel = new();
        private readonly Task<string> task;

        public Request(string url)
        {
            task = client.GetStringAsync(url, cancel.Token);
        }

        public bool IsDone => task.IsCompleted;

        public string? Error
        {
            get
            {
                if (task.IsFaulted)
                {
                    Exception error = task.Exception!.GetBaseException();
                    return error.Message;
                }
                return task.IsCanceled ? "the request was cancelled or timed out" : null;
            }
        }

        public string Text => task.IsCompletedSuccessfully ? task.Result : string.Empty;

        public void Dispose()
        {
            cancel.Cancel();
            cancel.Dispose();
        }
    }
}
