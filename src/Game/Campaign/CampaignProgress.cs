using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using Engine.Platform;

namespace Game.Campaign;

/// <summary>
/// Progress kept beside the player record, never inside it: the best stars of each level and the best endless
/// run. Its own file, "Campaign Progress", in the data folder. The leaderboard ranks <see cref="EndlessBest"/>.
/// </summary>
public sealed class CampaignProgress
{
    public const string FileName = Game.App.Files.DataFiles.CampaignProgress;
    private const int MaxBytes = 64 * 1024;

    private static CampaignProgress? _current;
    /// <summary>Where it is saved; null for a progress that is never saved.</summary>
    private readonly string? _path;
    private readonly Dictionary<int, int> _stars = new();

    // Set when an unreadable file could not be moved aside: it is never written over.
    private bool _keepStored;

    private CampaignProgress(string? path) => _path = path;

    /// <summary>The progress of the running game's data folder, read on first use.</summary>
    public static CampaignProgress Current => _current ??= Load(Path.Combine(Engine.App.DataPath, FileName));

    [ResetStatics]
    private static void ResetStatics() => _current = null;

    /// <summary>An empty progress that is never written: what a watched run records into.</summary>
    internal static CampaignProgress Unsaved() => new(null);

    /// <summary>Makes <paramref name="next"/> the current progress; the one it replaces.</summary>
    internal static CampaignProgress Swap(CampaignProgress next)
    {
        var before = Current;
        _current = next;
        return before;
    }

    /// <summary>The best endless score; what the leaderboard ranks.</summary>
    public long EndlessBest { get; private set; }
    /// <summary>The waves reached by the run that made <see cref="EndlessBest"/>.</summary>
    public int EndlessBestWaves { get; private set; }

    /// <summary>Stars won on the level (1 to the number of levels); 0 when never won.</summary>
    public int StarsOf(int level) => _stars.TryGetValue(level, out var s) ? s : 0;

    public int TotalStars => _stars.Values.Sum();

    /// <summary>Keeps the better of the stars held and these; saved when they improve. True when they did.</summary>
    public bool RecordStars(int level, int stars)
    {
        if (level < 1 || stars < 1) return false;
        stars = Math.Min(stars, 3);
        if (StarsOf(level) >= stars) return false;
        _stars[level] = stars;
        Save();
        return true;
    }

    /// <summary>Keeps an endless run's score when it beats the best; true when it did.</summary>
    public bool RecordEndless(long score, int waves)
    {
        if (score <= EndlessBest) return false;
        EndlessBest = score;
        EndlessBestWaves = waves;
        Save();
        return true;
    }

    public static CampaignProgress Load(string path)
    {
        var progress = new CampaignProgress(path);
        var read = CappedFile.Read(path, MaxBytes);
        if (read.Status == CappedFileRead.Outcome.Missing) return progress;
        try
        {
            if (read.Status != CappedFileRead.Outcome.Read) throw new IOException(read.Problem);
            var root = JsonNode.Parse(read.Bytes)!.AsObject();
            if (root["Stars"] is JsonObject stars)
                foreach (var (key, value) in stars)
                    if (int.TryParse(key, out var level) && level > 0 && value?.GetValueKind() == JsonValueKind.Number)
                        progress._stars[level] = Math.Clamp(value.GetValue<int>(), 0, 3);
            if (root["EndlessBest"] is JsonValue best && best.TryGetValue(out long b) && b > 0) progress.EndlessBest = b;
            if (root["EndlessBestWaves"] is JsonValue waves && waves.TryGetValue(out int wv) && wv > 0) progress.EndlessBestWaves = wv;
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidOperationException or FormatException or OverflowException)
        {
            // A broken file costs only this progress. It is moved aside for a look, never copied: a link to a
            // device or a pipe is renamed, not read. One that cannot be moved is never written over this run.
            progress._stars.Clear();
            progress.EndlessBest = 0;
            progress.EndlessBestWaves = 0;
            if (Game.App.Files.DataFiles.KeepAside(path, out var problem) is { } kept)
                Log.Write($"'{FileName}' can't be read ({e.Message}); kept it as '{kept}', stars and the endless best start afresh");
            else
            {
                progress._keepStored = true;
                Log.Write($"'{FileName}' can't be read ({e.Message}) nor moved aside ({problem}); stars and the endless best start afresh and are not saved this run");
            }
        }
        return progress;
    }

    private void Save()
    {
        if (_keepStored || _path == null) return;
        var stars = new JsonObject();
        foreach (var (level, s) in _stars.OrderBy(p => p.Key)) stars[level.ToString(System.Globalization.CultureInfo.InvariantCulture)] = s;
        var root = new JsonObject { ["Stars"] = stars, ["EndlessBest"] = EndlessBest, ["EndlessBestWaves"] = EndlessBestWaves };
        try
        {
            AtomicFile.WriteAllBytes(_path, System.Text.Encoding.UTF8.GetBytes(root.ToJsonString()));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Write($"'{FileName}' can't be saved: {e.Message}");
        }
    }
}
