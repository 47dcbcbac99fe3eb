using System.CommandLine;
using System.Diagnostics;
using Cli;

namespace Reliability;

/// <summary>
/// Reliability reports: kill the save loop N times, fuzz the profile reader or the content loader with N
/// inputs, or let the bot play N levels in one process. Exit code 0 when nothing went wrong, 1 when
/// something did, 2 for a bad command line.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // The save-kill run's child: not a report, so not in the help.
        if (args.Length == 2 && args[0] == SaveLoop.Command) return SaveLoop.Run(args[1]);
        var root = CliRunner.Root("Reliability", "Reliability reports; each prints what it found and exits 1 when something went wrong.");
        var seed = CliValues.Whole("--seed", "S", "seed of the report's random choices (1)", int.MinValue, int.MaxValue, "a whole number");
        Add(root, seed, "kill", "start the save loop N times and kill it with SIGKILL at a random moment", Reports.Kill);
        Add(root, seed, "fuzz", "feed N broken profile records to the save service", Reports.FuzzProfile);
        Add(root, seed, "fuzz-content", "break shipped content files N times and run the launch check", Reports.FuzzContent);
        Add(root, seed, "soak", "the bot plays N levels headless in one process", Reports.Soak);
        return CliRunner.Settle(root, args, out _) ?? 0;
    }

    private static void Add(RootCommand root, Option<int?> seedOption, string name, string description, Func<int, int, int> report)
    {
        var count = new Argument<int>("N") { Description = "how many runs" };
        count.CustomParser = r =>
        {
            var value = r.Tokens.Count == 0 ? "" : r.Tokens[0].Value;
            if (int.TryParse(value, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) && n >= 1) return n;
            r.AddError($"{name} needs N, a whole number of 1 or more, not '{value}'");
            return 0;
        };
        var command = new Command(name, description) { count, seedOption };
        command.SetAction(parsed =>
        {
            var n = parsed.GetValue(count);
            var seed = parsed.GetValue(seedOption) ?? 1;
            var clock = Stopwatch.StartNew();
            var code = report(n, seed);
            Console.WriteLine($"{name} {n} (seed {seed}): {(code == 0 ? "no fault" : "FAULTS FOUND")} in {clock.Elapsed.TotalSeconds:0.0} s");
            return code;
        });
        root.Subcommands.Add(command);
    }
}
