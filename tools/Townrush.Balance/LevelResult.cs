using System.Text.Json;

namespace Townrush.Balance;

/// <summary>One level's summary line from a balance run of the game, for one autopilot setting.</summary>
public sealed record LevelResult(string Skill, int Level, int Sessions, double WinRate, double MedianDuration, double P90Duration, int Forced, double CoinsPerSession)
{
    /// <summary>The result of a "levelSummary" line, or null for any other line.</summary>
    public static LevelResult? FromLine(string skill, string line)
    {
        if (!line.StartsWith("{\"levelSummary\"", System.StringComparison.Ordinal))
        {
            return null;
        }
        using JsonDocument document = JsonDocument.Parse(line);
        JsonElement r = document.RootElement;
        return new LevelResult(
            skill,
            r.GetProperty("levelSummary").GetInt32(),
            r.GetProperty("sessions").GetInt32(),
            r.GetProperty("winRate").GetDouble(),
            r.GetProperty("medianDuration").GetDouble(),
            r.GetProperty("p90Duration").GetDouble(),
            r.GetProperty("forced").GetInt32(),
            r.GetProperty("coinsPerSession").GetDouble());
    }
}
