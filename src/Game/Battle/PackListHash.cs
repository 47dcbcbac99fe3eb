using System.Security.Cryptography;
using System.Text;

namespace Game.Battle;

/// <summary>
/// A short hash of the pack list and every wave file, so a report made from them can tell when they changed
/// since (line endings aside).
/// </summary>
public static class PackListHash
{
    public static string Of(string contentDirectory)
    {
        var files = new List<string> { Path.Combine(contentDirectory, "assets", "GlobalWaveConfig.json") };
        var waves = Path.Combine(contentDirectory, "assets", "waves");
        if (Directory.Exists(waves)) files.AddRange(Directory.GetFiles(waves, "*.json").Order(StringComparer.Ordinal));
        using var sha = SHA256.Create();
        var all = new StringBuilder();
        foreach (var file in files)
        {
            var read = Engine.Platform.CappedFile.Read(file, Engine.Content.ContentFiles.MaxFileBytes);
            if (read.Status == Engine.Platform.CappedFileRead.Outcome.Missing) continue;
            all.Append(Path.GetFileName(file)).Append('\n');
            var text = read.Bytes is { } bytes ? new UTF8Encoding(false).GetString(bytes).TrimStart('\uFEFF') : "\0unreadable: " + read.Problem;
            all.Append(text.Replace("\r\n", "\n")).Append('\n');
        }
        return Convert.ToHexString(sha.ComputeHash(Encoding.UTF8.GetBytes(all.ToString())))[..16].ToLowerInvariant();
    }
}
