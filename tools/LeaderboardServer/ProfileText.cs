using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Game.Profile;

namespace LeaderboardServer;

/// <summary>
/// Reads a submitted profile and writes stored ones back as the client expects them. A profile is kept as
/// the game's own record would write it: its known keys only, so padding and unknown keys never reach the store.
/// </summary>
public static class ProfileText
{
    private static readonly JsonSerializerOptions Compact = new()
    {
        WriteIndented = false,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static readonly JsonDocumentOptions Reading = new() { MaxDepth = 16, AllowDuplicateProperties = false };

    /// <summary>Reads the JSON object of a submit: its nickname (NFKC), score and trimmed text, its values within the game's rules; false with the reason.</summary>
    public static bool TryRead(string value, ProfileRules rules, out string nickName, out int score, out string profile, out string problem)
    {
        nickName = profile = problem = "";
        score = 0;
        JsonDocument doc;
        try { doc = JsonDocument.Parse(value, Reading); }
        catch (JsonException) { problem = "AddScore needs a profile as one JSON object, each key once"; return false; }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { problem = "AddScore needs a profile as a JSON object"; return false; }
            // The last of repeated keys counts, as in the game's own reader.
            JsonElement? nick = null, points = null;
            foreach (var p in root.EnumerateObject())
            {
                if (p.NameEquals("NickName")) nick = p.Value;
                else if (p.NameEquals("Score")) points = p.Value;
            }
            if (nick is not { ValueKind: JsonValueKind.String } n) { problem = "the profile needs a \"NickName\" string"; return false; }
            try { nickName = n.GetString()!; }
            catch (InvalidOperationException) { problem = "a nickname must be valid UTF-8 text"; return false; }
            if (NickNames.Problem(nickName) is { } bad) { problem = bad; return false; }
            nickName = NickNames.Normal(nickName);
            if (points is not { ValueKind: JsonValueKind.Number } s || !s.TryGetInt32(out score) || score < 0)
            {
                problem = "the profile needs a \"Score\" that is a whole number from 0 to 2147483647";
                return false;
            }
            var user = ProfileJson.Read(root);
            if (user == null) { problem = "the profile holds text that is not valid UTF-8"; return false; }
            if (user.Heros is { Count: > Limits.MaxHeroes })
            {
                problem = $"a profile holds at most {Limits.MaxHeroes} heroes";
                return false;
            }
            if (rules.Problem(user) is { } impossible) { problem = "the profile breaks the game's rules: " + impossible; return false; }
            user.NickName = nickName;
            user.Score = score;
            profile = ProfileJson.Write(user);
        }
        if (System.Text.Encoding.UTF8.GetByteCount(profile) > Limits.MaxProfileBytes)
        {
            problem = $"the profile is over {Limits.MaxProfileBytes} bytes";
            return false;
        }
        return true;
    }

    /// <summary>A stored profile as one JSON object whose nickname and score are the stored ones, with the rank when it has one.</summary>
    public static string Write(PlayerRecord record, int? rank = null)
    {
        JsonObject obj;
        try { obj = JsonNode.Parse(record.Profile, documentOptions: Reading) as JsonObject ?? new JsonObject(); }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException) { obj = new JsonObject(); }
        obj["NickName"] = record.NickName;
        obj["Score"] = record.Score;
        if (rank != null) obj["Rank"] = rank;
        return obj.ToJsonString(Compact);
    }

    /// <summary>The table: the nickname and score of each row, nothing else, so its size is bounded by the names.</summary>
    public static string WriteTable(IReadOnlyList<PlayerRecord> records)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartArray();
            foreach (var r in records)
            {
                w.WriteStartObject();
                w.WriteString("NickName", r.NickName);
                w.WriteNumber("Score", r.Score);
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>A board: its name, its day (DAILY), the loadout its runs fight with, and its rows as in <see cref="WriteTable"/>.</summary>
    public static string WriteBoard(string board, string day, Loadout loadout, IReadOnlyList<PlayerRecord> rows)
    {
        var obj = new JsonObject
        {
            ["Board"] = board, ["Day"] = day, ["Hero"] = loadout.Hero, ["Level"] = loadout.Level, ["Scene"] = loadout.Scene,
            ["Rows"] = JsonNode.Parse(WriteTable(rows)),
        };
        return obj.ToJsonString(Compact);
    }

    /// <summary>A verified run: its player, its score and its recording in base64.</summary>
    public static string WriteRun(VerifiedRun run)
    {
        var obj = new JsonObject { ["NickName"] = run.NickName, ["Score"] = run.Score, ["Replay"] = Convert.ToBase64String(run.Replay) };
        return obj.ToJsonString(Compact);
    }

    public static string WriteString(string text) => JsonSerializer.Serialize(text, Compact);

    public static string WriteObject(params (string Key, string Value)[] pairs)
    {
        var obj = new JsonObject();
        foreach (var (k, v) in pairs) obj[k] = v;
        return obj.ToJsonString(Compact);
    }
}
