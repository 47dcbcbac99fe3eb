using Cli;
using Game.App.Startup;

namespace Launch;

/// <summary>The game's start: the command line, the checks of the places it names, then the headless run or the window.</summary>
public static class GameEntry
{
    public const int UsageExitCode = CliRunner.UsageExitCode;

    /// <param name="window">Runs the game in a window; only the executable can, so it hands this in.</param>
    public static int Run(IReadOnlyList<string> args, Func<CommandLineOptions, int> window)
    {
        var line = new CommandLine();
        if (CliRunner.Settle(line.Root, args, out var parsed) is { } answered) return answered;
        var cli = line.Read(parsed);
        var place = (cli.DataDirectory is { } dir ? LaunchChecks.DataFolderProblem(dir) : null) ??
                    (cli.ScreenshotFile is { } shot ? LaunchChecks.ScreenshotProblem(shot) : null) ??
                    (cli.RecordFile is { } record && cli.ReplayFile == null ? LaunchChecks.RecordProblem(record) : null);
        if (place != null)
        {
            Console.Error.WriteLine($"SwipeHero: {place}");
            return UsageExitCode;
        }
        return cli.Headless ? HeadlessRunner.Run(cli) : window(cli);
    }
}
