using Engine.Content;
using Engine.Hosting;
using Engine.Loop;
using TestSupport;

namespace Bench;

/// <summary>A headless host on the shipped content with a data folder of its own, removed on dispose.</summary>
public sealed class BenchWorld : IDisposable
{
    public const float FrameTime = CrowdBattle.FrameTime;

    public BenchWorld(int seed = 1)
    {
        DataDir = Path.Combine(Path.GetTempPath(), "swipehero-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Host = new HeadlessHost(new WorldOptions
        {
            Seed = seed,
            DataDirectory = DataDir,
            ContentDirectory = ContentPaths.FindContentDirectory(),
            LogFile = false,
            TypeAssemblies = new[] { typeof(Game.App.Startup.Core).Assembly },
        }, FrameTime);
    }

    /// <summary>
    /// A steady crowd in the village (<see cref="CrowdBattle"/>) on a host of its own, disposed with it; the player is
    /// past the tutorial, whose steps hold time and are one-off events, as the allocation test's is.
    /// </summary>
    public static CrowdBattle Crowd(int size, int seed = 1, float warmUpSeconds = 20f)
    {
        var bench = new BenchWorld(seed);
        return new CrowdBattle(size, bench.World, () => bench.Host.Frame(), warmUpSeconds, bench, tutorialDone: true);
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public string DataDir { get; }

    /// <summary>Opens the start scene and runs until <paramref name="scene"/> is the active one.</summary>
    public void BootInto(string scene)
    {
        Game.App.Startup.LaunchOptions.StartScene = scene == "Lobby" ? null : scene;
        World.Scenes.LoadNow("Start");
        if (!Host.RunUntil(() => World.Scenes.ActiveScene.Name == scene, 1200))
            throw new InvalidOperationException($"'{scene}' did not open; log:\n{string.Join('\n', World.Log.Lines.TakeLast(20))}");
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
