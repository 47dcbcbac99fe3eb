namespace Game.App;

/// <summary>How the program was started; the window or headless runner sets these before the start scene opens.</summary>
public static class LaunchOptions
{
    /// <summary>A scene to open instead of the lobby once the services exist (--scene).</summary>
    public static string? StartScene { get; set; }
    public static bool Autoplay { get; set; }
    public static bool DebugPaths { get; set; }
    public static bool DebugKill { get; set; }
    public static string? LeaderboardUrl { get; set; }
}
