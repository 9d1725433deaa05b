/*
 * Measures the cost of a frame when each callback does almost nothing, so the loop's own dispatch
 * dominates. It opens a headless application, registers the listeners and builds the component
 * objects, then runs warm-up frames before the timed ones. All frames run on the calling thread
 * with the same fixed frame time. Results go to standard output as one JSON line, progress to
 * standard error.
 */
using System;
using System.Collections.Generic;
using System.Diagnostics;
using Townrush.Core;
using Townrush.Engine.Loop;
using Townrush.Engine.Platform;
using Townrush.Engine.Scene;

namespace Townrush.Bench;

/// <summary>An idle application: 10,000 update listeners on the frame-loop service and 2,000 live components, 1,000 frames.</summary>
public static class LoopBenchmark
{
    private const int LISTENERS = 10_000;
    private const int COMPONENTS = 2_000;
    private const int WARMUP_FRAMES = 200;
    private const int FRAMES = 1_000;

    private sealed class Listener
    {
        public int calls;

        public void OnUpdate() => calls++;
    }

    /// <summary>
    /// Overrides both the per-frame and the fixed-step callback, so the components load both paths;
    /// each does one small addition to a field.
    /// </summary>
    private sealed class Spinner : Component
    {
        private float angle;

        protected internal override void Update()
        {
            angle += Time.DeltaTime;
        }

        protected internal override void FixedUpdate()
        {
            angle -= Time.FixedDeltaTime * 0.5f;
        }
    }

    public static int Run(string[] args)
    {
        Application app = new(new HeadlessHost());
        app.Open();
        Mono mono = new();
        mono.OnInit();
        List<Listener> listeners = new(LISTENERS);
        for (int i = 0; i < LISTENERS; i++)
        {
            Listener listener = new();
            listeners.Add(listener);
            mono.AddUpdateListener(listener.OnUpdate);
        }
        GameObject root = new("Components");
        for (int i = 0; i < COMPONENTS; i++)
        {
            GameObject go = new("c" + i);
            go.Transform.SetParent(root.Transform);
            go.AddComponent<Spinner>();
        }

        Console.Error.WriteLine($"loop: warming up {WARMUP_FRAMES} frames");
        // Lets first-call compilation and initial allocations happen before the byte counter and
        // the stopwatch start.
        for (int i = 0; i < WARMUP_FRAMES; i++)
        {
            app.RunFrame(HeadlessHost.FRAME_TIME);
        }

        // Sized for all frames up front, so adding a sample never grows the list inside the window
        // where bytes are counted.
        List<double> samples = new(FRAMES);
        Stopwatch watch = new();
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < FRAMES; i++)
        {
            watch.Restart();
            app.RunFrame(HeadlessHost.FRAME_TIME);
            watch.Stop();
            samples.Add(watch.Elapsed.TotalMilliseconds);
        }
        // Read before the shutdown, so teardown does not count; the figure covers allocations of
        // this thread only.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        app.Shutdown();

        new BenchReport("loop")
            .AddTimes(samples)
            .Add("bytesPerFrame", Math.Round((double)bytes / FRAMES, 2))
            .Add("frames", FRAMES)
            .Add("listeners", LISTENERS)
            .Add("components", COMPONENTS)
            .Print();
        return 0;
    }
}
