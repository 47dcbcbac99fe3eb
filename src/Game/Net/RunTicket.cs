using System.Text.Json;

namespace Game.Net;

/// <summary>
/// The server's leave to play one ranked run: its id, the mode and its board ("endless", or "daily" with its UTC day),
/// the seed the run's random numbers start from, the loadout it fights with (hero, level, scene) and when it was issued
/// and runs out (Unix milliseconds). The recording carries the id; the server takes one submission per ticket.
/// </summary>
public sealed record RunTicket(string Id, string Mode, string Day, int Seed, string Hero, int Level, string Scene, long Issued, long Expires)
{
    public const string Endless = "endless";
    public const string Daily = "daily";

    public static bool IsMode(string mode) => mode is Endless or Daily;

    /// <summary>The ticket in a StartRun answer; null when the text is not one.</summary>
    public static RunTicket? Read(string? json)
    {
        if (string.IsNullOrEmpty(json)) return null;
        try
        {
            using var doc = JsonDocument.Parse(json);
            var r = doc.RootElement;
            if (r.ValueKind != JsonValueKind.Object) return null;
            var t = new RunTicket(r.GetProperty("Ticket").GetString()!, r.GetProperty("Mode").GetString()!,
                r.TryGetProperty("Day", out var day) ? day.GetString() ?? "" : "", r.GetProperty("Seed").GetInt32(),
                r.GetProperty("Hero").GetString()!, r.GetProperty("Level").GetInt32(), r.GetProperty("Scene").GetString()!,
                r.GetProperty("Issued").GetInt64(), r.GetProperty("Expires").GetInt64());
            return t.Id.Length is > 0 and <= 64 && IsMode(t.Mode) ? t : null;
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException) { return null; }
    }

    public string Write() => JsonSerializer.Serialize(new Dictionary<string, object>
    {
        ["Ticket"] = Id, ["Mode"] = Mode, ["Day"] = Day, ["Seed"] = Seed, ["Hero"] = Hero, ["Level"] = Level, ["Scene"] = Scene,
        ["Issued"] = Issued, ["Expires"] = Expires,
    });
}
