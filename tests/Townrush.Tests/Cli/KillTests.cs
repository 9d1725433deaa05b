/*
 * Kills the real game with SIGKILL as soon as it has reported a session, then checks that the
 * saved profile holds that session's coins and that the same folder can be opened again.
 */
using System.IO;
using System.Text.Json;
using Townrush.Data;
using Townrush.Engine.Platform;
using Townrush.Tests.Core;

namespace Townrush.Tests.Cli;

/// <summary>Progress survives the process being killed outright.</summary>
public sealed class KillTests
{
    internal static JsonElement SavedProfile(string folder)
    {
        using JsonDocument prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, PreferenceStore.FILE_NAME)));
        // The save is a JSON document stored as a string inside the preferences JSON, hence the
        // two parses.
        string save = prefs.RootElement.GetProperty(GameDataService.SAVE_GAME_KEY).GetString()!;
        using JsonDocument profile = JsonDocument.Parse(save);
        // The clone outlives the document, which is disposed on return; reading an uncloned
        // element afterwards would throw.
        return profile.RootElement.Clone();
    }

    [Fact]
    public void ASessionsCoinsAreOnDiskOnceItIsReportedAndSurviveSigkill()
    {
        using TempFolder folder = new();
        int coins;
        using (GameProcess game = new(new[] { "--simulate", "5", "--seed", "3", "--data-dir", folder.Path }))
        {
            string? first = game.ReadLine();
            Assert.True(first != null, "no session was reported: " + game.Stderr);
            game.Signal(9);
            // The signal is sent without waiting for its effect, so the process must be gone
            // before its files are read and its folder is used again.
            game.WaitForExit();
            using JsonDocument report = JsonDocument.Parse(first);
            coins = report.RootElement.GetProperty("coins").GetInt32();
        }

        Assert.True(coins > 0, "the session earned nothing, so the check proves nothing");
        JsonElement profile = SavedProfile(folder.Path);
        // At least, not exactly: more sessions may finish between the report and the kill.
        Assert.True(profile.GetProperty("softCurrency").GetInt32() >= coins, "saved profile: " + profile);
        Assert.True(profile.GetProperty("gameIndex").GetInt32() >= 2, "saved profile: " + profile);
        // The killed copy's lock went with it.
        (int exit, _, string stderr) = GameProcess.Run("--headless", "--frames", "3", "--data-dir", folder.Path);
        Assert.True(exit == 0, "exit " + exit + ": " + stderr);
    }
}
