using Engine.Hosting;
using Game.App;

namespace Desktop.Startup;

/// <summary>--headless: no window, fixed 1/60 s frames as fast as the CPU allows.</summary>
public static class HeadlessRunner
{
    public const float FrameTime = 1f / 60f;

    public static int Run(CommandLineOptions cli)
    {
        if (cli.ScreenshotFile != null) Console.WriteLine("--screenshot is ignored: a headless run has no window, so no screenshot is taken");
        if (cli.ReplayFile == null) return Play(cli, null);
        using var replay = ReplayLaunch.Open(cli);
        return replay == null ? ReplayLaunch.DivergedExitCode : Play(replay.Adjust(cli), replay);
    }

    private static int Play(CommandLineOptions cli, ReplayLaunch? replay)
    {
        var options = GameLaunch.BuildOptions(cli, out var settings);
        if (options == null) return GameLaunch.ContentErrorExitCode;
        using var host = new HeadlessHost(options, FrameTime);
        var world = host.World;
        if (!GameLaunch.Prepare(world, cli, settings)) return GameLaunch.ContentErrorExitCode;
        replay?.Arm();
        GameLaunch.OpenStartScene(world, cli);

        if (replay != null)
        {
            // The recorded frame times replace the fixed one; frames run as fast as they can.
            var outcome = ReplayRun.Play(world, () =>
            {
                replay.BeforeFrame();
                host.Frame();
            });
            return replay.Report(world, outcome, "headless");
        }

        // Counted in frames of fixed length, so a time scale of 0 cannot keep the run going.
        long? frameLimit = cli.QuitAfterSeconds is { } s ? (long)Math.Ceiling(s / FrameTime - 1e-4) : null;
        long frames = 0;
        try
        {
            while (!world.QuitRequested && (frameLimit == null || frames < frameLimit))
            {
                host.Frame();
                frames++;
            }
        }
        catch (Exception e)
        {
            BattleRecorder.Instance?.SaveAfterCrash(e);
            throw;
        }
        if (world.FatalError == null) world.NotifyQuit();
        else BattleRecorder.Instance?.SaveNow();
        world.Log.Write($"Headless run ended after {frames} frames ({frames * FrameTime:0.00} s of frame time, {world.Clock.Time:0.00} s of game time)");
        return GameLaunch.Finish(world);
    }
}
