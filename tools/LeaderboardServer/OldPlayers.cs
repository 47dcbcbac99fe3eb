namespace LeaderboardServer;

/// <summary>
/// Players kept by a server from before nicknames had owners (table players_v1 once renamed): carried over
/// with their profiles, unowned, and out of the table, since their scores were never verified. Nicknames that
/// now compare equal keep the one with the higher score.
/// </summary>
public static class OldPlayers
{
    public const string Table = "players_v1";

    public static IEnumerable<(string Key, string NickName, int Score, string Profile)> Carried(IEnumerable<(string NickName, int Score, string Profile)> rows)
    {
        var best = new Dictionary<string, (string NickName, int Score, string Profile)>();
        foreach (var row in rows)
        {
            var nick = NickNames.Problem(row.NickName) == null ? NickNames.Normal(row.NickName) : null;
            if (nick == null) continue;
            var key = NickNames.Key(nick);
            if (!best.TryGetValue(key, out var kept) || row.Score > kept.Score) best[key] = (nick, row.Score, row.Profile);
        }
        return best.Select(kv => (kv.Key, kv.Value.NickName, kv.Value.Score, kv.Value.Profile));
    }
}
