using System.Reflection;
using System.Security.Cryptography;
using System.Text;

namespace Game.App.Replay;

/// <summary>
/// What a replay must match to play back the same: the build of the game and the engine (their module
/// ids change with any change of code) and the designer data (a hash of every content file).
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
        return $"{version} game {Short(game.ManifestModule.ModuleVersionId)} engine {Short(typeof(Engine.Loop.World).Assembly.ManifestModule.ModuleVersionId)} content {ContentHash(contentDirectory)}";
    }

    private static string Short(Guid id) => id.ToString("N")[..12];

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
                hash.AppendData(File.ReadAllBytes(file));
            }
            var text = Convert.ToHexString(hash.GetHashAndReset())[..12].ToLowerInvariant();
            ContentHashes[full] = text;
            return text;
        }
    }
}
