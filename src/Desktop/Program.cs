using Desktop.Startup;
using Game.App.Startup;
using Launch;

namespace Desktop;

public static class Program
{
    public const int CrashExitCode = 3;

    public static int Main(string[] args)
    {
        // An error on another thread ends the process on its own; leave the report first.
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception error) Crashed(error);
        };
        try { return GameEntry.Run(args, WindowRunner.Run); }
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
}
