using System;
using System.Collections.Generic;
using System.Text.Json;
using Townrush.Data;

namespace Townrush;

/// <summary>
/// The balance side of a simulation (--levels, --mirror): which level and profile each session is played with,
/// and a summary line per level. Session k of a run over levels A to B with N sessions each plays level
/// A + (k − 1) / N with the profile of <see cref="ProgressModel"/>. On the mirror arena the one bot has the
/// player's upgrade levels.
/// </summary>
public sealed class BalanceRun
{
    /// <summary>The layout of the mirror arena, kept apart from the shipped levels.</summary>
    public const string MIRROR_TEMPLATE = "Balance/Mirror";

    private static readonly JsonSerializerOptions json = new() { WriteIndented = false };

    private readonly int first;
    private readonly int last;
    private readonly int perLevel;
    private readonly bool mirror;

    public BalanceRun(int first, int last, int perLevel, bool mirror)
    {
        this.first = first;
        this.last = last;
        this.perLevel = perLevel;
        this.mirror = mirror;
    }

    public static BalanceRun? FromOptions(GameOptions options)
    {
        if (!options.Levels.HasValue && !options.Mirror)
        {
            return null;
        }
        (int first, int last) = options.Levels ?? (1, 1);
        return new BalanceRun(first, last, options.Simulate ?? 1, options.Mirror);
    }

    public int Sessions => (last - first + 1) * perLevel;

    /// <summary>The level session <paramref name="session"/> (1-based) is played at.</summary>
    public int LevelOf(int session) => first + ((session - 1) / perLevel);

    /// <summary>Null when the world has the levels asked for, else the reason.</summary>
    public string? Check(GameData gameData)
    {
        return last > gameData.maxLevelCount ? $"--levels goes up to {last} but the world has {gameData.maxLevelCount} levels" : null;
    }

    /// <summary>Sets the profile (and on the mirror arena the level entry) for session <paramref name="session"/>.</summary>
    public void Prepare(GameData gameData, int session)
    {
        int level = LevelOf(session);
        (int unitLevel, int towerLevel, int coins) = ProgressModel.AtLevel(level);
        PlayerData player = gameData.playerData;
        player.level = level;
        player.unitLevel = unitLevel;
        player.towerLevel = towerLevel;
        player.SetSoftCurrency(coins);
        if (mirror)
        {
            List<LevelData> levels = FirstWorld(gameData).levels;
            levels[level - 1] = new LevelData
            {
                template = MIRROR_TEMPLATE,
                minUnitLevelCap = unitLevel,
                maxUnitLevelCap = unitLevel,
                minTowerLevelCap = towerLevel,
                maxTowerLevelCap = towerLevel,
            };
        }
    }

    /// <summary>One JSON line per level of the run, in level order.</summary>
    public IEnumerable<string> LevelSummaries(IReadOnlyList<SessionReport> reports)
    {
        for (int level = first; level <= last; level++)
        {
            List<SessionReport> at = new();
            foreach (SessionReport r in reports)
            {
                if (r.Level == level)
                {
                    at.Add(r);
                }
            }
            yield return JsonSerializer.Serialize(LevelSummary(level, at), json);
        }
    }

    /// <summary>Win rate, median and 90th percentile duration, sessions ended by the cap and coins per session.</summary>
    public static Dictionary<string, object> LevelSummary(int level, IReadOnlyList<SessionReport> reports)
    {
        int won = 0;
        int forced = 0;
        long coins = 0;
        double[] durations = new double[reports.Count];
        for (int i = 0; i < reports.Count; i++)
        {
            SessionReport r = reports[i];
            durations[i] = r.Duration;
            won += r.Result == "won" ? 1 : 0;
            forced += r.Forced ? 1 : 0;
            coins += r.Coins;
        }
        Array.Sort(durations);
        int n = Math.Max(1, reports.Count);
        (int unitLevel, int towerLevel, _) = ProgressModel.AtLevel(level);
        return new Dictionary<string, object>
        {
            ["levelSummary"] = level,
            ["sessions"] = reports.Count,
            ["winRate"] = Math.Round(won / (double)n, 3),
            ["medianDuration"] = Math.Round(Percentile(durations, 0.5), 2),
            ["p90Duration"] = Math.Round(Percentile(durations, 0.9), 2),
            ["forced"] = forced,
            ["coinsPerSession"] = Math.Round(coins / (double)n, 1),
            ["unitLevel"] = unitLevel,
            ["towerLevel"] = towerLevel,
        };
    }

    /// <summary>The value below which a share <paramref name="q"/> of the sorted values lie, interpolated between neighbours.</summary>
    public static double Percentile(double[] sorted, double q)
    {
        if (sorted.Length == 0)
        {
            return 0;
        }
        double at = q * (sorted.Length - 1);
        int low = (int)Math.Floor(at);
        int high = Math.Min(low + 1, sorted.Length - 1);
        return sorted[low] + ((sorted[high] - sorted[low]) * (at - low));
    }

    private static WorldData FirstWorld(GameData gameData)
    {
        foreach (KeyValuePair<string, WorldData> world in gameData.configData.worldDB.worldDict)
        {
            return world.Value;
        }
        throw new InvalidOperationException("The world database has no world.");
    }
}
