using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Numerics;
using Townrush.Engine.Physics;

namespace Townrush.Bench;

/// <summary>
/// 2,500 unit spheres (or --units N, the arena and the crowds' rings growing with them): nine crowds in rings, each running at a point ahead of it as the game's crowds do, heading
/// across the arena so that the crowds cross each other; free units in between, houses, walls, two moving level
/// pieces and one query-only user box per crowd. Times one physics step with its contact
/// delivery, first on the worker threads and then, from the same start, on one thread; both must end in the same
/// state. bytesPerStep counts every thread; bridgeBytesPerStep is what this engine's bridge allocated on the stepping
/// thread, the library's own allocations taken out. Options: --steps N (measured steps, default 1000), --warmup N
/// (default 1000), --threads N, --units N.
/// </summary>
public static class PhysicsBenchmark
{
    public const int DEFAULT_UNITS = 2500;
    private const int CROWDS = 9;
    private const float UNIT_RADIUS = 0.35f;
    private const float STEP = 0.02f;
    private const float SPEED = 12f;
    private const float ARENA_HALF = 60f;

    // --stages: the mean time of each stage of the step on standard error.
    private static bool Stages;

    public static int Run(string[] args)
    {
        int steps = 1000;
        int warmup = 1000;
        int threads = PhysicsWorld.DefaultThreadCount;
        int units = DEFAULT_UNITS;
        for (int i = 0; i < args.Length; i++)
        {
            string option = args[i];
            if (option == "--stages")
            {
                Stages = true;
                continue;
            }
            if (i + 1 >= args.Length || !int.TryParse(args[i + 1], out int value) || value < 1)
            {
                Console.Error.WriteLine($"physics: option {option} needs a positive whole number");
                return 2;
            }
            i++;
            switch (option)
            {
                case "--steps": steps = value; break;
                case "--warmup": warmup = value; break;
                case "--threads": threads = value; break;
                case "--units": units = Math.Max(100, value); break;
                default:
                    Console.Error.WriteLine($"physics: unknown option {option}; options: --steps N --warmup N --threads N --units N --stages");
                    return 2;
            }
        }

        Console.Error.WriteLine($"physics: {units} units, {warmup} warm-up and {steps} measured steps on {threads} threads");
        Measurement parallel = Measure(units, threads, warmup, steps);
        Console.Error.WriteLine($"physics: {threads} threads median {Median(parallel.samplesMs):F3} ms, {parallel.bytesPerStep} bytes/step, {parallel.contacts} contacts; now one thread");
        Measurement single = Measure(units, 1, warmup, steps);
        Console.Error.WriteLine($"physics: one thread median {Median(single.samplesMs):F3} ms");

        new BenchReport("physics")
            .Add("units", units)
            .Add("steps", steps)
            .AddTimes(parallel.samplesMs)
            .Add("threads", threads)
            .AddTimes(single.samplesMs, "singleThread")
            .Add("bytesPerStep", parallel.bytesPerStep)
            .Add("bridgeBytesPerStep", parallel.ownBytesPerStep)
            .Add("contactsPerStep", Math.Round((double)parallel.contacts / steps, 1))
            .Add("overlapMicros", Math.Round(parallel.overlapMicros, 2))
            .Add("sameResultOnOneThread", parallel.hash == single.hash)
            .Print();
        return 0;
    }

    /// <summary>One measurement's samples and counts; the scaling benchmark reads them too.</summary>
    public sealed class Measurement
    {
        public readonly List<double> samplesMs = new();
        /// <summary>The stepping thread's CPU time of each step (see <see cref="ThreadClock"/>).</summary>
        public readonly List<double> cpuSamplesMs = new();
        public long bytesPerStep;
        public long ownBytesPerStep;
        public long contacts;
        public double overlapMicros;
        public ulong hash;
        public long methodsCompiled;
        public int gen2Collections;
    }

    /// <summary>Counts contacts the way the unit view turns them into queue entries: no allocation, no world change.</summary>
    private sealed class ContactCounter : IContactListener
    {
        public long count;

        public void OnContactEnter(PhysicsBody self, PhysicsBody other, bool trigger) => count++;
    }

