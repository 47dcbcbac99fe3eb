using System.Text.Json;

namespace Engine.Platform;

/// <summary>A small persistent store of strings by key, kept as one JSON file in the data folder.</summary>
public sealed class KeyValueStore
{
    public const string FileName = "preferences.json";
    private readonly DataFolder _folder;
    private Dictionary<string, string>? _values;

    public KeyValueStore(DataFolder folder) => _folder = folder;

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
        try
        {
            if (File.Exists(path))
                return JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path)) ?? new();
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            // An unreadable store starts empty but stays on disk untouched until the next write.
        }
        return new Dictionary<string, string>();
    }

    private void Save()
    {
        _folder.Ensure();
        AtomicFile.WriteAllText(_folder.PathOf(FileName), JsonSerializer.Serialize(Values), false);
    }
}
