using System.Diagnostics;
using System.Text.Json;
using Game.App.Startup;
using Game.App.Scenes;
using Game.App.Analytics;
using Game.App.Autoplay;
using Game.App.Replay;
using Game.App.DebugTools;

namespace Balance;

/// <summary>One campaign per seed, each in a child process of its own with a fresh data folder.</summary>
public static class CampaignRuns
{
    public const string ChildCommand = "--campaign-child";

    /// <summary>The levels of each seed's run, by seed; null when a run failed (its output is printed).</summary>
    public const string NoShop = "--no-shop";

    /// <summary>
    /// A child process: the game's own headless run. With <see cref="NoShop"/> first, the bot shops only on its
    /// first lobby visit and then plays on, win or lose, without going back.
    /// </summary>
    public const string StopAfter = "--stop-after";

    /// <summary>With this first, the run ends once one level has been lost that many times in a row.</summary>
    public const string StallAfter = "--stall-after";

    public static int Child(string[] args)
    {
        // --stop-after N first: the run ends once N levels are completed.
        var stopAfter = 0;
        if (args.Length > 1 && args[0] == StopAfter && int.TryParse(args[1], out stopAfter)) args = args[2..];
        var stallAfter = 0;
        if (args.Length > 1 && args[0] == StallAfter && int.TryParse(args[1], out stallAfter)) args = args[2..];
        var noShop = args.Length > 0 && args[0] == NoShop;
        var cli = Launch.CommandLine.Parse(noShop ? args[1..] : args, out var error);
        if (cli == null)
        {
            Console.Error.WriteLine($"Balance: {error}");
            return Cli.CliRunner.UsageExitCode;
        }
        return Launch.HeadlessRunner.Run(cli, world =>
        {
            world.Content.LoadAsset<AutoplaySettings>("AutoplaySettings").StopAfterLevel = stopAfter;
            world.Content.LoadAsset<AutoplaySettings>("AutoplaySettings").StallAfterLosses = stallAfter;
            if (!noShop) return;
            var lobby = world.Content.LoadAsset<AutoplaySettings>("AutoplaySettings").Lobby;
            lobby.LossesBeforeShopping = int.MaxValue;
            lobby.WinsBeforeShopping = int.MaxValue;
        });
    }

    /// <summary>
    /// Each seed plays until it has completed <paramref name="levels"/> levels (the tutorial counts as one) or has
    /// ended <paramref name="maxTries"/> battles, whichever comes first. <paramref name="extra"/> goes on each child's
    /// command line (which bot plays).
    /// </summary>
    public static SortedDictionary<int, List<CampaignLevel>>? Play(IReadOnlyList<int> seeds, int levels, int maxTries, int parallel, bool shop, string[]? extra = null, int stallAfter = 0)
    {
        var result = new SortedDictionary<int, List<CampaignLevel>>();
        var failed = false;
        var wall = Stopwatch.StartNew();
        Parallel.ForEach(seeds, new ParallelOptions { MaxDegreeOfParallelism = parallel }, seed =>
        {
            var dir = Path.Combine(Path.GetTempPath(), $"swipehero-balance-{seed}-{Guid.NewGuid():N}");
            Directory.CreateDirectory(dir);
            try
            {
                var report = Path.Combine(dir, "campaign.json");
                var (code, output) = RunChild([StopAfter, levels.ToString(), StallAfter, stallAfter.ToString(), .. shop ? Array.Empty<string>() : [NoShop], "--headless", "--autoplay", "--levels", maxTries.ToString(), "--seed", seed.ToString(),
                    "--data-dir", dir, "--report", report, .. extra ?? []]);
                if (code != 0 || !File.Exists(report))
                {
                    lock (result) failed = true;
                    Console.Error.WriteLine($"seed {seed}: the run ended with {code}\n{output}");
                    return;
                }
                var done = JsonSerializer.Deserialize<List<CampaignLevel>>(File.ReadAllText(report))!;
                lock (result) result[seed] = done;
                Console.WriteLine($"{(shop ? "" : "no shop, ")}seed {seed}: {done.Count} levels, {done.Count(l => l.Won)} won, reached level {done.Max(l => l.Level + (l.Won ? 1 : 0))}");
            }
            finally
            {
                Directory.Delete(dir, recursive: true);
            }
        });
        // What the machine got through: every run's game time against the wall time of them all.
        var game = result.Values.Sum(levels => levels.Sum(l => l.GameSeconds));
        Console.WriteLine($"{(shop ? "" : "no shop, ")}{result.Count} runs in {parallel} processes at once: {game:0.0} s of game time in " +
                          $"{wall.Elapsed.TotalSeconds:0.00} s of wall time, {(wall.Elapsed.TotalSeconds > 0 ? game / wall.Elapsed.TotalSeconds : 0):0}x combined");
        return failed ? null : result;
    }

    private static (int Code, string Output) RunChild(string[] args)
    {
        var self = typeof(CampaignRuns).Assembly.Location;
        var host = Environment.ProcessPath ?? "dotnet";
        var info = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var (name, value) in Launch.CampaignWorkers.HeadlessRuntime) info.Environment[name] = value;
        // Started through the dotnet host, the child needs the assembly named; as its own executable, not.
        if (Path.GetFileNameWithoutExtension(host) == "dotnet") info.ArgumentList.Add(self);
        info.ArgumentList.Add(ChildCommand);
        foreach (var a in args) info.ArgumentList.Add(a);
        using var child = Process.Start(info)!;
        var stdout = child.StandardOutput.ReadToEndAsync();
        var stderr = child.StandardError.ReadToEndAsync();
        child.WaitForExit();
        return (child.ExitCode, stdout.Result + stderr.Result);
    }
}
