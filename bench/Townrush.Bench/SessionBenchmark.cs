using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Numerics;
using Townrush.AI;
using Townrush.Core;
using Townrush.Data;
using Townrush.Engine.Input;
using Townrush.Engine.Loop;
using Townrush.Engine.Physics;
using Townrush.Engine.Platform;
using Townrush.Engine.Rendering;
using Townrush.Engine.Scene;
using Townrush.Session;
using Townrush.View;

namespace Townrush.Bench;

/// <summary>
/// A whole session at full load on the nine-base layout: nine users of 250 units each, free units around every
/// neutral house, the bots steering and the player on the autopilot. Every frame holds exactly one fixed step;
/// a step's time is the work before the systems (fitUserBoxes, keepUnitsInside), the seventeen systems, the physics
/// step (with its syncing) and the contact delivery. The whole fixed step timed from the loop's side (fixedStep) says
/// what escapes those parts (unaccountedMedianMs, the median of each step's difference).
/// Reports the physics world's step alone from the same run, and splits the bytes allocated on the stepping thread
/// into the physics library's own (libraryBytesPerStep) and the rest (ownBytesPerStep); --allocations says where
/// they went (see <see cref="AllocationReport"/>). The three systems that handle units one by one report the units
/// they touched a step and their time per unit (destroyedPerStep and destroyUsPerUnit, createdPerStep and
/// createUsPerUnit, movedPerStep and moveUsPerUnit). Options: --steps N (default 3000), --warmup N
/// (default 300), --free N (free units per neutral house, default 8), --threads N (physics threads), --units N
/// (the nine crowds' units together, default 2,250: the unit cap is raised to a ninth of it, and the top-up with it).
/// </summary>
public static class SessionBenchmark
{
    private const string LAYOUT = "GrandPlaza";
    private const int CROWDS = 9;

    /// <summary>The game's own cap on a crowd, which the default size fills.</summary>
    public const int DEFAULT_CROWD = 250;

    // Units a full crowd holds in this run; the developer panel's cap is raised to it.
    private static int crowd = DEFAULT_CROWD;

    /// <summary>
    /// One run's figures, for the scaling benchmark. The bytes per step are those of the stepping thread after the
    /// warm-up, as bytesPerStep, libraryBytesPerStep and ownBytesPerStep of the session benchmark count them.
    /// SystemNames and SystemMs hold the work before the systems first, then the seventeen systems; SystemsMs is the
    /// seventeen systems' alone.
    /// </summary>
    public sealed record Result(int Units, double MedianMs, double P95Ms, double PhysicsMs, double SystemsMs, string[] SystemNames, double[] SystemMs, long BytesPerStep, long LibraryBytesPerStep, long OwnBytesPerStep, long MethodsCompiled, int Gen2Collections, double FrameCpuMs, UnitWork Destroyed, UnitWork Created, UnitWork Moved);

    /// <summary>
    /// The units one system touched over the measured steps and its time over them: a system whose step grows faster
    /// than the units may only be touching more of them (bigger fronts kill more a step), and its cost per unit says which.
    /// </summary>
    public sealed class UnitWork
    {
        private long units;
        private long ticks;
        private int steps;

        public void Add(int touched, long stepTicks)
        {
            units += touched;
            ticks += stepTicks;
            steps++;
        }

        public double PerStep => steps == 0 ? 0.0 : (double)units / steps;

        /// <summary>The system's whole time over the measured steps by the units it touched, in microseconds.</summary>
        public double MicrosecondsPerUnit => units == 0 ? 0.0 : ticks * 1e6 / Stopwatch.Frequency / units;
    }

    public static int Run(string[] args)
    {
        int steps = 3000;
        int warmup = 300;
        int freePerHouse = 8;
        int? threads = null;
        int units = CROWDS * DEFAULT_CROWD;
        bool allocations = false;
        for (int i = 0; i < args.Length; i++)
        {
            string option = args[i];
            if (option == "--allocations")
            {
                allocations = true;
                continue;
            }
            if (i + 1 >= args.Length || !int.TryParse(args[i + 1], out int value) || value < 0)
            {
                Console.Error.WriteLine($"session: option {option} needs a whole number");
                return 2;
            }
            i++;
            switch (option)
            {
                case "--steps": steps = Math.Max(1, value); break;
                case "--warmup": warmup = value; break;
                case "--free": freePerHouse = value; break;
                case "--threads": threads = Math.Max(1, value); break;
                case "--units": units = Math.Max(CROWDS, value); break;
                default:
                    Console.Error.WriteLine($"session: unknown option {option}; options: --steps N --warmup N --free N --threads N --units N --allocations");
                    return 2;
            }
        }

        Measure(units, steps, warmup, freePerHouse, threads, allocations, out BenchReport report);
        report.Print();
        return 0;
    }

