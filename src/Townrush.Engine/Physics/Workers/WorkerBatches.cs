using System;
using JitterPool = Jitter2.Parallelization.ThreadPool;

namespace Townrush.Engine.Physics;

/// <summary>Shares a step's work out among the library's workers in contiguous batches, for the engine's own stages.</summary>
internal static class WorkerBatches
{
    public const int MAX = 64;

    /// <summary>Items [Start, End) of batch number Index.</summary>
    public readonly record struct Range(int Start, int End, int Index);

    /// <summary>One batch per thread, up to <see cref="MAX"/>; one alone when there are too few items to be worth sharing.</summary>
    public static int Count(int threads, int items, int minPerThread) =>
        threads <= 1 || items < minPerThread * threads ? 1 : Math.Min(threads, MAX);

    /// <summary>Runs <paramref name="work"/> over [0, <paramref name="items"/>) in <paramref name="batches"/> batches; returns when all are done.</summary>
    public static void Run(Action<Range> work, int items, int batches)
    {
        if (batches <= 1)
        {
            work(new Range(0, items, 0));
            return;
        }
        JitterPool pool = JitterPool.Instance;
        for (int b = 0; b < batches; b++)
        {
            pool.AddTask(work, new Range(items * b / batches, items * (b + 1) / batches, b));
        }
        pool.Execute();
    }
}
