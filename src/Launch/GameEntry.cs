using Cli;
using Engine.Platform;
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
        // Before the parse: a crash while reading the command line still leaves its report in the folder asked for.
        CrashReport.UseFolder(DataDirArgument(args) is { Length: > 0 } asked ? Path.GetFullPath(asked) : null);
        var line = new CommandLine();
        if (CliRunner.Settle(line.Root, args, out var parsed) is { } answered) return answered;
        var cli = line.Read(parsed);
        CrashReport.UseFolder(cli.DataDirectory == null ? null : Path.GetFullPath(cli.DataDirectory));
        // Without --data-dir the folder comes from the home folder, which must be a real, absolute one.
        string? noHome = null;
        var dataFolder = cli.DataDirectory != null ? Path.GetFullPath(cli.DataDirectory) : DataFolder.TryDefaultPath(out noHome);
        if (dataFolder == null)
        {
            Console.Error.WriteLine($"SwipeHero: {noHome}; give --data-dir DIR");
            return UsageExitCode;
        }
        var place = PlaceProblem(cli, dataFolder);
        if (place != null)
        {
            Console.Error.WriteLine($"SwipeHero: {place}");
            return UsageExitCode;
        }
        // The runner of several campaigns plays none itself: each worker takes its own folder and its lock.
        // It holds the data folder's lock all the same, so a second run cannot mix its workers into this one's folders.
        if (startsWorkers && cli.Levels != null && cli.ReplayFile == null && (cli.Parallel ?? CampaignWorkers.DefaultCount) > 1)
        {
            string? held = null;
            using var runnerLock = cli.DataDirectory == null ? null : DataFolderLock.TryTake(dataFolder, out held);
            if (cli.DataDirectory != null && runnerLock == null)
            {
                Console.Error.WriteLine(held);
                return DataFolderLock.InUseExitCode;
            }
            return CampaignWorkers.Run(cli, args, cli.Parallel ?? CampaignWorkers.DefaultCount);
        }
        Func<CommandLineOptions, int> runner = cli.Headless ? c => HeadlessRunner.Run(c) : window;
        // A playback has a data folder of its own and is no player's game: no lock, and signals end it at once.
        if (cli.ReplayFile != null) return runner(cli);
        using var level = cli.Level != null ? LevelLaunch.Open(dataFolder) : null;
        if (level != null)
        {
            cli = cli with { DataDirectory = level.DataFolder };
            dataFolder = level.DataFolder;
        }
        using var folderLock = DataFolderLock.TryTake(dataFolder, out var problem);
        if (folderLock == null)
        {
            Console.Error.WriteLine(problem);
            return DataFolderLock.InUseExitCode;
        }
        using var signals = QuitSignals.Listen();
        return runner(cli);
    }

    /// <summary>The value of the last --data-dir in the arguments ("--data-dir DIR" or "--data-dir=DIR"), read without the parser.</summary>
    internal static string? DataDirArgument(IReadOnlyList<string> args)
    {
        string? found = null;
        for (var i = 0; i < args.Count; i++)
        {
            if (args[i] == "--data-dir" && i + 1 < args.Count) found = args[++i];
            else if (args[i].StartsWith("--data-dir=", StringComparison.Ordinal)) found = args[i]["--data-dir=".Length..];
        }
        return found;
    }

    /// <summary>What is wrong with the places the command line names, before anything is written; null when nothing.</summary>
    public static string? PlaceProblem(CommandLineOptions cli, string dataFolder) =>
        (cli.DataDirectory is { } dir ? LaunchChecks.DataFolderProblem(dir) : null) ??
        (cli.ScreenshotFile is { } shot ? LaunchChecks.ScreenshotProblem(shot, dataFolder) : null) ??
        (cli.AudioOutFile is { } wav ? LaunchChecks.AudioOutProblem(wav, dataFolder) : null) ??
        (cli.RecordFile is { } record ? LaunchChecks.RecordProblem(record, dataFolder) : null) ??
        (cli.ReportFile is { } report ? LaunchChecks.ReportProblem(report, dataFolder) : null);
}
