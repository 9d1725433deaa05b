/*
 * Compares one warning printed by the game in window mode with the same warning printed headless.
 * SaveWarning plants an unreadable save in a folder, runs the game on it for five frames and
 * returns the stable start of the warning line. The test calls it once per mode and expects equal
 * text.
 */
using System;
using System.IO;
using System.Linq;
using Townrush.Engine.Platform;
using Townrush.Tests.Cli;
using Townrush.Tests.Core;

namespace Townrush.Tests.Smoke;

/// <summary>The game's warnings reach standard error in a window as they do headless, after the sound device was tried.</summary>
public sealed class WindowStderrTests
{
    private static string SaveWarning(string mode, string folder)
    {
        // The file itself is valid JSON, but the value under save_game is not a profile, so the
        // failure comes from reading the save.
        File.WriteAllText(Path.Combine(folder, PreferenceStore.FILE_NAME), "{\"save_game\":\"not a profile\"}");
        string[] arguments = mode == "window"
            ? new[] { "--frames", "5", "--data-dir", folder }
            : new[] { "--headless", "--frames", "5", "--data-dir", folder };
        (int exit, _, string stderr) = GameProcess.Run(arguments);
        Assert.True(exit == 0, mode + " exit " + exit + ": " + stderr);
        string? line = stderr.Split('\n').FirstOrDefault(l => l.Contains("\"save_game\" could not be read", StringComparison.Ordinal));
        Assert.True(line != null, mode + " printed no warning for the bad save; its standard error: " + stderr);
        // The rest names the file kept aside, stamped with the second it was made.
        return line![..line.IndexOf("Kept the stored text", StringComparison.Ordinal)];
    }

    [SkippableFact]
    public void AWarningAfterStartUpIsPrintedInTheWindowExactlyAsHeadless()
    {
        Skip.IfNot(DisplayProbe.IsAvailable(out string reason), "no display for the window test: " + reason);
        using TempFolder windowFolder = new();
        using TempFolder headlessFolder = new();

        // Each mode has its own folder, so the second run cannot meet what the first one left
        // behind.
        string inWindow = SaveWarning("window", windowFolder.Path);
        string headless = SaveWarning("headless", headlessFolder.Path);

        Assert.StartsWith("warning: [GameDataService] : ", inWindow);
        Assert.Equal(headless, inWindow);
    }
}
