using Microsoft.Data.Sqlite;

namespace LeaderboardServer;

/// <summary>The players in one SQLite file; write-ahead logging lets readers run beside the one writer.</summary>
public sealed class SqliteLeaderboardStore : ILeaderboardStore
{
    private const int ConstraintViolation = 19;
    private readonly string _connectionString;

    public SqliteLeaderboardStore(string file)
    {
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = Path.GetFullPath(file),
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            // Writers queue on the file's lock for up to this long.
            DefaultTimeout = 30,
        }.ToString();
    }

    private async Task<SqliteConnection> Open(CancellationToken cancel)
    {
        var connection = new SqliteConnection(_connectionString);
        await connection.OpenAsync(cancel);
        return connection;
    }

    public async Task Prepare(CancellationToken cancel)
    {
        var dir = Path.GetDirectoryName(new SqliteConnectionStringBuilder(_connectionString).DataSource);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        await using var c = await Open(cancel);
        await using var cmd = c.CreateCommand();
        cmd.CommandText = """
            PRAGMA journal_mode = WAL;
            CREATE TABLE IF NOT EXISTS players (
                nickname TEXT NOT NULL PRIMARY KEY,
                score    INTEGER NOT NULL,
                profile  TEXT NOT NULL,
                updated  TEXT NOT NULL
            );
            CREATE INDEX IF NOT EXISTS players_by_score ON players (score DESC, nickname);
            """;
        await cmd.ExecuteNonQueryAsync(cancel);
    }

    public async Task<PlayerRecord?> Find(string nickName, CancellationToken cancel)
    {
        await using var c = await Open(cancel);
        await using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT nickname, score, profile FROM players WHERE nickname = $nick";
        cmd.Parameters.AddWithValue("$nick", nickName);
        await using var r = await cmd.ExecuteReaderAsync(cancel);
        return await r.ReadAsync(cancel) ? new PlayerRecord(r.GetString(0), r.GetInt32(1), r.GetString(2)) : null;
    }

    public async Task<IReadOnlyList<PlayerRecord>> Top(int count, CancellationToken cancel)
    {
        await using var c = await Open(cancel);
        await using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT nickname, score, profile FROM players ORDER BY score DESC, nickname LIMIT $count";
        cmd.Parameters.AddWithValue("$count", count);
        var list = new List<PlayerRecord>();
        await using var r = await cmd.ExecuteReaderAsync(cancel);
        while (await r.ReadAsync(cancel)) list.Add(new PlayerRecord(r.GetString(0), r.GetInt32(1), r.GetString(2)));
        return list;
    }

    public async Task<PlayerRecord> Submit(string nickName, int score, string profile, CancellationToken cancel)
    {
        await using var c = await Open(cancel);
        await using var cmd = c.CreateCommand();
        // One statement: concurrent submits of one player cannot lose each other's best.
        cmd.CommandText = """
            INSERT INTO players (nickname, score, profile, updated) VALUES ($nick, $score, $profile, $now)
            ON CONFLICT (nickname) DO UPDATE SET
                score = max(players.score, excluded.score),
                profile = excluded.profile,
                updated = excluded.updated
            RETURNING nickname, score, profile
            """;
        cmd.Parameters.AddWithValue("$nick", nickName);
        cmd.Parameters.AddWithValue("$score", score);
        cmd.Parameters.AddWithValue("$profile", profile);
        cmd.Parameters.AddWithValue("$now", DateTime.UtcNow.ToString("O"));
        await using var r = await cmd.ExecuteReaderAsync(cancel);
        await r.ReadAsync(cancel);
        return new PlayerRecord(r.GetString(0), r.GetInt32(1), r.GetString(2));
    }

    public async Task<IReadOnlyList<string>> Registered(IReadOnlyList<string> nickNames, CancellationToken cancel)
    {
        if (nickNames.Count == 0) return [];
        await using var c = await Open(cancel);
        await using var cmd = c.CreateCommand();
        var names = new string[nickNames.Count];
        for (var i = 0; i < names.Length; i++)
        {
            names[i] = "$n" + i;
            cmd.Parameters.AddWithValue(names[i], nickNames[i]);
        }
        cmd.CommandText = $"SELECT nickname FROM players WHERE nickname IN ({string.Join(", ", names)})";
        var list = new List<string>();
        await using var r = await cmd.ExecuteReaderAsync(cancel);
        while (await r.ReadAsync(cancel)) list.Add(r.GetString(0));
        return list;
    }

    public async Task<RenameResult> Rename(string from, string to, CancellationToken cancel)
    {
        await using var c = await Open(cancel);
        await using var cmd = c.CreateCommand();
        cmd.CommandText = "UPDATE players SET nickname = $to, updated = $now WHERE nickname = $from";
        cmd.Parameters.AddWithValue("$from", from);
        cmd.Parameters.AddWithValue("$to", to);
        cmd.Parameters.AddWithValue("$now", DateTime.UtcNow.ToString("O"));
        try
        {
            return await cmd.ExecuteNonQueryAsync(cancel) == 1 ? RenameResult.Renamed : RenameResult.NotFound;
        }
        catch (SqliteException e) when (e.SqliteErrorCode == ConstraintViolation)
        {
            return RenameResult.Taken;
        }
    }

    public ValueTask DisposeAsync()
    {
        SqliteConnection.ClearAllPools();
        return ValueTask.CompletedTask;
    }
}
