using System.CommandLine;
using BenchmarkDotNet.ConsoleArguments;
using BenchmarkDotNet.Loggers;
using BenchmarkDotNet.Running;
using Cli;

namespace Bench;

/// <summary>
/// "frames" times single battle frames itself (median, p99, bytes), "pile" the 1,000-enemy pile for 60 s, "load" a battle scene's load (the window
/// has its own project, bench/Window); the campaign is the game's own --headless --autoplay --levels. Anything else goes to BenchmarkDotNet.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var root = CliRunner.Root("SwipeHero.Bench", "The game's benchmarks. Without a command, the arguments go to BenchmarkDotNet (e.g. --filter '*' --job short).");
        // BenchmarkDotNet reads its own options; the root passes on what it does not know.
        root.TreatUnmatchedTokensAsErrors = false;
        root.SetAction(r =>
        {
            string[] passed = [.. r.UnmatchedTokens];
            // Its own parser checks them first, so a wrong option ends as every tool's does.
            if (!ConfigParser.Parse(passed, NullLogger.Instance).isSuccess)
                return CliRunner.Refuse(r, $"BenchmarkDotNet can't read '{string.Join(' ', passed)}' (its options: --list flat, --filter PATTERN, --job short, ...)");
            BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(passed);
            return 0;
        });

        var frameEnemies = Enemies("10 100 500");
        var frames = CliValues.Whole("--frames", "N", "frames timed per crowd (1800)", 1, 10_000_000, "a whole number above 0");
        var allocTypes = CliValues.Flag("--alloc-types", "also sample which types the frames allocate");
        var warmUp = CliValues.Number("--warm-up", "SECONDS", "game seconds played before the timing starts (20)", 0, 3600, "a number of seconds from 0 to 3600");
        var framesCommand = new Command("frames", "time each battle frame of a steady crowd: median, slow tail, bytes") { frameEnemies, frames, allocTypes, warmUp };
        framesCommand.SetAction(r => FrameTimer.Run(r.GetValue(frameEnemies) ?? [], r.GetValue(frames) ?? 1800, r.GetValue(allocTypes), r.GetValue(warmUp) ?? 20f));
        root.Subcommands.Add(framesCommand);

        // 1,000 enemies from the first one on: walking, dying and piling at the hero for 60 s; the longest frame is what counts.
        var pileAlloc = CliValues.Flag("--alloc-types", "also sample which types the frames allocate");
        var pile = new Command("pile", "1,000 enemies walking, dying and piling for 60 s: median, slow tail, the longest frame") { pileAlloc };
        pile.SetAction(r => FrameTimer.Run([1000], 3600, r.GetValue(pileAlloc), 0f));
        root.Subcommands.Add(pile);

        var repeats = new Argument<int?>("REPEATS") { Description = "loads timed (20)", Arity = ArgumentArity.ZeroOrOne };
        repeats.CustomParser = r => PositiveInt(r, "REPEATS");
        var load = new Command("load", "a battle scene's load as the game does it, from the lobby") { repeats };
        load.SetAction(r => LoadTimer.Run(r.GetValue(repeats) ?? 20));
        root.Subcommands.Add(load);

        return CliRunner.Settle(root, args, out _) ?? 0;
    }

    /// <summary>The crowd sizes to time, as whole numbers above 0.</summary>
    public static Argument<int[]?> Enemies(string defaults)
    {
        var enemies = new Argument<int[]?>("ENEMIES") { Description = $"live enemies of each crowd ({defaults})", Arity = ArgumentArity.ZeroOrMore };
        enemies.CustomParser = r =>
        {
            var sizes = new int[r.Tokens.Count];
            for (var i = 0; i < sizes.Length; i++) sizes[i] = PositiveInt(r, "ENEMIES", i) ?? 0;
            return sizes;
        };
        return enemies;
    }

    private static int? PositiveInt(System.CommandLine.Parsing.ArgumentResult r, string name, int index = 0)
    {
        if (r.Tokens.Count <= index) return null;
        var value = r.Tokens[index].Value;
        if (int.TryParse(value, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) && n > 0) return n;
        r.AddError($"{name} needs whole numbers above 0, not '{value}'");
        return null;
    }
}
