/*
 * Ends the real game by signal in the middle of a simulation and compares its reported sessions
 * with the profile on disk. SIGKILL leaves it no chance to finish, so that test accepts lower
 * bounds; SIGINT and SIGTERM must give a closing summary and a saved total that matches exactly.
 * SavedProfile reads the profile for these tests and for DataFolderTests.
 */
using System.IO;
using System.Text.Json;
using Townrush.Data;
using Townrush.Engine.Platform;
using Townrush.Tests.Core;

namespace Townrush.Tests.Cli;

/// <summary>Progress survives the process being stopped by a signal or killed outright.</summary>
public sealed class ProcessEndTests
{
    internal static JsonElement SavedProfile(string folder)
    {
        using JsonDocument prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, PreferenceStore.FILE_NAME)));
        // This property holds the profile as JSON text, so it is taken out as a string and parsed
        // again.
        string save = prefs.RootElement.GetProperty(GameDataService.SAVE_GAME_KEY).GetString()!;
        using JsonDocument profile = JsonDocument.Parse(save);
        // Detaches the result from the document that is disposed here; without the copy, callers
        // would read a disposed document.
        return profile.RootElement.Clone();
    }

    [Fact]
    public void ASessionsCoinsAreOnDiskOnceItIsReportedAndSurviveSigkill()
    {
        using TempFolder folder = new();
        int coins;
        using (GameProcess game = new(new[] { "--simulate", "5", "--seed", "3", "--data-dir", folder.Path }))
        {
            // Blocks until one session is reported, the point from which its coins must be on
            // disk.
            string? first = game.ReadLine();
            Assert.True(first != null, "no session was reported: " + game.Stderr);
            game.Signal(9);
            game.WaitForExit();
            using JsonDocument report = JsonDocument.Parse(first);
            coins = report.RootElement.GetProperty("coins").GetInt32();
        }

        Assert.True(coins > 0, "the session earned nothing, so the check proves nothing");
        JsonElement profile = SavedProfile(folder.Path);
        Assert.True(profile.GetProperty("softCurrency").GetInt32() >= coins, "saved profile: " + profile);
        // An index of 2 or more shows that the finished session was counted, not only paid.
        Assert.True(profile.GetProperty("gameIndex").GetInt32() >= 2, "saved profile: " + profile);
        // The killed copy's lock went with it.
        (int exit, _, string stderr) = GameProcess.Run("--headless", "--frames", "3", "--data-dir", folder.Path);
        Assert.True(exit == 0, "exit " + exit + ": " + stderr);
    }

    /// <summary>
    /// The expected status is 128 plus the signal number, as shells report it: 2 gives 130 and 15
    /// gives 143.
    /// </summary>
    [Theory]
    [InlineData(2, 130)]
    [InlineData(15, 143)]
    public void ASignalStopsASimulationWithItsSummaryAndKeepsTheSessionsReported(int signal, int expectedExit)
    {
        using TempFolder folder = new();
        // A count no run could hold in memory at once: sessions are kept as they finish.
        using GameProcess game = new(new[] { "--simulate", "2000000000", "--seed", "3", "--data-dir", folder.Path });
        Assert.True(game.ReadLine() != null, "no session was reported: " + game.Stderr);

        game.Signal(signal);
        // Reads the output to its end before returning, so the last line stored is the summary.
        int exit = game.WaitForExit();

        Assert.True(exit == expectedExit, "exit " + exit + ": " + game.Stderr);
        Assert.DoesNotContain("error:", game.Stderr);
        int paid = 0;
        // The summary takes the last line, so five lines mean four sessions.
        int reported = game.OutputLines.Count - 1;
        for (int i = 0; i < reported; i++)
        {
            using JsonDocument report = JsonDocument.Parse(game.OutputLines[i]);
            // Sessions are numbered from 1 without gaps, so a lost or repeated report shows up
            // here.
            Assert.Equal(i + 1, report.RootElement.GetProperty("session").GetInt32());
            paid += report.RootElement.GetProperty("coins").GetInt32();
        }
        using JsonDocument summary = JsonDocument.Parse(game.OutputLines[^1]);
        Assert.True(summary.RootElement.GetProperty("summary").GetBoolean());
        Assert.Equal(reported, summary.RootElement.GetProperty("sessions").GetInt32());
        Assert.True(reported >= 1);
        // Equality works both ways: a reported session missing from the save fails, and so does a
        // saved one that was never reported.
        Assert.Equal(paid, SavedProfile(folder.Path).GetProperty("softCurrency").GetInt32());
    }
}
