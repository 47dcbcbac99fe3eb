using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace LeaderboardServer;

/// <summary>Reads a submitted profile and writes stored ones back as the client expects them.</summary>
public static class ProfileText
{
    private static readonly JsonSerializerOptions Compact = new()
    {
        WriteIndented = false,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static readonly JsonDocumentOptions Reading = new() { MaxDepth = 16 };

    /// <summary>Reads the JSON object of a submit: its nickname, score and compact text; false with the reason.</summary>
    public static bool TryRead(string value, out string nickName, out int score, out string profile, out string problem)
    {
        nickName = profile = problem = "";
        score = 0;
        JsonNode? node;
        try { node = JsonNode.Parse(value, documentOptions: Reading); }
        catch (JsonException) { problem = "AddScore needs a profile as a JSON object"; return false; }
        if (node is not JsonObject obj) { problem = "AddScore needs a profile as a JSON object"; return false; }
        if (obj["NickName"] is not JsonValue nick || nick.GetValueKind() != JsonValueKind.String)
        {
            problem = "the profile needs a \"NickName\" string";
            return false;
        }
        nickName = nick.GetValue<string>();
        if (NickNames.Problem(nickName) is { } bad) { problem = bad; return false; }
        if (obj["Score"] is not JsonValue s || s.GetValueKind() != JsonValueKind.Number || !s.TryGetValue(out score) || score < 0)
        {
            problem = "the profile needs a \"Score\" that is a whole number from 0 to 2147483647";
            return false;
        }
        profile = obj.ToJsonString(Compact);
        return true;
    }

    /// <summary>A stored profile as one JSON object whose nickname and score are the stored ones.</summary>
    public static string Write(PlayerRecord record)
    {
        JsonObject obj;
        try { obj = JsonNode.Parse(record.Profile, documentOptions: Reading) as JsonObject ?? new JsonObject(); }
        catch (JsonException) { obj = new JsonObject(); }
        obj["NickName"] = record.NickName;
        obj["Score"] = record.Score;
        return obj.ToJsonString(Compact);
    }

    public static string WriteTable(IReadOnlyList<PlayerRecord> records)
    {
        var sb = new System.Text.StringBuilder("[");
        for (var i = 0; i < records.Count; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append(Write(records[i]));
        }
        return sb.Append(']').ToString();
    }

    public static string WriteString(string text) => JsonSerializer.Serialize(text, Compact);
}
