using Engine.Hosting;
using Game.App.Startup;
using Game.App.Scenes;
using Game.App.Analytics;
using Game.App.Autoplay;
using Game.App.Replay;
using Game.App.DebugTools;

namespace Launch;

/// <summary>--headless: no window, fixed 1/60 s frames as fast as the CPU allows.</summary>
public static class HeadlessRunner
{
    public const float FrameTime = 1f / 60f;

    /// <param name="beforeStart">Runs once the content is read, before the start scene opens (tools adjust shared assets there).</param>
    public static int Run(CommandLineOptions cli, Action<Engine.Loop.World>? beforeStart = null)
    {
        if (cli.ScreenshotFile != null) Console.WriteLine("--screenshot is ignored: a headless run has no window, so no screenshot is taken");
        if (cli.ReplayFile == null) return Play(cli, null, beforeStart);
        using var replay = ReplayLaunch.Open(cli);
        return replay == null ? ReplayLaunch.DivergedExitCode : Play(replay.Adjust(cli), replay, beforeStart);
    }

    private static int Play(CommandLineOptions cli, ReplayLaunch? replay, Action<Engine.Loop.World>? beforeStart)
    {
        var options = GameLaunch.BuildOptions(cli, out var settings);
        if (options == null) return GameLaunch.ContentErrorExitCode;
        using var host = new HeadlessHost(options, FrameTime);
        var world = host.World;
        if (!GameLaunch.Prepare(world, cli, settings)) return GameLaunch.ContentErrorExitCode;
        if (!AudioRecording.TryStart(world, cli.AudioOutFile, out var audio)) return GameLaunch.ContentErrorExitCode;
        using var recording = audio;
        replay?.Arm();
        // A playback is one recorded battle; a campaign's level count has no meaning there.
        var campaign = cli.Levels is { } levels && replay == null ? new CampaignRecorder(world, levels) : null;
        beforeStart?.Invoke(world);
        GameLaunch.OpenStartScene(world);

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
            while (!world.QuitRequested && QuitSignals.Received == null && (frameLimit == null || frames < frameLimit))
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
        if (QuitSignals.Received is { } signal) world.Log.Notice($"Quit on {signal}");
        if (world.FatalError == null) world.NotifyQuit();
        else BattleRecorder.Instance?.SaveNow();
        world.Log.Write($"Headless run ended after {frames} frames ({frames * FrameTime:0.00} s of frame time, {world.Clock.Time:0.00} s of game time)");
        if (campaign != null && !WriteReport(campaign, cli.ReportFile, world)) return GameLaunch.ContentErrorExitCode;
        return GameLaunch.Finish(world);
    }

    private static bool WriteReport(CampaignRecorder campaign, string? file, Engine.Loop.World world)
    {
        // A .json report is for tools; anything else gets the table.
        var table = file != null && file.EndsWith(".json", StringComparison.OrdinalIgnoreCase) ? campaign.ToJson() : campaign.ToMarkdown();
        if (campaign.Done.Count < campaign.Levels)
            world.Log.Write($"Campaign stopped after {campaign.Done.Count} of {campaign.Levels} levels");
        if (file == null)
        {
            Console.WriteLine(table);
            return true;
        }
        try
        {
            File.WriteAllText(file, table);
            world.Log.Write($"Campaign report written to {file}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"--report: couldn't write '{file}': {e.Message}");
            return false;
        }
    }
}
