using System.Diagnostics;
using System.Globalization;
using Game.App.Autoplay;

namespace Launch;

/// <summary>
/// --levels with --parallel N (N above 1): N campaigns at once, each a worker process of this program playing
/// its own campaign from a fresh profile (seeds --seed, --seed+1, ...) with a data folder of its own, then one
/// report of them all with their game time against the wall time of the whole run.
/// </summary>
public static class CampaignWorkers
{
    /// <summary>
    /// Settings for headless worker processes only (these and tools/Balance's): most of a short headless run is
    /// spent in the JIT's quick tiers, so workers compile fully optimised code at once. The window never gets
    /// these; they must be in place before a runtime starts, so only a process we start can have them.
    /// </summary>
    public static readonly (string Name, string Value)[] HeadlessRuntime = [("DOTNET_TieredCompilation", "0")];

    // Options the runner sets for each worker itself.
    private static readonly string[] PerWorker = ["--parallel", "--seed", "--data-dir", "--report"];

    public static int DefaultCount => Environment.ProcessorCount;

    public static int Run(CommandLineOptions cli, IReadOnlyList<string> args, int workers)
    {
        var root = cli.DataDirectory != null ? Path.GetFullPath(cli.DataDirectory) : Directory.CreateTempSubdirectory("swipehero-campaign-").FullName;
        var ownsRoot = cli.DataDirectory == null;
        var passOn = WithoutPerWorker(args);
        var clock = Stopwatch.StartNew();
        var running = new List<(int worker, int? seed, string dir, Process process, Task<string> output)>();
        try
        {
            for (var k = 0; k < workers; k++)
            {
                var seed = cli.Seed is { } s ? unchecked(s + k) : (int?)null;
                var dir = Path.Combine(root, Game.App.Files.DataFiles.CampaignWorkerPrefix + (k + 1).ToString(CultureInfo.InvariantCulture));
                Directory.CreateDirectory(dir);
                var info = SelfStart();
                foreach (var a in passOn) info.ArgumentList.Add(a);
                info.ArgumentList.Add("--parallel");
                info.ArgumentList.Add("1");
                if (seed != null)
                {
                    info.ArgumentList.Add("--seed");
                    info.ArgumentList.Add(seed.Value.ToString(CultureInfo.InvariantCulture));
                }
                info.ArgumentList.Add("--data-dir");
                info.ArgumentList.Add(dir);
                info.ArgumentList.Add("--report");
                info.ArgumentList.Add(Path.Combine(dir, "campaign.json"));
                foreach (var (name, value) in HeadlessRuntime) info.Environment[name] = value;
                var process = Process.Start(info) ?? throw new InvalidOperationException("could not start a worker process");
                // Both streams are read at once, so a chatty worker never blocks on a full pipe.
                var stdout = process.StandardOutput.ReadToEndAsync();
                var stderr = process.StandardError.ReadToEndAsync();
                running.Add((k + 1, seed, dir, process, Task.WhenAll(stdout, stderr).ContinueWith(_ => stdout.Result + stderr.Result)));
            }
            var runs = new List<CampaignRun>();
            var failed = false;
            foreach (var (worker, seed, dir, process, output) in running)
            {
                process.WaitForExit();
                var report = Path.Combine(dir, "campaign.json");
                if (process.ExitCode != 0 || !File.Exists(report))
                {
                    failed = true;
                    Console.Error.WriteLine($"SwipeHero: campaign {worker} ended with exit code {process.ExitCode}:\n{Tail(output.Result)}");
                    continue;
                }
                var read = Engine.Platform.CappedFile.Read(report, 64 << 20);
                if (read.Status != Engine.Platform.CappedFileRead.Outcome.Read)
                {
                    failed = true;
                    Console.Error.WriteLine($"SwipeHero: campaign {worker}'s report {report} can't be read: {read.Problem}");
                    continue;
                }
                runs.Add(new CampaignRun(worker, seed, CampaignReport.ReadJson(System.Text.Encoding.UTF8.GetString(read.Bytes!))));
            }
            var wall = clock.Elapsed.TotalSeconds;
            if (!Write(cli.ReportFile, runs, wall)) return GameLaunch.ContentErrorExitCode;
            return failed ? 1 : 0;
        }
        finally
        {
            foreach (var r in running) r.process.Dispose();
            if (ownsRoot) try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }

    private static bool Write(string? file, List<CampaignRun> runs, double wall)
    {
        var text = file != null && file.EndsWith(".json", StringComparison.OrdinalIgnoreCase)
            ? CampaignReport.CombinedJson(runs)
            : CampaignReport.Combined(runs, wall);
        if (file == null)
        {
            Console.WriteLine(text);
            return true;
        }
        try
        {
            File.WriteAllText(file, text);
            Console.WriteLine(CampaignReport.Combined(runs, wall).TrimEnd().Split('\n')[^1]);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"--report: couldn't write '{file}': {e.Message}");
            return false;
        }
    }

    /// <summary>This program again: its own executable, or the dotnet host with the game's assembly.</summary>
    private static ProcessStartInfo SelfStart()
    {
        var host = Environment.ProcessPath ?? "dotnet";
        var info = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(host) == "dotnet") info.ArgumentList.Add(Environment.GetCommandLineArgs()[0]);
        return info;
    }

    /// <summary>The arguments without those the runner gives each worker ("--name value" and "--name=value").</summary>
    internal static List<string> WithoutPerWorker(IReadOnlyList<string> args)
    {
        var kept = new List<string>();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            var name = a.Contains('=') ? a[..a.IndexOf('=')] : a;
            if (Array.IndexOf(PerWorker, name) < 0)
            {
                kept.Add(a);
                continue;
            }
            if (!a.Contains('=')) i++;
        }
        return kept;
    }

    private static string Tail(string output)
    {
        var lines = output.TrimEnd().Split('\n');
        return string.Join('\n', lines[Math.Max(0, lines.Length - 15)..]);
    }
}
