/*
 * Events become text when they are reported, not when they are sent, so each line carries the time
 * of its report and later changes to the caller's dictionary don't reach it. ReportEvent has
 * Format build the line and adds it to the buffer. SendEventsBuffer writes the buffer out in the
 * order of the reports and then empties it; until a caller runs it, the lines exist in memory
 * alone.
 */
using Engine.Platform;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine;

namespace Game.App.Analytics;

/// <summary>Buffers events in memory; sending appends them as JSON lines (name, parameters, time) to a file.</summary>
public sealed class FileAnalyticsClient : IAnalyticsClient
{
    public const string FileName = Game.App.Files.DataFiles.Analytics;
    private readonly string _path;
    private readonly List<string> _buffer = new();
    private bool _nonFiniteLogged;

    public FileAnalyticsClient(string path) => _path = path;

    public int Buffered => _buffer.Count;

    /// <summary>Buffers one event. A report never throws: a value JSON has no number for is written as text.</summary>
    public void ReportEvent(string name, IReadOnlyDictionary<string, object> parameters)
    {
        try
        {
            // Format finishes before Add runs, so an event that throws halfway leaves no partial
            // line behind.
            _buffer.Add(Format(name, parameters));
        }
        catch (Exception e)
        {
            Log.Write($"Analytics event '{name}' not recorded: {e.Message}");
        }
    }

    private string Format(string name, IReadOnlyDictionary<string, object> parameters)
    {
        var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteString("name", name);
            w.WriteStartObject("parameters");
            foreach (var (key, value) in parameters)
            {
                switch (value)
                {
                    case null: w.WriteNull(key); break;
                    case bool b: w.WriteBoolean(key, b); break;
                    case int i: w.WriteNumber(key, i); break;
                    case float f when float.IsFinite(f): w.WriteNumber(key, f); break;
                    case double d when double.IsFinite(d): w.WriteNumber(key, d); break;
                    // The guards above take the finite values, so just NaN and the infinities get
                    // here; WriteNumber would throw on them and the whole event would be lost.
                    case float or double: WriteNonFinite(w, name, key, value); break;
                    // Other types go as JSON strings, numeric ones too: a long 5 is written as
                    // "5", not 5.
                    default: w.WriteString(key, value.ToString()); break;
                }
            }
            w.WriteEndObject();
#pragma warning disable RS0030 // an analytics event is stamped with when it happened; the game never reads it back
            w.WriteString("time", DateTime.UtcNow.ToString("O"));
#pragma warning restore RS0030
            w.WriteString("version", BuildVersion.Text);
            w.WriteEndObject();
        }
        // Must stay after the using block: disposing the writer flushes its last bytes into the
        // stream.
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    // JSON has no NaN or infinity; the value goes as its invariant text ("NaN", "Infinity", "-Infinity").
    private void WriteNonFinite(Utf8JsonWriter w, string name, string key, object value)
    {
        var text = Convert.ToString(value, CultureInfo.InvariantCulture);
        w.WriteString(key, text);
        // The value is written each time, but logged once per client.
        if (_nonFiniteLogged) return;
        _nonFiniteLogged = true;
        Log.Write($"Analytics: '{key}' of '{name}' is {text}, written as text");
    }

    public void SendEventsBuffer()
    {
        if (_buffer.Count == 0) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            using (var writer = new StreamWriter(AtomicFile.OpenAppend(_path), new UTF8Encoding(false)))
                foreach (var line in _buffer) writer.WriteLine(line);
            // Runs after the writer is disposed, so a failed final flush keeps the lines too.
            _buffer.Clear();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Kept in the buffer for the next send.
            Log.Write($"Analytics not sent: {e.Message}");
        }
    }
}
