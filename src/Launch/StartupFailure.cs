using System.Text;

namespace Launch;

/// <summary>
/// A start-up failure is told on stderr, which no one sees when the game was started from a menu, a file
/// manager or Explorer. The executable keeps a copy of what stderr was told (<see cref="Transcript"/>) and,
/// when the run failed where no terminal shows stderr, shows it in a window as well.
/// </summary>
public static class StartupFailure
{
    /// <summary>The longest text kept; a failure's message is a few lines.</summary>
    public const int MaxChars = 4000;

    /// <summary>
    /// Whether the failure text is shown on screen: the run failed, said why, nobody reads its stderr, and it
    /// was a run with a window (a headless run is a tool's or a script's, which read stderr themselves).
    /// </summary>
    public static bool Shows(IReadOnlyList<string> args, int exitCode, bool stderrSeen, string text) =>
        exitCode != 0 && !stderrSeen && text.Trim().Length > 0 && !args.Contains("--headless");

    /// <summary>What the window says: a heading, unless the text tells of a crash itself, then what stderr was told.</summary>
    public static string Message(int exitCode, string text) =>
        exitCode == GameEntry.CrashExitCode ? text.Trim() : "Swipe Hero could not start.\n\n" + text.Trim();

    /// <summary>When the run was asked to end by itself (--quit-after S), its message window closes after S too.</summary>
    public static TimeSpan? ClosesAfter(IReadOnlyList<string> args)
    {
        for (var i = 0; i < args.Count; i++)
        {
            var value = args[i] == "--quit-after" && i + 1 < args.Count ? args[i + 1]
                : args[i].StartsWith("--quit-after=", StringComparison.Ordinal) ? args[i]["--quit-after=".Length..] : null;
            if (value != null && double.TryParse(value, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var s) && s >= 0 && s < 86400)
                return TimeSpan.FromSeconds(s);
        }
        return null;
    }

    /// <summary>Passes everything on to the real stderr and keeps the first <see cref="MaxChars"/> characters.</summary>
    public sealed class Transcript(TextWriter inner) : TextWriter
    {
        private readonly StringBuilder _kept = new();

        public override Encoding Encoding => inner.Encoding;

        public string Text
        {
            get { lock (_kept) return _kept.ToString(); }
        }

        public override void Write(char value)
        {
            inner.Write(value);
            lock (_kept) if (_kept.Length < MaxChars) _kept.Append(value);
        }

        public override void Write(string? value)
        {
            inner.Write(value);
            if (value == null) return;
            lock (_kept) _kept.Append(value.AsSpan(0, Math.Min(value.Length, Math.Max(0, MaxChars - _kept.Length))));
        }

        public override void WriteLine(string? value)
        {
            Write(value);
            Write(Environment.NewLine);
        }

        public override void Flush() => inner.Flush();
    }
}
