/*
 * Gives each test its own headless world on temporary folders, which Dispose removes again.
 */
using Engine.Hosting;
using Engine.Loop;

namespace Engine.Tests;

/// <summary>A headless host on an empty content folder and a fresh data folder.</summary>
public sealed class TestWorld : IDisposable
{
    private readonly string _root;

    public TestWorld(int seed = 1, Action<string>? writeContent = null)
    {
        _root = Path.Combine(Path.GetTempPath(), "engine-tests-" + Guid.NewGuid().ToString("N"));
        var content = Path.Combine(_root, "content");
        Directory.CreateDirectory(content);
        File.WriteAllText(Path.Combine(content, "settings.json"), "{}");
        // Runs after the default settings are written, so a test may replace them, and before the
        // host is created, so the host finds the content in place.
        writeContent?.Invoke(content);
        Host = new HeadlessHost(new WorldOptions
        {
            Seed = seed,
            DataDirectory = Path.Combine(_root, "data"),
            ContentDirectory = content,
            LogFile = false,
            TypeAssemblies = new[] { typeof(TestWorld).Assembly },
        });
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public string ContentDir => Path.Combine(_root, "content");

    public void Dispose()
    {
        // The host goes first, so that it no longer uses the folder. An IOException while deleting
        // is ignored, leaving the folder behind rather than failing the test.
        Host.Dispose();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }
}
