using System;
using System.Collections.Generic;
using System.Runtime.ExceptionServices;
using System.Runtime.InteropServices;
using Townrush.Engine.Platform;
using SceneGraph = Townrush.Engine.Scene.Scene;

namespace Townrush.Engine.Loop;

/// <summary>
/// The frame loop. Each frame: input, pause changes, Start of new components, as many fixed steps as the
/// accumulator holds (at most <see cref="MAX_CATCH_UP_STEPS"/>; each runs FixedUpdate, one physics step and that
/// step's contacts), finger events, Update, frame tickers (tweens, UI), LateUpdate, drawing and end-of-frame
/// callbacks. One thread runs all of it.
/// </summary>
public sealed class Application
{
    public const int MAX_CATCH_UP_STEPS = 5;
    private const float KEEP_UP_WARNING_INTERVAL = 15f;

    private readonly List<IFrameTicker> tickers = new();
    private List<Action> endOfFrame = new();
    private List<Action> endOfFrameRunning = new();
    private readonly Action runEndOfFrame;
    private readonly IPhysicsStep?[] physics = new IPhysicsStep?[1];
    private float accumulator;
    private float frameGameTime;
    private float lastKeepUpWarning = float.NegativeInfinity;
    private bool paused;
    private bool quitRequested;
    private volatile bool quitSignalled;
    private volatile int quitSignal;
    private Exception? fatalFailure;
    private int pendingSingleSteps;

    public Application(IHost host)
    {
        Host = host;
        Scene = new SceneGraph();
        SceneGraph.Current = Scene;
        Current = this;
        Time.Reset();
        Input.Input.Reset();
        runEndOfFrame = RunEndOfFrame;
    }

    public static Application? Current { get; private set; }

    public IHost Host { get; }

    public SceneGraph Scene { get; }

    public bool IsRunning { get; private set; }

    /// <summary>Where the loop's own warnings go; the game points it at its log.</summary>
    public static Action<string> Warn { get; set; } = static message => Console.Error.WriteLine(message);

    /// <summary>Where failures of components and callbacks go; the game points it at its error log.</summary>
    public static Action<string> Error { get; set; } = static message => Console.Error.WriteLine(message);

    /// <summary>
    /// Failures that stop the application instead of being reported and skipped, such as broken content: the
    /// frame they happen in is finished, then <see cref="RunFrame"/> throws them. The game names its own.
    /// </summary>
    public static Func<Exception, bool> IsFatal { get; set; } = static e => e is Scene.ResourceException;

    /// <summary>Reports a failure raised by a component hook or a loop callback; the loop carries on unless it is fatal.</summary>
    public static void ReportException(object? source, Exception e)
    {
        if (Current != null && IsFatal(e))
        {
            Current.fatalFailure ??= e;
            Current.Quit();
            return;
        }
        string where = source switch
        {
            Scene.Component c => $"{c.GetType().Name} on '{c.GameObject?.Name}'",
            null => "a callback",
            _ => source.GetType().Name,
        };
        Error($"[{where}] : {e}");
    }

    /// <summary>When on, fixed steps run only when <see cref="StepOnce"/> asks for one (debugging).</summary>
    public bool SingleStepMode { get; set; }

    /// <summary>
    /// While true the game stands still: no fixed steps, game time and game-time tweens wait, frames still run on
    /// real time so menus fade and take input.
    /// </summary>
    public bool GamePaused { get; set; }

    /// <summary>Frames run so far by this application.</summary>
    public int Frames { get; private set; }

    public void StepOnce() => pendingSingleSteps++;

    public void RegisterPhysics(IPhysicsStep step) => physics[0] = step;

    public IPhysicsStep? Physics => physics[0];

    public void AddTicker(IFrameTicker ticker)
    {
        if (!tickers.Contains(ticker))
        {
            tickers.Add(ticker);
        }
    }

    public void RemoveTicker(IFrameTicker ticker) => tickers.Remove(ticker);

    /// <summary>Runs the action once after the current frame has been drawn.</summary>
    public void AtEndOfFrame(Action action) => endOfFrame.Add(action);

    /// <summary>Asks the loop to end after the current frame. Safe from any thread.</summary>
    public void Quit() => quitSignalled = true;

    /// <summary>Runs frames until quit, the window closes or <paramref name="maxFrames"/> frames have run.</summary>
    public void Run(int maxFrames = int.MaxValue)
    {
        using IDisposable signals = QuitOnSignals();
        Open();
        try
        {
            while (!quitRequested && Frames < maxFrames)
            {
                RunFrame(Host.NextFrameTime());
            }
        }
        finally
        {
            Shutdown();
        }
    }

    /// <summary>
    /// Until disposed, SIGINT and SIGTERM (Ctrl+C on Windows) ask the loop to quit instead of ending the process;
    /// <see cref="Run"/> does this itself, a caller stepping frames by hand calls it and watches <see cref="QuitRequested"/>.
    /// </summary>
    public IDisposable QuitOnSignals() => new SignalRegistrations(this);

    /// <summary>True once a quit was asked for (by <see cref="Quit"/>, a signal or the window); read after a frame.</summary>
    public bool QuitRequested => quitRequested || quitSignalled;

