using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Game.App.Autoplay;

/// <summary>One campaign's levels as a table, and several campaigns played side by side added up.</summary>
public static class CampaignReport
{
    private static readonly JsonSerializerOptions JsonOptions = new() { WriteIndented = true };

    /// <summary>The levels as a markdown table with a totals line.</summary>
    public static string Markdown(IReadOnlyList<CampaignLevel> levels)
    {
        var c = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.AppendLine("| # | Level | Wave | Scene | Hero | Result | Score | Coins | Game s | Wall s |");
        sb.AppendLine("|---|---|---|---|---|---|---|---|---|---|");
        foreach (var l in levels)
            sb.AppendLine(string.Format(c, "| {0} | {1} | {2} | {3} | {4} lv {5} | {6} | {7} | {8} | {9:0.00} | {10:0.000} |",
                l.Number, l.Level, l.Wave, l.Scene, l.HeroId, l.HeroLevel, l.Won ? "win" : "loss", l.Score, l.Coins, l.GameSeconds, l.WallSeconds));
        var game = levels.Sum(l => l.GameSeconds);
        var wall = levels.Sum(l => l.WallSeconds);
        sb.AppendLine();
        sb.AppendLine(string.Format(c, "{0} levels, {1} won: {2:0.0} s of game time in {3:0.00} s of wall time, {4:0}x",
            levels.Count, levels.Count(l => l.Won), game, wall, wall > 0 ? game / wall : 0));
        return sb.ToString();
    }

    /// <summary>
    /// Campaigns played at once by worker processes: each one's table under its seed, then their game time
    /// together against the wall time of the whole run, which is what the machine got through.
    /// </summary>
    public static string Combined(IReadOnlyList<CampaignRun> runs, double wallSeconds)
    {
        var c = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        foreach (var run in runs)
        {
            sb.AppendLine(string.Format(c, "## Campaign {0}, seed {1}", run.Worker, run.Seed?.ToString(c) ?? "random"));
            sb.AppendLine();
            sb.AppendLine(Markdown(run.Levels));
        }
        var levels = runs.Sum(r => r.Levels.Count);
        var won = runs.Sum(r => r.Levels.Count(l => l.Won));
        var game = runs.Sum(r => r.Levels.Sum(l => l.GameSeconds));
        sb.AppendLine(string.Format(c, "{0} campaigns in {1} worker processes, {2} levels, {3} won: {4:0.0} s of game time in {5:0.00} s of wall time, {6:0}x combined",
            runs.Count, runs.Count, levels, won, game, wallSeconds, wallSeconds > 0 ? game / wallSeconds : 0));
        return sb.ToString();
    }

    public static string CombinedJson(IReadOnlyList<CampaignRun> runs) => JsonSerializer.Serialize(runs, JsonOptions);

    public static List<CampaignLevel> ReadJson(string json) =>
        JsonSerializer.Deserialize<List<CampaignLevel>>(json) ?? throw new JsonException("the report holds no levels");
}

/// <summary>One worker's campaign: its number (from 1), its seed and the levels it played.</summary>
public sealed record CampaignRun(int Worker, int? Seed, IReadOnlyList<CampaignLevel> Levels);
