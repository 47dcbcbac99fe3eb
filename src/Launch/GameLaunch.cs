using Engine.Content;
using Engine.Loop;
using Game.App.Startup;
using Game.App.Scenes;
using Game.App.Analytics;
using Game.App.Autoplay;
using Game.App.Replay;
using Game.App.DebugTools;

namespace Launch;

/// <summary>The start-up session's steps: world options, launch flags, content check, the start scene.</summary>
public static class GameLaunch
{
    public const string StartSceneName = "Start";
    public const int ContentErrorExitCode = 1;
    public const int FatalErrorExitCode = 1;

    /// <summary>The exit code after the run; a fatal error of the game is printed to stderr first.</summary>
    public static int Finish(World world, int normal = 0)
    {
        if (world.FatalError == null) return normal;
        Console.Error.WriteLine(world.FatalError);
        return FatalErrorExitCode;
    }

    /// <summary>World options for this run; null (after telling stderr why) when the settings file is broken.</summary>
    public static WorldOptions? BuildOptions(CommandLineOptions cli, out DeploymentSettings settings)
    {
        var contentDir = ContentPaths.FindContentDirectory();
        try { settings = DeploymentSettings.Load(contentDir); }
        catch (Exception e) when (e is InvalidDataException or System.Text.Json.JsonException or IOException)
        {
            Console.Error.WriteLine($"content/{DeploymentSettings.FileName}: {e.Message}");
            settings = new DeploymentSettings((string?)null);
            return null;
        }
        return new WorldOptions
        {
            // Without --seed every run differs; the seed is logged so a run can be repeated.
            Seed = cli.Seed ?? (Environment.TickCount & int.MaxValue),
            DataDirectory = cli.DataDirectory == null ? null : Path.GetFullPath(cli.DataDirectory),
            ContentDirectory = contentDir,
            LogToConsole = true,
            LogVerbose = cli.Verbose,
            LogFile = true,
            TypeAssemblies = [typeof(LaunchOptions).Assembly],
            // A headless run draws nothing, so picture-only work is skipped there (never in the window).
            Presentation = !cli.Headless,
        };
    }

    /// <summary>
    /// Sets the launch flags and checks every content file, on a world that is already current (its creation
    /// cleared the statics, so the flags go in after). False, after telling stderr why, when the content is broken.
    /// </summary>
    public static bool Prepare(World world, CommandLineOptions cli, DeploymentSettings settings)
    {
        LaunchOptions.StartScene = cli.Scene;
        LaunchOptions.StartLevel = cli.Level;
        LaunchOptions.StartRun = cli.RunMode;
        LaunchOptions.Autoplay = cli.Autoplay;
        LaunchOptions.AutoplayStyle = cli.Bot ?? Game.App.Autoplay.AutoplayStyle.Player;
        LaunchOptions.DebugPaths = cli.DebugPaths;
        LaunchOptions.DebugKill = cli.DebugKill;
        LaunchOptions.DebugPerks = cli.DebugPerks;
        LaunchOptions.LeaderboardUrl = cli.LeaderboardUrl ?? settings.LeaderboardUrl;
        LaunchOptions.MusicTheme = cli.MusicTheme;
        LaunchOptions.RecordBattles = true;
        LaunchOptions.RecordFile = cli.RecordFile;
        world.Log.Notice($"Swipe Hero {BuildVersion.Text} starting: seed {world.Options.Seed}, data folder {world.DataFolder.Path}");
        CrashReport.Arm(world);
        // A playback's data folder is its own; the player's crash note waits for a real start.
        if (cli.ReplayFile == null) CrashReport.AnnouncePending(world);
        if (cli.MusicTheme is { } theme && !IsTheme(world, theme))
        {
            Console.Error.WriteLine($"--music: no theme '{Engine.Platform.LogText.Clip(theme, 80)}' in content/assets/music");
            return false;
        }
        if (cli.Scene is { } scene && !world.Scenes.Exists(scene))
        {
            Console.Error.WriteLine($"--scene: no scene '{Engine.Platform.LogText.Clip(scene, 80)}' in content/scenes");
            return false;
        }
        if (!world.Scenes.Exists(StartSceneName))
        {
            Console.Error.WriteLine($"content/scenes: the start scene '{StartSceneName}' is missing");
            return false;
        }
        try
        {
            var stamp = ContentCheckStamp.Current(world);
            if (ContentCheckStamp.Matches(world, stamp))
            {
                world.Log.Write("Content check skipped: the build and content/ are those it last passed for");
                return true;
            }
            GameContent.ValidateAll(world.Content);
            ContentCheckStamp.Store(world, stamp);
            return true;
        }
        catch (ContentException e)
        {
            Console.Error.WriteLine(e.Message);
            return false;
        }
    }

    private static bool IsTheme(World world, string name)
    {
        if (!world.Content.HasFile(ContentKind.Assets, name)) return false;
        try { return world.Content.LoadAsset(name) is Engine.Sound.Music.MusicTheme; }
        catch (ContentException) { return false; }
    }

    /// <summary>Opens the game's start scene; its bootstrap opens the lobby or the scene the command line asked for.</summary>
    public static void OpenStartScene(World world) => world.Scenes.LoadNow(StartSceneName);
}
