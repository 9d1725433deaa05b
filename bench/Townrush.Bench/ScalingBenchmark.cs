using System;
using System.Globalization;
using Townrush.Engine.Physics;

namespace Townrush.Bench;

/// <summary>
/// `scaling`: the physics step and the whole session step at 2,500, 5,000 and 10,000 units in one process, each on
/// the default workers and on one thread, with each size's time as a ratio of the smallest's; and each system's
/// share, so a system that grows faster than the units shows. The session's bytes per step are the session
/// benchmark's, split the same way: all of them, the physics library's and our own. Options: --steps N (measured
/// steps per run, default 500), --warmup N (default 300, as the session benchmark's: a shorter one counts caches
/// still filling).
/// </summary>
public static class ScalingBenchmark
{
    private static readonly int[] SIZES = { 2500, 5000, 10000 };

    public static int Run(string[] args)
    {
        int steps = 500;
        int warmup = 300;
        for (int i = 0; i < args.Length; i++)
        {
            if (i + 1 >= args.Length || !int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int value) || value < 1)
            {
                Console.Error.WriteLine($"scaling: option {args[i]} needs a positive whole number");
                return 2;
            }
            switch (args[i++])
            {
                case "--steps": steps = value; break;
                case "--warmup": warmup = value; break;
                default:
                    Console.Error.WriteLine($"scaling: unknown option {args[i - 1]}; options: --steps N --warmup N");
                    return 2;
            }
        }
        int threads = PhysicsWorld.DefaultThreadCount;
        BenchReport report = new("scaling");
        report.Add("threads", threads).Add("steps", steps);
        double[] physics = new double[SIZES.Length];
        double[] physicsOne = new double[SIZES.Length];
        double[] physicsP95 = new double[SIZES.Length];
        SessionBenchmark.Result[] sessions = new SessionBenchmark.Result[SIZES.Length];
        SessionBenchmark.Result[] sessionsOne = new SessionBenchmark.Result[SIZES.Length];
        for (int s = 0; s < SIZES.Length; s++)
        {
            int units = SIZES[s];
            Console.Error.WriteLine($"scaling: physics at {units} units");
            PhysicsBenchmark.Measurement all = PhysicsBenchmark.Measure(units, threads, warmup, steps);
            PhysicsBenchmark.Measurement one = PhysicsBenchmark.Measure(units, 1, warmup, steps);
            physics[s] = Percentile(all, 0.5);
            physicsP95[s] = Percentile(all, 0.95);
            physicsOne[s] = Percentile(one, 0.5);
            // The session's crowds hold nine tenths of the units, its free units the rest, as in the physics scene.
            int crowdUnits = units * 9 / 10;
            Console.Error.WriteLine($"scaling: session at {crowdUnits} crowd units");
            sessions[s] = SessionBenchmark.Measure(crowdUnits, steps, warmup, 8, null, false, out _);
            sessionsOne[s] = SessionBenchmark.Measure(crowdUnits, steps, warmup, 8, 1, false, out _);
        }
        for (int s = 0; s < SIZES.Length; s++)
        {
            string at = SIZES[s].ToString(CultureInfo.InvariantCulture);
            report.Add("physicsMs" + at, Round(physics[s]))
                .Add("physicsP95Ms" + at, Round(physicsP95[s]))
                .Add("physicsOneThreadMs" + at, Round(physicsOne[s]))
                .Add("sessionUnits" + at, sessions[s].Units)
                .Add("sessionMs" + at, Round(sessions[s].MedianMs))
                .Add("sessionOneThreadMs" + at, Round(sessionsOne[s].MedianMs))
                .Add("systemsMs" + at, Round(sessions[s].SystemsMs))
                .Add("sessionBytesPerStep" + at, sessions[s].BytesPerStep)
                .Add("sessionLibraryBytesPerStep" + at, sessions[s].LibraryBytesPerStep)
                .Add("sessionOwnBytesPerStep" + at, sessions[s].OwnBytesPerStep);
            if (s > 0)
            {
                report.Add("physicsRatio" + at, Round(physics[s] / physics[0]))
                    .Add("physicsOneThreadRatio" + at, Round(physicsOne[s] / physicsOne[0]))
                    .Add("sessionRatio" + at, Round(sessions[s].MedianMs / sessions[0].MedianMs))
                    .Add("sessionOneThreadRatio" + at, Round(sessionsOne[s].MedianMs / sessionsOne[0].MedianMs))
                    .Add("systemsRatio" + at, Round(sessions[s].SystemsMs / sessions[0].SystemsMs));
            }
        }
        // Each system's growth from the smallest to the largest size; the unit count grows four times.
        SessionBenchmark.Result small = sessions[0];
        SessionBenchmark.Result large = sessions[^1];
        report.Add("unitRatio", Round((double)large.Units / small.Units));
        for (int i = 0; i < small.SystemNames.Length; i++)
        {
            double before = small.SystemMs[i];
            report.Add(small.SystemNames[i] + "Ratio", before > 0 ? Round(large.SystemMs[i] / before) : 0.0);
        }
        report.Print();
        return 0;
    }

    private static double Percentile(PhysicsBenchmark.Measurement m, double p)
    {
        double[] sorted = m.samplesMs.ToArray();
        Array.Sort(sorted);
        return BenchReport.Percentile(sorted, p);
    }

    private static double Round(double value) => Math.Round(value, 3);
}
