using System;
using JitterPool = Jitter2.Parallelization.ThreadPool;
using JitterWorld = Jitter2.World;

namespace Townrush.Engine.Physics;

/// <summary>
/// The physics workers of one world: how many threads it uses, when they are awake, and the one way to share a
/// range of work out among them. The library's thread pool is one for the whole process, so its size is set, and
/// work handed to it, under one lock that every world shares.
/// </summary>
internal sealed class WorkerPool
{
    /// <summary>The most batches one run hands out.</summary>
    public const int MAX_BATCHES = 64;

    private static readonly object gate = new();

    private int threadCount;

    public WorkerPool(int threadCount)
    {
        ThreadCount = threadCount;
    }

    /// <summary>Threads of a run or a step, the calling one included; 1 runs everything on the calling thread.</summary>
    public int ThreadCount
    {
        get => threadCount;
        set
        {
            if (value < 1)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A physics step needs at least one thread.");
            }
            threadCount = value;
        }
    }

    /// <summary>
    /// How many batches a run over <paramref name="items"/> hands out: none smaller than <paramref name="minPerBatch"/>,
    /// <paramref name="batchesPerThread"/> for each thread at the most; 1 when it is not worth sharing.
    /// </summary>
    public int BatchCount(int items, int minPerBatch, int batchesPerThread = 1)
    {
        int batches = Math.Min(threadCount * Math.Max(batchesPerThread, 1), items / Math.Max(minPerBatch, 1));
        return Math.Clamp(batches, 1, MAX_BATCHES);
    }

    /// <summary>
    /// Runs <paramref name="work"/> over [0, <paramref name="items"/>) in <paramref name="batches"/> contiguous
    /// batches (see <see cref="BatchCount"/>) and returns when all are done; one batch runs on the calling thread. An
    /// exception a batch throws is thrown here, after the others have finished. Workers that were asleep go back to
    /// sleep afterwards: they would otherwise poll for work until the next step ends.
    /// </summary>
    public void Run(Action<WorkerRange> work, int items, int batches)
    {
        if (batches <= 1)
        {
            if (items > 0)
            {
                work(new WorkerRange(0, items, 0));
            }
            return;
        }
        lock (gate)
        {
            JitterPool pool = Prepare();
            bool asleep = pool.IsPaused;
            for (int b = 0; b < batches; b++)
            {
                pool.AddTask(work, new WorkerRange((int)((long)items * b / batches), (int)((long)items * (b + 1) / batches), b));
            }
            try
            {
                pool.Execute();
            }
            finally
            {
                if (asleep)
                {
                    pool.PauseWorkers();
                }
            }
        }
    }

    /// <summary>One step of the library's world on these threads; the world's own stages share their work out by <see cref="Run"/>.</summary>
    public void Step(JitterWorld world, float dt)
    {
        lock (gate)
        {
            bool parallel = threadCount > 1;
            if (parallel)
            {
                Prepare();
            }
            world.Step(dt, parallel);
        }
    }

    /// <summary>
    /// Wakes the workers ahead of work shared out soon (a run, then the step), so that it does not wait for them:
    /// waking a dozen sleeping threads took longer than the work. They go back to sleep at the end of the next step.
    /// </summary>
    public void Wake()
    {
        if (threadCount > 1)
        {
            lock (gate)
            {
                JitterPool.Instance.ResumeWorkers();
            }
        }
    }

    /// <summary>Lets the workers sleep again after <see cref="Wake"/> when no step follows soon.</summary>
    public void Rest()
    {
        if (threadCount > 1)
        {
            lock (gate)
            {
                JitterPool.Instance.PauseWorkers();
            }
        }
    }

    private JitterPool Prepare()
    {
        JitterPool pool = JitterPool.Instance;
        if (pool.ThreadCount != threadCount)
        {
            pool.ChangeThreadCount(threadCount);
        }
        return pool;
    }
}
