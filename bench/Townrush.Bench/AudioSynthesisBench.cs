/*
 * Runs every factory method in one table on the calling thread and prints a single JSON line of
 * timings, sample total and allocated bytes. The first pass is timed alone, three more go untimed,
 * and then the requested runs are timed one by one. That order matters: any earlier pass would
 * take the cold cost out of the first figure.
 */
using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using Townrush.Engine.Audio;
using Townrush.Feedback;

namespace Townrush.Bench;

/// <summary>Time to make every sound of the game in code, cold (as at start-up) and warm.</summary>
public static class AudioSynthesisBench
{
    private static readonly Func<AudioClip>[] makers =
    {
        AudioClipFactory.ButtonPress,
        AudioClipFactory.Coin,
        AudioClipFactory.Capture,
        AudioClipFactory.WinJingle,
        AudioClipFactory.LoseJingle,
        AudioClipFactory.MenuMusic,
        AudioClipFactory.PlayMusic,
    };

    public static int Run(string[] args)
    {
        // A missing, non-numeric, zero or negative argument falls back to 20, so the division by
        // runs and the median index below always have at least one run.
        int runs = args.Length > 0 && int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : 20;
        long samples = 0;
        Stopwatch watch = Stopwatch.StartNew();
        samples = MakeAll();
        double firstMs = watch.Elapsed.TotalMilliseconds;
        for (int i = 0; i < 3; i++)
        {
            MakeAll();
        }
        List<double> times = new();
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < runs; i++)
        {
            watch.Restart();
            MakeAll();
            times.Add(watch.Elapsed.TotalMilliseconds);
        }
        long bytesPerRun = (GC.GetAllocatedBytesForCurrentThread() - bytesBefore) / runs;
        times.Sort();
        double median = times[times.Count / 2];
        // Nearest-rank percentile on the sorted times: 20 runs give ceil(19) - 1 = index 18, the
        // second slowest. The median above takes index 10, the upper of the two middle values.
        double p95 = times[Math.Min(times.Count - 1, (int)Math.Ceiling(times.Count * 0.95) - 1)];
        double peakMB = Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{{\"benchmark\":\"audio-synthesis\",\"medianMs\":{median:F2},\"p95Ms\":{p95:F2},\"firstRunMs\":{firstMs:F2},\"runs\":{runs},\"clips\":{makers.Length},\"samples\":{samples},\"bytesPerRun\":{bytesPerRun},\"peakMB\":{peakMB:F1}}}"));
        return 0;
    }

    private static long MakeAll()
    {
        long samples = 0;
        for (int i = 0; i < makers.Length; i++)
        {
            samples += makers[i]().SampleCount;
        }
        return samples;
    }
}
