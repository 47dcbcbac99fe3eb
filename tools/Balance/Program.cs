namespace Balance;

public static class Program
{
    private const string Usage = """
        Balance: plays the campaign headless with the autoplay bot over several seeds and writes the table
        and the difficulty curve.
          --seeds N      seeds 1..N (8)
          --levels N     levels (won or lost) each run plays before it stops (60)
          --parallel N   runs at once, one process each (the core count)
          --out DIR      where balance.md and balance.png go (docs)
        """;

    public static int Main(string[] args)
    {
        // A child process plays one campaign exactly as the game's own headless run does.
        if (args.Length > 0 && args[0] == CampaignRuns.ChildCommand) return CampaignRuns.Child(args[1..]);
        var seeds = 8;
        var levels = 60;
        var parallel = Environment.ProcessorCount;
        var outDir = "docs";
        for (var i = 0; i < args.Length; i++)
        {
            var value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--seeds" when int.TryParse(value, out seeds) && seeds > 0: i++; break;
                case "--levels" when int.TryParse(value, out levels) && levels > 0: i++; break;
                case "--parallel" when int.TryParse(value, out parallel) && parallel > 0: i++; break;
                case "--out" when value != null: outDir = value; i++; break;
                default:
                    Console.Error.WriteLine($"Balance: can't read '{args[i]}'");
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }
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
