using Engine.Platform;

namespace Game.App.Startup;

/// <summary>How the program was started; the window or headless runner sets these before the start scene opens.</summary>
public static class LaunchOptions
{
    /// <summary>A scene to open instead of the lobby once the services exist (--scene).</summary>
    public static string? StartScene { get; set; }
    /// <summary>A campaign level to open instead of the lobby (--level): 0 is the tutorial, N the level PLAY starts after N won levels.</summary>
    public static int? StartLevel { get; set; }
    /// <summary>"endless" or "daily": that run opens instead of the lobby (--endless, --daily).</summary>
    public static string? StartRun { get; set; }
    public static bool Autoplay { get; set; }
    /// <summary>How the autoplay bot plays (--bot).</summary>
    public static Game.App.Autoplay.AutoplayStyle AutoplayStyle { get; set; }
    public static bool DebugPaths { get; set; }
    public static bool DebugKill { get; set; }
    public static bool DebugPerks { get; set; }
    /// <summary>A debug option was given: the debug keys work, and no score of this run is ranked.</summary>
    public static bool AnyDebug => DebugKill || DebugPaths || DebugPerks;
    public static string? LeaderboardUrl { get; set; }
    /// <summary>One theme played throughout in place of the scenes' and the bosses' own (--music), to hear or record it.</summary>
    public static string? MusicTheme { get; set; }
    /// <summary>Record every battle into the data folder's replays (the window and headless runs do).</summary>
    public static bool RecordBattles { get; set; }
    /// <summary>Where the next battle's recording goes instead of the replays folder (--record).</summary>
    public static string? RecordFile { get; set; }
    /// <summary>A recording to play back (--replay): its battle opens directly, fed with the recorded input.</summary>
    public static Engine.Replay.ReplayFile? Replay { get; set; }
    /// <summary>The recording is watched in the window, with the watch controls, until EXIT; headless it only plays.</summary>
    public static bool WatchReplay { get; set; }
    /// <summary>The previous run's crash report, until the lobby has told the player where it is.</summary>
    public static string? PreviousCrashReport { get; set; }

    // A new host starts from defaults; the window sets the flags after creating its world.
    [ResetStatics]
    private static void ResetStatics()
    {
        StartScene = null;
        StartLevel = null;
        StartRun = null;
        Autoplay = false;
        AutoplayStyle = Game.App.Autoplay.AutoplayStyle.Player;
        DebugPaths = false;
        DebugKill = false;
        DebugPerks = false;
        LeaderboardUrl = null;
        MusicTheme = null;
        RecordBattles = false;
        RecordFile = null;
        Replay = null;
        WatchReplay = false;
        PreviousCrashReport = null;
    }
}