    /// <summary>Builds the arena for <paramref name="units"/> spheres and times <paramref name="steps"/> steps after a warm-up.</summary>
    public static Measurement Measure(int units, int threads, int warmup, int steps)
    {
        Measurement result = new();
        result.samplesMs.Capacity = steps;
        result.cpuSamplesMs.Capacity = steps;
        MeasuredWindow.SettleHeap();
        using PhysicsWorld world = new(threads);
        Arena arena = new(world, units);
        for (int i = 0; i < warmup; i++)
        {
            arena.Steer();
            world.Step(STEP);
            world.DeliverContacts();
        }

        // Its first read binds the system call, outside the measured steps.
        ThreadClock.NowMs();
        arena.counter.count = 0;
        long bytesBefore = GC.GetTotalAllocatedBytes(precise: true);
        long libraryBefore = world.LibraryAllocatedBytes;
        long ownBytes = 0;
        double[] stageSums = new double[PhysicsWorld.StageNames().Length];
        MeasuredWindow window = MeasuredWindow.Open();
        for (int i = 0; i < steps; i++)
        {
            arena.Steer();
            double cpuStart = ThreadClock.NowMs();
            long start = Stopwatch.GetTimestamp();
            long threadBefore = GC.GetAllocatedBytesForCurrentThread();
            world.Step(STEP);
            world.DeliverContacts();
            ownBytes += GC.GetAllocatedBytesForCurrentThread() - threadBefore;
            result.samplesMs.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            result.cpuSamplesMs.Add(ThreadClock.NowMs() - cpuStart);
            if (Stages)
            {
                world.AddStageTimes(stageSums);
            }
        }
        // The samples list was sized before the loop, so this counts the physics and the steering only.
        result.bytesPerStep = (GC.GetTotalAllocatedBytes(precise: true) - bytesBefore) / steps;
        result.methodsCompiled = window.MethodsCompiled;
        result.gen2Collections = window.Gen2;
        Console.Error.WriteLine($"physics: {units} units on {threads} threads, {steps} steps measured, {window}");
        if (Stages)
        {
            string[] names = PhysicsWorld.StageNames();
            System.Text.StringBuilder line = new($"physics: mean ms per stage on {threads} threads:");
            for (int s = 0; s < names.Length; s++)
            {
                line.Append($" {names[s]}={stageSums[s] / steps:F3}");
            }
            Console.Error.WriteLine(line.ToString());
        }
        result.ownBytesPerStep = (ownBytes - (world.LibraryAllocatedBytes - libraryBefore)) / steps;
        result.contacts = arena.counter.count;
        result.overlapMicros = arena.TimeQueries();
        result.hash = arena.Hash();
        return result;
    }

    private static double Median(List<double> samples)
    {
        double[] sorted = samples.ToArray();
        Array.Sort(sorted);
        return BenchReport.Percentile(sorted, 0.5);
    }

    /// <summary>The scene, built the same way for every measurement.</summary>
    private sealed class Arena
    {
        public readonly ContactCounter counter = new();
        private readonly PhysicsWorld world;
        private readonly List<PhysicsBody> units = new();
        private readonly PhysicsBody[] userBoxes = new PhysicsBody[CROWDS];
        private readonly PhysicsBody[] pieces = new PhysicsBody[2];
        private readonly List<PhysicsBody> found = new(4096);
        private readonly int perCrowd;

        // Lengths grow with the square root of the units, so the arena stays as crowded at every size.
        private readonly float scale;

        // Rings a crowd fills (ring k holds 8k units): 8 for 250.
        private readonly float orbit;
        private int step;

        public Arena(PhysicsWorld world, int unitCount)
        {
            this.world = world;
            // A tenth of the units are free, the rest in nine equal crowds: 250 each at the default size.
            int free = unitCount / 10;
            perCrowd = (unitCount - free) / CROWDS;
            free = unitCount - perCrowd * CROWDS;
            scale = MathF.Sqrt(unitCount / (float)DEFAULT_UNITS);
            orbit = MathF.Ceiling((MathF.Sqrt(1f + perCrowd) - 1f) / 2f);
            Random random = new(12345);
            for (int h = 0; h < 12; h++)
            {
                float a = h * MathF.Tau / 12f;
                float r = (h % 2 == 0 ? 22f : 40f) * scale;
                Static(Layers.TOWER, new Vector3(MathF.Cos(a) * r, 1f, MathF.Sin(a) * r), new Vector3(3f, 2f, 3f));
            }
            float half = ARENA_HALF * scale;
            Static(Layers.DEFAULT, new Vector3(0f, 1f, half), new Vector3(2f * half, 2f, 1f));
            Static(Layers.DEFAULT, new Vector3(0f, 1f, -half), new Vector3(2f * half, 2f, 1f));
            Static(Layers.DEFAULT, new Vector3(half, 1f, 0f), new Vector3(1f, 2f, 2f * half));
            Static(Layers.DEFAULT, new Vector3(-half, 1f, 0f), new Vector3(1f, 2f, 2f * half));
            for (int p = 0; p < pieces.Length; p++)
            {
                PhysicsBody piece = world.CreateBox(new Vector3(8f, 2f, 1f));
                piece.Layer = Layers.DEFAULT;
                piece.Motion = BodyMotion.KINEMATIC;
                piece.Position = new Vector3((p == 0 ? -30f : 30f) * scale, 1f, 0f);
                world.Add(piece);
                pieces[p] = piece;
            }

            for (int c = 0; c < CROWDS; c++)
            {
                Vector2 home = CrowdHome(c);
                int placed = 0;
                for (int ring = 0; placed < perCrowd; ring++)
                {
                    int places = ring == 0 ? 1 : 8 * ring;
                    for (int p = 0; p < places && placed < perCrowd; p++, placed++)
                    {
                        float a = p * MathF.Tau / places;
                        AddUnit(home.X + MathF.Cos(a) * ring, home.Y + MathF.Sin(a) * ring);
                    }
                }
                PhysicsBody user = world.CreateBox(new Vector3(1f, 1f, 1f));
                user.Layer = Layers.USER;
                user.Motion = BodyMotion.KINEMATIC;
                user.Position = new Vector3(home.X, 0.5f, home.Y);
                world.Add(user);
                userBoxes[c] = user;
            }
            for (int i = 0; i < free; i++)
            {
                AddUnit(((float)random.NextDouble() * 2f - 1f) * (half - 5f), ((float)random.NextDouble() * 2f - 1f) * (half - 5f));
            }
        }

