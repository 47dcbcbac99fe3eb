using System.Text.Json;

namespace Launch;

/// <summary>Deployment defaults from content/settings.json; the command line overrides them.</summary>
public sealed record DeploymentSettings(string? LeaderboardUrl)
{
    public const string FileName = "settings.json";

    /// <summary>Reads the file in <paramref name="contentDirectory"/>; a missing file gives empty settings.</summary>
    public static DeploymentSettings Load(string contentDirectory)
    {
        var path = Path.Combine(contentDirectory, FileName);
        if (!File.Exists(path)) return new DeploymentSettings((string?)null);
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException($"content/{FileName}: expected an object");
        string? url = null;
        if (doc.RootElement.TryGetProperty("leaderboardUrl", out var u))
        {
            if (u.ValueKind != JsonValueKind.String)
                throw new InvalidDataException($"content/{FileName}: \"leaderboardUrl\" must be a string");
            // An escaped surrogate without its pair is valid JSON but no text.
            try { url = u.GetString(); }
            catch (InvalidOperationException) { throw new InvalidDataException($"content/{FileName}: \"leaderboardUrl\" is not valid Unicode text"); }
            if (!IsServerAddress(url))
                throw new InvalidDataException($"content/{FileName}: \"leaderboardUrl\" must be an http:// or https:// address, not '{url}'");
        }
        return new DeploymentSettings(url);
    }

    /// <summary>An absolute http or https address, as the leaderboard client posts to.</summary>
    public static bool IsServerAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
}
