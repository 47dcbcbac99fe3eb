using System.Runtime.InteropServices;
using Engine.Platform;
using Launch;
using Desktop.Rendering;
using Engine.Content;
using Engine.Loop;
using Game.Watch;

namespace Desktop.Startup;

/// <summary>The normal run: the game in a window.</summary>
public static class WindowRunner
{
    public const int NoDisplayExitCode = 1;

    public static int Run(CommandLineOptions cli)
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
        // The faces need no window: they are rasterised while the content is checked and the window opens.
        var fonts = FontSet.Atlases.MakeInBackground(ContentPaths.FindContentDirectory());
        return StartupSession.Run(cli, options => new Window(options, cli, display, fonts));
    }

    /// <summary>The window: opened once the content passed, real-time frames until it closes, a recording watched.</summary>
    private sealed class Window(WorldOptions options, CommandLineOptions cli, DisplayProbe display, FontSet.Atlases fonts) : SessionHost
    {
        private readonly DesktopHost _host = new(options);

        public override World World => _host.World;
        public override bool WatchesReplays => true;

        public override int? Present()
        {
            try
            {
                if (_host.OpenWindow(cli.Fullscreen, antialias: !cli.NoMsaa, display, fonts)) return null;
                Console.Error.WriteLine(DisplayEnvironment.CannotOpen(Environment.GetEnvironmentVariable("DISPLAY") ?? Environment.GetEnvironmentVariable("WAYLAND_DISPLAY") ?? "(none)"));
                return NoDisplayExitCode;
            }
            catch (Exception e) when (e is IOException or InvalidDataException or InvalidOperationException)
            {
                // A missing font or a shader the driver refuses: say which, without a stack trace.
                Console.Error.WriteLine(e.Message);
                return GameLaunch.ContentErrorExitCode;
            }
        }

        public override void RunFrames(Func<bool> stopBeforeFrame) => _host.Run(cli.QuitAfterSeconds, cli.ScreenshotFile, stopBeforeFrame, Capture());

        private FrameCapture? Capture() =>
            cli.CaptureEveryMs is { } ms && cli.ScreenshotFile is { } shot ? new FrameCapture(shot, ms, cli.CaptureFromSeconds ?? 0f) : null;

        public override int PlayReplay(ReplayLaunch replay)
        {
            // Watched until EXIT or the window closes; each frame lasts as long as it did when it was recorded, sped up as asked.
            _host.Run(cli.QuitAfterSeconds, cli.ScreenshotFile, () =>
            {
                replay.BeforeFrame();
                return World.FatalError != null;
            }, Capture());
            // Closing the window is a quit for what runs in it, a watched recording included.
            World.NotifyQuit();
            var played = WatchSession.LastOutcome;
            return replay.Report(World, played, "in the window",
                played == null ? $"replay: left after {WatchSession.Active?.FramesPlayed ?? WatchSession.LastFramesPlayed} of {replay.File.Frames.Count} frames" : null);
        }

        public override void Dispose() => _host.Dispose();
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
