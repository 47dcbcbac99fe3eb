using System.Diagnostics;
using Engine.Content;
using Engine.Loop;
using Engine.Replay;
using Game.App.Startup;
using Game.App.Scenes;
using Game.App.Analytics;
using Game.App.Autoplay;
using Game.App.Replay;
using Game.App.DebugTools;

namespace Launch;

/// <summary>
/// --replay: reads and checks the recording, gives the playback a data folder of its own (a replayed battle
/// saves its profile like a played one, and must not write over the player's), and reports how it ended.
/// </summary>
public sealed class ReplayLaunch : IDisposable
{
    public const int DivergedExitCode = 1;

    private readonly Stopwatch _watch = new();

    private ReplayLaunch(ReplayFile file, string path, string scratch)
    {
        File = file;
        Path = path;
        DataFolder = scratch;
    }

    public ReplayFile File { get; }
    public string Path { get; }
    public string DataFolder { get; }

    /// <summary>The playback for this command line; null (after telling stderr why) when the file can't be played.</summary>
    public static ReplayLaunch? Open(CommandLineOptions cli)
    {
        var path = cli.ReplayFile!;
        ReplayFile file;
        try { file = ReplayRun.Load(path, ContentPaths.FindContentDirectory()); }
        catch (InvalidDataException e)
        {
            Console.Error.WriteLine($"SwipeHero: {e.Message}");
            return null;
        }
        var scratch = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "swipehero-replay-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(scratch);
        return new ReplayLaunch(file, path, scratch);
    }

    /// <summary>The command line the playback runs with: its own data folder, the recording's seed, no bot.</summary>
    public CommandLineOptions Adjust(CommandLineOptions cli) =>
        cli with { DataDirectory = DataFolder, Seed = File.Header.Seed, Autoplay = false, RecordFile = null, Scene = File.Header.Scene };

    /// <summary>After the world's flags are set: the recording goes in, and nothing is recorded; <paramref name="watch"/> in the window.</summary>
    public void Arm(bool watch = false)
    {
        LaunchOptions.Replay = File;
        LaunchOptions.WatchReplay = watch;
        LaunchOptions.RecordBattles = false;
        LaunchOptions.RecordFile = null;
        LaunchOptions.Autoplay = false;
    }

    /// <summary>Called before each frame: the speed is timed from the battle's first frame, not from start-up.</summary>
    public void BeforeFrame()
    {
        if (!_watch.IsRunning && BattlePlayback.Instance?.Player?.Started == true) _watch.Start();
    }

    /// <summary>Prints how the playback ended; the exit code.</summary>
    /// <param name="leftEarly">Said when the playback was left before its end on purpose (EXIT in the window): not a failure.</param>
    public int Report(World world, ReplayOutcome? outcome, string mode, string? leftEarly = null)
    {
        _watch.Stop();
        if (outcome == null && leftEarly != null && world.FatalError == null)
        {
            world.Log.Write(leftEarly);
            Console.WriteLine(leftEarly);
            return 0;
        }
        outcome ??= new ReplayOutcome(false, world.FatalError ?? "replay: the playback was stopped before the recording ended", BattlePlayback.Instance?.Player?.FramesPlayed ?? 0,
            BattlePlayback.Instance?.Player?.DescribeState() ?? "");
        var recorded = 0.0;
        foreach (var f in File.Frames) recorded += f.Delta;
        var played = 0.0;
        for (var i = 0; i < Math.Min(outcome.Frames, File.Frames.Count); i++) played += File.Frames[i].Delta;
        var seconds = Math.Max(_watch.Elapsed.TotalSeconds, 1e-6);
        var line = $"Replay of '{File.Header.Scene}' ({File.EndReason}, {File.Frames.Count} frames, {recorded:0.0} s recorded): " +
                   $"{outcome.Frames} frames ({played:0.0} s) played {mode} in {seconds:0.00} s, {played / seconds:0.0}x real time; final state: {outcome.FinalState}";
        world.Log.Write(line);
        if (outcome.Matched)
        {
            Console.WriteLine(outcome.Message);
            return 0;
        }
        Console.Error.WriteLine(outcome.Message);
        return DivergedExitCode;
    }

    public void Dispose()
    {
        try { Directory.Delete(DataFolder, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
