using Engine.Platform;

namespace Desktop.Startup;

/// <summary>The normal run: the game in a window.</summary>
public static class WindowRunner
{
    public const int NoDisplayExitCode = 1;

    public static int Run(CommandLineOptions cli)
    {
        // Without a display server the window library crashes the process instead of failing.
        if (!DisplayEnvironment.HasDisplay())
        {
            Console.Error.WriteLine(DisplayEnvironment.NoDisplayMessage);
            return NoDisplayExitCode;
        }
        var options = GameLaunch.BuildOptions(cli, out var settings);
        if (options == null) return GameLaunch.ContentErrorExitCode;
        using var host = new DesktopHost(options);
        if (!GameLaunch.Prepare(host.World, cli, settings)) return GameLaunch.ContentErrorExitCode;
        try
        {
            if (!host.OpenWindow(cli.Fullscreen, antialias: !cli.NoMsaa))
            {
                Console.Error.WriteLine("Couldn't open a window (is there a display?); --headless runs without one");
                return GameLaunch.ContentErrorExitCode;
            }
        }
        catch (Exception e) when (e is IOException or InvalidDataException or InvalidOperationException)
        {
            // A missing font or a shader the driver refuses: say which, without a stack trace.
            Console.Error.WriteLine(e.Message);
            return GameLaunch.ContentErrorExitCode;
        }
        host.Renderer.DrawPlaceholderCaptions = GameLaunch.OpenStartScene(host.World, cli);
        if (host.World.FatalError == null) host.Run(cli.QuitAfterSeconds, cli.ScreenshotFile);
        return GameLaunch.Finish(host.World);
    }
}
