/*
 * Starts the built game as a separate process and judges it by exit code, standard error and the
 * files it leaves. RunGame launches the dll from the test's own output folder with a line of
 * arguments; the test without a display builds its process itself, because it has to change the
 * environment. The window test is skipped on a machine without a display, while the other two need
 * none.
 */
using System;
using System.Diagnostics;
using System.IO;
using Townrush.Engine.Platform;

namespace Townrush.Tests.Smoke;

/// <summary>The real executable in a real window: it starts, draws frames, saves a screenshot and exits cleanly.</summary>
public sealed class WindowSmokeTests
{
    /// <summary>
    /// The argument line is cut at spaces and quotes are not understood, so no single argument may
    /// contain a space.
    /// </summary>
    internal static (int exitCode, string stderr) RunGame(string arguments, int timeoutMs = 120_000)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Townrush.dll");
        ProcessStartInfo start = new("dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(dll);
        foreach (string arg in arguments.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            start.ArgumentList.Add(arg);
        }
        using Process process = Process.Start(start)!;
        // Standard error is drained before the wait, since a child that fills the pipe would block
        // and not reach its exit.
        string stderr = process.StandardError.ReadToEndAsync().GetAwaiter().GetResult();
        if (!process.WaitForExit(timeoutMs))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not exit: " + stderr);
        }
        return (process.ExitCode, stderr);
    }

    [SkippableFact]
    public void GameStartsInAWindowDrawsFramesAndSavesAScreenshot()
    {
        Skip.IfNot(DisplayProbe.IsAvailable(out string reason), "no display for the window test: " + reason);
        // A fresh name for each run keeps an earlier screenshot from passing for a new one. The
        // test does not create the folder; the game does, hence the existence check before the
        // clean-up.
        string folder = Path.Combine(Path.GetTempPath(), "townrush-smoke-" + Guid.NewGuid().ToString("N"));
        string shot = Path.Combine(folder, "shot.png");
        try
        {
            (int exit, string stderr) = RunGame($"--frames 60 --screenshot {shot} --data-dir {folder}");
            Assert.True(exit == 0, "exit " + exit + ": " + stderr);
            Assert.True(File.Exists(shot), "no screenshot: " + stderr);
            byte[] png = File.ReadAllBytes(shot);
            // A size above 1000 bytes rules out an empty or cut-off file; what the picture shows
            // is not checked here.
            Assert.True(png.Length > 1000);
            Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47 }, png[..4]);
        }
        finally
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    [Fact]
    public void WithoutADisplayTheGameSaysSoInOneLineAndExitsTwo()
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Townrush.dll");
        ProcessStartInfo start = new("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(dll);
        start.ArgumentList.Add("--frames");
        start.ArgumentList.Add("1");
        // Changes just the child's copy of the environment, so tests running in this process keep
        // their display.
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        using Process process = Process.Start(start)!;
        string stderr = process.StandardError.ReadToEnd();
        process.WaitForExit();
        Assert.Equal(2, process.ExitCode);
        string[] lines = stderr.Trim().Split('\n');
        Assert.Single(lines);
        Assert.Contains("--headless", lines[0]);
    }

    [Fact]
    public void BadArgumentsPrintUsageAndExitTwo()
    {
        (int exit, string stderr) = RunGame("--frames nope");
        // A missing display gives exit code 2 as well, so the texts below are what proves that the
        // arguments were the cause.
        Assert.Equal(2, exit);
        Assert.Contains("--frames needs a whole number", stderr);
        Assert.Contains("Usage: Townrush", stderr);
    }
}
