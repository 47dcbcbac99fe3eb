using Desktop.Startup;
using Game.App.Startup;
using Game.App.Scenes;
using Game.App.Analytics;
using Game.App.Autoplay;
using Game.App.Replay;
using Game.App.DebugTools;

namespace Desktop;

public static class Program
{
    public const int UsageExitCode = 2;

    public static int Main(string[] args)
    {
        var cli = CommandLine.Parse(args, out var error);
        if (cli == null)
        {
            Console.Error.WriteLine($"SwipeHero: {error}");
            Console.Error.WriteLine(CommandLine.Usage);
            return UsageExitCode;
        }
        if (cli.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        var place = (cli.DataDirectory is { } dir ? LaunchChecks.DataFolderProblem(dir) : null) ??
                    (cli.ScreenshotFile is { } shot ? LaunchChecks.ScreenshotProblem(shot) : null) ??
                    (cli.RecordFile is { } record && cli.ReplayFile == null ? LaunchChecks.RecordProblem(record) : null);
        if (place != null)
        {
            Console.Error.WriteLine($"SwipeHero: {place}");
            return UsageExitCode;
        }
        if (cli.Levels != null && cli.ReplayFile == null && (cli.Parallel ?? CampaignWorkers.DefaultCount) > 1)
            return CampaignWorkers.Run(cli, args, cli.Parallel ?? CampaignWorkers.DefaultCount);
        if (cli.Headless && OperatingSystem.IsLinux() && HeadlessRelaunch.Wanted() && HeadlessRelaunch.Run(args) is { } code) return code;
        return cli.Headless ? HeadlessRunner.Run(cli) : WindowRunner.Run(cli);
    }
}
