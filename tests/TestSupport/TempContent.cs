using System.Reflection;
using Engine.Content;
using Engine.Hosting;
using Engine.Loop;

namespace TestSupport;

/// <summary>
/// A throw-away content folder for one test: empty, or a copy of the shipped content to change.
/// Write the files before making the host; the folder goes when the test disposes it.
/// </summary>
public sealed class TempContent : IDisposable
{
    private TempContent(string prefix)
    {
        Root = Path.Combine(Path.GetTempPath(), prefix + "-" + Guid.NewGuid().ToString("N"));
        Directory = Path.Combine(Root, "content");
        System.IO.Directory.CreateDirectory(Directory);
    }

    /// <summary>An empty content folder with an empty settings file.</summary>
    public TempContent() : this("test-content") => File.WriteAllText(Path.Combine(Directory, "settings.json"), "{}");

    /// <summary>A copy of the shipped <c>content/</c> folder, to follow a walk-through on.</summary>
    public static TempContent CopyOfShipped()
    {
        var temp = new TempContent("shipped-content");
        var from = ContentPaths.FindContentDirectory();
        foreach (var file in System.IO.Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(temp.Directory, Path.GetRelativePath(from, file));
            System.IO.Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        return temp;
    }

    public string Root { get; }
    public string Directory { get; }
    public string DataDirectory => Path.Combine(Root, "data");

    /// <summary>Writes <c>content/KIND/NAME.json</c>.</summary>
    public TempContent Write(string kind, string name, string json)
    {
        var folder = Path.Combine(Directory, kind);
        System.IO.Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, name + ".json"), json);
        return this;
    }

    /// <summary>The full path of a content file, relative to the content folder.</summary>
    public string PathOf(string relative) => Path.Combine(Directory, relative);

    /// <summary>A host on this folder; give the game's assembly to read the game's types.</summary>
    public HeadlessHost Host(int seed = 1, float frameTime = 1f / 60f, params Assembly[] typeAssemblies) =>
        new(Options(seed, typeAssemblies), frameTime);

    public WorldOptions Options(int seed = 1, params Assembly[] typeAssemblies) => new()
    {
        Seed = seed, DataDirectory = DataDirectory, ContentDirectory = Directory, LogFile = false, TypeAssemblies = typeAssemblies,
    };

    public void Dispose()
    {
        try { System.IO.Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
