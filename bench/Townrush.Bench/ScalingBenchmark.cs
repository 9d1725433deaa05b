using System;
using System.Globalization;
using Townrush.Engine.Physics;

namespace Townrush.Bench;

/// <summary>
/// `scaling`: the physics step and the whole session step at 2,500, 5,000 and 10,000 units in one process, each on
/// the default workers and on one thread, with each size's time as a ratio of the smallest's; and each system's
/// share, so a system that grows faster than the units shows (the work a step does before the systems counts as
/// two more, fitUserBoxes and keepUnitsInside, and is in the session's step time). The session's bytes per step are the session
/// benchmark's, split the same way: all of them, the physics library's and our own. The kills, creations and moves a
/// step at each size come with each of those systems' time per unit touched and its growth
/// (destroyUnitSystemPerKillRatio, createUnitControllerPerUnitRatio, moveUnitControllerPerUnitRatio): bigger fronts
/// kill more a step, and this tells a system given more units from one that costs more per unit. Options: --steps N (measured
/// steps per run, default 500), --warmup N (default 300, as the session benchmark's: a shorter one counts caches
/// still filling), --rounds N (default 1: each round measures every size, the figures are the medians over rounds).
/// <para>
/// Every size is measured in the same state: a priming run at the smallest size first compiles the hot code to its
/// last tier (the first session in a process went on compiling over a thousand methods for more than a thousand
/// steps, inside the smallest size's measurement), each run starts on a collected, compacted heap, and rounds after
/// the first take the sizes in the opposite order, so that a machine getting busier or quieter does not favour one
/// size. methodsCompiledMax and gen2Collections count what the runtime did inside the measured steps.
/// </para>
/// </summary>
public static class ScalingBenchmark
{
    private static readonly int[] SIZES = { 2500, 5000, 10000 };

    // Enough for the compiler to reach its last tier on every path of a step, at the smallest size.
    private const int PRIMING_STEPS = 1500;

    private sealed class Round
    {
        public readonly double[] physics = new double[SIZES.Length];
        public readonly double[] physicsOne = new double[SIZES.Length];
        public readonly double[] physicsP95 = new double[SIZES.Length];
        public readonly double[] physicsOneP95 = new double[SIZES.Length];
        public readonly double[] physicsOneCpu = new double[SIZES.Length];
        public readonly SessionBenchmark.Result[] sessions = new SessionBenchmark.Result[SIZES.Length];
        public readonly SessionBenchmark.Result[] sessionsOne = new SessionBenchmark.Result[SIZES.Length];
    }

