namespace Engine.Platform;

/// <summary>
/// The debug log: console, a log file in the data folder, and a capture list for tests. Every line goes to
/// the file and the list; the console shows notices and failures only, or every line when <see cref="Verbose"/>.
/// </summary>
public sealed class DebugLog
{
    /// <summary>The log's file in the data folder.</summary>
    public const string FileName = "log.txt";

    private readonly TextWriter? _console;
    private readonly List<string> _lines = new();
    private StreamWriter? _file;

    public DebugLog(bool console) => _console = console ? Console.Out : null;

    /// <summary>A log whose console is this writer (tests read what a player's terminal would show).</summary>
    internal DebugLog(TextWriter console) => _console = console;

    /// <summary>Every line written since the world started, in order.</summary>
    public IReadOnlyList<string> Lines => _lines;

    public event Action<string>? LineWritten;

    public string? FilePath { get; private set; }

    /// <summary>The console shows every line, not only notices and failures.</summary>
    public bool Verbose { get; set; }

    public void Write(string line) => Write(line, notice: false);

    /// <summary>A line the console shows even when quiet: the start-up summary, the run's outcome.</summary>
    public void Notice(string line) => Write(line, notice: true);

    private void Write(string line, bool notice)
    {
        _lines.Add(line);
        if (_console != null && (Verbose || notice || ConsoleLines.TellsOfAFailure(line))) _console.WriteLine(line);
        if (_file != null)
        {
            try
            {
                _file.WriteLine(line);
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
            // Never through a link: a log.txt that points at the record would be emptied.
            _file = new StreamWriter(AtomicFile.CreateFresh(path), new System.Text.UTF8Encoding(false));
            FilePath = path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Write($"Log file not opened: {e.Message}");
        }
    }

    internal void Close()
    {
        _file?.Dispose();
        _file = null;
    }
}
