/*
 * Runs the real game on a temporary data folder to check its lock from both sides: a running copy
 * keeps a second one out, and a lock file left without a holder keeps nobody out.
 */
using System.IO;
using System.Text.Json;
using Townrush.Engine.Platform;
using Townrush.Tests.Core;

namespace Townrush.Tests.Cli;

/// <summary>One copy of the game per data folder, and a folder that cannot be used is refused in one line.</summary>
public sealed class DataFolderTests
{
    [Fact]
    public void ASecondCopyOnTheSameFolderRefusesInOneLineAndTheFirstKeepsItsProgress()
    {
        using TempFolder folder = new();
        using GameProcess first = new(new[] { "--simulate", "3", "--seed", "3", "--data-dir", folder.Path });
        // Waits until the first copy is at work in the folder. Without this the two processes
        // would race for the lock and either could win.
        Assert.True(first.ReadLine() != null, "the first copy reported no session: " + first.Stderr);

        (int exit, string stdout, string stderr) = GameProcess.Run("--simulate", "1", "--data-dir", folder.Path);

        Assert.Equal(2, exit);
        Assert.Equal(string.Empty, stdout);
        string line = Assert.Single(stderr.Trim().Split('\n'));
        Assert.Contains(folder.Path, line);
        Assert.Contains("in use", line);
        Assert.Contains("(process " + first.Id + ")", line);

        // Also reads the remaining output, which the loop below needs: OutputLines holds only
        // lines already read.
        Assert.Equal(0, first.WaitForExit());
        int paid = 0;
        for (int i = 0; i < 3; i++)
        {
            using JsonDocument report = JsonDocument.Parse(first.OutputLines[i]);
            paid += report.RootElement.GetProperty("coins").GetInt32();
        }
        // Exact equality shows that the refused copy neither added to the profile nor took from
        // it.
        Assert.Equal(paid, ProcessEndTests.SavedProfile(folder.Path).GetProperty("softCurrency").GetInt32());
    }

    [Fact]
    public void ALockFileNobodyHoldsDoesNotBlockTheStart()
    {
        using TempFolder folder = new();
        File.WriteAllText(Path.Combine(folder.Path, DataFolderLock.FILE_NAME), "999999\n");

        (int exit, _, string stderr) = GameProcess.Run("--headless", "--frames", "3", "--data-dir", folder.Path);

        Assert.True(exit == 0, "exit " + exit + ": " + stderr);
    }
}
