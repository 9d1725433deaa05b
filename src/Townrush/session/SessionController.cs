using System;
using System.Collections.Generic;
using System.Diagnostics;
using Townrush.AI;
using Townrush.Core;
using Townrush.Data;
using Townrush.View;

namespace Townrush.Session;

/// <summary>
/// One session: a fresh <see cref="SessionData"/> and the seventeen systems, built once in their fixed order and
/// stepped in that order on every fixed step. The order is part of the rules: it decides in which step a queued
/// request takes effect. Each system has a timing slot with the Stopwatch ticks of its last step, and so has each
/// piece of the work a step does before the systems.
/// </summary>
public sealed class SessionController : IController
{
    public const int SYSTEM_COUNT = 17;

    /// <summary>Pieces of a step's work before the systems, each with its own timing slot.</summary>
    public const int PRE_STEP_COUNT = 2;

    private static readonly string[] PRE_STEP_NAMES = { nameof(FitUserBoxes), nameof(KeepUnitsInside) };

    public readonly List<IController> controllers = new(SYSTEM_COUNT);
    public readonly GameData gameData;

    private readonly long[] lastTicks = new long[SYSTEM_COUNT];
    private readonly string[] systemNames = new string[SYSTEM_COUNT];
    private readonly long[] lastPreStepTicks = new long[PRE_STEP_COUNT];
    private readonly List<ViewController> viewBuffer = new();
    private readonly Action execute;
    private bool destroyed;
    private int stepCount;

    public SessionController(GameData gameData, bool x2Start)
    {
        this.gameData = gameData;
        gameData.CreateSessionData(x2Start);

        // Built in step order; each system is appended right after its construction, so a constructor that
        // publishes (the creation's LOADING and PLAY) reaches only the systems made before it.
        Add(new InputController(gameData));
        Add(new SessionStateController(gameData));
        Add(new CreateSessionController(gameData));
        Add(new TowerUnitCreationSystem(gameData));
        Add(new TowerHealthSystem(gameData));
        Add(new CaptureTowerSystem(gameData));
        Add(new CreateUnitController(gameData));
        Add(new CaptureUnitController(gameData));
        Add(new MoveUnitController(gameData));
        Add(new AIController(gameData));
        Add(new CameraMoveController(gameData));
        Add(new ParticleCountController(gameData));
        Add(new DestroyUnitSystem(gameData));
        Add(new RankingController(gameData));
        Add(new SessionTimeController(gameData));
        Add(new ReviveSystem(gameData));
        Add(new SessionEndController(gameData));

        execute = Execute;
        ServiceLocator.GetService<Mono>().AddFixedUpdateListener(execute);
    }

    /// <summary>The fixed-step delegate registered with the frame loop (for checks that it is gone after tear-down).</summary>
    public Action FixedStepListener => execute;

    public bool IsDestroyed => destroyed;

    /// <summary>Fixed steps of this session begun so far; inside a step, that step's number (1 for the first).</summary>
    public int StepCount => stepCount;

    /// <summary>
    /// Runs at the start of every step, before the systems (a replay's playback hands over the events of a frame
    /// that ran several steps here).
    /// </summary>
    public Action? BeforeStep { get; set; }

    /// <summary>Stopwatch ticks of the last step of system <paramref name="index"/> (0-based, in step order).</summary>
    public long GetLastTicks(int index) => lastTicks[index];

    /// <summary>Class name of system <paramref name="index"/>, for benchmarks and the developer panel.</summary>
    public string GetSystemName(int index) => systemNames[index];

    /// <summary>Stopwatch ticks of the last step of the pre-step piece <paramref name="index"/> (0-based, in the order they run).</summary>
    public long GetLastPreStepTicks(int index) => lastPreStepTicks[index];

    /// <summary>Name of the pre-step piece <paramref name="index"/>, for benchmarks.</summary>
    public static string GetPreStepName(int index) => PRE_STEP_NAMES[index];

    private void Add(IController controller)
    {
        systemNames[controllers.Count] = controller.GetType().Name;
        controllers.Add(controller);
    }

    /// <summary>One step of the whole session: every system once, in list order, in every state.</summary>
    public void Execute()
    {
        BeforeStep?.Invoke();
        stepCount++;
        long begun = Stopwatch.GetTimestamp();
        FitUserBoxes();
        long fitted = Stopwatch.GetTimestamp();
        KeepUnitsInside();
        long kept = Stopwatch.GetTimestamp();
        lastPreStepTicks[0] = fitted - begun;
        lastPreStepTicks[1] = kept - fitted;
        for (int i = 0; i < controllers.Count; i++)
        {
            // A system may end the session from inside its step (END through the bus); nothing runs after that.
            if (destroyed)
            {
                return;
            }
            long start = Stopwatch.GetTimestamp();
            controllers[i].Execute();
            lastTicks[i] = Stopwatch.GetTimestamp() - start;
        }
    }

    // A jammed crowd may have shot a unit into or through a wall in the step before: it goes back on the floor
    // before any system reads it.
    private void KeepUnitsInside()
    {
        SessionData? session = gameData.sessionData;
        session?.arena?.KeepInside(session.users);
    }

    // Each user's box follows its rings once per frame; fitting it here as well makes a step see the rings of the
    // step before whether or not a frame ran between them, so a session plays the same at any frame rate.
    private void FitUserBoxes()
    {
        List<UserViewController>? users = gameData.sessionData?.users;
        if (users == null)
        {
            return;
        }
        for (int i = 0; i < users.Count; i++)
        {
            users[i].FitBox();
        }
    }

    /// <summary>
    /// Ends the session: off the fixed step, every view under the root back to the pool, every system torn
    /// down in list order, the session data dropped. Safe from inside the bus delivery of END.
    /// </summary>
    public void Destroy()
    {
        if (destroyed)
        {
            return;
        }
        destroyed = true;
        ServiceLocator.GetService<Mono>().RemoveFixedUpdateListener(execute);

        viewBuffer.Clear();
        ViewController.FindViews(viewBuffer);
        for (int i = 0; i < viewBuffer.Count; i++)
        {
            viewBuffer[i].Reset();
        }
        viewBuffer.Clear();

        for (int i = 0; i < controllers.Count; i++)
        {
            controllers[i].Destroy();
        }
        gameData.sessionData = null;
    }
}
