using System.Text.Json;

namespace Engine.Platform;

/// <summary>
/// A small persistent store of strings by key, kept as one JSON file in the data folder. The file is read
/// with a size cap and never blocks (a pipe or a device is not read); an unreadable file, or a key that
/// does not hold text, counts as absent, with one log line naming the file. A write that fails keeps the values for
/// the run and says so in one line (<see cref="SaveProblem"/>).
/// </summary>
public sealed class KeyValueStore
{
    public const string FileName = "preferences.json";
    /// <summary>Far above a few settings; a bigger file is not ours and is not read into memory.</summary>
    public const int MaxBytes = 64 * 1024;
    private readonly DataFolder _folder;
    private readonly Action<string>? _log;
    private Dictionary<string, string>? _values;

    public KeyValueStore(DataFolder folder, Action<string>? log = null)
    {
        _folder = folder;
        _log = log;
    }

    /// <summary>Says, once, that a stored value is unusable and the default is used; names the file.</summary>
    public void Refuse(string key, string why) => _log?.Invoke($"Settings: {FileName} holds an unusable {key} ({why}); using the default");

    private Dictionary<string, string> Values => _values ??= Load();

    public bool HasKey(string key) => Values.ContainsKey(key);

    public string? GetString(string key) => Values.TryGetValue(key, out var v) ? v : null;

    public void SetString(string key, string value)
    {
        Values[key] = value;
        Save();
    }

    public void DeleteKey(string key)
    {
        if (Values.Remove(key)) Save();
    }

    private Dictionary<string, string> Load()
    {
        var path = _folder.PathOf(FileName);
        var values = new Dictionary<string, string>();
        var read = CappedFile.Read(path, MaxBytes);
        if (read.Status == CappedFileRead.Outcome.Missing) return values;
        // An unreadable store starts empty but stays on disk untouched until the next write.
        if (read.Status == CappedFileRead.Outcome.Unreadable)
        {
            _log?.Invoke($"Settings: {path} cannot be read ({read.Problem}); using the default settings");
            return values;
        }
        var skipped = 0;
        try
        {
            using var doc = JsonDocument.Parse(read.Bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("it is not a JSON object");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.String) values[p.Name] = p.Value.GetString()!;
                else skipped++;
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            _log?.Invoke($"Settings: {path} is not a settings file ({LogText.Clip(e.Message, 120)}); using the default settings");
            return new Dictionary<string, string>();
        }
        if (skipped > 0) _log?.Invoke($"Settings: {path} holds {skipped} value(s) that are not text; they count as unset");
        return values;
    }

    /// <summary>Why the latest write of the store failed (the values still hold for this run); null once one works.</summary>
    public string? SaveProblem { get; private set; }

    // A failed write never throws to the caller: one line when it starts failing, one when it works again.
    private void Save()
    {
        try
        {
            AtomicFile.WriteAllBytes(_folder.PathOf(FileName), JsonSerializer.SerializeToUtf8Bytes(Values));
            if (SaveProblem != null) _log?.Invoke($"Settings: {FileName} is saved again");
            SaveProblem = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var problem = LogText.Clip(e.Message, 160);
            if (problem == SaveProblem) return;
            _log?.Invoke($"Settings: {_folder.PathOf(FileName)} can't be saved: {problem}");
            SaveProblem = problem;
        }
    }
}
