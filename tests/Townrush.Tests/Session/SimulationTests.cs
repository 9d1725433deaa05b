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
        GameOptions options = GameOptions.Parse(new[] { "--simulate", "2", "--seed", "5", "--cohort", cohort, "--data-dir", folder.Path }, out string error)!;
        Assert.Equal(string.Empty, error);
        StringWriter output = new();

        int code = Simulation.Run(options, output, maxSessionSeconds: 3f);

        Assert.Equal(0, code);
        string[] lines = output.ToString().TrimEnd().Split('\n');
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
        Assert.Empty(log.Problems);
    }
}
