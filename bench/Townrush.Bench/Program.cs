/*
 * Looks up the benchmark named by the first argument and passes it the remaining arguments; the
 * number it returns becomes the process's exit code.
 */
using System;
using System.Collections.Generic;

namespace Townrush.Bench;

/// <summary>Runs one named benchmark; it prints exactly one JSON line on standard output.</summary>
public static class Program
{
    private static readonly Dictionary<string, Func<string[], int>> benchmarks = new(StringComparer.Ordinal)
    {
        ["audio-synthesis"] = AudioSynthesisBench.Run,
        ["loop"] = LoopBenchmark.Run,
        ["physics"] = PhysicsBenchmark.Run,
        ["render"] = RenderBenchmark.Run,
        ["render-demo"] = RenderBenchmark.Demo,
        ["scaling"] = ScalingBenchmark.Run,
        ["save"] = SaveBenchmark.Run,
        ["session"] = SessionBenchmark.Run,
        ["startup"] = StartupBenchmark.Run,
        ["workers"] = WorkersBenchmark.Run,
    };

    public static int Main(string[] args)
    {
        // The length test comes first so that an empty command line never reads args[0]. Names
        // match by exact case, so "Render" ends here with exit code 2.
        if (args.Length == 0 || !benchmarks.TryGetValue(args[0], out Func<string[], int>? run))
        {
            Console.Error.WriteLine("Usage: Townrush.Bench NAME [options]   NAME: " + string.Join(", ", benchmarks.Keys));
            return 2;
        }
        return run(args[1..]);
    }
}
