using System;
using System.Collections.Generic;
using System.Globalization;
using Townrush.Engine.Physics;

namespace Townrush.Bench;

/// <summary>
/// `workers`: the physics scene's step on 1, 2, 4 and 8 workers and on one per core, in one process, with the
/// median and the 95th percentile of each, so the default worker count can be picked from figures taken on the
/// machine as it is (busy or not). Options: --units N (default 2,500), --steps N (default 1000), --warmup N
/// (default 500), --rounds N (the counts are measured round after round, default 2, so a burst of load elsewhere
/// does not fall on one count alone; each count's samples are pooled).
/// </summary>
public static class WorkersBenchmark
{
    public static int Run(string[] args)
    {
        int units = PhysicsBenchmark.DEFAULT_UNITS;
        int steps = 1000;
        int warmup = 500;
        int rounds = 2;
        for (int i = 0; i < args.Length; i++)
        {
            if (i + 1 >= args.Length || !int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int value) || value < 1)
            {
                Console.Error.WriteLine($"workers: option {args[i]} needs a positive whole number");
                return 2;
            }
            switch (args[i++])
            {
                case "--units": units = Math.Max(100, value); break;
                case "--steps": steps = value; break;
                case "--warmup": warmup = value; break;
                case "--rounds": rounds = value; break;
                default:
                    Console.Error.WriteLine($"workers: unknown option {args[i - 1]}; options: --units N --steps N --warmup N --rounds N");
                    return 2;
            }
        }
        int cores = Math.Max(1, Environment.ProcessorCount);
        List<int> counts = new() { 1 };
        for (int n = 2; n < cores && n <= 8; n *= 2)
        {
            counts.Add(n);
        }
        if (cores > 1)
        {
            counts.Add(cores);
        }
        List<double>[] samples = new List<double>[counts.Count];
        for (int c = 0; c < counts.Count; c++)
        {
            samples[c] = new List<double>(steps * rounds);
        }
        for (int r = 0; r < rounds; r++)
        {
            for (int c = 0; c < counts.Count; c++)
            {
                PhysicsBenchmark.Measurement m = PhysicsBenchmark.Measure(units, counts[c], warmup, steps);
                samples[c].AddRange(m.samplesMs);
                Console.Error.WriteLine($"workers: round {r + 1}, {counts[c]} workers: median {Percentile(m.samplesMs, 0.5):F3} ms, p95 {Percentile(m.samplesMs, 0.95):F3} ms");
            }
        }
        BenchReport report = new("workers");
        report.Add("units", units).Add("steps", steps * rounds).Add("cores", cores).Add("defaultThreads", PhysicsWorld.DefaultThreadCount);
        for (int c = 0; c < counts.Count; c++)
        {
            string at = counts[c] == cores ? "All" : counts[c].ToString(CultureInfo.InvariantCulture);
            double median = Percentile(samples[c], 0.5);
            double p95 = Percentile(samples[c], 0.95);
            report.Add("medianMs" + at, Math.Round(median, 4))
                .Add("p95Ms" + at, Math.Round(p95, 4))
                .Add("p95OverMedian" + at, Math.Round(p95 / median, 2));
        }
        report.Print();
        return 0;
    }

    private static double Percentile(List<double> samples, double p)
    {
        double[] sorted = samples.ToArray();
        Array.Sort(sorted);
        return BenchReport.Percentile(sorted, p);
    }
}
