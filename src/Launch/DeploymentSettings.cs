using System.Text.Json;

namespace Launch;

/// <summary>Deployment defaults from content/settings.json; the command line overrides them.</summary>
public sealed record DeploymentSettings(string? LeaderboardUrl)
{
    public const string FileName = "settings.json";

    /// <summary>Reads the file in <paramref name="contentDirectory"/>; a missing file gives empty settings.</summary>
    public static DeploymentSettings Load(string contentDirectory)
    {
        // Capped and never waiting: a pipe or a device in its place is an error naming it.
        var read = Engine.Platform.CappedFile.Read(Path.Combine(contentDirectory, FileName), 64 * 1024);
        if (read.Status == Engine.Platform.CappedFileRead.Outcome.Missing) return new DeploymentSettings((string?)null);
        if (read.Status != Engine.Platform.CappedFileRead.Outcome.Read) throw new IOException(read.Problem);
        using var doc = JsonDocument.Parse(read.Bytes);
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
