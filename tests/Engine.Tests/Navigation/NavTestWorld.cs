using System.Numerics;
using Engine.Hosting;
using Engine.Loop;
using Engine.Navigation;
using Engine.Objects;

namespace Engine.Tests.Navigation;

/// <summary>
/// A headless host over a temporary content folder (settings.json plus whatever files a test writes first),
/// so navigation tests never depend on the game's own levels.
/// </summary>
internal sealed class NavTestWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly string _root;
    private HeadlessHost? _host;

    public NavTestWorld()
    {
        _root = Path.Combine(Path.GetTempPath(), "nav-tests-" + Guid.NewGuid().ToString("N"));
        ContentDirectory = Path.Combine(_root, "content");
        Directory.CreateDirectory(ContentDirectory);
        File.WriteAllText(Path.Combine(ContentDirectory, "settings.json"), "{}");
    }

    public string ContentDirectory { get; }

    public HeadlessHost Host => _host ??= new HeadlessHost(
        new WorldOptions { Seed = 1, ContentDirectory = ContentDirectory, DataDirectory = Path.Combine(_root, "data"), LogFile = false },
        Frame);

    public World World => Host.World;

    public NavigationSystem System => World.GetSystem<NavigationSystem>();

    /// <summary>Writes a content file; only files written before the host starts are found.</summary>
    public NavTestWorld WithFile(string relativePath, string json)
    {
        if (_host is not null)
            throw new InvalidOperationException("The content index is built when the host starts.");
        string path = Path.Combine(ContentDirectory, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
        return this;
    }

    public NavAgent SpawnAgent(Vector3 at, float speed)
    {
        var obj = new SceneObject(World, "Enemy");
        obj.Transform.Position = at;
        NavAgent agent = obj.AddComponent<NavAgent>();
        agent.Speed = speed;
        return agent;
    }

    /// <summary>Frames until the agent has no route; -1 when the limit came first.</summary>
    public int FramesUntilArrival(NavAgent agent, int limit = 10_000)
    {
        for (int frames = 0; frames < limit; frames++)
        {
            if (!agent.HasPath)
                return frames;
            Host.Frame();
        }
        return -1;
    }

    public void Dispose()
    {
        _host?.Dispose();
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }
}
