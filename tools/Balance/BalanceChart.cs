using ScottPlot;

namespace Balance;

/// <summary>docs/balance.png: the enemy health each level sends against how the bot fares there.</summary>
public static class BalanceChart
{
    public static void Save(BalanceTable table, string file)
    {
        var plot = new Plot();
        var levels = table.Rows.Select(r => (double)r.Pack.Level).ToArray();

        var health = plot.Add.Scatter(levels, table.Rows.Select(r => (double)r.Pack.EnemyHealth).ToArray());
        health.LegendText = "enemy health sent (left)";
        health.LineWidth = 3;

        var right = plot.Axes.Right;
        var winRate = plot.Add.Scatter(levels, table.Rows.Select(r => r.WinRate * 100).ToArray());
        winRate.LegendText = "win rate per try, % (right)";
        winRate.Axes.YAxis = right;
        var first = plot.Add.Scatter(levels, table.Rows.Select(r => r.FirstTryWinRate * 100).ToArray());
        first.LegendText = "won at first try, % of seeds (right)";
        first.Axes.YAxis = right;
        first.LinePattern = LinePattern.Dashed;
        var control = plot.Add.Scatter(levels, table.Rows.Select(r => r.ControlWinRate * 100).ToArray());
        control.LegendText = "win rate per try without shopping, % (right)";
        control.Axes.YAxis = right;
        control.LinePattern = LinePattern.Dotted;
        var shop = plot.Add.Scatter(levels, table.Rows.Select(r => r.HeroLevelAtWin * 10).ToArray());
        shop.LegendText = "shop levels bought at the win x10 (right)";
        shop.Axes.YAxis = right;
        shop.MarkerSize = 0;

        plot.Title($"Campaign difficulty over {table.Runs} seeds");
        plot.XLabel("level (0 = tutorial)");
        plot.YLabel("enemy health per level");
        right.Label.Text = "%";
        plot.Axes.SetLimitsY(0, 105, right);
        plot.Axes.Left.Min = 0;
        plot.ShowLegend(Alignment.UpperLeft);
        plot.SavePng(file, 1200, 600);
    }
}
