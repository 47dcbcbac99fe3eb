/*
 * Gives a test its own content directory on disk and a HeadlessHost that reads from it. The
 * constructor makes the folder with an empty settings file, Write adds JSON files by kind and
 * name, Host builds the world on top, and Dispose deletes the whole tree.
 */
using Engine.Hosting;
using Engine.Loop;

namespace Engine.Tests.Animation;

/// <summary>A throw-away content folder for one test; write the files before making the host.</summary>
internal sealed class TempContent : IDisposable
{
    public TempContent()
    {
        // The GUID keeps tests that run at the same time out of each other's folders.
        Root = Path.Combine(Path.GetTempPath(), "engine-tests-" + Guid.NewGuid().ToString("N"));
        Directory = Path.Combine(Root, "content");
        System.IO.Directory.CreateDirectory(Directory);
        File.WriteAllText(Path.Combine(Directory, "settings.json"), "{}");
    }

    public string Root { get; }
    public string Directory { get; }

    /// <summary>
    /// Returns the same instance so that calls can be chained; writing the same kind and name twice
    /// replaces the file.
    /// </summary>
    public TempContent Write(string kind, string name, string json)
    {
        var folder = Path.Combine(Directory, kind);
        System.IO.Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, name + ".json"), json);
        return this;
    }

    public HeadlessHost Host(int seed = 1, float frameTime = 1f / 60f) =>
        new(new WorldOptions { Seed = seed, DataDirectory = Path.Combine(Root, "data"), ContentDirectory = Directory, LogFile = false }, frameTime);

    public void Dispose()
    {
        try { System.IO.Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
