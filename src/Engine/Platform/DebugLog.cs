/*
 * Passes each line given to Write to an in-memory list, then to the console if enabled, the file
 * if open, and the event's subscribers. The list works from construction on, but the file takes
 * part only between OpenFile and Close, so lines written earlier are not in it. Count and Contains
 * search the list alone.
 */
namespace Engine.Platform;

/// <summary>The debug log: console, a log file in the data folder, and a capture list for tests.</summary>
public sealed class DebugLog
{
    /// <summary>The log's file in the data folder.</summary>
    public const string FileName = "log.txt";

    private readonly bool _console;
    private readonly List<string> _lines = new();
    private StreamWriter? _file;

    public DebugLog(bool console) => _console = console;

    /// <summary>Every line written since the world started, in order.</summary>
    public IReadOnlyList<string> Lines => _lines;

    public event Action<string>? LineWritten;

    public string? FilePath { get; private set; }

    public void Write(string line)
    {
        _lines.Add(line);
        if (_console) Console.WriteLine(line);
        if (_file != null)
        {
            try
            {
                _file.WriteLine(line);
                // Flushed per line, so lines already written survive if the process dies before
                // Close.
                _file.Flush();
            }
            catch (IOException) { _file = null; }
        }
        LineWritten?.Invoke(line);
    }

    public int Count(string line)
    {
        var n = 0;
        foreach (var l in _lines)
            if (l == line) n++;
        return n;
    }

    public bool Contains(string fragment)
    {
        foreach (var l in _lines)
            if (l.Contains(fragment, StringComparison.Ordinal)) return true;
        return false;
    }

    internal void OpenFile(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // Not appending empties a log left at this path by an earlier run.
            _file = new StreamWriter(path, append: false, new System.Text.UTF8Encoding(false));
            FilePath = path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Reported through Write, so the failure still reaches the list and the subscribers.
            Write($"Log file not opened: {e.Message}");
        }
    }

    internal void Close()
    {
        _file?.Dispose();
        // With null here, later Write calls skip the file and still do the rest.
        _file = null;
    }
}
