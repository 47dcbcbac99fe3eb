using Engine.Platform;

namespace Game.App.Files;

/// <summary>
/// Every entry of the data folder that belongs to the game, in one list: the writers take their names from it,
/// and no output option of the command line may name one of them (or a backup or temporary of one).
/// A new file in the data folder is added here, nowhere else.
/// </summary>
public static class DataFiles
{
    public const string Profile = "User Info";
    public const string CampaignProgress = "Campaign Progress";
    public const string LeaderboardTokens = "Leaderboard Tokens";
    public const string LeaderboardQueue = "leaderboard-queue";
    public const string Replays = "replays";
    public const string Analytics = "analytics.jsonl";
    public const string Lock = "SwipeHero.lock";
    public const string ContentStamp = "content-checked.txt";
    /// <summary>Crash reports ("crash-20260101-120000.txt") and the note the next start reads ("crash-report.pending").</summary>
    public const string CrashPrefix = "crash-";
    /// <summary>The data folders of the worker processes of --parallel ("campaign-1", "campaign-2", ...).</summary>
    public const string CampaignWorkerPrefix = "campaign-";

    /// <summary>The list: each entry's name, what it is to the player, and whether the name is a prefix of several.</summary>
    public static readonly IReadOnlyList<DataFile> All =
    [
        new(Profile, "saved profile"),
        new(KeyValueStore.FileName, "preferences"),
        new(DebugLog.FileName, "log"),
        new(Analytics, "analytics"),
        new(Replays, "replays folder"),
        new(Lock, "lock file"),
        new(CampaignProgress, "campaign progress"),
        new(LeaderboardTokens, "leaderboard tokens"),
        new(LeaderboardQueue, "leaderboard queue"),
        new(ContentStamp, "content check note"),
        new(CrashPrefix, "crash reports", IsPrefix: true),
        new(CampaignWorkerPrefix, "campaign worker folders", IsPrefix: true),
    ];

    /// <summary>
    /// What of the game's own <paramref name="path"/> is in <paramref name="dataFolder"/> (both full paths with links
    /// already followed), or null when it is none of them.
    /// </summary>
    public static string? OwnerOf(string path, string dataFolder)
    {
        var relative = Path.GetRelativePath(dataFolder, path);
        if (relative == ".") return "data folder itself";
        if (DataFolder.IsOutside(relative)) return null;
        var first = relative.Split(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar)[0];
        foreach (var file in All)
            if (file.Owns(first)) return file.What;
        return null;
    }

    /// <summary>
    /// Moves an unreadable file of the data folder out of the way ("NAME.unreadable-STAMP"), never copying it: a
    /// link to a device or a pipe is renamed, not read. The name it was kept under; null, with the reason, when it
    /// could not be moved.
    /// </summary>
    public static string? KeepAside(string path, out string? problem)
    {
        problem = null;
#pragma warning disable RS0030 // the kept-aside file is named for the player's local time; no battle reads it
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
#pragma warning restore RS0030
        var folder = Path.GetDirectoryName(path)!;
        var kept = $"{Path.GetFileName(path)}.unreadable-{stamp}";
        for (var n = 2; Occupied(Path.Combine(folder, kept)); n++) kept = $"{Path.GetFileName(path)}.unreadable-{stamp}-{n}";
        try
        {
            // A link to a folder counts as a folder here; either way the entry itself is renamed, not its target.
            if (Directory.Exists(path)) Directory.Move(path, Path.Combine(folder, kept));
            else File.Move(path, Path.Combine(folder, kept));
            return kept;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }

    private static bool Occupied(string path) => FileKind.Of(path) != PathKind.Missing;
}

/// <summary>One entry of <see cref="DataFiles.All"/>.</summary>
public sealed record DataFile(string Name, string What, bool IsPrefix = false)
{
    /// <summary>Whether a top-level entry of the data folder is this one, a backup of it ("NAME.…") or a temporary ("." NAME ".…").</summary>
    public bool Owns(string entry) => IsPrefix
        ? entry.StartsWith(Name, StringComparison.Ordinal) || entry.StartsWith("." + Name, StringComparison.Ordinal)
        : entry == Name || entry.StartsWith(Name + ".", StringComparison.Ordinal) || entry.StartsWith("." + Name + ".", StringComparison.Ordinal);
}
