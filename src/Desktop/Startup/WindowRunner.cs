using System.Runtime.InteropServices;
using Engine.Platform;
using Launch;
using Game.App.Startup;
using Game.App.Scenes;
using Game.App.Analytics;
using Game.App.Autoplay;
using Game.App.Replay;
using Game.App.DebugTools;
using Game.Watch;

namespace Desktop.Startup;

/// <summary>The normal run: the game in a window.</summary>
public static class WindowRunner
{
    public const int NoDisplayExitCode = 1;

    public static int Run(CommandLineOptions cli)
    {
        if (cli.ReplayFile == null) return Play(cli, null);
        using var replay = ReplayLaunch.Open(cli);
        return replay == null ? ReplayLaunch.DivergedExitCode : Play(replay.Adjust(cli), replay);
    }

    private static int Play(CommandLineOptions cli, ReplayLaunch? replay)
    {
        if (WindowLibraryProblem() is { } missing)
        {
            Console.Error.WriteLine(missing);
            return SystemRequirements.ExitCode;
        }
        // Without a display that answers, the window library crashes the process instead of failing.
        var display = DisplayEnvironment.Probe();
        if (display.Problem != null)
        {
            Console.Error.WriteLine(display.Problem);
            return NoDisplayExitCode;
        }
        var options = GameLaunch.BuildOptions(cli, out var settings);
        if (options == null) return GameLaunch.ContentErrorExitCode;
        using var host = new DesktopHost(options);
        if (!GameLaunch.Prepare(host.World, cli, settings)) return GameLaunch.ContentErrorExitCode;
        if (!AudioRecording.TryStart(host.World, cli.AudioOutFile, out var audio)) return GameLaunch.ContentErrorExitCode;
        using var recording = audio;
        try
        {
            if (!host.OpenWindow(cli.Fullscreen, antialias: !cli.NoMsaa, display))
            {
                Console.Error.WriteLine(DisplayEnvironment.CannotOpen(Environment.GetEnvironmentVariable("DISPLAY") ?? Environment.GetEnvironmentVariable("WAYLAND_DISPLAY") ?? "(none)"));
                return NoDisplayExitCode;
            }
        }
        catch (Exception e) when (e is IOException or InvalidDataException or InvalidOperationException)
        {
            // A missing font or a shader the driver refuses: say which, without a stack trace.
            Console.Error.WriteLine(e.Message);
            return GameLaunch.ContentErrorExitCode;
        }
        replay?.Arm(watch: true);
        GameLaunch.OpenStartScene(host.World);
        if (replay != null)
        {
            // Watched until EXIT or the window closes; each frame lasts as long as it did when it was recorded, sped up as asked.
            host.Run(cli.QuitAfterSeconds, cli.ScreenshotFile, () =>
            {
                replay.BeforeFrame();
                return host.World.FatalError != null;
            });
            var played = WatchSession.LastOutcome;
            return replay.Report(host.World, played, "in the window",
                played == null ? $"replay: left after {WatchSession.Active?.FramesPlayed ?? WatchSession.LastFramesPlayed} of {replay.File.Frames.Count} frames" : null);
        }
        try
        {
            if (host.World.FatalError == null) host.Run(cli.QuitAfterSeconds, cli.ScreenshotFile, () => QuitSignals.Received != null);
            if (QuitSignals.Received is { } signal) host.World.Log.Notice($"Quit on {signal}");
        }
        catch (Exception e)
        {
            BattleRecorder.Instance?.SaveAfterCrash(e);
            throw;
        }
        return GameLaunch.Finish(host.World);
    }

    /// <summary>
    /// Why the window library cannot be loaded, asked before any of it is called: a C library too old for it, or
    /// the file missing or unloadable beside the executable. Null when it loads.
    /// </summary>
    private static string? WindowLibraryProblem()
    {
        if (SystemRequirements.GlibcProblem(SystemRequirements.RunningGlibc()) is { } old) return old;
        var file = OperatingSystem.IsWindows() ? "raylib.dll" : OperatingSystem.IsMacOS() ? "libraylib.dylib" : "libraylib.so";
        var folder = AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar);
        var beside = Path.Combine(folder, file);
        var kind = FileKind.Of(beside);
        // A pipe or a device there would block or crash the loader; a cut library crashes it.
        var damaged = kind == PathKind.Special || kind == PathKind.Folder ? "it is not a file"
            : kind == PathKind.RegularFile && OperatingSystem.IsLinux() ? SystemRequirements.ElfProblem(beside) : null;
        if (damaged != null) return SystemRequirements.MissingWindowLibrary(file, folder, damaged);
        if (NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out _)) return null;
        if (kind == PathKind.Missing) return SystemRequirements.MissingWindowLibrary(file, folder, "the file is not there");
        try
        {
            NativeLibrary.Load(beside);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException)
        {
            return SystemRequirements.MissingWindowLibrary(file, folder, e.Message);
        }
    }
}
