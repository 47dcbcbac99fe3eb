using Engine.Platform;

namespace Game.App;

/// <summary>How the program was started; the window or headless runner sets these before the start scene opens.</summary>
public static class LaunchOptions
{
    /// <summary>A scene to open instead of the lobby once the services exist (--scene).</summary>
    public static string? StartScene { get; set; }
    public static bool Autoplay { get; set; }
    public static bool DebugPaths { get; set; }
    public static bool DebugKill { get; set; }
    public static bool DebugPerks { get; set; }
    public static string? LeaderboardUrl { get; set; }

    // A new host starts from defaults; the window sets the flags after creating its world.
    [ResetStatics]
    private static void ResetStatics()
    {
        StartScene = null;
        Autoplay = false;
        DebugPaths = false;
        DebugKill = false;
        DebugPerks = false;
        LeaderboardUrl = null;
    }
}
