using Desktop.Startup;
using Launch;

namespace Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // Who reads stderr: a terminal, or on Windows the console the program was started from. Nobody, when the
        // game was started from a menu or a file manager: a failure is then shown in a window as well.
        var stderrSeen = OperatingSystem.IsWindows() ? WindowsConsole.Attach() : !Console.IsErrorRedirected;
        var transcript = new StartupFailure.Transcript(Console.Error);
        Console.SetError(transcript);
        // An error on another thread ends the process on its own; leave the report first.
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is not Exception error) return;
            GameEntry.Crashed(error);
            if (StartupFailure.Shows(args, GameEntry.CrashExitCode, stderrSeen, transcript.Text)) MessageWindow.Show(StartupFailure.Message(GameEntry.CrashExitCode, transcript.Text), StartupFailure.ClosesAfter(args));
        };
        var code = GameEntry.Run(args, WindowRunner.Run, startsWorkers: true);
        if (StartupFailure.Shows(args, code, stderrSeen, transcript.Text)) MessageWindow.Show(StartupFailure.Message(code, transcript.Text), StartupFailure.ClosesAfter(args));
        return code;
    }
}
