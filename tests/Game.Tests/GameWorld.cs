using Engine.Content;
using Engine.Hosting;
using Engine.Loop;

namespace Game.Tests;

/// <summary>A headless host on the game's real content with a fresh data folder.</summary>
public sealed class GameWorld : IDisposable
{
    public GameWorld(int seed = 1, string? dataDir = null, Action<string>? prepareData = null, bool presentation = true, bool reuseCopies = true)
    {
        _ownsData = dataDir == null;
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "game-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        prepareData?.Invoke(DataDir);
        Host = new HeadlessHost(new WorldOptions
        {
            Seed = seed,
            DataDirectory = DataDir,
            ContentDirectory = ContentPaths.FindContentDirectory(),
            LogFile = false,
            TypeAssemblies = new[] { typeof(Game.App.Startup.Core).Assembly, typeof(GameWorld).Assembly },
            Presentation = presentation,
            ReuseCopies = reuseCopies,
        });
    }

    private readonly bool _ownsData;

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public string DataDir { get; }
    public string RecordPath => Path.Combine(DataDir, "User Info");

    /// <summary>Opens the start scene and runs until the lobby (or the given scene) is open.</summary>
    public void Boot(string until = "Lobby")
    {
        World.Scenes.LoadNow("Start");
        Host.RunUntil(() => World.Scenes.ActiveScene.Name == until, 600);
    }

    /// <summary>Starts the services like <see cref="Boot"/>, then opens an empty scene instead of the lobby.</summary>
    public void BootEmpty()
    {
        World.Scenes.Register("Empty", _ => { });
        Game.App.Startup.LaunchOptions.StartScene = "Empty";
        Boot("Empty");
    }

    public void Dispose()
    {
        Host.Dispose();
        if (!_ownsData) return;
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
