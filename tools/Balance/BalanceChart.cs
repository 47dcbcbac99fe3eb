using ScottPlot;

namespace Balance;

/// <summary>docs/balance.png: the enemy health each level sends, and how often the bot loses there with and without the shop.</summary>
public static class BalanceChart
{
    public static void Save(BalanceTable table, string file)
    {
        var plot = new Plot();
        var levels = table.Rows.Select(r => (double)r.Pack.Level).ToArray();

        var health = plot.Add.Scatter(levels, table.Rows.Select(r => (double)r.Pack.EnemyHealth).ToArray());
        health.LegendText = "enemy health the level sends (left axis)";
        health.LineWidth = 3;
        health.MarkerSize = 8;

        var right = plot.Axes.Right;
        var lost = plot.Add.Scatter(levels, table.Rows.Select(r => (1 - r.WinRate) * 100).ToArray());
        lost.LegendText = "tries lost, shopping as a player (right axis)";
        lost.Axes.YAxis = right;
        lost.LineWidth = 2;
        var lostNoShop = plot.Add.Scatter(levels, table.Rows.Select(r => (1 - r.ControlWinRate) * 100).ToArray());
        lostNoShop.LegendText = "tries lost, starting coins only (right axis)";
        lostNoShop.Axes.YAxis = right;
        lostNoShop.LinePattern = LinePattern.Dashed;
        lostNoShop.LineWidth = 2;

        plot.Title($"Campaign difficulty: the autoplay bot over {table.Runs} seeds");
        plot.XLabel("level (0 = tutorial)");
        plot.YLabel("enemy health per level");
        right.Label.Text = "tries lost, %";
        plot.Axes.Bottom.SetTicks(levels, table.Rows.Select(r => r.Pack.Level.ToString()).ToArray());
        plot.Axes.SetLimitsY(0, 100, right);
        plot.Axes.SetLimitsY(0, table.Rows.Max(r => r.Pack.EnemyHealth) * 1.1, plot.Axes.Left);
        plot.ShowLegend(Alignment.UpperLeft);
        plot.SavePng(file, 1200, 600);
    }
}