        private Vector2 CrowdHome(int crowd)
        {
            float a = crowd * MathF.Tau / CROWDS;
            return new Vector2(MathF.Cos(a) * 45f * scale, MathF.Sin(a) * 45f * scale);
        }

        private void Static(int layer, Vector3 centre, Vector3 size)
        {
            PhysicsBody body = world.CreateBox(size);
            body.Layer = layer;
            body.Motion = BodyMotion.STATIC;
            body.Position = centre;
            world.Add(body);
        }

        private void AddUnit(float x, float z)
        {
            PhysicsBody unit = world.CreateSphere(UNIT_RADIUS);
            unit.Layer = Layers.UNIT;
            unit.Position = new Vector3(x, UNIT_RADIUS, z);
            unit.ContactListener = counter;
            world.Add(unit);
            units.Add(unit);
        }

        /// <summary>
        /// What the game does before each step: each crowd heads for a waypoint across the arena; its members run at
        /// the crowd's indicator, which stands ahead of the crowd's centre by 3 rings plus one, at 12 units a
        /// second (half that within 2 of it), turning to face where they run; the user's box follows the centre and
        /// the level pieces slide and turn.
        /// </summary>
        public void Steer()
        {
            float t = step++ * STEP;
            for (int c = 0; c < CROWDS; c++)
            {
                Vector3 centre = Vector3.Zero;
                for (int i = c * perCrowd; i < (c + 1) * perCrowd; i++)
                {
                    centre += units[i].Position;
                }
                centre /= perCrowd;
                centre.Y = 0f;
                // Waypoints circle the arena on the far side, so the crowds keep crossing the middle and each other.
                float a = c * MathF.Tau / CROWDS + MathF.PI + t * 0.25f;
                Vector3 waypoint = new(MathF.Cos(a) * 35f * scale, 0f, MathF.Sin(a) * 35f * scale);
                Vector3 heading = waypoint - centre;
                heading = heading.LengthSquared() > 1e-6f ? Vector3.Normalize(heading) : Vector3.UnitZ;
                Vector3 indicator = centre + heading * (3f * orbit + 1f);
                for (int i = c * perCrowd; i < (c + 1) * perCrowd; i++)
                {
                    PhysicsBody unit = units[i];
                    Vector3 to = indicator - unit.Position;
                    to.Y = 0f;
                    float d = to.Length();
                    if (d < 1e-3f)
                    {
                        continue;
                    }
                    Vector3 direction = to / d;
                    unit.Velocity = direction * (d < 2f ? SPEED * 0.5f : SPEED);
                    unit.MoveRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(direction.X, direction.Z)));
                }
                userBoxes[c].Size = new Vector3(2f * orbit, 1f, 2f * orbit);
                userBoxes[c].MovePosition(new Vector3(centre.X, 0.5f, centre.Z));
            }
            for (int p = 0; p < pieces.Length; p++)
            {
                float x = (p == 0 ? -30f : 30f) * scale + 6f * MathF.Sin(t * 0.6f + p);
                pieces[p].MovePosition(new Vector3(x, 1f, 0f));
                pieces[p].MoveRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitY, t * (p == 0 ? 0.4f : -0.4f)));
            }
        }

        /// <summary>Mean microseconds of a radius-3 unit query, as a house's health check makes.</summary>
        public double TimeQueries()
        {
            const int queries = 2000;
            long start = Stopwatch.GetTimestamp();
            long hits = 0;
            for (int i = 0; i < queries; i++)
            {
                hits += world.OverlapSphere(units[i % units.Count].Position, 3f, Layers.UNIT, found);
            }
            double micros = Stopwatch.GetElapsedTime(start).TotalMilliseconds * 1000.0 / queries;
            Console.Error.WriteLine($"physics: {queries} queries found {hits} units");
            return micros;
        }

        public ulong Hash()
        {
            ulong hash = 14695981039346656037UL;
            foreach (PhysicsBody unit in units)
            {
                Vector3 p = unit.Position;
                hash = (hash ^ (uint)BitConverter.SingleToInt32Bits(p.X)) * 1099511628211UL;
                hash = (hash ^ (uint)BitConverter.SingleToInt32Bits(p.Z)) * 1099511628211UL;
            }
            return hash;
        }
    }
}
