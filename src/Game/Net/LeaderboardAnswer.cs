using System.Text.Json;

namespace Game.Net;

/// <summary>Which JSON a request's answer must be.</summary>
public enum AnswerKind { Profile, Table, Submit, Rename, Ticket, Board, Recording }

/// <summary>
/// One answer of the leaderboard server, read off the main thread: the raw body and, when it is the
/// JSON the request expects, what it holds.
/// </summary>
public sealed class LeaderboardAnswer
{
    private LeaderboardAnswer(AnswerKind kind, string? body) { Kind = kind; Body = body; }

    public AnswerKind Kind { get; }
    /// <summary>The body as text; null when the exchange gave none.</summary>
    public string? Body { get; }
    public bool TooLong { get; private init; }
    public bool Parsed { get; private set; }
    public UserAdvanced? Profile { get; private set; }
    public List<UserAdvanced>? Table { get; private set; }
    public string? Text { get; private set; }
    /// <summary>The board a GiveMeBoard answered.</summary>
    public BoardView? Board { get; private set; }
    /// <summary>The ticket a StartRun answered.</summary>
    public RunTicket? Ticket { get; private set; }
    /// <summary>The looked-up player's place in the table, when the server gave one.</summary>
    public int? Rank { get; private set; }
    /// <summary>A verified run's recording, with its player and score in <see cref="Profile"/>.</summary>
    public byte[]? Recording { get; private set; }
    /// <summary>Table entries that were not profile objects, as their JSON text.</summary>
    public List<string> Skipped { get; } = new();

    public static LeaderboardAnswer TooLongAnswer(AnswerKind kind) => new(kind, null) { TooLong = true };

    /// <summary>Reads <paramref name="body"/> as the JSON that <paramref name="kind"/> expects.</summary>
    public static LeaderboardAnswer Read(AnswerKind kind, string? body)
    {
        var answer = new LeaderboardAnswer(kind, body);
        if (string.IsNullOrEmpty(body)) return answer;
        var text = body[0] == '\uFEFF' ? body[1..] : body;
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text); }
        catch (JsonException) { return answer; }
        using (doc)
        {
            var root = doc.RootElement;
            switch (kind)
            {
                case AnswerKind.Profile:
                    var profile = ProfileJson.Read(root);
                    if (profile == null) break;
                    profile.NickName ??= "";
                    answer.Profile = profile;
                    if (root.TryGetProperty("Rank", out var rank) && rank.ValueKind == JsonValueKind.Number && rank.TryGetInt32(out var place) && place > 0)
                        answer.Rank = place;
                    answer.Parsed = true;
                    break;
                case AnswerKind.Table:
                    if (root.ValueKind != JsonValueKind.Array) break;
                    answer.Table = Rows(root, answer.Skipped);
                    answer.Parsed = true;
                    break;
                case AnswerKind.Board:
                    if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("Rows", out var rows) || rows.ValueKind != JsonValueKind.Array) break;
                    answer.Table = Rows(rows, answer.Skipped);
                    answer.Board = new BoardView(StringOf(root, "Board"), StringOf(root, "Day"), StringOf(root, "Hero"),
                        root.TryGetProperty("Level", out var level) && level.TryGetInt32(out var l) ? l : 0, answer.Table);
                    answer.Parsed = true;
                    break;
                case AnswerKind.Submit:
                    answer.Parsed = root.ValueKind == JsonValueKind.Array;
                    break;
                case AnswerKind.Ticket:
                    answer.Ticket = RunTicket.Read(text);
                    answer.Parsed = answer.Ticket != null;
                    break;
                case AnswerKind.Recording:
                    if (root.ValueKind != JsonValueKind.Object || ProfileJson.Read(root) is not { } player ||
                        !root.TryGetProperty("Replay", out var replay) || replay.ValueKind != JsonValueKind.String ||
                        !replay.TryGetBytesFromBase64(out var bytes))
                        break;
                    player.NickName ??= "";
                    answer.Profile = player;
                    answer.Recording = bytes;
                    answer.Parsed = true;
                    break;
                case AnswerKind.Rename:
                    if (root.ValueKind != JsonValueKind.String) break;
                    answer.Text = root.GetString();
                    answer.Parsed = true;
                    break;
            }
        }
        return answer;
    }

    private static string StringOf(JsonElement obj, string key) =>
        obj.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";

    private static List<UserAdvanced> Rows(JsonElement array, List<string> skipped)
    {
        var table = new List<UserAdvanced>(array.GetArrayLength());
        foreach (var entry in array.EnumerateArray())
        {
            var user = ProfileJson.Read(entry);
            if (user == null) { skipped.Add(entry.GetRawText()); continue; }
            user.NickName ??= "";
            table.Add(user);
        }
        return table;
    }
}
