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
        var hero = plot.Add.Scatter(levels, table.Rows.Select(r => r.HeroLevelAtWin * 25).ToArray());
        hero.LegendText = "hero shop level at the win x25 (right)";
        hero.Axes.YAxis = right;
        hero.LinePattern = LinePattern.Dotted;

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
