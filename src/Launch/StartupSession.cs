using Engine.Content;
using Engine.Loop;
using Game.App.Replay;

namespace Launch;

/// <summary>
/// One run from its command line to its exit code, the same for the window and headless: the recording's own
/// data folder, the settings and world options, the launch flags and content check, the crash note, the audio
/// file, what the host shows, the start scene, the frame loop the host supplies, then the quit in one order
/// (the signal noted, the quit notified so the profile, preferences, analytics and battle are saved, or after a
/// fatal error only the battle) and the exit code. A crash leaves the battle's recording for the crash report.
/// </summary>
public static class StartupSession
{
    /// <param name="makeHost">Makes the run's host (and so its world) from the options the session built.</param>
    public static int Run(CommandLineOptions cli, Func<WorldOptions, SessionHost> makeHost)
    {
        PrepareOnWorkers();
        if (cli.ReplayFile == null) return Play(cli, null, makeHost);
        using var replay = ReplayLaunch.Open(cli);
        return replay == null ? ReplayLaunch.DivergedExitCode : Play(replay.Adjust(cli), replay, makeHost);
    }

    // Work the start waits for later and that touches nothing shared: done on worker threads meanwhile.
    private static void PrepareOnWorkers()
    {
        var content = ContentPaths.FindContentDirectory();
        // The content check's stamp: the build's and every content file's hash (the lock in it makes a caller wait, not redo it).
        Task.Run(() => GameVersion.Of(content));
        Task.Run(World.PrepareStart);
    }

    private static int Play(CommandLineOptions cli, ReplayLaunch? replay, Func<WorldOptions, SessionHost> makeHost)
    {
        var options = GameLaunch.BuildOptions(cli, out var settings);
        if (options == null) return GameLaunch.ContentErrorExitCode;
        using var host = makeHost(options);
        var world = host.World;
        if (!GameLaunch.Prepare(world, cli, settings)) return GameLaunch.ContentErrorExitCode;
        if (!AudioRecording.TryStart(world, cli.AudioOutFile, out var audio)) return GameLaunch.ContentErrorExitCode;
        using var recording = audio;
        if (host.Present() is { } cannotShow) return cannotShow;
        replay?.Arm(watch: host.WatchesReplays);
        host.BeforeStart();
        GameLaunch.OpenStartScene(world);
        if (replay != null) return host.PlayReplay(replay);

        try
        {
            // A start scene that failed leaves nothing to run.
            if (world.FatalError == null) host.RunFrames(static () => QuitSignals.Received != null);
        }
        catch (Exception e)
        {
            BattleRecorder.Instance?.SaveAfterCrash(e);
            throw;
        }
        if (QuitSignals.Received is { } signal) world.Log.Notice($"Quit on {signal}");
        // A failed bootstrap may have left its services half made: nothing is saved through them; the battle so far is.
        if (world.FatalError == null) world.NotifyQuit();
        else BattleRecorder.Instance?.SaveNow();
        return host.AfterRun() ?? GameLaunch.Finish(world);
    }
}
