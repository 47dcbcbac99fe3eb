using System.Text;
using Engine.Content;
using Game.App.Startup;
using Game.App.Scenes;
using Game.App.Analytics;
using Game.App.Autoplay;
using Game.App.Replay;
using Game.App.DebugTools;

namespace Reliability;

/// <summary>
/// Breaks one shipped content file at a time in a copy of content/ and runs the launch check on it: the
/// check passes, or it stops with a content error that names the broken file. Anything else is a fault.
/// </summary>
public sealed class ContentFuzz : IDisposable
{
    private readonly string _root;
    private readonly string _content;
    private readonly string[] _files;

    public ContentFuzz()
    {
        _root = GameHost.NewScratchFolder("content-fuzz");
        _content = Path.Combine(_root, "content");
        Copy(ContentPaths.FindContentDirectory(), _content);
        _files = Directory.GetFiles(_content, "*.json", SearchOption.AllDirectories)
            .Where(f => Path.GetFileName(f) != "settings.json").Order(StringComparer.Ordinal).ToArray();
    }

    /// <summary>Content files, relative to the repository, as the loader names them in its errors.</summary>
    public IReadOnlyList<string> Files => _files.Select(Label).ToList();

    public int Passed { get; private set; }
    public int Rejected { get; private set; }

    /// <summary>
    /// Whether an error leads to the broken file: by its path, or by its content name where a check across files
    /// (a pack and its waves, a wave and its scene's roads) reports from the file that refers to it.
    /// </summary>
    public static bool NamesTheFile(string message, string label)
    {
        if (message.Contains(label, StringComparison.Ordinal)) return true;
        var name = Path.GetFileNameWithoutExtension(label);
        return message.Contains("'" + name + "'", StringComparison.Ordinal) || message.Contains("scene " + name + " ", StringComparison.Ordinal);
    }

    /// <summary>Null when the launch check dealt with the broken file soundly; otherwise what went wrong.</summary>
    public string? Check(int fileIndex, ContentBreak damage)
    {
        var path = _files[Math.Abs(fileIndex % _files.Length)];
        var label = Label(path);
        var original = File.ReadAllBytes(path);
        var broken = damage.Apply(original);
        File.WriteAllBytes(path, broken);
        try
        {
            using var host = GameHost.Create(Path.Combine(_root, "data"), contentDir: _content);
            GameContent.ValidateAll(host.World.Content);
            Passed++;
            return null;
        }
        catch (ContentException e)
        {
            Rejected++;
            return NamesTheFile(e.Message, label) ? null : $"{label} broken ({damage}), but the error names another file: {e.Message}";
        }
        catch (Exception e)
        {
            return $"{label} broken ({damage}): unhandled {e}";
        }
        finally { File.WriteAllBytes(path, original); }
    }

    private string Label(string path) => "content/" + Path.GetRelativePath(_content, path).Replace('\\', '/');

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from)) Copy(dir, Path.Combine(to, Path.GetFileName(dir)));
    }

    public void Dispose()
    {
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }
}
