/*
 * Gives a test its own content folder under the system's temporary path, with an empty settings
 * file to start from. Write adds JSON files, Host opens a headless host on them, and Dispose
 * deletes the whole tree.
 */
using Engine.Hosting;
using Engine.Loop;

namespace Game.Tests.Units;

/// <summary>A throw-away content folder read with the game's types; write the files before making the host.</summary>
internal sealed class TempGameContent : IDisposable
{
    public TempGameContent()
    {
        Root = Path.Combine(Path.GetTempPath(), "game-content-" + Guid.NewGuid().ToString("N"));
        Directory = Path.Combine(Root, "content");
        System.IO.Directory.CreateDirectory(Directory);
        File.WriteAllText(Path.Combine(Directory, "settings.json"), "{}");
    }

    public string Root { get; }
    /// <summary>
    /// Hides the System.IO class of the same name, which is why that one is written out in full
    /// here.
    /// </summary>
    public string Directory { get; }

    public TempGameContent Write(string kind, string name, string json)
    {
        var folder = Path.Combine(Directory, kind);
        System.IO.Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, name + ".json"), json);
        return this;
    }

    /// <summary>
    /// The data folder also lies under Root, so Dispose removes it too.
    /// </summary>
    public HeadlessHost Host() => new(new WorldOptions
    {
        DataDirectory = Path.Combine(Root, "data"),
        ContentDirectory = Directory,
        LogFile = false,
        TypeAssemblies = new[] { typeof(Core).Assembly },
    });

    public void Dispose()
    {
        try { System.IO.Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
