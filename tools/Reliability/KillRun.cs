using System.Diagnostics;
using System.Text;
using Game.Profile;

namespace Reliability;

/// <summary>
/// Starts the save loop as a child process again and again in one folder and kills it (SIGKILL) at a
/// random moment; after each kill the record must be the last saved profile, or the one before it when
/// the kill fell inside a save. The next child starts from what the last one left, as the game would.
/// </summary>
public sealed class KillRun
{
    private readonly string _childAssembly;
    private readonly Random _random;
    private readonly int _maxDelayMs;

    /// <param name="childAssembly">This tool's assembly, started with the dotnet host in its save-loop mode.</param>
    public KillRun(string childAssembly, int seed, int maxDelayMs = 60)
    {
        _childAssembly = childAssembly;
        _random = new Random(seed);
        _maxDelayMs = maxDelayMs;
    }

    public List<KillTrial> Run(string dataDir, int kills, Action<KillTrial>? progress = null)
    {
        var trials = new List<KillTrial>();
        int? stored = null;
        for (var i = 1; i <= kills; i++)
        {
            var trial = KillOnce(i, dataDir, stored);
            stored = trial.Stored;
            trials.Add(trial);
            progress?.Invoke(trial);
        }
        return trials;
    }

    private KillTrial KillOnce(int index, string dataDir, int? storedBefore)
    {
        var lines = new List<string>();
        var started = new ManualResetEventSlim();
        using var child = new Process();
        child.StartInfo = new ProcessStartInfo(DotnetHost())
        {
            ArgumentList = { _childAssembly, SaveLoop.Command, dataDir },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (lines) lines.Add(e.Data);
            if (e.Data.StartsWith("start ", StringComparison.Ordinal)) started.Set();
        };
        var errors = new StringBuilder();
        child.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.AppendLine(e.Data); };
        child.Start();
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        if (!started.Wait(TimeSpan.FromSeconds(30)))
        {
            try { child.Kill(); } catch (InvalidOperationException) { }
            child.WaitForExit();
            return new KillTrial(index, 0, null, null, false, storedBefore, $"the child never started: {errors}");
        }
        Thread.Sleep(_random.Next(_maxDelayMs + 1));
        // On Unix, Kill sends SIGKILL: no handler, no finally block, no flush runs in the child.
        child.Kill();
        child.WaitForExit(); // also waits until both pipes are drained
        return Judge(index, dataDir, storedBefore, lines, errors.ToString());
    }

    private static KillTrial Judge(int index, string dataDir, int? storedBefore, List<string> lines, string errors)
    {
        int start = 0;
        int? before = null, after = null;
        var lastWasBefore = false;
        string? problem = null;
        foreach (var line in lines)
        {
            if (Number(line, "start ") is { } s) start = s;
            else if (Number(line, "before ") is { } b) { before = b; lastWasBefore = true; }
            else if (Number(line, "after ") is { } a) { after = a; lastWasBefore = false; }
            else if (line.StartsWith("log ", StringComparison.Ordinal) && !Expected(line[4..]))
                problem ??= "the save code logged: " + line[4..];
        }
        if (errors.Length > 0) problem ??= "the child wrote to stderr: " + errors.Trim();
        if (storedBefore != start && !(storedBefore == null && start == 0))
            problem ??= $"the child loaded step {start}, but the record held {storedBefore?.ToString() ?? "nothing"}";

        var (stored, readProblem) = ReadStored(dataDir);
        problem ??= readProblem;
        // The last finished save must be there; a save that had begun may have landed too.
        var finished = after ?? (start == 0 && storedBefore == null ? (int?)null : start);
        var allowed = new List<int?> { finished };
        if (lastWasBefore) allowed.Add(before);
        if (readProblem == null && !allowed.Contains(stored))
            problem ??= $"the record holds {stored?.ToString() ?? "nothing"}, expected {string.Join(" or ", allowed.Select(a => a?.ToString() ?? "nothing"))}";
        var unreadable = Directory.GetFileSystemEntries(dataDir, SaveHashes.UserInfo + ".unreadable-*");
        if (unreadable.Length > 0) problem ??= $"a record was set aside as unreadable: {Path.GetFileName(unreadable[0])}";
        return new KillTrial(index, start, before, after, lastWasBefore, stored, problem);
    }

    /// <summary>The step the record holds, read as the game reads it, and checked byte for byte.</summary>
    private static (int? step, string? problem) ReadStored(string dataDir)
    {
        var path = Path.Combine(dataDir, SaveHashes.UserInfo);
        if (!File.Exists(path)) return (null, null);
        var bytes = File.ReadAllBytes(path);
        if (!bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble)) return (null, "the record lost its byte-order mark");
        var text = Encoding.UTF8.GetString(bytes, 3, bytes.Length - 3);
        var user = ProfileJson.Read(text);
        if (user == null) return (null, $"the record is not a whole record ({bytes.Length} bytes)");
        if (text != TortureProfile.RecordOf(user.Score)) return (user.Score, $"the record mixes steps: {text}");
        return (user.Score, null);
    }

    /// <summary>Lines a healthy start logs: a first run, and the temporary file of a save that was killed.</summary>
    private static bool Expected(string logLine) =>
        logLine.StartsWith("No saved profile '", StringComparison.Ordinal) || logLine.StartsWith("Removed '", StringComparison.Ordinal);

    private static int? Number(string line, string prefix) =>
        line.StartsWith(prefix, StringComparison.Ordinal) && int.TryParse(line.AsSpan(prefix.Length), out var n) ? n : null;

    /// <summary>The dotnet host that runs this process (set by the SDK under test runs), or the one on the path.</summary>
    private static string DotnetHost()
    {
        var fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromSdk) && File.Exists(fromSdk)) return fromSdk;
        var self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }
}
