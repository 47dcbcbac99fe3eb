using Engine.Content;
using Engine.Hosting;
using Engine.Loop;
using Game.App.Startup;
using Game.App.Scenes;
using Game.App.Analytics;
using Game.App.Autoplay;
using Game.App.Replay;
using Game.App.DebugTools;
using Game.Profile;

namespace Reliability;

/// <summary>A headless host on the shipped content, with its data folder where the caller says.</summary>
public static class GameHost
{
    public static HeadlessHost Create(string dataDir, int seed = 1, string? contentDir = null, bool logFile = false) => new(new WorldOptions
    {
        Seed = seed,
        DataDirectory = dataDir,
        ContentDirectory = contentDir ?? ContentPaths.FindContentDirectory(),
        LogFile = logFile,
        TypeAssemblies = [typeof(Core).Assembly],
    });

    public static PlayerConfigs Defaults(HeadlessHost host) => host.World.Content.LoadAsset<PlayerConfigs>(GameContent.PlayerDefaultConfigs);

    /// <summary>A folder of our own for one run; in memory where the machine has one, so fsync stays cheap.</summary>
    public static string NewScratchFolder(string label)
    {
        var root = Directory.Exists("/dev/shm") ? "/dev/shm" : Path.GetTempPath();
        var dir = Path.Combine(root, $"swipehero-{label}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        return dir;
    }
}
