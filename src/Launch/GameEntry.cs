using Cli;
using Game.App.Startup;

namespace Launch;

/// <summary>The game's start: the command line, the checks of the places it names, then the headless run or the window.</summary>
public static class GameEntry
{
    public const int UsageExitCode = CliRunner.UsageExitCode;
    public const int CrashExitCode = 3;

    /// <summary>
    /// Runs the game; an error nothing else caught leaves a crash report in the data folder, says where it is
    /// and ends with <see cref="CrashExitCode"/> instead of a stack trace.
    /// </summary>
    /// <param name="window">Runs the game in a window; only the executable can, so it hands this in.</param>
    /// <param name="startsWorkers">
    /// The executable itself: --levels may start worker processes of it. Called from anywhere else (a test host),
    /// a campaign plays in this process.
    /// </param>
    public static int Run(IReadOnlyList<string> args, Func<CommandLineOptions, int> window, bool startsWorkers = false)
    {
        try { return Start(args, window, startsWorkers); }
        catch (Exception error)
        {
            Crashed(error);
            return CrashExitCode;
        }
    }

    /// <summary>Writes the crash report of <paramref name="error"/> and tells stderr where it went.</summary>
    public static void Crashed(Exception error)
    {
        // Crash files are named by the wall clock: a player looks for them by date.
        var report = CrashReport.Write(error, DateTime.UtcNow);
        Console.Error.WriteLine($"Swipe Hero stopped because of an error: {error.GetType().Name}: {error.Message}");
        Console.Error.WriteLine(report != null ? $"A crash report is in {report}" : "No crash report could be written.");
    }

    private static int Start(IReadOnlyList<string> args, Func<CommandLineOptions, int> window, bool startsWorkers)
    {
        var line = new CommandLine();
        if (CliRunner.Settle(line.Root, args, out var parsed) is { } answered) return answered;
        var cli = line.Read(parsed);
        CrashReport.UseFolder(cli.DataDirectory == null ? null : Path.GetFullPath(cli.DataDirectory));
        var place = (cli.DataDirectory is { } dir ? LaunchChecks.DataFolderProblem(dir) : null) ??
                    (cli.ScreenshotFile is { } shot ? LaunchChecks.ScreenshotProblem(shot) : null) ??
                    (cli.RecordFile is { } record && cli.ReplayFile == null ? LaunchChecks.RecordProblem(record) : null);
        if (place != null)
        {
            Console.Error.WriteLine($"SwipeHero: {place}");
            return UsageExitCode;
        }
        if (startsWorkers && cli.Levels != null && cli.ReplayFile == null && (cli.Parallel ?? CampaignWorkers.DefaultCount) > 1)
            return CampaignWorkers.Run(cli, args, cli.Parallel ?? CampaignWorkers.DefaultCount);
        return cli.Headless ? HeadlessRunner.Run(cli) : window(cli);
    }
}
