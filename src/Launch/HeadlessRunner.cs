using Engine.Hosting;
using Engine.Loop;
using Game.App.Autoplay;
using Game.App.Replay;

namespace Launch;

/// <summary>--headless: no window, fixed 1/60 s frames as fast as the CPU allows.</summary>
public static class HeadlessRunner
{
    public const float FrameTime = 1f / 60f;

    /// <param name="beforeStart">Runs once the content is read, before the start scene opens (tools adjust shared assets there).</param>
    public static int Run(CommandLineOptions cli, Action<World>? beforeStart = null)
    {
        if (cli.ScreenshotFile != null) Console.WriteLine("--screenshot is ignored: a headless run has no window, so no screenshot is taken");
        return StartupSession.Run(cli, options => new Headless(options, cli, beforeStart));
    }

    /// <summary>The headless run's frame loops and its campaign report.</summary>
    private sealed class Headless(WorldOptions options, CommandLineOptions cli, Action<World>? beforeStart) : SessionHost
    {
        private readonly HeadlessHost _host = new(options, FrameTime);
        private CampaignRecorder? _campaign;
        private long _frames;

        public override World World => _host.World;
        public override bool WatchesReplays => false;

        public override void BeforeStart()
        {
            // A playback is one recorded battle; a campaign's level count has no meaning there.
            if (cli.Levels is { } levels && cli.ReplayFile == null) _campaign = new CampaignRecorder(World, levels);
            beforeStart?.Invoke(World);
        }

        public override void RunFrames(Func<bool> stopBeforeFrame)
        {
            // Counted in frames of fixed length, so a time scale of 0 cannot keep the run going.
            long? frameLimit = cli.QuitAfterSeconds is { } s ? (long)Math.Ceiling(s / FrameTime - 1e-4) : null;
            while (!World.QuitRequested && !stopBeforeFrame() && (frameLimit == null || _frames < frameLimit))
            {
                _host.Frame();
                _frames++;
            }
        }

        public override int PlayReplay(ReplayLaunch replay)
        {
            // The recorded frame times replace the fixed one; frames run as fast as they can.
            var outcome = ReplayRun.Play(World, () =>
            {
                replay.BeforeFrame();
                _host.Frame();
            });
            return replay.Report(World, outcome, "headless");
        }

        public override int? AfterRun()
        {
            World.Log.Write($"Headless run ended after {_frames} frames ({_frames * FrameTime:0.00} s of frame time, {World.Clock.Time:0.00} s of game time)");
            return _campaign != null && !WriteReport(_campaign, cli.ReportFile, World) ? GameLaunch.ContentErrorExitCode : null;
        }

        public override void Dispose() => _host.Dispose();
    }

    private static bool WriteReport(CampaignRecorder campaign, string? file, World world)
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
