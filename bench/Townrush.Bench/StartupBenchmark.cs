using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Threading;
using Townrush.Engine.Platform;

namespace Townrush.Bench;

/// <summary>
/// `startup`: how long the game takes from launch to its first frame, against a bare raylib program that opens a
/// window of the same size and draws one frame, in the same run, round after round. Each is a fresh process
/// started with `dotnet`, timed until it says its first frame is done (the game with --first-frame-time), so
/// closing down is not counted; the game also headless, whose time to exit is reported beside. A process that
/// fails or never says so is reported and left out of the figures. Options: --rounds N (default 5),
/// --game DIR (the folder of the game's build to time, such as a published one; default the one beside this),
/// --against DIR (a second build, such as an older one, timed in the same rounds; its keys start with "against").
/// </summary>
public static class StartupBenchmark
{
    private const string BARE = "--bare";
    private const string GAME_OPTIONS = "--first-frame-time --data-dir";

    public static int Run(string[] args)
    {
        if (args.Length == 1 && args[0] == BARE)
        {
            return BareWindow();
        }
        int rounds = 5;
        string folder = AppContext.BaseDirectory;
        string gameFolder = folder;
        string? againstFolder = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--rounds" && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int r) && r > 0)
            {
                rounds = r;
                i++;
            }
            else if (args[i] == "--game" && i + 1 < args.Length && File.Exists(Path.Combine(args[i + 1], "Townrush.dll")))
            {
                gameFolder = args[++i];
            }
            else if (args[i] == "--against" && i + 1 < args.Length && File.Exists(Path.Combine(args[i + 1], "Townrush.dll")))
            {
                againstFolder = args[++i];
            }
            else
            {
                Console.Error.WriteLine($"startup: bad option '{args[i]}'; options: --rounds N, --game DIR, --against DIR (folders holding Townrush.dll)");
                return 2;
            }
        }
        if (!DisplayProbe.IsAvailable(out string reason))
        {
            Console.Error.WriteLine($"startup: {reason}; run it under xvfb-run");
            return 2;
        }
        string bench = Path.Combine(folder, "Townrush.Bench.dll");
        string game = Path.Combine(gameFolder, "Townrush.dll");
        string? against = againstFolder == null ? null : Path.Combine(againstFolder, "Townrush.dll");
        string data = Path.Combine(Path.GetTempPath(), "townrush-startup-" + Environment.ProcessId);
        List<double> bare = new();
        List<double> window = new();
        List<double> headless = new();
        List<double> headlessExit = new();
        List<double> againstWindow = new();
        List<double> againstHeadless = new();
        int failures = 0;
        try
        {
            // One untimed launch of each, so the first timed one does not pay for cold disk caches.
            Time(bench, "startup " + BARE, out _);
            Time(game, $"--frames 1 {GAME_OPTIONS} {data}", out _);
            if (against != null)
            {
                Time(against, $"--frames 1 {GAME_OPTIONS} {data}", out _);
            }
            for (int i = 0; i < rounds; i++)
            {
                failures += Sample(bare, null, bench, "startup " + BARE);
                failures += Sample(window, null, game, $"--frames 1 {GAME_OPTIONS} {data}");
                failures += Sample(headless, headlessExit, game, $"--headless --frames 1 {GAME_OPTIONS} {data}");
                string also = "";
                if (against != null)
                {
                    failures += Sample(againstWindow, null, against, $"--frames 1 {GAME_OPTIONS} {data}");
                    failures += Sample(againstHeadless, null, against, $"--headless --frames 1 {GAME_OPTIONS} {data}");
                    also = $", against: game {Last(againstWindow)} ms, headless {Last(againstHeadless)} ms";
                }
                Console.Error.WriteLine($"startup: round {i + 1}: bare {Last(bare)} ms, game {Last(window)} ms, headless {Last(headless)} ms{also}");
            }
        }
        finally
        {
            if (Directory.Exists(data))
            {
                Directory.Delete(data, recursive: true);
            }
        }
        double bareMs = Median(bare);
        double windowMs = Median(window);
        BenchReport report = new BenchReport("startup")
            .Add("rounds", rounds)
            .Add("bareWindowMs", Math.Round(bareMs, 1))
            .Add("firstFrameMs", Math.Round(windowMs, 1))
            .Add("headlessFirstFrameMs", Math.Round(Median(headless), 1))
            .Add("headlessExitMs", Math.Round(Median(headlessExit), 1))
            .Add("ratioToBare", bareMs > 0 ? Math.Round(windowMs / bareMs, 2) : 0.0)
            .Add("failedLaunches", failures);
        if (against != null)
        {
            double againstMs = Median(againstWindow);
            report.Add("againstFirstFrameMs", Math.Round(againstMs, 1))
                .Add("againstHeadlessFirstFrameMs", Math.Round(Median(againstHeadless), 1))
                .Add("againstRatioToBare", bareMs > 0 ? Math.Round(againstMs / bareMs, 2) : 0.0);
        }
        report.Print();
        return 0;
    }

    private static int Sample(List<double> into, List<double>? exits, string dll, string arguments)
    {
        double ms = Time(dll, arguments, out double exitMs);
        if (ms < 0)
        {
            return 1;
        }
        into.Add(ms);
        exits?.Add(exitMs);
        return 0;
    }

    /// <summary>
    /// Milliseconds from the start of `dotnet DLL ARGS` to its line saying the first frame is done, or -1 when it
    /// failed or printed no such line; <paramref name="exitMs"/> to its exit.
    /// </summary>
    private static double Time(string dll, string arguments, out double exitMs)
    {
        ProcessStartInfo info = new("dotnet", $"\"{dll}\" {arguments}")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        long start = Stopwatch.GetTimestamp();
        long marked = 0;
        using Process process = Process.Start(info) ?? throw new InvalidOperationException("startup: could not start dotnet");
        process.OutputDataReceived += static (_, _) => { };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null && e.Data.StartsWith(GameOptions.FIRST_FRAME_LINE, StringComparison.Ordinal))
            {
                Interlocked.CompareExchange(ref marked, Stopwatch.GetTimestamp(), 0);
            }
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        process.WaitForExit();
        exitMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        if (process.ExitCode != 0)
        {
            Console.Error.WriteLine($"startup: {Path.GetFileName(dll)} {arguments} exited with {process.ExitCode}");
            return -1;
        }
        long at = Interlocked.Read(ref marked);
        if (at == 0)
        {
            Console.Error.WriteLine($"startup: {Path.GetFileName(dll)} {arguments} did not say when its first frame was done");
            return -1;
        }
        return Stopwatch.GetElapsedTime(start, at).TotalMilliseconds;
    }

    /// <summary>The yardstick: a window of the game's size, one cleared frame, closed.</summary>
    private static int BareWindow()
    {
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        Raylib_cs.Raylib.InitWindow(Screen.DEFAULT_WIDTH, Screen.DEFAULT_HEIGHT, "bare");
        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
        Raylib_cs.Raylib.EndDrawing();
        Console.Error.WriteLine(GameOptions.FIRST_FRAME_LINE + "(bare)");
        Raylib_cs.Raylib.CloseWindow();
        return 0;
    }

    private static string Last(List<double> samples) => samples.Count == 0 ? "-" : samples[^1].ToString("F0", CultureInfo.InvariantCulture);

    private static double Median(List<double> samples)
    {
        double[] sorted = samples.ToArray();
        Array.Sort(sorted);
        return BenchReport.Percentile(sorted, 0.5);
    }
}
