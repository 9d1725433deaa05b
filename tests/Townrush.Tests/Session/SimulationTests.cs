/*
 * Runs the headless simulation into a string and checks its output line by line, then tests the
 * arithmetic behind the balance figures directly. A plain run writes one JSON line per session and
 * then a summary; a run with a level range adds one summary per level between them. Sessions are
 * capped at a few seconds of game time to keep the tests short, so results may be won or lost and
 * the asserts derive their expectations from the printed lines.
 */
using System.IO;
using System.Text.Json;
using Townrush.Tests.Core;

namespace Townrush.Tests.Session;

public sealed class SimulationTests
{
    [Theory]
    [InlineData("Control", "CONTROL")]
    [InlineData("Limited_Time", "LIMITED_TIME")]
    public void ARunPrintsALinePerSessionAndASummaryAndTheProfileCarriesOn(string cohort, string mode)
    {
        using TempFolder folder = new();
        using LogCapture log = new();
        // The data folder is temporary, so the run starts from a fresh profile; the seed is fixed.
        GameOptions options = GameOptions.Parse(new[] { "--simulate", "2", "--seed", "5", "--cohort", cohort, "--data-dir", folder.Path }, out string error)!;
        Assert.Equal(string.Empty, error);
        StringWriter output = new();

        int code = Simulation.Run(options, output, maxSessionSeconds: 3f);

        Assert.Equal(0, code);
        string[] lines = output.ToString().TrimEnd().Split('\n');
        // Two session lines and one summary.
        Assert.Equal(3, lines.Length);
        int previousLevel = 0;
        for (int i = 0; i < 2; i++)
        {
            using JsonDocument line = JsonDocument.Parse(lines[i]);
            JsonElement r = line.RootElement;
            Assert.Equal(i + 1, r.GetProperty("session").GetInt32());
            Assert.Equal(mode, r.GetProperty("mode").GetString());
            Assert.Contains(r.GetProperty("result").GetString(), new[] { "won", "lost" });
            Assert.InRange(r.GetProperty("place").GetInt32(), 1, r.GetProperty("users").GetInt32());
            Assert.True(r.GetProperty("steps").GetInt64() > 0);
            int level = r.GetProperty("level").GetInt32();
            // A won session raises the level the next one is played at.
            Assert.True(i == 0 || level == previousLevel + (lines[i - 1].Contains("\"won\"") ? 1 : 0));
            previousLevel = level;
        }
        using JsonDocument summary = JsonDocument.Parse(lines[2]);
        Assert.Equal(2, summary.RootElement.GetProperty("sessions").GetInt32());
        Assert.Equal(0, summary.RootElement.GetProperty("problems").GetInt32());
        // The log capture was opened before the run, so it covers both sessions.
        Assert.Empty(log.Problems);
    }

    /// <summary>
    /// Unlike a plain run, the level here comes from the requested range and not from the results,
    /// so a win does not move the next session up.
    /// </summary>
    [Fact]
    public void ABalanceRunPlaysEachLevelWithItsProfileAndSummarisesWhatItsLinesSay()
    {
        using TempFolder folder = new();
        GameOptions options = GameOptions.Parse(new[] { "--simulate", "2", "--levels", "2-3", "--seed", "5", "--data-dir", folder.Path }, out _)!;
        StringWriter output = new();

        int code = Simulation.Run(options, output, maxSessionSeconds: 4f);

        Assert.Equal(0, code);
        string[] lines = output.ToString().TrimEnd().Split('\n');
        // Two sessions at each of two levels, one summary per level, and the overall summary.
        Assert.Equal(4 + 2 + 1, lines.Length);
        var reports = new System.Collections.Generic.List<SessionReport>();
        for (int i = 0; i < 4; i++)
        {
            SessionReport r = JsonSerializer.Deserialize<SessionReport>(lines[i])!;
            // Two sessions at level 2, then two at level 3, whatever the results.
            Assert.Equal(2 + (i / 2), r.Level);
            reports.Add(r);
        }
        for (int level = 2; level <= 3; level++)
        {
            using JsonDocument line = JsonDocument.Parse(lines[4 + level - 2]);
            JsonElement s = line.RootElement;
            var at = reports.FindAll(r => r.Level == level);
            Assert.Equal(level, s.GetProperty("levelSummary").GetInt32());
            Assert.Equal(2, s.GetProperty("sessions").GetInt32());
            Assert.Equal(at.FindAll(r => r.Result == "won").Count / 2.0, s.GetProperty("winRate").GetDouble(), 3);
            Assert.Equal(at.FindAll(r => r.Forced).Count, s.GetProperty("forced").GetInt32());
            Assert.Equal((at[0].Coins + at[1].Coins) / 2.0, s.GetProperty("coinsPerSession").GetDouble(), 1);
            // With two sessions the median is the mean of both durations. The tolerances allow for
            // rounding in the printed figures.
            Assert.Equal((at[0].Duration + at[1].Duration) / 2.0, s.GetProperty("medianDuration").GetDouble(), 2);
            Assert.Equal(ProgressModel.AtLevel(level).UnitLevel, s.GetProperty("unitLevel").GetInt32());
        }
        Assert.Contains("\"sessions\":4", lines[6]);
    }

    [Fact]
    public void TheLevelSummaryCountsWinsCapsCoinsAndPercentiles()
    {
        // The values 10 to 100 are deliberately out of order, since the percentiles must not
        // depend on the order of the sessions.
        double[] durations = { 50, 10, 40, 20, 30, 100, 60, 70, 80, 90 };
        var reports = new System.Collections.Generic.List<SessionReport>();
        for (int i = 0; i < durations.Length; i++)
        {
            reports.Add(new SessionReport { Level = 4, Duration = durations[i], Result = i < 3 ? "won" : "lost", Coins = i, Forced = i == 9 });
        }
        var summary = BalanceRun.LevelSummary(4, reports);
        Assert.Equal(0.3, summary["winRate"]);
        // Halfway between the fifth and sixth sorted values, 50 and 60.
        Assert.Equal(55.0, summary["medianDuration"]);
        // The percentile is interpolated: 0.9 of the way along indexes 0 to 9 is 8.1, so 90 plus a
        // tenth of the step to 100.
        Assert.Equal(91.0, summary["p90Duration"]);
        Assert.Equal(1, summary["forced"]);
        // Coins run from 0 to 9, which is 45 over 10 sessions.
        Assert.Equal(4.5, summary["coinsPerSession"]);
    }

    /// <summary>
    /// Columns are the level, the unit level, the tower level and the coins left unspent. Level 1
    /// starts with both upgrades at 1 and nothing left over; at level 2 both have reached 4 with 6
    /// coins remaining.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1, 0)]
    [InlineData(2, 4, 4, 6)]
    [InlineData(3, 6, 6, 0)]
    public void TheProgressModelSpendsEachLevelsCoinsOnTheCheaperUpgrade(int level, int unitLevel, int towerLevel, int coins)
    {
        Assert.Equal((unitLevel, towerLevel, coins), ProgressModel.AtLevel(level));
    }
}
