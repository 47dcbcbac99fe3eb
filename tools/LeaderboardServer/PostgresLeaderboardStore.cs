using Npgsql;

namespace LeaderboardServer;

/// <summary>The players in a PostgreSQL database, for several server processes side by side.</summary>
public sealed class PostgresLeaderboardStore : ILeaderboardStore
{
    private const string UniqueViolation = "23505";
    // Any fixed number: server processes starting together create the table one at a time.
    private const long PrepareLock = 0x5357_4845_524F;
    private readonly NpgsqlDataSource _source;

    public PostgresLeaderboardStore(string connectionString) => _source = NpgsqlDataSource.Create(connectionString);

    public async Task Prepare(CancellationToken cancel)
    {
        await using var c = await _source.OpenConnectionAsync(cancel);
        await using var tx = await c.BeginTransactionAsync(cancel);
        await using (var lockCmd = new NpgsqlCommand("SELECT pg_advisory_xact_lock(@key)", c, tx))
        {
            lockCmd.Parameters.AddWithValue("key", PrepareLock);
            await lockCmd.ExecuteNonQueryAsync(cancel);
        }
        await using (var cmd = new NpgsqlCommand("""
            CREATE TABLE IF NOT EXISTS players (
                nickname TEXT NOT NULL PRIMARY KEY,
                score    INTEGER NOT NULL,
                profile  TEXT NOT NULL,
                updated  TIMESTAMPTZ NOT NULL
            );
            CREATE INDEX IF NOT EXISTS players_by_score ON players (score DESC, nickname COLLATE "C");
            """, c, tx))
            await cmd.ExecuteNonQueryAsync(cancel);
        await tx.CommitAsync(cancel);
    }

    public async Task<PlayerRecord?> Find(string nickName, CancellationToken cancel)
    {
        await using var cmd = _source.CreateCommand("SELECT nickname, score, profile FROM players WHERE nickname = @nick");
        cmd.Parameters.AddWithValue("nick", nickName);
        await using var r = await cmd.ExecuteReaderAsync(cancel);
        return await r.ReadAsync(cancel) ? new PlayerRecord(r.GetString(0), r.GetInt32(1), r.GetString(2)) : null;
    }

    public async Task<IReadOnlyList<PlayerRecord>> Top(int count, CancellationToken cancel)
    {
        // Ties sort by code point, as in the SQLite store, whatever the database's own collation.
        await using var cmd = _source.CreateCommand(
            "SELECT nickname, score, profile FROM players ORDER BY score DESC, nickname COLLATE \"C\" LIMIT @count");
        cmd.Parameters.AddWithValue("count", count);
        var list = new List<PlayerRecord>();
        await using var r = await cmd.ExecuteReaderAsync(cancel);
        while (await r.ReadAsync(cancel)) list.Add(new PlayerRecord(r.GetString(0), r.GetInt32(1), r.GetString(2)));
        return list;
    }

    public async Task<PlayerRecord> Submit(string nickName, int score, string profile, CancellationToken cancel)
    {
        // One statement: concurrent submits of one player, from any process, cannot lose each other's best.
        await using var cmd = _source.CreateCommand("""
            INSERT INTO players (nickname, score, profile, updated) VALUES (@nick, @score, @profile, now())
            ON CONFLICT (nickname) DO UPDATE SET
                score = GREATEST(players.score, EXCLUDED.score),
                profile = EXCLUDED.profile,
                updated = EXCLUDED.updated
            RETURNING nickname, score, profile
            """);
        cmd.Parameters.AddWithValue("nick", nickName);
        cmd.Parameters.AddWithValue("score", score);
        cmd.Parameters.AddWithValue("profile", profile);
        await using var r = await cmd.ExecuteReaderAsync(cancel);
        await r.ReadAsync(cancel);
        return new PlayerRecord(r.GetString(0), r.GetInt32(1), r.GetString(2));
    }

    public async Task<IReadOnlyList<string>> Registered(IReadOnlyList<string> nickNames, CancellationToken cancel)
    {
        if (nickNames.Count == 0) return [];
        await using var cmd = _source.CreateCommand("SELECT nickname FROM players WHERE nickname = ANY(@names)");
        cmd.Parameters.AddWithValue("names", nickNames.ToArray());
        var list = new List<string>();
        await using var r = await cmd.ExecuteReaderAsync(cancel);
        while (await r.ReadAsync(cancel)) list.Add(r.GetString(0));
        return list;
    }

    public async Task<RenameResult> Rename(string from, string to, CancellationToken cancel)
    {
        await using var cmd = _source.CreateCommand("UPDATE players SET nickname = @to, updated = now() WHERE nickname = @from");
        cmd.Parameters.AddWithValue("from", from);
        cmd.Parameters.AddWithValue("to", to);
        try
        {
            return await cmd.ExecuteNonQueryAsync(cancel) == 1 ? RenameResult.Renamed : RenameResult.NotFound;
        }
        catch (PostgresException e) when (e.SqlState == UniqueViolation)
        {
            return RenameResult.Taken;
        }
    }

    public ValueTask DisposeAsync() => _source.DisposeAsync();
}
