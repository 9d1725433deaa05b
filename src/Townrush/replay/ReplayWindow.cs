using System;
using System.IO;
using System.Numerics;
using Townrush.Core;
using Townrush.Engine.Input;
using Townrush.Engine.Loop;
using Townrush.Engine.Platform;
using Townrush.Engine.Rendering;
using Townrush.Engine.Scene;
using Townrush.Engine.UI;
using Townrush.UI;

namespace Townrush.Replay;

/// <summary>
/// A playback in the window: the session with its own HUD, the recorded finger as a ring, and the controls: Space
/// pauses, Right steps one fixed step while paused, + and - change the speed (0.25x to 8x), K keeps the replay.
/// The fixed steps are run by hand, at most <see cref="Application.MAX_CATCH_UP_STEPS"/> a frame, so the speed is
/// exact and a pause stops the session but not the drawing. The window closes a few seconds after the end.
/// </summary>
public sealed class ReplayWindow : IFrameTicker
{
    /// <summary>Real seconds the end is shown before the window closes.</summary>
    public const float CLOSE_AFTER_END = 4f;

    private const float RING_DIAMETER = 110f;
    private const float RING_HOLE = 78f;

    private readonly Application app;
    private readonly ReplayPlayer player;
    private int speed = ReplaySpeed.NORMAL;
    private bool paused;
    private float dueSteps;
    private int queued;
    private float endShown;
    private RectTransform? ring;
    private Text? label;
    private string shownLabel = string.Empty;

    public ReplayWindow(Application app, ReplayPlayer player)
    {
        this.app = app;
        this.player = player;
    }

    public bool Paused => paused;

    public float Speed => ReplaySpeed.STEPS[speed];

    /// <summary>Plays the recording in a window until its end has been shown or the window is closed.</summary>
    public static ReplayOutcome? Play(Replay replay, GameOptions options, int? frames, string? screenshot)
    {
        Application app = GameBoot.Create(new WindowHost(ApplicationInfo.ProductName), options);
        if (screenshot != null)
        {
            app.AddTicker(new Program.ScreenshotAtEnd(app, Path.GetFullPath(screenshot), frames));
        }
        ReplayPlayer player = new(replay);
        ReplayWindow window = new(app, player);
        app.AddTicker(window);
        try
        {
            app.Run(frames ?? int.MaxValue);
        }
        finally
        {
            player.Stop();
        }
        if (player.Outcome == null)
        {
            Console.Error.WriteLine($"Townrush: {replay.Path}: the playback was closed at step {player.Step} of {player.LastStep}");
        }
        return player.Outcome;
    }

    public void Tick(float gameDelta, float realDelta)
    {
        if (!player.Started)
        {
            if (!Main.Exists || !Main.Instance.Started)
            {
                return;
            }
            Begin();
        }
        // The steps queued in the last frame have run by now.
        queued = 0;
        HandleKeys();
        player.Tick(gameDelta, realDelta);
        if (!paused)
        {
            dueSteps += Speed * realDelta / Time.FIXED_STEP;
            int steps = Math.Min((int)dueSteps, Application.MAX_CATCH_UP_STEPS);
            dueSteps = Math.Min(dueSteps - steps, 1f);
            QueueSteps(steps);
        }
        if (player.Done && !paused)
        {
            endShown += realDelta;
            if (endShown >= CLOSE_AFTER_END)
            {
                app.Quit();
            }
        }
        Show();
    }

    private void Begin()
    {
        app.SingleStepMode = true;
        Input.Override = new ReplayInput(app.Host.Device);
        player.Start(Main.Instance);
        Build();
    }

    private void HandleKeys()
    {
        if (Input.GetKeyDown(Key.SPACE))
        {
            paused = !paused;
            dueSteps = 0f;
        }
        if (paused && Input.GetKeyDown(Key.RIGHT) && !player.Done)
        {
            QueueSteps(1);
        }
        if (Input.GetKeyDown(Key.EQUAL))
        {
            speed = ReplaySpeed.Faster(speed);
        }
        if (Input.GetKeyDown(Key.MINUS))
        {
            speed = ReplaySpeed.Slower(speed);
        }
        if (Input.GetKeyDown(Key.K))
        {
            Keep();
        }
    }

    // Until the playback has ended it never runs past the recording's last step, where it is compared.
    private void QueueSteps(int steps)
    {
        if (!player.Done)
        {
            steps = Math.Min(steps, Math.Max(0, player.LastStep - player.Step - queued));
        }
        for (int i = 0; i < steps; i++)
        {
            app.StepOnce();
        }
        queued += steps;
    }

    private void Keep()
    {
        string path = player.Replay.Path;
        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder == null || Path.GetFileName(folder) == ReplayStore.KEPT_FOLDER)
            {
                return;
            }
            string kept = Path.Combine(folder, ReplayStore.KEPT_FOLDER, Path.GetFileName(path));
            Directory.CreateDirectory(Path.GetDirectoryName(kept)!);
            File.Copy(path, kept, overwrite: true);
            File.Delete(path);
            Console.Error.WriteLine("Townrush: replay kept as " + kept);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Dbg.LogWarning("The replay could not be kept: " + e.Message);
        }
    }

    // Its own canvas above every other, so the ring is seen over the HUD and the sponsor break.
    private void Build()
    {
        GameObject root = new("ReplayOverlay");
        GameObject.DontDestroyOnLoad(root);
        Canvas canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = UIRootBuilder.OVERLAY_ORDER + 1;
        RectTransform fill = UIFactory.Fill("Area", root.Transform);
        Image outer = UIFactory.Circle("FingerRing", fill.Transform, UIFactory.TOP_LEFT, Vector2.Zero, RING_DIAMETER, new Color(255, 255, 255, 230));
        UIFactory.Circle("Hole", outer.Transform, UIFactory.CENTER, Vector2.Zero, RING_HOLE, new Color(30, 30, 30, 170));
        ring = outer.RectTransform;
        ring.Pivot = UIFactory.CENTER;
        label = UIFactory.Label("ReplayLabel", fill.Transform, UIFactory.BOTTOM, new Vector2(0f, 60f), new Vector2(900f, 70f), string.Empty, 44f, Color.White, TextAnchor.MIDDLE_CENTER, bold: true);
        label.RichText = false;
        UIFactory.Pill(label);
    }

    private void Show()
    {
        if (ring == null || label == null)
        {
            return;
        }
        ring.GameObject.SetActive(player.FingerDown && !player.Done);
        if (player.FingerDown)
        {
            Vector2 recorded = player.RecordedScreen;
            Vector2 canvas = Canvas.Size;
            // A program's finger may be held beyond the screen's edge; the ring stays at the edge, toward it.
            Vector2 half = new(RING_DIAMETER * 0.5f);
            Vector2 at = Vector2.Clamp(player.FingerPosition / recorded * canvas, half, canvas - half);
            ring.AnchoredPosition = new Vector2(at.X, -at.Y);
        }
        string text = player.Done ? "Replay ended: " + (player.Outcome!.HashMatch == false ? "does not match the recording" : player.Outcome.Result)
            : (paused ? "Replay paused (Space plays, Right steps)" : "Replay " + ReplaySpeed.Label(speed) + " (Space, Right, + -, K keeps)");
        if (text != shownLabel)
        {
            shownLabel = text;
            label.Content = text;
        }
    }
}
