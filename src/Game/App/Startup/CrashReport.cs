using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Engine.Loop;
using Engine.Platform;

namespace Game.App.Startup;

/// <summary>
/// What an unhandled error leaves behind: crash-&lt;time&gt;.txt in the data folder (the version, the platform,
/// the error, the last log lines, the battle's replay), and a note that makes the next start say where it is,
/// once. Paths under the home folder are written from "~", so nothing personal beyond the nickname goes in.
/// What the report needs is kept here as the run goes (the log's last lines, the crashed battle's replay), since
/// by the time an error reaches the report the world that held them is gone. Both files are written the record's
/// way, and a link in their place is replaced, never written through.
/// </summary>
public static class CrashReport
{
    public const string FilePrefix = Files.DataFiles.CrashPrefix;
    public const string PendingFile = "crash-report.pending";
    private const int LogLinesKept = 40;
    private const int PendingMaxBytes = 4096;

    // Kept across worlds: a crash before the first world exists still belongs in the asked-for folder, and one
    // after the world is disposed still belongs in the world's.
    private static string? _folder;
    private static string? _armedFolder;
    private static DebugLog? _log;
    private static string? _replay;
    private static readonly Queue<string> Trail = new(LogLinesKept + 1);
    private static readonly object Gate = new();

    /// <summary>The world whose data folder and log a crash report uses; the launch arms it once the world exists.</summary>
    public static void Arm(World world)
    {
        lock (Gate)
        {
            if (_log != null) _log.LineWritten -= Keep;
            Trail.Clear();
            _replay = null;
            _armedFolder = world.DataFolder.Path;
            _log = world.Log;
            foreach (var line in world.Log.Lines) Keep(line);
            world.Log.LineWritten += Keep;
        }
    }

    /// <summary>The replay the crashed battle was saved to, named in the report.</summary>
    public static void KeepReplay(string path)
    {
        lock (Gate) _replay = path;
    }

    private static void Keep(string line)
    {
        lock (Gate)
        {
            Trail.Enqueue(line);
            if (Trail.Count > LogLinesKept) Trail.Dequeue();
        }
    }

    /// <summary>
    /// A launch begins: until its world is armed, a report goes to the command line's data folder, or the default
    /// one; what an earlier world of this process left is forgotten.
    /// </summary>
    public static void UseFolder(string? dataFolder)
    {
        lock (Gate)
        {
            if (_log != null) _log.LineWritten -= Keep;
            _log = null;
            Trail.Clear();
            _replay = null;
            _armedFolder = null;
            _folder = dataFolder;
        }
    }

    /// <summary>Writes the report of <paramref name="error"/>; its path, or null when nothing could be written.</summary>
    public static string? Write(Exception error, DateTime utcNow)
    {
        string[] lines;
        string? replay, armed;
        lock (Gate)
        {
            lines = Trail.ToArray();
            replay = _replay;
            armed = _armedFolder;
        }
        var folder = armed ?? _folder ?? DataFolder.TryDefaultPath(out _);
        if (folder == null) return null;
        try
        {
            Directory.CreateDirectory(folder);
            var stamp = utcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            var path = Path.Combine(folder, $"{FilePrefix}{stamp}.txt");
            // Anything at the name, a dangling link included, is left alone: the report takes the next name.
            for (var n = 2; FileKind.Of(path) != PathKind.Missing; n++) path = Path.Combine(folder, $"{FilePrefix}{stamp}-{n}.txt");
            AtomicFile.WriteAllBytes(path, new UTF8Encoding(false).GetBytes(Compose(error, utcNow, lines, replay)));
            AtomicFile.WriteAllBytes(Path.Combine(folder, PendingFile), Encoding.UTF8.GetBytes(Path.GetFileName(path)));
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The report's text.</summary>
    public static string Compose(Exception error, DateTime utcNow, IReadOnlyList<string>? logLines, string? replay)
    {
        var text = new StringBuilder();
        text.AppendLine("Swipe Hero crash report");
        text.AppendLine($"version: {BuildVersion.Text}");
        text.AppendLine($"platform: {RuntimeInformation.OSDescription} {RuntimeInformation.OSArchitecture}, {RuntimeInformation.FrameworkDescription}");
        text.AppendLine($"time: {utcNow.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)} UTC");
        text.AppendLine($"replay: {(replay == null ? "none was being recorded" : replay)}");
        text.AppendLine();
        text.AppendLine(error.ToString());
        text.AppendLine();
        text.AppendLine("last log lines:");
        if (logLines != null)
            for (var i = Math.Max(0, logLines.Count - LogLinesKept); i < logLines.Count; i++) text.AppendLine(logLines[i]);
        return Anonymise(text.ToString());
    }

    /// <summary>Tells the log, and the next lobby, of the previous run's crash report, once; its path, or null.</summary>
    public static string? AnnouncePending(World world)
    {
        if (TakePending(world.DataFolder.Path) is not { } crash) return null;
        world.Log.Write($"The last run stopped unexpectedly; its report is {Anonymise(crash)}");
        LaunchOptions.PreviousCrashReport = crash;
        return crash;
    }

    /// <summary>
    /// The report of the previous run's crash, if its start has not told of it yet; the note is removed, so a
    /// later start is quiet.
    /// </summary>
    public static string? TakePending(string dataFolder)
    {
        var note = Path.Combine(dataFolder, PendingFile);
        var read = CappedFile.Read(note, PendingMaxBytes);
        if (read.Status == CappedFileRead.Outcome.Missing) return null;
        try { File.Delete(note); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        if (read.Bytes == null) return null;
        // Only a report of ours in the data folder itself: the note is a file name, never a path.
        var name = Encoding.UTF8.GetString(read.Bytes).Trim();
        if (name.Length == 0 || name != Path.GetFileName(name) || !name.StartsWith(FilePrefix, StringComparison.Ordinal)) return null;
        var report = Path.Combine(dataFolder, name);
        return File.Exists(report) ? report : null;
    }

    /// <summary>The home folder is written as "~", so the user's account name stays out.</summary>
    public static string Anonymise(string text)
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (home.Length > 1) text = text.Replace(home.TrimEnd('/', '\\'), "~", StringComparison.Ordinal);
        return text;
    }

}
