namespace Balance;

public static class Program
{
    private const string Usage = """
        Balance: plays the campaign headless with the autoplay bot over several seeds and writes the table
        and the difficulty curve.
          --seeds N      seeds 1..N (8)
          --levels N     levels (won or lost) each run plays before it stops (60)
          --parallel N   runs at once, one process each (4)
          --out DIR      where balance.md, balance.json and balance.png go (docs)
          --bot KIND     only this bot: player, noshop or newcomer (default: player, with noshop beside it)
        """;

    public static int Main(string[] args)
    {
        // A child process plays one campaign exactly as the game's own headless run does.
        if (args.Length > 0 && args[0] == CampaignRuns.ChildCommand) return CampaignRuns.Child(args[1..]);
        var seeds = 8;
        var levels = 60;
        var parallel = 4;
        var outDir = "docs";
        string? bot = null;
        for (var i = 0; i < args.Length; i++)
        {
            var value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--seeds" when int.TryParse(value, out seeds) && seeds > 0: i++; break;
                case "--levels" when int.TryParse(value, out levels) && levels > 0: i++; break;
                case "--parallel" when int.TryParse(value, out parallel) && parallel > 0: i++; break;
                case "--out" when value != null: outDir = value; i++; break;
                case "--bot" when BalanceBots.IsKnown(value): bot = value; i++; break;
                default:
                    Console.Error.WriteLine($"Balance: can't read '{args[i]}'");
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }
        var seedList = Enumerable.Range(1, seeds).ToList();
        var main = bot ?? BalanceBots.Player;
        var runs = CampaignRuns.Play(seedList, levels, parallel, BalanceBots.Shops(main), BalanceBots.ChildArgs(main));
        // The same seeds with a bot that spends only its starting coins: which levels need the shop.
        var control = bot == null ? CampaignRuns.Play(seedList, levels, parallel, shop: false) : runs;
        if (runs == null || control == null) return 1;
        var packs = PackDifficulty.Read();
        var table = new BalanceTable(runs, control, packs);
        Directory.CreateDirectory(outDir);
        var command = $"dotnet run --project tools/Balance -c Release -- --seeds {seeds} --levels {levels} --parallel {parallel} --out {outDir}" +
                      (bot == null ? "" : $" --bot {bot}");
        var markdown = BalanceReport.Markdown(table, seeds, levels, command);
        if (bot != null) markdown += $"{Environment.NewLine}Played by {BalanceBots.Describe(bot)} alone: the no-shop columns repeat its own runs.{Environment.NewLine}";
        File.WriteAllText(Path.Combine(outDir, "balance.md"), markdown);
        BalanceJson.Save(runs, packs, Path.Combine(outDir, "balance.json"));
        BalanceChart.Save(table, Path.Combine(outDir, "balance.png"));
        Console.WriteLine($"Wrote {Path.Combine(outDir, "balance.md")}, {Path.Combine(outDir, "balance.json")} and {Path.Combine(outDir, "balance.png")}");
        return 0;
    }
}
