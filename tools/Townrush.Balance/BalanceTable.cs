/*
 * Writes balance results as markdown: a heading line, one table row per level, then a list of
 * totals per setting and level band. Each row looks up the skilled and the first-time result for
 * its level and compares them with the ranges from Targets. The band totals are computed from the
 * results again, not from the rows. Numbers are appended with the invariant culture, so the text
 * is the same on every machine.
 */
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using System.Text;

namespace Townrush.Balance;

/// <summary>The per-level table in markdown: both settings side by side, with the wanted range and a mark where a figure misses it.</summary>
public static class BalanceTable
{
    public static string Markdown(IReadOnlyList<LevelResult> results, string cohort)
    {
        StringBuilder md = new();
        md.AppendLine(CultureInfo.InvariantCulture, $"Balance run, cohort {cohort}: win rate and session length by level (`--simulate N --levels L`).");
        md.AppendLine();
        md.AppendLine("| Level | Skilled: sessions | win | median s | p90 s | capped | coins | First-time: sessions | win | median s | Wanted (skilled win, median) |");
        md.AppendLine("|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---|");
        // A level gets a row as soon as either setting has a result for it.
        foreach (int level in results.Select(r => r.Level).Distinct().OrderBy(l => l))
        {
            // Null when this setting was not played at the level. Should a level and setting occur
            // twice, the row shows the first result, while the band totals below add up both.
            LevelResult? s = results.FirstOrDefault(r => r.Level == level && r.Skill == "skilled");
            LevelResult? f = results.FirstOrDefault(r => r.Level == level && r.Skill == "first-time");
            (double low, double high) = Targets.WinRate(level);
            (double dLow, double dHigh) = Targets.MedianDuration(level);
            // Null for a level without a first-time target; the wanted text then leaves that part
            // out and no first-time figure is marked.
            double? firstLow = Targets.FirstTimeWinRate(level);
            string wanted = $"{low * 100:0}-{high * 100:0}%" + (firstLow.HasValue ? $" (first-time ≥ {firstLow * 100:0}%)" : string.Empty) + $", {dLow:0}-{dHigh:0} s";
            md.Append(CultureInfo.InvariantCulture, $"| {level} ");
            if (s != null)
            {
                // Both ends of the range are allowed, and the unrounded figure is compared: with
                // an upper limit of 0.70, a rate of 0.704 prints as 70% and still gets the mark.
                string miss = s.WinRate < low || s.WinRate > high ? " ✗" : string.Empty;
                string slow = s.MedianDuration < dLow || s.MedianDuration > dHigh ? " ✗" : string.Empty;
                md.Append(CultureInfo.InvariantCulture, $"| {s.Sessions} | {s.WinRate * 100:0}%{miss} | {s.MedianDuration:0}{slow} | {s.P90Duration:0} | {s.Forced} | {s.CoinsPerSession:0} ");
            }
            else
            {
                // Six empty cells stand in for the six skilled columns, so the first-time figures
                // stay under their own headings. A column added above needs one more here.
                md.Append("| | | | | | ");
            }
            if (f != null)
            {
                // First-time play is held to a lower limit only, so a high win rate is never
                // marked.
                string miss = firstLow.HasValue && f.WinRate < firstLow ? " ✗" : string.Empty;
                md.Append(CultureInfo.InvariantCulture, $"| {f.Sessions} | {f.WinRate * 100:0}%{miss} | {f.MedianDuration:0} ");
            }
            else
            {
                md.Append("| | | ");
            }
            md.AppendLine(CultureInfo.InvariantCulture, $"| {wanted} |");
        }
        md.AppendLine();
        foreach (string skill in results.Select(r => r.Skill).Distinct())
        {
            foreach ((string band, int a, int b) in new[] { ("1-3", 1, 3), ("4-10", 4, 10), ("11-25", 11, 25), ("26-40", 26, 40) })
            {
                // Levels above 40 fall in no band: they have a row in the table but do not count
                // in these totals.
                List<LevelResult> inBand = results.Where(r => r.Skill == skill && r.Level >= a && r.Level <= b).ToList();
                int sessions = inBand.Sum(r => r.Sessions);
                // Skips bands that were not played and keeps the division below from dividing by
                // zero.
                if (sessions == 0)
                {
                    continue;
                }
                // Turns rates back into numbers of wins, so that levels count by their sessions:
                // 50% of 100 and 100% of 300 give 350 wins of 400, or 87.5%, where a plain mean
                // would say 75%.
                double wins = inBand.Sum(r => r.WinRate * r.Sessions);
                int capped = inBand.Sum(r => r.Forced);
                md.AppendLine(CultureInfo.InvariantCulture, $"- {skill}, levels {band}: {sessions} sessions, win rate {wins / sessions * 100:0.0}%, {capped} ended by the cap");
            }
        }
        return md.ToString();
    }
}
