using Cli;
using Desktop.Startup;
using Game.App.Startup;

namespace Desktop;

public static class Program
{
    public const int UsageExitCode = CliRunner.UsageExitCode;

    public static int Main(string[] args)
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
        return cli.Headless ? HeadlessRunner.Run(cli) : WindowRunner.Run(cli);
    }
}
