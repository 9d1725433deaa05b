/*
 * Times whole frames of a RenderScene in a real window, or saves one picture of that scene. Run
 * and Demo both check for a display, open an Application around a WindowHost, then build the
 * scene, register a Hud and shut down in a finally block. Run calls Measure twice for each crowd
 * size, first with detail levels and then without. That switch lives on the host's renderer, so it
 * has to be set before each measurement. Progress and errors go to standard error.
 */
using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Townrush.Engine.Loop;
using Townrush.Engine.Platform;
using Townrush.Engine.Rendering;

namespace Townrush.Bench;

/// <summary>
/// `render`: a 540 x 960 window, 2,000+ running figures in nine team colours with houses, floor, labels and a
/// HUD panel, through the whole frame loop, team colours by material as the game gives them. Measured in one run
/// at the unit count, twice and four times it in the same view (to show that draw calls do not grow with units),
/// each with detail levels and then with every figure at full detail. Options: --units N (the base count),
/// --frames N (per measurement), --screenshot FILE.
/// </summary>
internal static class RenderBenchmark
{
    /// <summary>
    /// Measure runs these untimed frames on every call, so that first-use costs such as
    /// just-in-time compilation fall mostly outside the samples.
    /// </summary>
    private const int WARM_UP_FRAMES = 60;

    // The crowd at its base size, then twice and four times as dense in the same view.
    private static readonly (int Copies, string Prefix)[] SIZES = { (1, ""), (2, "doubled"), (4, "quadrupled") };

    /// <summary>
    /// Bytes is an average over the measured frames; the other fields are the renderer's counters
    /// as read once, after the last frame.
    /// </summary>
    private readonly record struct FrameCounts(long Bytes, int DrawCalls, int Triangles, int LowDetail, int Impostors, int Culled);

