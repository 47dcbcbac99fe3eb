namespace Launch;

/// <summary>What the command line asked for; null means "not given" so settings can fill it.</summary>
public sealed record CommandLineOptions
{
    public string? Scene { get; init; }
    public string? DataDirectory { get; init; }
    public int? Seed { get; init; }
    public bool Headless { get; init; }
    public bool Autoplay { get; init; }
    /// <summary>How the autoplay bot plays (--bot); the player's way when not given.</summary>
    public Game.App.Autoplay.AutoplayStyle? Bot { get; init; }
    public float? QuitAfterSeconds { get; init; }
    public string? ScreenshotFile { get; init; }
    /// <summary>With the screenshot: the game steps this many milliseconds a frame and every frame is saved beside it.</summary>
    public float? CaptureEveryMs { get; init; }
    public float? CaptureFromSeconds { get; init; }
    /// <summary>Where what the mixer plays is written as a WAV file (--audio-out).</summary>
    public string? AudioOutFile { get; init; }
    /// <summary>A theme played throughout in place of the scenes' own (--music).</summary>
    public string? MusicTheme { get; init; }
    public string? LeaderboardUrl { get; init; }
    /// <summary>Where the next battle's recording goes (--record).</summary>
    public string? RecordFile { get; init; }
    /// <summary>A recording to play back (--replay).</summary>
    public string? ReplayFile { get; init; }
    public bool Fullscreen { get; init; }
    /// <summary>Turns off 4x multisampling, which costs software GL about half its frame rate.</summary>
    public bool NoMsaa { get; init; }
    public bool DebugPaths { get; init; }
    public bool DebugKill { get; init; }
    public bool DebugPerks { get; init; }
    /// <summary>Every debug line on the console, not only notices and failures.</summary>
    public bool Verbose { get; init; }
    /// <summary>Headless autoplay: quit once this many levels have ended.</summary>
    public int? Levels { get; init; }
    /// <summary>With --levels: campaigns played at once, one worker process each (null: one per core).</summary>
    public int? Parallel { get; init; }
    /// <summary>Where the levels' table goes (with --levels).</summary>
    public string? ReportFile { get; init; }
    /// <summary>A campaign level to open at once (--level), played on a copy of the profile.</summary>
    public int? Level { get; init; }
    /// <summary>"endless" or "daily": that run opens at once (--endless, --daily).</summary>
    public string? RunMode { get; init; }
}
