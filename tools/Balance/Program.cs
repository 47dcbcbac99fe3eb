using System.CommandLine;
using Cli;
using Engine.Content;

namespace Balance;

public static class Program
{
    public static int Main(string[] args)
    {
        // A child process plays one campaign exactly as the game's own headless run does.
        if (args.Length > 0 && args[0] == CampaignRuns.ChildCommand) return CampaignRuns.Child(args[1..]);
        var botOption = BalanceBots.Option();
        var firstSeedOption = CliValues.Whole("--first-seed", "S", "the first seed; the runs take S, S+1, … (1)", 0, 1_000_000, "a whole number from 0 to 1000000");
        var seedsOption = CliValues.Whole("--seeds", "N", "how many seeds (8)", 1, 10_000, "a whole number from 1 to 10000");
        var levelsOption = CliValues.Whole("--levels", "N", "levels each run completes before it stops, the tutorial not counted (40)", 1, 10_000, "a whole number from 1 to 10000");
        var parallelOption = CliValues.Whole("--parallel", "N", "runs at once, one process each (the core count)", 1, 256, "a whole number from 1 to 256");
        var outOption = CliValues.Text("--out", "DIR", "where balance.md, balance.json and balance.png go (docs)");
        var runsOption = CliValues.Text("--runs", "FILE", "also write every seed's levels, in the order played, as JSON (none)");
        var noControlOption = CliValues.Flag("--no-control", "skip the runs of the bot that never shops (half the time; the report leaves its column empty)");
        var root = CliRunner.Root("Balance", "Balance: plays the campaign headless with the autoplay bot over several seeds and writes the table, balance.json and the difficulty curve.");
        foreach (var o in new Option[] { botOption, firstSeedOption, seedsOption, levelsOption, parallelOption, outOption, runsOption, noControlOption }) root.Options.Add(o);
        if (CliRunner.Settle(root, args, out var parsed) is { } answered) return answered;
        var bot = parsed.GetValue(botOption) ?? BalanceBots.Player;
        var run = new BalanceRun(bot, parsed.GetValue(firstSeedOption) ?? 1, parsed.GetValue(seedsOption) ?? 8,
            parsed.GetValue(levelsOption) ?? 40, parsed.GetValue(parallelOption) ?? Environment.ProcessorCount, parsed.GetValue(outOption) ?? "docs");

        var seedList = Enumerable.Range(run.FirstSeed, run.Seeds).ToList();
        // The tutorial counts as a completed level too: level N won makes N + 1, where the run stops.
        var completed = run.Levels;
        var runs = CampaignRuns.Play(seedList, completed, CampaignRunsLimits.MaxTries(run.Levels), run.Parallel, BalanceBots.Shops(bot), BalanceBots.ChildArgs(bot));
        // The same seeds with a bot that spends only its starting coins: which levels need the shop.
        // It plays until it stalls at a level it cannot win, and the report says where.
        // Another bot than the shopping one is its own measure: no control beside it.
        var control = parsed.GetValue(noControlOption) || bot != BalanceBots.Player ? new SortedDictionary<int, List<Game.App.Autoplay.CampaignLevel>>()
            : CampaignRuns.Play(seedList, completed, CampaignRunsLimits.ControlTries(run.Levels), run.Parallel, shop: false, stallAfter: CampaignRunsLimits.StallTries + 1);
        if (runs == null || control == null) return 1;
        var table = new BalanceTable(runs, control, PackDifficulty.Read(), PackDifficulty.HeroNames());
        var hash = Game.Battle.PackListHash.Of(ContentPaths.FindContentDirectory());
        Directory.CreateDirectory(run.OutDir);
        var reportFile = Path.Combine(run.OutDir, "balance.md");
        var previous = File.Exists(reportFile) ? File.ReadAllText(reportFile) : null;
        File.WriteAllText(reportFile, BalanceReport.KeepOtherSeeds(BalanceReport.Markdown(table, run, hash), previous));
        File.WriteAllText(Path.Combine(run.OutDir, "balance.json"), BalanceJson.Write(table, run, hash));
        BalanceChart.Save(table, Path.Combine(run.OutDir, "balance.png"));
        if (parsed.GetValue(runsOption) is { } runsFile)
            File.WriteAllText(runsFile, System.Text.Json.JsonSerializer.Serialize(new { runs, control }));
        Console.WriteLine($"Wrote balance.md, balance.json and balance.png in {run.OutDir}");
        foreach (var line in CurveCheck.Lines(table, run.Levels)) Console.WriteLine(line);
        return 0;
    }
}
