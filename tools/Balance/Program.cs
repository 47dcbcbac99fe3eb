using System.CommandLine;
using Cli;

namespace Balance;

public static class Program
{
    public static int Main(string[] args)
    {
        // A child process plays one campaign exactly as the game's own headless run does.
        if (args.Length > 0 && args[0] == CampaignRuns.ChildCommand) return CampaignRuns.Child(args[1..]);
        var seedsOption = CliValues.Whole("--seeds", "N", "seeds 1..N (8)", 1, 10_000, "a whole number from 1 to 10000");
        var levelsOption = CliValues.Whole("--levels", "N", "levels (won or lost) each run plays before it stops (60)", 1, 10_000, "a whole number from 1 to 10000");
        var parallelOption = CliValues.Whole("--parallel", "N", "runs at once, one process each (the core count)", 1, 256, "a whole number from 1 to 256");
        var outOption = CliValues.Text("--out", "DIR", "where balance.md and balance.png go (docs)");
        var root = CliRunner.Root("Balance", "Balance: plays the campaign headless with the autoplay bot over several seeds and writes the table and the difficulty curve.");
        root.Options.Add(seedsOption);
        root.Options.Add(levelsOption);
        root.Options.Add(parallelOption);
        root.Options.Add(outOption);
        if (CliRunner.Settle(root, args, out var parsed) is { } answered) return answered;
        var seeds = parsed.GetValue(seedsOption) ?? 8;
        var levels = parsed.GetValue(levelsOption) ?? 60;
        var parallel = parsed.GetValue(parallelOption) ?? Environment.ProcessorCount;
        var outDir = parsed.GetValue(outOption) ?? "docs";

        var seedList = Enumerable.Range(1, seeds).ToList();
        var runs = CampaignRuns.Play(seedList, levels, parallel, shop: true);
        // The same seeds with a bot that spends only its starting coins: which levels need the shop.
        var control = CampaignRuns.Play(seedList, levels, parallel, shop: false);
        if (runs == null || control == null) return 1;
        var table = new BalanceTable(runs, control, PackDifficulty.Read());
        Directory.CreateDirectory(outDir);
        var command = $"dotnet run --project tools/Balance -c Release -- --seeds {seeds} --levels {levels} --parallel {parallel} --out {outDir}";
        File.WriteAllText(Path.Combine(outDir, "balance.md"), BalanceReport.Markdown(table, seeds, levels, command));
        BalanceChart.Save(table, Path.Combine(outDir, "balance.png"));
        Console.WriteLine($"Wrote {Path.Combine(outDir, "balance.md")} and {Path.Combine(outDir, "balance.png")}");
        return 0;
    }
}