    /// <summary>The number of the signal that asked to quit (2 for SIGINT, 15 for SIGTERM); 0 when none did.</summary>
    public int QuitSignal => quitSignal;

    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        quitSignal = context.Signal == PosixSignal.SIGTERM ? 15 : 2;
        Quit();
    }

    private sealed class SignalRegistrations : IDisposable
    {
        private readonly PosixSignalRegistration term;
        private readonly PosixSignalRegistration interrupt;

        public SignalRegistrations(Application app)
        {
            term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, app.OnSignal);
            interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, app.OnSignal);
        }

        public void Dispose()
        {
            term.Dispose();
            interrupt.Dispose();
        }
    }

    public void Open()
    {
        Host.Open();
        IsRunning = true;
    }

    /// <summary>One whole frame covering <paramref name="dt"/> seconds; tests call it directly.</summary>
    public void RunFrame(float dt)
    {
        if (dt < 0f || float.IsNaN(dt))
        {
            dt = 0f;
        }
        Time.UnscaledDeltaTime = dt;
        Time.UnscaledTime += dt;
        Input.Input.BeginFrame(Host.Device);

        if (Host.Paused != paused)
        {
            paused = Host.Paused;
            bool flag = paused;
            Scene.Broadcast(c => c.OnApplicationPause(flag), liveOnly: true);
        }

        Scene.RunPendingStarts();
        float gameDt = GamePaused ? 0f : dt;
        if (!GamePaused)
        {
            RunFixedSteps(dt);
        }

        frameGameTime += gameDt;
        Time.GameTime = frameGameTime;
        Time.DeltaTime = gameDt;
        Input.Input.DispatchFingerEvents(Time.UnscaledTime, GamePaused);
        Scene.RunPendingStarts();
        Scene.RunUpdate();
        for (int i = 0; i < tickers.Count; i++)
        {
            try
            {
                tickers[i].Tick(gameDt, dt);
            }
            catch (Exception e)
            {
                ReportException(tickers[i], e);
            }
        }
        Scene.RunLateUpdate();
        Host.Present(Scene, runEndOfFrame);
        Time.FrameCount++;
        Frames++;
        if (quitSignalled || Host.CloseRequested)
        {
            quitRequested = true;
        }
        if (fatalFailure != null)
        {
            Exception failure = fatalFailure;
            fatalFailure = null;
            ExceptionDispatchInfo.Capture(failure).Throw();
        }
    }

    private void RunFixedSteps(float dt)
    {
        int steps = 0;
        if (SingleStepMode)
        {
            accumulator = 0f;
            while (pendingSingleSteps > 0 && steps < MAX_CATCH_UP_STEPS)
            {
                pendingSingleSteps--;
                FixedStep();
                steps++;
            }
            return;
        }
        accumulator += dt;
        while (accumulator >= Time.FIXED_STEP)
        {
            if (steps == MAX_CATCH_UP_STEPS)
            {
                // Catching up further would only make the next frame later still.
                accumulator %= Time.FIXED_STEP;
                if (Time.UnscaledTime - lastKeepUpWarning >= KEEP_UP_WARNING_INTERVAL)
                {
                    lastKeepUpWarning = Time.UnscaledTime;
                    Warn("[Application] : cannot keep up, dropping fixed steps");
                }
                break;
            }
            accumulator -= Time.FIXED_STEP;
            FixedStep();
            steps++;
        }
    }

    private void FixedStep()
    {
        Time.InFixedStep = true;
        Time.DeltaTime = Time.FIXED_STEP;
        Time.GameTime = Time.FixedTime;
        try
        {
            physics[0]?.BeginFixedStep();
            Scene.RunFixedUpdate();
            IPhysicsStep? world = physics[0];
            if (world != null)
            {
                world.Step(Time.FIXED_STEP);
                world.DeliverContacts();
            }
        }
        finally
        {
            Time.InFixedStep = false;
            Time.FixedTime += Time.FIXED_STEP;
            Time.FixedStepCount++;
            Time.GameTime = frameGameTime;
        }
        Scene.RunPendingStarts();
    }

    private void RunEndOfFrame()
    {
        if (endOfFrame.Count == 0)
        {
            return;
        }
        (endOfFrame, endOfFrameRunning) = (endOfFrameRunning, endOfFrame);
        for (int i = 0; i < endOfFrameRunning.Count; i++)
        {
            try
            {
                endOfFrameRunning[i]();
            }
            catch (Exception e)
            {
                ReportException(null, e);
            }
        }
        endOfFrameRunning.Clear();
    }

    /// <summary>Raised once the scene has been destroyed at the end, before the host closes.</summary>
    public event Action? ShuttingDown;

    /// <summary>Tells every component that the application ends, destroys the scene and closes the host.</summary>
    public void Shutdown()
    {
        if (!IsRunning)
        {
            return;
        }
        IsRunning = false;
        try
        {
            Scene.Broadcast(static c => c.OnApplicationQuit(), liveOnly: true);
            Scene.DestroyAll();
            ShuttingDown?.Invoke();
        }
        finally
        {
            Host.Close();
            if (Current == this)
            {
                Current = null;
            }
        }
    }
}
