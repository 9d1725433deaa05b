/*
 * Draws balance results as two stacked plots and saves them as one image. Save does it all in one
 * pass: the target areas go in first, then one line per setting in both plots, and last the titles
 * and axis limits, which are worked out from the results. Win rates arrive as fractions and are
 * drawn as percentages, while durations stay in seconds. Empty results still give a chart, with
 * the targets alone over levels 1 to 40.
 */
using System.Collections.Generic;
using System.Linq;
using ScottPlot;

namespace Townrush.Balance;

/// <summary>
/// The chart a designer reads at a glance: win rate by level for both settings over the wanted bands (top), and
/// the median session length by level (bottom), in one PNG.
/// </summary>
public static class BalanceChart
{
    public const int WIDTH = 1400;
    public const int HEIGHT = 1000;

    private static readonly Color skilledColor = Color.FromHex("#1D4ED8");
    private static readonly Color firstTimeColor = Color.FromHex("#EA580C");

    public static void Save(IReadOnlyList<LevelResult> results, string cohort, string path)
    {
        Multiplot multiplot = new();
        multiplot.AddPlots(2);
        Plot wins = multiplot.GetPlot(0);
        Plot lengths = multiplot.GetPlot(1);

        // The target is read at the first level of a band and drawn across all of it, so these
        // bands must match the ones within which Targets.WinRate stays constant.
        foreach ((string band, int a, int b) in new[] { ("1-3", 1, 3), ("4-10", 4, 10), ("11-25", 11, 25), ("26-40", 26, 40) })
        {
            (double low, double high) = Targets.WinRate(a);
            // Half a level on either side makes neighbouring bands meet: levels 1-3 cover 0.5 to
            // 3.5, and the next band starts at 3.5.
            var wanted = wins.Add.Rectangle(a - 0.5, b + 0.5, low * 100, high * 100);
            wanted.FillColor = Colors.Green.WithAlpha(0.15);
            wanted.LineColor = Colors.Green.WithAlpha(0.4);
        }
        // Covers levels 1 to 3 for the first-time setting. The 60 and 85 percent are written here
        // and not read from Targets, so a change there does not move this area.
        var firstTimeFloor = wins.Add.Rectangle(0.5, 3.5, 60, 85);
        firstTimeFloor.FillColor = firstTimeColor.WithAlpha(0.08);
        firstTimeFloor.LineColor = firstTimeColor.WithAlpha(0.3);

        // Covers levels 1 to 10 between 45 and 150 seconds; like the 240 line below, these are
        // fixed numbers that have to be kept in step with Targets by hand.
        var shortest = lengths.Add.Rectangle(0.5, 10.5, 45, 150);
        shortest.FillColor = Colors.Green.WithAlpha(0.15);
        shortest.LineColor = Colors.Green.WithAlpha(0.4);
        var cap = lengths.Add.HorizontalLine(240);
        cap.Color = Colors.Red.WithAlpha(0.6);
        cap.LinePattern = LinePattern.Dashed;
        cap.LegendText = "240 s: longest median wanted";

        foreach ((string skill, Color color) in new[] { ("skilled", skilledColor), ("first-time", firstTimeColor) })
        {
            // Scatter joins the points in the order given, and results may come in any order, so
            // they are sorted by level first.
            List<LevelResult> line = results.Where(r => r.Skill == skill).OrderBy(r => r.Level).ToList();
            // A setting that was not run gets no line and no legend entry.
            if (line.Count == 0)
            {
                continue;
            }
            double[] levels = line.Select(r => (double)r.Level).ToArray();
            var win = wins.Add.Scatter(levels, line.Select(r => r.WinRate * 100).ToArray());
            win.Color = color;
            win.LineWidth = 2.5f;
            win.MarkerSize = 7;
            win.LegendText = skill;
            var median = lengths.Add.Scatter(levels, line.Select(r => r.MedianDuration).ToArray());
            median.Color = color;
            median.LineWidth = 2.5f;
            median.MarkerSize = 7;
            median.LegendText = skill;
        }

        wins.Title($"Win rate by level ({cohort}); green: wanted for the skilled setting");
        wins.YLabel("Win rate (%)");
        wins.Axes.SetLimitsY(0, 105);
        wins.ShowLegend(Alignment.LowerLeft);
        lengths.Title("Median session length by level");
        lengths.YLabel("Seconds");
        lengths.XLabel("Level");
        lengths.ShowLegend(Alignment.UpperLeft);
        double last = results.Count == 0 ? 40 : results.Max(r => r.Level);
        double first = results.Count == 0 ? 1 : results.Min(r => r.Level);
        foreach (Plot plot in new[] { wins, lengths })
        {
            // The margin of 0.7 is wider than the half level the bands reach out, so their outer
            // edges stay visible.
            plot.Axes.SetLimitsX(first - 0.7, last + 0.7);
            // Levels 1 to 40 span 39 and get a tick at every second level; a span of 20 or less
            // gets one at each.
            plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericFixedInterval(last - first > 20 ? 2 : 1);
        }
        // The axis reaches at least 260, which keeps the 240 line in view; a longest median of 300
        // raises it to 320.
        lengths.Axes.SetLimitsY(0, System.Math.Max(260, results.Count == 0 ? 0 : results.Max(r => r.MedianDuration) + 20));
        multiplot.SavePng(path, WIDTH, HEIGHT);
    }
}