    /// <summary>Boots the game headless, plays one full-load session of <paramref name="units"/> crowd units and measures its steps.</summary>
    public static Result Measure(int units, int steps, int warmup, int freePerHouse, int? threads, bool allocations, out BenchReport report)
    {
        crowd = Math.Max(1, units / CROWDS);
        MeasuredWindow.SettleHeap();
        string data = Path.Combine(Path.GetTempPath(), "townrush-bench-" + Environment.ProcessId);
        GameOptions options = GameOptions.Parse(new[] { "--headless", "--seed", "1", "--data-dir", data }, out string error)
            ?? throw new InvalidOperationException(error);
        Application app = GameBoot.Create(new HeadlessHost(), options);
        Physics.ThreadCount = threads;
        app.Open();
        app.RunFrame(HeadlessHost.FRAME_TIME);
        GameData gameData = Main.Instance.gameData;
        FullLoad(gameData);
        new GameObject("Main Camera").AddComponent<Camera>();
        Autopilot pilot = new(gameData, new VirtualPointer(), seed: 1);
        pilot.Attach();

        Main.Instance.Play(false);
        SessionController session = Main.Instance.sessionController!;
        SessionData sessionData = gameData.sessionData!;
        // The initial crowds are created in the first step; then the free units join.
        app.RunFrame(Time.FIXED_STEP);
        SpawnFreeUnits(sessionData, freePerHouse);

        Console.Error.WriteLine($"session: {CountUnits()} units on {LAYOUT}; {warmup} warm-up steps, {steps} measured, physics on {Physics.World.ThreadCount} threads");
        for (int i = 0; i < warmup; i++)
        {
            TopUp(sessionData);
            app.RunFrame(Time.FIXED_STEP);
        }
        int unitCount = CountUnits();

        List<double> total = new(steps);
        List<double> world = new(steps);
        List<double> sync = new(steps);
        List<double> contacts = new(steps);
        List<double> systems = new(steps);
        List<double> preStep = new(steps);
        List<double> fixedStep = new(steps);
        List<double> unaccounted = new(steps);
        List<double> frameCpu = new(steps);
        List<double>[] perPreStep = new List<double>[SessionController.PRE_STEP_COUNT];
        for (int s = 0; s < perPreStep.Length; s++)
        {
            perPreStep[s] = new List<double>(steps);
        }
        List<double>[] perSystem = new List<double>[SessionController.SYSTEM_COUNT];
        for (int s = 0; s < perSystem.Length; s++)
        {
            perSystem[s] = new List<double>(steps);
        }
        double toMs = 1000.0 / Stopwatch.Frequency;
        int measured = 0;
        int destroySlot = SlotOf<DestroyUnitSystem>(session);
        int createSlot = SlotOf<CreateUnitController>(session);
        int moveSlot = SlotOf<MoveUnitController>(session);
        DestroyUnitSystem destroySystem = (DestroyUnitSystem)session.controllers[destroySlot];
        CreateUnitController createSystem = (CreateUnitController)session.controllers[createSlot];
        MoveUnitController moveSystem = (MoveUnitController)session.controllers[moveSlot];
        UnitWork destroyed = new();
        UnitWork created = new();
        UnitWork moved = new();
        // Its first read binds the system call, outside the measured steps.
        ThreadClock.NowMs();
        FixedStepClock clock = new(app);
        AllocationReport? parts = allocations ? new AllocationReport(app, session, steps) : null;
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        long libraryBefore = Physics.World.LibraryAllocatedBytes;
        MeasuredWindow window = MeasuredWindow.Open();
        for (int i = 0; i < steps; i++)
        {
            parts?.BeginTopUp();
            TopUp(sessionData);
            long before = Time.FixedStepCount;
            parts?.BeginFrame();
            double cpuStart = ThreadClock.NowMs();
            app.RunFrame(Time.FIXED_STEP);
            double cpu = ThreadClock.NowMs() - cpuStart;
            parts?.EndFrame(i);
            if (Time.FixedStepCount != before + 1 || gameData.sessionData != sessionData || sessionData.GetState() != SessionState.PLAY)
            {
                break;
            }
            long preStepTicks = 0;
            for (int s = 0; s < SessionController.PRE_STEP_COUNT; s++)
            {
                long t = session.GetLastPreStepTicks(s);
                preStepTicks += t;
                perPreStep[s].Add(t * toMs);
            }
            long systemTicks = 0;
            for (int s = 0; s < SessionController.SYSTEM_COUNT; s++)
            {
                long t = session.GetLastTicks(s);
                systemTicks += t;
                perSystem[s].Add(t * toMs);
            }
            destroyed.Add(destroySystem.LastDestroyed, session.GetLastTicks(destroySlot));
            created.Add(createSystem.LastCreated, session.GetLastTicks(createSlot));
            moved.Add(moveSystem.LastMoved, session.GetLastTicks(moveSlot));
            double w = Physics.LastWorldStepTicks * toMs;
            double y = Physics.LastSyncTicks * toMs;
            double c = Physics.LastContactTicks * toMs;
            systems.Add(systemTicks * toMs);
            preStep.Add(preStepTicks * toMs);
            world.Add(w);
            sync.Add(y);
            contacts.Add(c);
            double step = ((preStepTicks + systemTicks) * toMs) + w + y + c;
            total.Add(step);
            double whole = clock.LastTicks * toMs;
            fixedStep.Add(whole);
            unaccounted.Add(whole - step);
            frameCpu.Add(cpu);
            measured++;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        long libraryBytes = Physics.World.LibraryAllocatedBytes - libraryBefore;
        long methodsCompiled = window.MethodsCompiled;
        int gen2 = window.Gen2;
        Console.Error.WriteLine($"session: {measured} steps measured, {window}");
        parts?.Finish(measured);
        clock.Remove();
        SessionState state = sessionData.GetState();
        int unitsAtEnd = CountUnits();
        if (measured < steps)
        {
            Console.Error.WriteLine($"session: the session left PLAY after {measured} measured steps");
        }

        report = new BenchReport("session")
            .Add("units", unitCount)
            .Add("unitsAtEnd", unitsAtEnd)
            .Add("steps", measured)
            .AddTimes(total)
            .AddTimes(world, "physics")
            .AddTimes(sync, "sync")
            .AddTimes(contacts, "contacts")
            .AddTimes(systems, "systems")
            .AddTimes(frameCpu, "frameCpu")
            .AddTimes(preStep, "preStep")
            .AddTimes(fixedStep, "fixedStep")
            .AddTimes(unaccounted, "unaccounted");
        const int PRE = SessionController.PRE_STEP_COUNT;
        string[] names = new string[PRE + SessionController.SYSTEM_COUNT];
        double[] systemMs = new double[names.Length];
        for (int s = 0; s < PRE; s++)
        {
            names[s] = LowerFirst(SessionController.GetPreStepName(s));
            systemMs[s] = Median(perPreStep[s]);
            report.AddTimes(perPreStep[s], names[s]);
        }
        for (int s = 0; s < SessionController.SYSTEM_COUNT; s++)
        {
            names[PRE + s] = LowerFirst(session.GetSystemName(s));
            systemMs[PRE + s] = Median(perSystem[s]);
            report.AddTimes(perSystem[s], names[PRE + s]);
        }
        report.Add("destroyedPerStep", Round3(destroyed.PerStep))
            .Add("destroyUsPerUnit", Round3(destroyed.MicrosecondsPerUnit))
            .Add("createdPerStep", Round3(created.PerStep))
            .Add("createUsPerUnit", Round3(created.MicrosecondsPerUnit))
            .Add("movedPerStep", Round3(moved.PerStep))
            .Add("moveUsPerUnit", Round3(moved.MicrosecondsPerUnit));
        long perStep = measured == 0 ? 0 : bytes / measured;
        long libraryPerStep = measured == 0 ? 0 : libraryBytes / measured;
        long ownPerStep = measured == 0 ? 0 : (bytes - libraryBytes) / measured;
        report.Add("bytesPerStep", perStep)
            .Add("libraryBytesPerStep", libraryPerStep)
            .Add("ownBytesPerStep", ownPerStep)
            .Add("gen0Collections", window.Gen0)
            .Add("gen2Collections", gen2)
            .Add("methodsCompiled", methodsCompiled)
            .Add("threads", Physics.World.ThreadCount)
            .Add("state", state.ToString());

        pilot.Detach();
        app.Shutdown();
        try
        {
            Directory.Delete(data, recursive: true);
        }
        catch (IOException e)
        {
            Console.Error.WriteLine("session: could not remove " + data + ": " + e.Message);
        }
        return new Result(unitCount, Median(total), Percentile(total, 0.95), Median(world), Median(systems), names, systemMs, perStep, libraryPerStep, ownPerStep, methodsCompiled, gen2, Median(frameCpu), destroyed, created, moved);
    }

    private static int SlotOf<T>(SessionController session) where T : IController
    {
        for (int s = 0; s < session.controllers.Count; s++)
        {
            if (session.controllers[s] is T)
            {
                return s;
            }
        }
        throw new InvalidOperationException("The session has no " + typeof(T).Name);
    }

    private static double Round3(double value) => Math.Round(value, 3);

    private static string LowerFirst(string name) => char.ToLowerInvariant(name[0]) + name[1..];

    private static double Median(List<double> samples) => Percentile(samples, 0.5);

    private static double Percentile(List<double> samples, double p)
    {
        double[] sorted = samples.ToArray();
        Array.Sort(sorted);
        return BenchReport.Percentile(sorted, p);
    }

    /// <summary>
    /// Keeps the load full: a crowd that lost units in fights gets group members again around its user in the
    /// next step, as a kill's reward units come (one per crowd and step at most, so the crowds grow back as they fight).
    /// </summary>
    private static void TopUp(SessionData session)
    {
        // One a step for a crowd of the game's size, more in proportion for larger ones.
        int perStep = (crowd + DEFAULT_CROWD - 1) / DEFAULT_CROWD;
        for (int u = 0; u < session.users.Count; u++)
        {
            UserViewController user = session.users[u];
            int missing = crowd - user.data.units.Count;
            if (!user.data.isDead && missing > 0)
            {
                UnitUtils.CreateRewardUnits(user.data, user.Transform.Position, Math.Min(missing, perStep));
            }
        }
    }

    // Only the nine-base layout, with every bot at the unit level that fills a crowd, and the player too.
    private static void FullLoad(GameData gameData)
    {
        int unitLevel = crowd - 3;
        ConfigData config = gameData.configData;
        // The caps the developer panel raises, only when a crowd is to be larger than the game's own.
        config.maxUnitCount = Math.Max(config.maxUnitCount, crowd);
        config.maxUnitLevel = Math.Max(config.maxUnitLevel, unitLevel);
        WorldDB worldDB = config.worldDB;
        worldDB.worldDict.Clear();
        WorldData bench = new() { name = "Bench" };
        bench.levels.Add(new LevelData
        {
            template = LAYOUT,
            minUnitLevelCap = unitLevel,
            maxUnitLevelCap = unitLevel,
            minTowerLevelCap = 1,
            maxTowerLevelCap = 1,
        });
        worldDB.worldDict.Add("Bench", bench);
        worldDB.Initialize(gameData);
        gameData.playerData.unitLevel = unitLevel;
        gameData.playerData.level = 1;
    }

    // Free units in a ring just outside each neutral house, as its production leaves them.
    private static void SpawnFreeUnits(SessionData session, int perHouse)
    {
        for (int t = 0; t < session.towers.Count; t++)
        {
            TowerViewController tower = session.towers[t];
            if (tower.data.team != TeamType.NONE || IsBase(session, tower))
            {
                continue;
            }
            Vector3 at = tower.Transform.Position;
            for (int i = 0; i < perHouse; i++)
            {
                float a = i * (2f * MathF.PI / perHouse);
                Vector3 pos = at + new Vector3(MathF.Cos(a) * 3.2f, 0f, MathF.Sin(a) * 3.2f);
                UnitViewController? unit = ObjectUtils.CreateUnit(new UnitData { team = TeamType.NONE }, pos);
                if (unit != null)
                {
                    UnitUtils.LinkUnit(null, unit);
                }
            }
        }
    }

    private static bool IsBase(SessionData session, TowerViewController tower)
    {
        for (int u = 0; u < session.users.Count; u++)
        {
            if (session.users[u].data.towers.Contains(tower))
            {
                return true;
            }
        }
        return false;
    }

    // Team units and free ones alike: every unit object the pool has lent out.
    private static int CountUnits() => ObjectPool.GetInstance().InUseCount(ObjectUtils.UNIT_KEY);
}