    public static int Run(string[] args)
    {
        int steps = 500;
        int warmup = 300;
        int rounds = 1;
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
                case "--rounds": rounds = value; break;
                default:
                    Console.Error.WriteLine($"scaling: unknown option {args[i - 1]}; options: --steps N --warmup N --rounds N");
                    return 2;
            }
        }
        int threads = PhysicsWorld.DefaultThreadCount;
        BenchReport report = new("scaling");
        report.Add("threads", threads).Add("steps", steps).Add("rounds", rounds);

        Console.Error.WriteLine($"scaling: priming at {SIZES[0]} units, not measured");
        PhysicsBenchmark.Measure(SIZES[0], threads, PRIMING_STEPS, 100);
        PhysicsBenchmark.Measure(SIZES[0], 1, PRIMING_STEPS, 100);
        SessionBenchmark.Measure(SIZES[0] * 9 / 10, 100, PRIMING_STEPS, 8, null, false, out _);
        SessionBenchmark.Measure(SIZES[0] * 9 / 10, 100, PRIMING_STEPS, 8, 1, false, out _);

        Round[] all = new Round[rounds];
        long methodsMax = 0;
        int gen2 = 0;
        for (int r = 0; r < rounds; r++)
        {
            Round round = all[r] = new Round();
            for (int k = 0; k < SIZES.Length; k++)
            {
                int s = r % 2 == 0 ? k : SIZES.Length - 1 - k;
                int units = SIZES[s];
                Console.Error.WriteLine($"scaling: round {r + 1}, physics at {units} units");
                PhysicsBenchmark.Measurement many = PhysicsBenchmark.Measure(units, threads, warmup, steps);
                PhysicsBenchmark.Measurement one = PhysicsBenchmark.Measure(units, 1, warmup, steps);
                round.physics[s] = Percentile(many, 0.5);
                round.physicsP95[s] = Percentile(many, 0.95);
                round.physicsOne[s] = Percentile(one, 0.5);
                round.physicsOneP95[s] = Percentile(one, 0.95);
                round.physicsOneCpu[s] = Median(one.cpuSamplesMs);
                // The session's crowds hold nine tenths of the units, its free units the rest, as in the physics scene.
                int crowdUnits = units * 9 / 10;
                Console.Error.WriteLine($"scaling: round {r + 1}, session at {crowdUnits} crowd units");
                round.sessions[s] = SessionBenchmark.Measure(crowdUnits, steps, warmup, 8, null, false, out _);
                round.sessionsOne[s] = SessionBenchmark.Measure(crowdUnits, steps, warmup, 8, 1, false, out _);
                methodsMax = Math.Max(methodsMax, Math.Max(Math.Max(many.methodsCompiled, one.methodsCompiled),
                    Math.Max(round.sessions[s].MethodsCompiled, round.sessionsOne[s].MethodsCompiled)));
                gen2 += many.gen2Collections + one.gen2Collections + round.sessions[s].Gen2Collections + round.sessionsOne[s].Gen2Collections;
            }
        }

        double[] physics = new double[SIZES.Length];
        double[] physicsOne = new double[SIZES.Length];
        double[] session = new double[SIZES.Length];
        double[] sessionOne = new double[SIZES.Length];
        double[] systems = new double[SIZES.Length];
        double[] physicsOneCpu = new double[SIZES.Length];
        double[] frameOneCpu = new double[SIZES.Length];
        for (int s = 0; s < SIZES.Length; s++)
        {
            int at = s;
            physics[s] = MedianOf(all, r => r.physics[at]);
            physicsOne[s] = MedianOf(all, r => r.physicsOne[at]);
            session[s] = MedianOf(all, r => r.sessions[at].MedianMs);
            sessionOne[s] = MedianOf(all, r => r.sessionsOne[at].MedianMs);
            systems[s] = MedianOf(all, r => r.sessions[at].SystemsMs);
            physicsOneCpu[s] = MedianOf(all, r => r.physicsOneCpu[at]);
            frameOneCpu[s] = MedianOf(all, r => r.sessionsOne[at].FrameCpuMs);
        }
        for (int s = 0; s < SIZES.Length; s++)
        {
            int at = s;
            string size = SIZES[s].ToString(CultureInfo.InvariantCulture);
            SessionBenchmark.Result first = all[0].sessions[s];
            report.Add("physicsMs" + size, Round3(physics[s]))
                .Add("physicsP95Ms" + size, Round3(MedianOf(all, r => r.physicsP95[at])))
                .Add("physicsOneThreadMs" + size, Round3(physicsOne[s]))
                .Add("physicsOneThreadP95Ms" + size, Round3(MedianOf(all, r => r.physicsOneP95[at])))
                .Add("sessionUnits" + size, first.Units)
                .Add("sessionMs" + size, Round3(session[s]))
                .Add("sessionOneThreadMs" + size, Round3(sessionOne[s]))
                .Add("systemsMs" + size, Round3(systems[s]))
                .Add("physicsOneThreadCpuMs" + size, Round3(physicsOneCpu[s]))
                .Add("frameOneThreadCpuMs" + size, Round3(frameOneCpu[s]))
                .Add("sessionBytesPerStep" + size, MaxOf(all, r => r.sessions[at].BytesPerStep))
                .Add("sessionLibraryBytesPerStep" + size, MaxOf(all, r => r.sessions[at].LibraryBytesPerStep))
                .Add("sessionOwnBytesPerStep" + size, MaxOf(all, r => r.sessions[at].OwnBytesPerStep));
            if (s > 0)
            {
                report.Add("physicsRatio" + size, Round3(physics[s] / physics[0]))
                    .Add("physicsOneThreadRatio" + size, Round3(physicsOne[s] / physicsOne[0]))
                    .Add("sessionRatio" + size, Round3(session[s] / session[0]))
                    .Add("sessionOneThreadRatio" + size, Round3(sessionOne[s] / sessionOne[0]))
                    .Add("systemsRatio" + size, Round3(systems[s] / systems[0]))
                    .Add("physicsOneThreadCpuRatio" + size, physicsOneCpu[0] > 0 ? Round3(physicsOneCpu[s] / physicsOneCpu[0]) : 0.0)
                    .Add("frameOneThreadCpuRatio" + size, frameOneCpu[0] > 0 ? Round3(frameOneCpu[s] / frameOneCpu[0]) : 0.0);
            }
        }
        // Each system's growth from the smallest to the largest size; the unit count grows four times.
        SessionBenchmark.Result small = all[0].sessions[0];
        SessionBenchmark.Result large = all[0].sessions[^1];
        report.Add("unitRatio", Round3((double)large.Units / small.Units));
        for (int i = 0; i < small.SystemNames.Length; i++)
        {
            int system = i;
            double before = MedianOf(all, r => r.sessions[0].SystemMs[system]);
            double after = MedianOf(all, r => r.sessions[^1].SystemMs[system]);
            report.Add(small.SystemNames[i] + "Ratio", before > 0 ? Round3(after / before) : 0.0);
        }
        // The same on one thread, where the systems' shared-out work runs on the stepping thread too.
        for (int i = 0; i < small.SystemNames.Length; i++)
        {
            int system = i;
            double before = MedianOf(all, r => r.sessionsOne[0].SystemMs[system]);
            double after = MedianOf(all, r => r.sessionsOne[^1].SystemMs[system]);
            report.Add(small.SystemNames[i] + "OneThreadRatio", before > 0 ? Round3(after / before) : 0.0);
        }
        // What the three systems that touch units one by one did a step at each size, and their cost per unit touched:
        // when the kills or creations a step grow faster than the units, the cost per unit is the fair growth.
        for (int s = 0; s < SIZES.Length; s++)
        {
            int at = s;
            string size = SIZES[s].ToString(CultureInfo.InvariantCulture);
            report.Add("destroyedPerStep" + size, Round3(MedianOf(all, r => r.sessions[at].Destroyed.PerStep)))
                .Add("destroyUsPerUnit" + size, Round3(MedianOf(all, r => r.sessions[at].Destroyed.MicrosecondsPerUnit)))
                .Add("createdPerStep" + size, Round3(MedianOf(all, r => r.sessions[at].Created.PerStep)))
                .Add("createUsPerUnit" + size, Round3(MedianOf(all, r => r.sessions[at].Created.MicrosecondsPerUnit)))
                .Add("movedPerStep" + size, Round3(MedianOf(all, r => r.sessions[at].Moved.PerStep)))
                .Add("moveUsPerUnit" + size, Round3(MedianOf(all, r => r.sessions[at].Moved.MicrosecondsPerUnit)));
        }
        report.Add("destroyUnitSystemPerKillRatio", PerUnitRatio(all, r => r.sessions, w => w.Destroyed))
            .Add("createUnitControllerPerUnitRatio", PerUnitRatio(all, r => r.sessions, w => w.Created))
            .Add("moveUnitControllerPerUnitRatio", PerUnitRatio(all, r => r.sessions, w => w.Moved))
            .Add("destroyUnitSystemPerKillOneThreadRatio", PerUnitRatio(all, r => r.sessionsOne, w => w.Destroyed))
            .Add("createUnitControllerPerUnitOneThreadRatio", PerUnitRatio(all, r => r.sessionsOne, w => w.Created))
            .Add("moveUnitControllerPerUnitOneThreadRatio", PerUnitRatio(all, r => r.sessionsOne, w => w.Moved));
        report.Add("methodsCompiledMax", methodsMax).Add("gen2Collections", gen2);
        report.Print();
        return 0;
    }

    private static double MedianOf(Round[] rounds, Func<Round, double> figure)
    {
        double[] values = new double[rounds.Length];
        for (int r = 0; r < rounds.Length; r++)
        {
            values[r] = figure(rounds[r]);
        }
        Array.Sort(values);
        return BenchReport.Percentile(values, 0.5);
    }

    // The largest size's cost per unit touched by the smallest's, each the median over rounds.
    private static double PerUnitRatio(Round[] rounds, Func<Round, SessionBenchmark.Result[]> runs, Func<SessionBenchmark.Result, SessionBenchmark.UnitWork> work)
    {
        double before = MedianOf(rounds, r => work(runs(r)[0]).MicrosecondsPerUnit);
        double after = MedianOf(rounds, r => work(runs(r)[^1]).MicrosecondsPerUnit);
        return before > 0 ? Round3(after / before) : 0.0;
    }

    private static long MaxOf(Round[] rounds, Func<Round, long> figure)
    {
        long most = long.MinValue;
        for (int r = 0; r < rounds.Length; r++)
        {
            most = Math.Max(most, figure(rounds[r]));
        }
        return most;
    }

    private static double Median(System.Collections.Generic.List<double> samples)
    {
        double[] sorted = samples.ToArray();
        Array.Sort(sorted);
        return BenchReport.Percentile(sorted, 0.5);
    }

    private static double Percentile(PhysicsBenchmark.Measurement m, double p)
    {
        double[] sorted = m.samplesMs.ToArray();
        Array.Sort(sorted);
        return BenchReport.Percentile(sorted, p);
    }

    private static double Round3(double value) => Math.Round(value, 3);
}
