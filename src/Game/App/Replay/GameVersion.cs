using System.Reflection;
using System.Security.Cryptography;
using System.Text;

namespace Game.App.Replay;

/// <summary>
/// What a replay must match to play back the same: the game's and the engine's sources (a hash the build
/// embeds, made of relative paths and file text only, so the same commit built in any folder agrees) and
/// the designer data (a hash of every content file).
/// </summary>
public static class GameVersion
{
    private static readonly Dictionary<string, string> ContentHashes = new(StringComparer.Ordinal);

    public static string Of(string contentDirectory)
    {
        var game = typeof(GameVersion).Assembly;
        var version = game.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                      ?? game.GetName().Version?.ToString() ?? "0";
        // The build adds the commit; a commit that changes no code or content plays the same, and the ids below see code.
        var plus = version.IndexOf('+');
        if (plus > 0) version = version[..plus];
        return $"{version} game {SourceHash(game)} engine {SourceHash(typeof(Engine.Loop.World).Assembly)} content {ContentHash(contentDirectory)}";
    }

    public const string SourceHashKey = "SourceHash";

    /// <summary>The hash of an assembly's own sources that the build embedded; a build without one never matches another.</summary>
    public static string SourceHash(Assembly assembly)
    {
        foreach (var a in assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
            if (a.Key == SourceHashKey && !string.IsNullOrEmpty(a.Value)) return a.Value;
        return "unhashed-" + assembly.ManifestModule.ModuleVersionId.ToString("N")[..12];
    }

    private static readonly HashSet<string> TextExtensions = new(StringComparer.OrdinalIgnoreCase) { ".json", ".md", ".txt", ".py" };

    private static string ContentHash(string directory)
    {
        var full = Path.GetFullPath(directory);
        lock (ContentHashes)
        {
            if (ContentHashes.TryGetValue(full, out var known)) return known;
            using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
            var files = Directory.GetFiles(full, "*", SearchOption.AllDirectories);
            Array.Sort(files, StringComparer.Ordinal);
            foreach (var file in files)
            {
                hash.AppendData(Encoding.UTF8.GetBytes(Path.GetRelativePath(full, file).Replace('\\', '/')));
                // Capped and never waiting: a pipe or a device in content/ hashes as unreadable, and the content check names it.
                var read = Engine.Platform.CappedFile.Read(file, Engine.Content.ContentFiles.MaxFileBytes);
                var bytes = read.Bytes ?? Encoding.UTF8.GetBytes("\0unreadable: " + read.Problem);
                // A checkout that turned line ends into CR LF holds the same data.
                if (TextExtensions.Contains(Path.GetExtension(file))) bytes = Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(bytes).Replace("\r\n", "\n"));
                hash.AppendData(bytes);
            }
            var text = Convert.ToHexString(hash.GetHashAndReset())[..12].ToLowerInvariant();
            ContentHashes[full] = text;
            return text;
        }
    }
}
