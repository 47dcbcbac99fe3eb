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
    public const int CrashExitCode = 3;

    public static int Main(string[] args)
    {
        // An error on another thread ends the process on its own; leave the report first.
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception error) Crashed(error);
        };
        try { return Run(args); }
        catch (Exception error)
        {
            Crashed(error);
            return CrashExitCode;
        }
    }

    private static void Crashed(Exception error)
    {
        var report = CrashReport.Write(error, DateTime.UtcNow);
        Console.Error.WriteLine($"Swipe Hero stopped because of an error: {error.GetType().Name}: {error.Message}");
        Console.Error.WriteLine(report != null ? $"A crash report is in {report}" : "No crash report could be written.");
    }

    private static int Run(string[] args)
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
        return cli.Headless ? HeadlessRunner.Run(cli) : WindowRunner.Run(cli);
    }
}
