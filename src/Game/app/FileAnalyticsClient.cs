/*
 * Each event becomes one complete JSON text as soon as it is reported and waits in a list until a
 * send appends the whole list to the file, one event a line. ReportEvent touches no disk;
 * SendEventsBuffer does, so events not yet sent exist only in memory. A failed disk write is
 * logged and leaves the events for a later call.
 */
using System.Text;
using System.Text.Json;
using Engine;

namespace Game.App;

/// <summary>Buffers events in memory; sending appends them as JSON lines (name, parameters, time) to a file.</summary>
public sealed class FileAnalyticsClient : IAnalyticsClient
{
    public const string FileName = "analytics.jsonl";
    private readonly string _path;
    private readonly List<string> _buffer = new();

    public FileAnalyticsClient(string path) => _path = path;

    public int Buffered => _buffer.Count;

    public void ReportEvent(string name, IReadOnlyDictionary<string, object> parameters)
    {
        var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteString("name", name);
            w.WriteStartObject("parameters");
            foreach (var (key, value) in parameters)
            {
                // Booleans and these three number types keep their JSON type; a value of another
                // type is written as its text, so a long 5 becomes "5".
                switch (value)
                {
                    case bool b: w.WriteBoolean(key, b); break;
                    case int i: w.WriteNumber(key, i); break;
                    case float f: w.WriteNumber(key, f); break;
                    case double d: w.WriteNumber(key, d); break;
                    default: w.WriteString(key, value.ToString()); break;
                }
            }
            w.WriteEndObject();
            w.WriteString("time", DateTime.UtcNow.ToString("O"));
            w.WriteEndObject();
        }
        // Read after the using block, since disposing the writer flushes its last bytes into the
        // stream.
        _buffer.Add(Encoding.UTF8.GetString(stream.ToArray()));
    }

    public void SendEventsBuffer()
    {
        if (_buffer.Count == 0) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            File.AppendAllLines(_path, _buffer, new UTF8Encoding(false));
            _buffer.Clear();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Kept in the buffer for the next send.
            Log.Write($"Analytics not sent: {e.Message}");
        }
    }
}
