/*
 * Turns a balance table and the settings of its run into indented JSON text; writing the file is
 * left to the caller. The root object holds the run's settings and the content hash, and its
 * levels array follows the order of the table's rows. BalanceRun carries those settings and can
 * also spell out the command line that repeats them.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Balance;

/// <summary>balance.json: what the table says, one object per level reached, for checks and other tools.</summary>
public static class BalanceJson
{
    public static string Write(BalanceTable table, BalanceRun run, string contentHash)
    {
        var levels = new JsonArray();
        // Rates and their bounds stay fractions, unlike the chart's percentages, and are rounded
        // to four places: 5 wins in 6 tries become 0.8333. A level's seeds figure counts the runs
        // that reached it, so it can be smaller than the root's. When worstWon is false,
        // worstTries is the number of tries that seed lost, not the try it won on.
        foreach (var r in table.Rows)
        {
            var (wl, wh) = r.WinRateInterval;
            var (fl, fh) = r.FirstTryInterval;
            levels.Add(new JsonObject
            {
                ["level"] = r.Level,
                ["loop"] = r.Loop,
                ["pack"] = r.Pack.Pack,
                ["title"] = r.Pack.Title,
                ["scene"] = r.Pack.Scene,
                ["boss"] = r.Pack.Boss,
                ["seeds"] = r.Seeds,
                ["seedsWon"] = r.SeedsWon,
                ["tries"] = r.Attempts,
                ["won"] = r.Wins,
                ["firstTryWon"] = r.FirstTryWins,
                ["winRate"] = Math.Round(r.WinRate, 4),
                ["winRateLow"] = Math.Round(wl, 4),
                ["winRateHigh"] = Math.Round(wh, 4),
                ["firstTryRate"] = Math.Round(r.FirstTryWinRate, 4),
                ["firstTryLow"] = Math.Round(fl, 4),
                ["firstTryHigh"] = Math.Round(fh, 4),
                ["worstTries"] = r.WorstTries,
                ["worstWon"] = r.WorstWon,
                ["hero"] = r.Hero,
                ["heroLevel"] = Math.Round(r.HeroLevel, 2),
                ["enemyHealth"] = r.Pack.EnemyHealth,
            });
        }
        // The seeds and levelsTarget values are what was asked for, not what was reached. Parallel
        // and OutDir are left out of the root.
        var root = new JsonObject
        {
            ["bot"] = run.Bot,
            ["firstSeed"] = run.FirstSeed,
            ["seeds"] = run.Seeds,
            ["levelsTarget"] = run.Levels,
            ["contentHash"] = contentHash,
            ["levels"] = levels,
        };
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }
}

/// <summary>What a balance run was asked to do.</summary>
public sealed record BalanceRun(string Bot, int FirstSeed, int Seeds, int Levels, int Parallel, string OutDir)
{
    /// <summary>The command that regenerates the shipped report (into docs, wherever this run wrote).</summary>
    public string Command => $"dotnet run --project tools/Balance -c Release -- --bot {Bot} --first-seed {FirstSeed} --seeds {Seeds} --levels {Levels} --parallel {Parallel} --out docs";
}
