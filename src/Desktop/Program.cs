using Desktop.Startup;
using Launch;

namespace Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // An error on another thread ends the process on its own; leave the report first.
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception error) GameEntry.Crashed(error);
        };
        return GameEntry.Run(args, WindowRunner.Run, startsWorkers: true);
    }
}