    public static int Run(string[] args)
    {
        int units = 2250;
        int frames = 300;
        string? screenshot = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // A missing, malformed or zero value fails the guard and falls through to the
                // default case, so "--units 0" ends with exit code 2. NumberStyles.None accepts
                // digits only: "-5" and "2,250" are refused. The extra i++ steps over the value.
                case "--units" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int u) && u > 0:
                    units = u;
                    i++;
                    break;
                case "--frames" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int f) && f > 0:
                    frames = f;
                    i++;
                    break;
                // Whatever word follows is taken as the path, even one that looks like an option.
                case "--screenshot" when i + 1 < args.Length:
                    screenshot = args[++i];
                    break;
                default:
                    Console.Error.WriteLine($"render: unknown or incomplete option '{args[i]}' (use --units N, --frames N, --screenshot FILE)");
                    return 2;
            }
        }
        // Tested before a window is created, so a machine without a display gets a message and
        // exit code 2.
        if (!DisplayProbe.IsAvailable(out string reason))
        {
            Console.Error.WriteLine($"render: {reason}; run it under xvfb-run");
            return 2;
        }

        Screen.TargetFrameRate = 0;
        WindowHost host = new("Townrush render benchmark");
        Application app = new(host);
        app.Open();
        try
        {
            RenderScene scene = new(units);
            Hud hud = new();
            Renderer.AddCanvas(hud);
            Console.Error.WriteLine($"render: {scene.UnitCount} units, {frames} frames per mode, font fallback: {host.Window!.UsesFallbackFont}");

            BenchReport report = new("render");
            report.Add("frames", frames).Add("width", host.Window.Width).Add("height", host.Window.Height);
            // One scene serves every size. With the default 2,250 units the passes show 2,250,
            // 4,500 and 9,000.
            for (int m = 0; m < SIZES.Length; m++)
            {
                (int copies, string prefix) = SIZES[m];
                scene.SetCopies(copies);
                host.Renderer.LevelOfDetail = true;
                List<double> times = Measure(app, host, scene, frames, out FrameCounts counts);
                // Taken between the two measurements, while detail levels are still on and the
                // crowd is at its base size, so its extra frames enter neither set of times.
                if (m == 0 && screenshot != null)
                {
                    SaveScreenshot(app, host, scene, screenshot);
                }
                host.Renderer.LevelOfDetail = false;
                List<double> fullTimes = Measure(app, host, scene, frames, out FrameCounts fullCounts);
                host.Renderer.LevelOfDetail = true;
                // UnitCount still reflects the SetCopies call above. The full-detail pass
                // contributes only its times and triangle count.
                report.Add(Key(prefix, "units"), scene.UnitCount)
                    .AddTimes(times, prefix)
                    .Add(Key(prefix, "drawCalls"), counts.DrawCalls)
                    .Add(Key(prefix, "bytesPerFrame"), counts.Bytes)
                    .Add(Key(prefix, "trianglesPerFrame"), counts.Triangles)
                    .Add(Key(prefix, "lowDetailUnits"), counts.LowDetail)
                    .Add(Key(prefix, "impostorUnits"), counts.Impostors)
                    .Add(Key(prefix, "culledUnits"), counts.Culled)
                    .AddTimes(fullTimes, Key(prefix, "fullDetail"))
                    .Add(Key(prefix, "fullDetailTrianglesPerFrame"), fullCounts.Triangles);
            }
            Renderer.RemoveCanvas(hud);
            report.Print();
            return 0;
        }
        finally
        {
            app.Shutdown();
        }
    }

    /// <summary>`render-demo [FILE]`: the benchmark's scene for a few frames, saved as a picture (default render-demo.png).</summary>
    public static int Demo(string[] args)
    {
        if (args.Length > 1)
        {
            Console.Error.WriteLine("render-demo: expected at most one argument, the picture's path");
            return 2;
        }
        if (!DisplayProbe.IsAvailable(out string reason))
        {
            Console.Error.WriteLine($"render-demo: {reason}; run it under xvfb-run");
            return 2;
        }
        WindowHost host = new("Townrush render demo");
        Application app = new(host);
        app.Open();
        try
        {
            RenderScene scene = new(2250);
            Hud hud = new();
            Renderer.AddCanvas(hud);
            // Ten frames at a fixed step carry the figures into their run before the picture is
            // prepared.
            for (int f = 0; f < 10; f++)
            {
                scene.Step(f);
                app.RunFrame(1f / 60f);
            }
            SaveScreenshot(app, host, scene, args.Length == 1 ? args[0] : "render-demo.png");
            Renderer.RemoveCanvas(hud);
            return 0;
        }
        finally
        {
            app.Shutdown();
        }
    }

    /// <summary>
    /// Joins in camel case: "doubled" and "units" give "doubledUnits", while an empty prefix leaves
    /// the name as it is. The name must not be empty, because its first letter is read.
    /// </summary>
    private static string Key(string prefix, string name) => prefix == "" ? name : prefix + char.ToUpperInvariant(name[0]) + name[1..];

    /// <summary>
    /// Returns the times in milliseconds in frame order. The frame count must be above zero, since
    /// the bytes are divided by it; Run's option check ensures that.
    /// </summary>
    private static List<double> Measure(Application app, WindowHost host, RenderScene scene, int frames, out FrameCounts counts)
    {
        for (int f = 0; f < WARM_UP_FRAMES; f++)
        {
            // Frame numbers start at 0 here and again in the timed loop, so each measurement plays
            // the same sequence of poses.
            scene.Step(f);
            app.RunFrame(1f / 60f);
        }
        // The full capacity is reserved before the allocation counter is read, so adding samples
        // never grows the list inside the measured span.
        List<double> times = new(frames);
        // Counts this thread's allocations only; memory allocated by other threads does not show.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < frames; f++)
        {
            long start = Stopwatch.GetTimestamp();
            scene.Step(f);
            // The frame is told that 1/60 second passed however long it really took, so a slow
            // machine is given the same time steps as a fast one.
            app.RunFrame(1f / 60f);
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        Renderer r = host.Renderer;
        // Allocation is read before the sorting and logging below can add to it. The division
        // drops the remainder: 1,000 bytes over 300 frames is reported as 3.
        counts = new FrameCounts((GC.GetAllocatedBytesForCurrentThread() - before) / frames, r.DrawCalls, r.TrianglesDrawn, r.LowDetailDrawn, r.ImpostorsDrawn, r.InstancesCulled);
        // Sorts a copy, which leaves the returned list in frame order.
        double[] sorted = times.ToArray();
        Array.Sort(sorted);
        Console.Error.WriteLine($"render: {scene.UnitCount} units, detail levels {(r.LevelOfDetail ? "on" : "off")}: median {BenchReport.Percentile(sorted, 0.5):0.00} ms, p95 {BenchReport.Percentile(sorted, 0.95):0.00} ms, {r.DrawCalls} draw calls, {r.InstancesDrawn} instances ({r.LowDetailDrawn} low detail, {r.ImpostorsDrawn} impostors), {r.TrianglesDrawn} triangles, {r.InstancesCulled} culled");
        return times;
    }

    private static void SaveScreenshot(Application app, WindowHost host, RenderScene scene, string path)
    {
        PuffParticles.Shared.Burst(RenderScene.Focus + new Vector3(-8f, 0.5f, -6f), new Color(1f, 1f, 1f, 0.9f), 14, 1.5f);
        // Focus is (0, 0, 12), so this burst starts at (17, 2, 45), two units above the base of
        // the third house.
        PuffParticles.Shared.Burst(RenderScene.Focus + new Vector3(17f, 2f, 33f), new Color(0.98f, 0.82f, 0.12f, 0.9f), 18, 3f);
        // Five frames, about 83 ms of scene time, let the puffs develop. The scene is not stepped
        // meanwhile, so the figures hold their pose until Step(0).
        app.RunFrame(1f / 60f);
        app.RunFrame(1f / 60f);
        app.RunFrame(1f / 60f);
        app.RunFrame(1f / 60f);
        app.RunFrame(1f / 60f);
        // Registered before the last RunFrame so that the end of that frame can run it. Registered
        // afterwards, Demo would shut down with no frame left to save the picture.
        app.AtEndOfFrame(() => Screenshot.Save(path));
        scene.Step(0);
        app.RunFrame(1f / 60f);
        Console.Error.WriteLine($"render: screenshot saved to {path}");
    }

    /// <summary>A small HUD in the canvas pass: a panel, a label with an accent, a radial fill and a bar.</summary>
    private sealed class Hud : ICanvasDrawer
    {
        public int CanvasOrder => 0;

        public void DrawCanvas(Painter p)
        {
            float w = Screen.Width;
            // Sizes are written for a height of 1920 and scaled: at 960 s is 0.5, so a margin of
            // 24 becomes 12. Widths come from the real screen width instead.
            float s = Screen.Height / 1920f;
            p.FillRoundedRect(new Vector2(24f * s, 24f * s), new Vector2(w - 48f * s, 150f * s), 40f * s, new Color(1f, 1f, 1f, 0.85f));
            p.DrawText("Townrush", new Vector2(70f * s, 99f * s), 64f * s, new Color(0.15f, 0.15f, 0.2f), TextAlign.LEFT, FontStyle.BOLD);
            p.DrawText("Niveau 3 · Zoë", new Vector2(w - 190f * s, 99f * s), 44f * s, new Color(0.3f, 0.3f, 0.35f), TextAlign.RIGHT);
            // A full grey ring goes down first as the track; the next call covers 0.7 of it with
            // the same centre and radii.
            p.FillRingSector(new Vector2(w - 100f * s, 99f * s), 30f * s, 48f * s, 1f, new Color(0.85f, 0.85f, 0.88f));
            p.FillRingSector(new Vector2(w - 100f * s, 99f * s), 30f * s, 48f * s, 0.7f, new Color(0.16f, 0.45f, 0.95f));
            p.FillRoundedRect(new Vector2(80f * s, Screen.Height - 140f * s), new Vector2(w - 160f * s, 48f * s), 24f * s, new Color(0f, 0f, 0f, 0.35f));
            // Shares the track's corner and takes 0.62 of its width: on a 540 x 960 screen, 285.2
            // of 460.
            p.FillRoundedRect(new Vector2(80f * s, Screen.Height - 140f * s), new Vector2((w - 160f * s) * 0.62f, 48f * s), 24f * s, new Color(1f, 0.82f, 0.12f));
            // The bar starts at 140 above the bottom and is 48 high, so 116 is its vertical
            // middle.
            p.DrawText("1:24", new Vector2(w * 0.5f, Screen.Height - 116f * s), 40f * s, Color.White, TextAlign.CENTER, FontStyle.BOLD);
        }
    }
}
