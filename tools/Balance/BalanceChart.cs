/*
 * Draws a balance table as one PNG with two vertical scales: rates in percent on the left and the
 * enemy health of each level's pack on the right. The series share the level numbers as x values,
 * in the order of the table's rows. The table holds rates as fractions from 0 to 1, so each is
 * multiplied by 100 before plotting.
 */
using ScottPlot;

namespace Balance;

/// <summary>docs/balance.png: the first-try win rate of each level with its 95 % interval, and the enemy health it sends.</summary>
public static class BalanceChart
{
    public static void Save(BalanceTable table, string file)
    {
        var plot = new Plot();
        var rows = table.Rows;
        var levels = rows.Select(r => (double)r.Level).ToArray();

        var health = plot.Add.Scatter(levels, rows.Select(r => (double)r.Pack.EnemyHealth).ToArray());
        health.LegendText = "enemy health the level sends (right axis)";
        health.LineWidth = 1;
        health.MarkerSize = 4;
        // Without its own axis the health curve would be measured against the 0–105 percent scale
        // and run off the chart.
        health.Axes.YAxis = plot.Axes.Right;

        var first = plot.Add.Scatter(levels, rows.Select(r => r.FirstTryWinRate * 100).ToArray());
        first.LegendText = "won at the first try, % of seeds";
        first.LineWidth = 3;
        first.MarkerSize = 7;
        var low = plot.Add.Scatter(levels, rows.Select(r => r.FirstTryInterval.Low * 100).ToArray());
        low.LegendText = "95 % interval";
        low.LinePattern = LinePattern.Dotted;
        low.MarkerSize = 0;
        var high = plot.Add.Scatter(levels, rows.Select(r => r.FirstTryInterval.High * 100).ToArray());
        high.LinePattern = LinePattern.Dotted;
        high.MarkerSize = 0;
        // The upper bound has no legend text; sharing the lower bound's colour and dots makes the
        // two read as one interval.
        high.Color = low.Color;
        var tries = plot.Add.Scatter(levels, rows.Select(r => r.WinRate * 100).ToArray());
        tries.LegendText = "won per try, %";
        tries.LinePattern = LinePattern.Dashed;
        tries.LineWidth = 2;

        plot.Title($"Campaign difficulty: the autoplay bot over {table.Runs} seeds");
        plot.XLabel("level (0 = tutorial)");
        plot.YLabel("%");
        plot.Axes.Right.Label.Text = "enemy health";
        plot.Axes.SetLimitsY(0, 105, plot.Axes.Left);
        // The factor leaves a tenth of headroom: a peak of 2000 gives an axis to 2200. Max throws
        // on an empty table, so at least one row is needed.
        plot.Axes.SetLimitsY(0, rows.Max(r => r.Pack.EnemyHealth) * 1.1, plot.Axes.Right);
        plot.ShowLegend(Alignment.LowerLeft);
        plot.SavePng(file, 1400, 600);
    }
}
