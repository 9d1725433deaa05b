using System;

namespace Townrush.Engine.Physics;

/// <summary>
/// Batches of one method, <c>(start, end)</c>: made once, it lets a system share a loop out among the workers
/// without a class of its own, and without a new delegate at every call.
/// </summary>
internal sealed class BatchWork : IBatchWork
{
    private readonly Action<int, int> run;

    public BatchWork(Action<int, int> run)
    {
        ArgumentNullException.ThrowIfNull(run);
        this.run = run;
    }

    public void Run(int start, int end) => run(start, end);
}
