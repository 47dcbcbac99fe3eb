/*
 * Keeps players, verification jobs, run tickets, daily boards and seen recordings in one SQLite
 * file. Prepare must finish first: it creates the tables and brings older files up to date. Reads
 * open their own pooled connection and run side by side, while changes go through Write, which
 * lets one through at a time. A ranked run passes through IssueTicket, SpendTicket and Enqueue,
 * then a worker takes it with ClaimJob, holds it with RenewLease and settles it with FinishJob,
 * which moves the score to its board or to the unverified table.
 */
using Microsoft.Data.Sqlite;

namespace LeaderboardServer;

/// <summary>
/// The players in one SQLite file. Write-ahead logging lets readers run beside the writer; writes go one at
/// a time through an in-process lock, so they queue here instead of retrying on the file's lock. Only this
/// process writes the file (its verifiers are its own).
/// </summary>
public sealed class SqliteLeaderboardStore : ILeaderboardStore
{
    /// <summary>
    /// SQLite's primary result code for a broken constraint; Rename uses it to recognise a name
    /// that is already taken.
    /// </summary>
    private const int ConstraintViolation = 19;
    private readonly string _connectionString;
    /// <summary>
    /// One permit, held for the whole of a write. It is not reentrant: work passed to Write that
    /// called Write again would wait for itself forever.
    /// </summary>
    private readonly SemaphoreSlim _write = new(1, 1);

    /// <summary>
    /// The path is made absolute once, so that a later change of working directory cannot lead to
    /// another file. Nothing is opened here; ReadWriteCreate creates a missing file on the first
    /// open, but not its folder, which Prepare does.
    /// </summary>
    public SqliteLeaderboardStore(string file)
    {
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = Path.GetFullPath(file),
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            // The busy timeout: a reader meeting a checkpoint waits this long rather than failing.
            DefaultTimeout = 10,
        }.ToString();
    }

    /// <summary>
    /// Unix milliseconds in UTC, the unit of the time columns written here and of the lease
    /// comparisons.
    /// </summary>
    private static long Now => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    private async Task<SqliteConnection> Open(CancellationToken cancel)
    {
        var connection = new SqliteConnection(_connectionString);
        await connection.OpenAsync(cancel);
        return connection;
    }

    /// <summary>
    /// Takes the permit, opens a connection for the work and returns the work's result. It starts
    /// no transaction: work with several statements that must stand or fall together begins its
    /// own.
    /// </summary>
    private async Task<T> Write<T>(Func<SqliteConnection, Task<T>> work, CancellationToken cancel)
    {
        // The wait stays outside the try: if it is cancelled no permit was taken, and a Release in
        // the finally would let two writers in.
        await _write.WaitAsync(cancel);
        try
        {
            await using var c = await Open(cancel);
            return await work(c);
        }
        finally { _write.Release(); }
    }

    /// <summary>
    /// Values travel as parameters, never inside the text, and null becomes DBNull because a
    /// parameter without a value is refused. A caller with an open transaction must set it on the
    /// returned command itself.
    /// </summary>
    private static SqliteCommand Command(SqliteConnection c, string text, params (string Name, object? Value)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = text;
        foreach (var (name, value) in args) cmd.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return cmd;
    }

    /// <summary>
    /// Can run on a new, an old or a current file, and again after an interrupted start, since each
    /// step first looks at what is there. The order matters: the old table moves away before the
    /// new one is created, columns are added before the indexes on them, and old players are
    /// carried over before missing skeletons are filled.
    /// </summary>
    public async Task Prepare(CancellationToken cancel)
    {
        var dir = Path.GetDirectoryName(new SqliteConnectionStringBuilder(_connectionString).DataSource);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        await Write(async c =>
        {
            // A players table with nickname but no name_key marks the old layout. In a new file
            // both counts are 0 and nothing is renamed.
            await using (var old = Command(c, "SELECT count(*) FROM pragma_table_info('players') WHERE name = 'nickname'"))
            await using (var keyed = Command(c, "SELECT count(*) FROM pragma_table_info('players') WHERE name = 'name_key'"))
            {
                // A file of the server before owners: its table is renamed and carried over below.
                if (Convert.ToInt64(await old.ExecuteScalarAsync(cancel)) == 1 && Convert.ToInt64(await keyed.ExecuteScalarAsync(cancel)) == 0)
                {
                    // Without the rename, CREATE TABLE IF NOT EXISTS would keep the old layout.
                    // The index goes too, because it would follow the renamed table and keep its
                    // name, so the CREATE INDEX IF NOT EXISTS below would then be skipped.
                    await using var rename = Command(c, $"ALTER TABLE players RENAME TO {OldPlayers.Table}; DROP INDEX IF EXISTS players_by_score;");
                    await rename.ExecuteNonQueryAsync(cancel);
                }
            }
            await using var cmd = Command(c, """
                PRAGMA journal_mode = WAL;
                PRAGMA synchronous = NORMAL;
                CREATE TABLE IF NOT EXISTS players (
                    name_key   TEXT NOT NULL PRIMARY KEY,
                    nickname   TEXT NOT NULL,
                    score      INTEGER NOT NULL,
                    ranked     INTEGER NOT NULL,
                    profile    TEXT NOT NULL,
                    token_hash TEXT,
                    updated    INTEGER NOT NULL
                );
                CREATE INDEX IF NOT EXISTS players_by_score ON players (ranked, score DESC, nickname);
                CREATE TABLE IF NOT EXISTS unverified (
                    id       INTEGER PRIMARY KEY AUTOINCREMENT,
                    nickname TEXT NOT NULL,
                    score    INTEGER NOT NULL,
                    reason   TEXT NOT NULL,
                    at       INTEGER NOT NULL
                );
                CREATE TABLE IF NOT EXISTS jobs (
                    id          INTEGER PRIMARY KEY AUTOINCREMENT,
                    nickname    TEXT NOT NULL,
                    claimed     INTEGER NOT NULL,
                    replay      BLOB NOT NULL,
                    queued      INTEGER NOT NULL,
                    lease_owner TEXT,
                    lease_until INTEGER,
                    attempts    INTEGER NOT NULL DEFAULT 0,
                    done        INTEGER NOT NULL DEFAULT 0,
                    done_by     TEXT,
                    finished    INTEGER,
                    verdict     TEXT
                );
                CREATE INDEX IF NOT EXISTS jobs_waiting ON jobs (done, id);
                CREATE TABLE IF NOT EXISTS tickets (
                    id      TEXT NOT NULL PRIMARY KEY,
                    owner   TEXT NOT NULL,
                    mode    TEXT NOT NULL,
                    day     TEXT NOT NULL,
                    seed    INTEGER NOT NULL,
                    hero    TEXT NOT NULL,
                    level   INTEGER NOT NULL,
                    scene   TEXT NOT NULL,
                    issued  INTEGER NOT NULL,
                    expires INTEGER NOT NULL,
                    used    INTEGER NOT NULL DEFAULT 0
                );
                CREATE TABLE IF NOT EXISTS days (
                    day   TEXT NOT NULL PRIMARY KEY,
                    seed  INTEGER NOT NULL,
                    hero  TEXT NOT NULL,
                    level INTEGER NOT NULL,
                    scene TEXT NOT NULL
                );
                CREATE TABLE IF NOT EXISTS seen_replays (hash TEXT NOT NULL PRIMARY KEY, at INTEGER NOT NULL);
                CREATE TABLE IF NOT EXISTS daily_scores (
                    day   TEXT NOT NULL,
                    owner TEXT NOT NULL,
                    score INTEGER NOT NULL,
                    PRIMARY KEY (day, owner)
                );
                CREATE INDEX IF NOT EXISTS daily_by_score ON daily_scores (day, score DESC);
                """);
            await cmd.ExecuteNonQueryAsync(cancel);
            await AddRecordingColumns(c, cancel);
            // SQLite has no ADD COLUMN IF NOT EXISTS, so the column list is asked first; adding a
            // column twice would fail and stop the start.
            await using (var has = Command(c, "SELECT count(*) FROM pragma_table_info('players') WHERE name = 'name_skeleton'"))
                if (Convert.ToInt64(await has.ExecuteScalarAsync(cancel)) == 0)
                {
                    await using var add = Command(c, "ALTER TABLE players ADD COLUMN name_skeleton TEXT");
                    await add.ExecuteNonQueryAsync(cancel);
                }
            // Jobs queued before these columns existed keep null in them. ClaimJob reads a null
            // board as endless, and FinishJob finds the player of a job without owner by name. The
            // column name is put into the text because an identifier cannot be a parameter; it
            // comes from this fixed list.
            foreach (var column in new[] { "owner", "board" })
                await using (var has = Command(c, "SELECT count(*) FROM pragma_table_info('jobs') WHERE name = $c", ("$c", column)))
                    if (Convert.ToInt64(await has.ExecuteScalarAsync(cancel)) == 0)
                    {
                        await using var add = Command(c, $"ALTER TABLE jobs ADD COLUMN {column} TEXT");
                        await add.ExecuteNonQueryAsync(cancel);
                    }
            // These wait until here because an older file gets the indexed columns only in the
            // steps above.
            await using (var index = Command(c, """
                CREATE INDEX IF NOT EXISTS players_by_skeleton ON players (name_skeleton);
                CREATE INDEX IF NOT EXISTS players_by_owner ON players (token_hash);
                CREATE INDEX IF NOT EXISTS jobs_by_owner ON jobs (owner, done);
                """))
                await index.ExecuteNonQueryAsync(cancel);
            await CarryOldPlayers(c, cancel);
            await FillSkeletons(c, cancel);
            return 0;
        }, cancel);
    }

    /// <summary>A file from before recordings were kept gets their columns; its rows have none until a new verdict.</summary>
    private static async Task AddRecordingColumns(SqliteConnection c, CancellationToken cancel)
    {
        await using (var has = Command(c, "SELECT count(*) FROM pragma_table_info('players') WHERE name = 'replay'"))
            if (Convert.ToInt64(await has.ExecuteScalarAsync(cancel)) == 0)
            {
                await using var add = Command(c, "ALTER TABLE players ADD COLUMN replay BLOB; ALTER TABLE players ADD COLUMN replay_score INTEGER;");
                await add.ExecuteNonQueryAsync(cancel);
            }
        await using (var has = Command(c, "SELECT count(*) FROM pragma_table_info('daily_scores') WHERE name = 'replay'"))
            if (Convert.ToInt64(await has.ExecuteScalarAsync(cancel)) == 0)
            {
                await using var add = Command(c, "ALTER TABLE daily_scores ADD COLUMN replay BLOB");
                await add.ExecuteNonQueryAsync(cancel);
            }
    }

    /// <summary>
    /// Moves the renamed old table's rows into players and drops it in one transaction. After a
    /// failure midway the old table is still whole and the next Prepare starts the move again; once
    /// it is gone, this returns at once.
    /// </summary>
    private static async Task CarryOldPlayers(SqliteConnection c, CancellationToken cancel)
    {
        await using (var exists = Command(c, "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = $t", ("$t", OldPlayers.Table)))
            if (Convert.ToInt64(await exists.ExecuteScalarAsync(cancel)) == 0) return;
        var rows = new List<(string, int, string)>();
        await using (var read = Command(c, $"SELECT nickname, score, profile FROM {OldPlayers.Table}"))
        await using (var r = await read.ExecuteReaderAsync(cancel))
            while (await r.ReadAsync(cancel)) rows.Add((r.GetString(0), r.GetInt32(1), r.GetString(2)));
        await using var tx = c.BeginTransaction();
        foreach (var (key, nick, score, profile) in OldPlayers.Carried(rows))
        {
            // Carried players are unranked and have no token, so their score is on no board and
            // the first Claim of the name takes it over. A key already in players, or met earlier
            // in this loop, keeps its row.
            await using var insert = Command(c, """
                INSERT INTO players (name_key, nickname, score, ranked, profile, updated) VALUES ($key, $nick, $score, 0, $profile, $now)
                ON CONFLICT (name_key) DO NOTHING
                """, ("$key", key), ("$nick", nick), ("$score", score), ("$profile", profile), ("$now", Now));
            insert.Transaction = tx;
            await insert.ExecuteNonQueryAsync(cancel);
        }
        await using (var drop = Command(c, $"DROP TABLE {OldPlayers.Table}"))
        {
            drop.Transaction = tx;
            await drop.ExecuteNonQueryAsync(cancel);
        }
        await tx.CommitAsync(cancel);
    }

    // Rows stored before skeletons were kept get theirs, so a look-alike of an older name is refused too.
    private static async Task FillSkeletons(SqliteConnection c, CancellationToken cancel)
    {
        var rows = new List<(string Key, string Nick)>();
        await using (var read = Command(c, "SELECT name_key, nickname FROM players WHERE name_skeleton IS NULL"))
        await using (var r = await read.ExecuteReaderAsync(cancel))
            while (await r.ReadAsync(cancel)) rows.Add((r.GetString(0), r.GetString(1)));
        if (rows.Count == 0) return;
        await using var tx = c.BeginTransaction();
        foreach (var (key, nick) in rows)
        {
            await using var set = Command(c, "UPDATE players SET name_skeleton = $s WHERE name_key = $key", ("$s", NickNames.Skeleton(nick)), ("$key", key));
            set.Transaction = tx;
            await set.ExecuteNonQueryAsync(cancel);
        }
        await tx.CommitAsync(cancel);
    }

    /// <summary>
    /// Looks for another player whose name has the same skeleton and returns that nickname, or null
    /// if there is none. The key itself is left out, so that a player's own row does not count as a
    /// look-alike.
    /// </summary>
    public async Task<string?> LookAlike(string key, CancellationToken cancel)
    {
        await using var c = await Open(cancel);
        await using var cmd = Command(c, "SELECT nickname FROM players WHERE name_skeleton = $s AND name_key <> $key LIMIT 1",
            ("$s", NickNames.Skeleton(key)), ("$key", key));
        return await cmd.ExecuteScalarAsync(cancel) as string;
    }

    /// <summary>
    /// Reads by position, so each query that ends here must give nickname, score, profile, ranked
    /// and token hash in this order, with the recording flag as an optional sixth.
    /// </summary>
    private static PlayerRecord ReadPlayer(SqliteDataReader r) =>
        new(r.GetString(0), r.GetInt32(1), r.GetString(2), r.GetInt64(3) != 0, r.IsDBNull(4) ? null : r.GetString(4),
            // Answers that name the five columns only (RETURNING) carry no recording flag.
            HasRecording: r.FieldCount > 5 && r.GetInt64(5) != 0);

    /// <summary>
    /// The coalesce turns an unknown condition, as for a row whose recording columns are null, into
    /// false; ReadPlayer would fail on a null there.
    /// </summary>
    private const string PlayerColumns = $"nickname, score, profile, ranked, token_hash, coalesce(({VerifiedRun.Condition}), false)";

    public async Task<PlayerRecord?> Find(string key, CancellationToken cancel)
    {
        await using var c = await Open(cancel);
        await using var cmd = Command(c, $"SELECT {PlayerColumns} FROM players WHERE name_key = $key", ("$key", key));
        await using var r = await cmd.ExecuteReaderAsync(cancel);
        return await r.ReadAsync(cancel) ? ReadPlayer(r) : null;
    }

    /// <summary>
    /// Counts the ranked players ahead and adds one, with ties going by nickname as in Top, so the
    /// number matches the place in that list. With scores 50 for C and 40 for A and B, B has two
    /// players ahead and gets rank 3.
    /// </summary>
    public async Task<int> RankOf(PlayerRecord player, CancellationToken cancel)
    {
        await using var c = await Open(cancel);
        await using var cmd = Command(c,
            "SELECT count(*) + 1 FROM players WHERE ranked = 1 AND (score > $score OR (score = $score AND nickname < $nick))",
            ("$score", player.Score), ("$nick", player.NickName));
        return Convert.ToInt32(await cmd.ExecuteScalarAsync(cancel));
    }

    public async Task<IReadOnlyList<PlayerRecord>> Top(int count, CancellationToken cancel)
    {
        await using var c = await Open(cancel);
        await using var cmd = Command(c,
            $"SELECT {PlayerColumns} FROM players WHERE ranked = 1 ORDER BY score DESC, nickname LIMIT $count", ("$count", count));
        var list = new List<PlayerRecord>();
        await using var r = await cmd.ExecuteReaderAsync(cancel);
        while (await r.ReadAsync(cancel)) list.Add(ReadPlayer(r));
        return list;
    }

    /// <summary>
    /// Null covers both an unknown player and one whose row does not meet VerifiedRun.Condition;
    /// the caller cannot tell them apart.
    /// </summary>
    public async Task<VerifiedRun?> Recording(string key, CancellationToken cancel)
    {
        await using var c = await Open(cancel);
        await using var cmd = Command(c, $"SELECT nickname, score, replay FROM players WHERE name_key = $key AND {VerifiedRun.Condition}", ("$key", key));
        await using var r = await cmd.ExecuteReaderAsync(cancel);
        return await r.ReadAsync(cancel) ? new VerifiedRun(r.GetString(0), r.GetInt32(1), (byte[])r.GetValue(2)) : null;
    }

    /// <summary>
    /// Gives a name to a token when the name is new or its row has no token yet. One row changed
    /// means it was claimed; if a token is already set, the WHERE stops the update, no row changes
    /// and the answer is false, even for the same token. On an existing row the score and profile
    /// stay as they were.
    /// </summary>
    public Task<bool> Claim(string nickName, string tokenHash, string profile, CancellationToken cancel) => Write(async c =>
    {
        await using var cmd = Command(c, """
            INSERT INTO players (name_key, nickname, score, ranked, profile, token_hash, updated, name_skeleton)
            VALUES ($key, $nick, 0, 0, $profile, $hash, $now, $skeleton)
            ON CONFLICT (name_key) DO UPDATE SET token_hash = excluded.token_hash WHERE players.token_hash IS NULL
            """, ("$key", NickNames.Key(nickName)), ("$nick", nickName), ("$profile", profile), ("$hash", tokenHash), ("$now", Now),
            ("$skeleton", NickNames.Skeleton(nickName)));
        return await cmd.ExecuteNonQueryAsync(cancel) == 1;
    }, cancel);

    /// <summary>
    /// Stores a profile and, if score is not null, ranks that score. A ranked best of 900 stays 900
    /// after 700 is submitted, while an unranked row takes the 700 and becomes ranked. With a null
    /// score only the profile and the time change; a new player then starts unranked at 0.
    /// </summary>
    public Task<PlayerRecord> Submit(string nickName, int? score, string profile, CancellationToken cancel) => Write(async c =>
    {
        // One statement: concurrent submits of one player cannot lose each other's best.
        await using var cmd = Command(c, """
            INSERT INTO players (name_key, nickname, score, ranked, profile, updated, name_skeleton)
            VALUES ($key, $nick, coalesce($score, 0), $score IS NOT NULL, $profile, $now, $skeleton)
            ON CONFLICT (name_key) DO UPDATE SET
                score = CASE WHEN $score IS NULL THEN players.score
                             WHEN players.ranked = 1 THEN max(players.score, $score) ELSE $score END,
                ranked = players.ranked OR $score IS NOT NULL,
                profile = excluded.profile,
                updated = excluded.updated
            RETURNING nickname, score, profile, ranked, token_hash
            """, ("$key", NickNames.Key(nickName)), ("$nick", nickName), ("$score", score), ("$profile", profile), ("$now", Now),
            ("$skeleton", NickNames.Skeleton(nickName)));
        await using var r = await cmd.ExecuteReaderAsync(cancel);
        await r.ReadAsync(cancel);
        return ReadPlayer(r);
    }, cancel);

    /// <summary>
    /// Keeps a refused score and its reason in a table of their own, so it never touches the
    /// player's row or rank.
    /// </summary>
    public Task RecordUnverified(string nickName, int score, string reason, CancellationToken cancel) => Write(async c =>
    {
        await using var cmd = Command(c, "INSERT INTO unverified (nickname, score, reason, at) VALUES ($nick, $score, $reason, $now)",
            ("$nick", nickName), ("$score", score), ("$reason", reason), ("$now", Now));
        return await cmd.ExecuteNonQueryAsync(cancel);
    }, cancel);

    /// <summary>
    /// Returns the players found among the keys, in no promised order and with unknown keys simply
    /// missing. One parameter is made per key, $n0, $n1 and so on, and no connection is opened for
    /// an empty list.
    /// </summary>
    public async Task<IReadOnlyList<PlayerRecord>> Registered(IReadOnlyList<string> keys, CancellationToken cancel)
    {
        if (keys.Count == 0) return [];
        await using var c = await Open(cancel);
        await using var cmd = c.CreateCommand();
        var names = new string[keys.Count];
        for (var i = 0; i < names.Length; i++)
        {
            names[i] = "$n" + i;
            cmd.Parameters.AddWithValue(names[i], keys[i]);
        }
        cmd.CommandText = $"SELECT {PlayerColumns} FROM players WHERE name_key IN ({string.Join(", ", names)})";
        var list = new List<PlayerRecord>();
        await using var r = await cmd.ExecuteReaderAsync(cancel);
        while (await r.ReadAsync(cancel)) list.Add(ReadPlayer(r));
        return list;
    }

    /// <summary>
    /// Changes key, nickname and skeleton in one statement, leaving score and token alone. Daily
    /// scores and jobs with an owner are tied to the token hash, so they follow the player. A
    /// change that keeps the same key meets only its own row and succeeds.
    /// </summary>
    public Task<RenameResult> Rename(string fromKey, string toNickName, CancellationToken cancel) => Write(async c =>
    {
        await using var cmd = Command(c, "UPDATE players SET name_key = $to, nickname = $nick, name_skeleton = $skeleton, updated = $now WHERE name_key = $from",
            ("$from", fromKey), ("$to", NickNames.Key(toNickName)), ("$nick", toNickName), ("$skeleton", NickNames.Skeleton(toNickName)), ("$now", Now));
        try
        {
            return await cmd.ExecuteNonQueryAsync(cancel) == 1 ? RenameResult.Renamed : RenameResult.NotFound;
        }
        catch (SqliteException e) when (e.SqliteErrorCode == ConstraintViolation)
        {
            return RenameResult.Taken;
        }
    }, cancel);

    /// <summary>
    /// Queues a recording for verification and returns the job's id, or null when the queue is
    /// full. The owner's earlier open jobs are closed first, except one under a live lease, which
    /// its worker may finish.
    /// </summary>
    public Task<long?> Enqueue(string nickName, string owner, int claimed, byte[] replay, int cap, CancellationToken cancel, string board = Boards.Endless) => Write(async c =>
    {
        var now = Now;
        await using var tx = c.BeginTransaction();
        // The recording is emptied to x'' rather than null because the column is NOT NULL; this
        // frees the bytes while the row and its verdict stay.
        await using (var replace = Command(c, """
            UPDATE jobs SET done = 1, finished = $now, verdict = 'replaced by a newer submission', replay = x''
            WHERE owner = $owner AND done = 0 AND (lease_until IS NULL OR lease_until < $now)
            """, ("$owner", owner), ("$now", now)))
        {
            replace.Transaction = tx;
            await replace.ExecuteNonQueryAsync(cancel);
        }
        // Counts open jobs, leased ones included, after the replacement, so a player can swap a
        // waiting job in a full queue: with a cap of 1000 and 1000 open, closing one leaves 999
        // and the new one fits. The early return leaves without a commit, which rolls the
        // replacement back and keeps the old job.
        await using (var waiting = Command(c, "SELECT count(*) FROM jobs WHERE done = 0"))
        {
            waiting.Transaction = tx;
            if (Convert.ToInt64(await waiting.ExecuteScalarAsync(cancel)) >= cap) return (long?)null;
        }
        await using var cmd = Command(c, "INSERT INTO jobs (nickname, owner, board, claimed, replay, queued) VALUES ($nick, $owner, $board, $claimed, $replay, $now) RETURNING id",
            ("$nick", nickName), ("$owner", owner), ("$board", board), ("$claimed", claimed), ("$replay", replay), ("$now", now));
        cmd.Transaction = tx;
        var id = Convert.ToInt64(await cmd.ExecuteScalarAsync(cancel));
        await tx.CommitAsync(cancel);
        return id;
    }, cancel);

    /// <summary>
    /// Hands the open job with the lowest id to the worker, or returns null when none is free. A
    /// job is free if it was never leased or its lease has run out, so the jobs of a dead worker
    /// come back by themselves. Each claim adds one to attempts, and the returned job carries the
    /// new count: 1 on the first claim.
    /// </summary>
    public Task<VerifyJob?> ClaimJob(string worker, TimeSpan lease, CancellationToken cancel) => Write(async c =>
    {
        var now = Now;
        await using var cmd = Command(c, """
            UPDATE jobs SET lease_owner = $worker, lease_until = $until, attempts = attempts + 1
            WHERE id = (SELECT id FROM jobs WHERE done = 0 AND (lease_until IS NULL OR lease_until < $now) ORDER BY id LIMIT 1)
            RETURNING id, nickname, claimed, replay, attempts, owner, board
            """, ("$worker", worker), ("$until", now + (long)lease.TotalMilliseconds), ("$now", now));
        await using var r = await cmd.ExecuteReaderAsync(cancel);
        if (!await r.ReadAsync(cancel)) return null;
        return new VerifyJob(r.GetInt64(0), r.GetString(1), r.GetInt32(2), (byte[])r.GetValue(3), r.GetInt32(4), r.IsDBNull(5) ? null : r.GetString(5),
            r.IsDBNull(6) ? Boards.Endless : r.GetString(6));
    }, cancel)!;

    /// <summary>
    /// Extends from now, not from the old end. False tells the worker that the job is done or
    /// belongs to another. A lease that ran out can still be renewed as long as nobody has taken
    /// the job since.
    /// </summary>
    public Task<bool> RenewLease(long id, string worker, TimeSpan lease, CancellationToken cancel) => Write(async c =>
    {
        await using var cmd = Command(c, "UPDATE jobs SET lease_until = $until WHERE id = $id AND lease_owner = $worker AND done = 0",
            ("$until", Now + (long)lease.TotalMilliseconds), ("$id", id), ("$worker", worker));
        return await cmd.ExecuteNonQueryAsync(cancel) == 1;
    }, cancel);

    /// <summary>
    /// Closes a job and applies its outcome in one transaction, so a job cannot be marked done
    /// without its score being stored. False means the worker no longer holds the job, and nothing
    /// is written.
    /// </summary>
    public Task<bool> FinishJob(VerifyJob job, string worker, JobResult result, CancellationToken cancel) => Write(async c =>
    {
        await using var tx = c.BeginTransaction();
        var now = Now;
        // This update is also the ownership check. A worker that lost the job, or reports twice,
        // changes no row and leaves before any score is touched.
        await using (var mark = Command(c, """
            UPDATE jobs SET done = 1, done_by = $worker, finished = $now, verdict = $verdict, replay = x''
            WHERE id = $id AND lease_owner = $worker AND done = 0
            """, ("$worker", worker), ("$now", now), ("$verdict", result.Verified ? "verified" : result.Reason), ("$id", job.Id)))
        {
            mark.Transaction = tx;
            if (await mark.ExecuteNonQueryAsync(cancel) != 1) return false;
        }
        // The part of the board after "daily:" is the day, so "daily:2024-05-01" goes to the row
        // of 2024-05-01 in daily_scores.
        var daily = job.Owner != null && job.Board.StartsWith(Boards.Daily + ":", StringComparison.Ordinal);
        // On either board a verified score replaces a lower or equal one together with its
        // recording, and a lower one changes neither. With a ranked best of 900, a run of 950 sets
        // score, recording and replay_score, while 850 leaves all three. The right-hand sides see
        // the row as it was before the update, so setting score first does not disturb the
        // comparisons after it. An unranked score is simply overwritten, as nothing verified it.
        await using var apply = result.Verified && daily
            ? Command(c, """
                INSERT INTO daily_scores (day, owner, score, replay) VALUES ($day, $owner, $score, $replay)
                ON CONFLICT (day, owner) DO UPDATE SET score = max(daily_scores.score, excluded.score),
                    replay = CASE WHEN excluded.score >= daily_scores.score THEN excluded.replay ELSE daily_scores.replay END
                """, ("$day", job.Board[(Boards.Daily.Length + 1)..]), ("$owner", job.Owner), ("$score", result.Score), ("$replay", job.Replay))
            : result.Verified
            ? Command(c, """
                UPDATE players SET score = CASE WHEN ranked = 1 THEN max(score, $score) ELSE $score END, ranked = 1, updated = $now,
                    replay = CASE WHEN ranked = 0 OR $score >= score THEN $replay ELSE replay END,
                    replay_score = CASE WHEN ranked = 0 OR $score >= score THEN $score ELSE replay_score END
                WHERE CASE WHEN $owner IS NULL THEN name_key = $key ELSE token_hash = $owner END
                """, ("$score", result.Score), ("$now", now), ("$key", NickNames.Key(job.NickName)), ("$owner", job.Owner), ("$replay", job.Replay))
            : Command(c, "INSERT INTO unverified (nickname, score, reason, at) VALUES ($nick, $score, $reason, $now)",
                ("$nick", job.NickName), ("$score", job.Claimed), ("$reason", result.Reason), ("$now", now));
        apply.Transaction = tx;
        await apply.ExecuteNonQueryAsync(cancel);
        await tx.CommitAsync(cancel);
        return true;
    }, cancel);

    /// <summary>
    /// The first call for a day fixes its seed and loadout; later calls have their insert ignored
    /// and get the stored values back. Callers must use the returned pair, not the one they passed
    /// in, or players of one day would get different runs.
    /// </summary>
    public Task<(int Seed, Loadout Loadout)> Day(string day, int seed, Loadout loadout, CancellationToken cancel) => Write(async c =>
    {
        await using (var insert = Command(c, "INSERT INTO days (day, seed, hero, level, scene) VALUES ($day, $seed, $hero, $level, $scene) ON CONFLICT (day) DO NOTHING",
                         ("$day", day), ("$seed", seed), ("$hero", loadout.Hero), ("$level", loadout.Level), ("$scene", loadout.Scene)))
            await insert.ExecuteNonQueryAsync(cancel);
        await using var read = Command(c, "SELECT seed, hero, level, scene FROM days WHERE day = $day", ("$day", day));
        await using var r = await read.ExecuteReaderAsync(cancel);
        await r.ReadAsync(cancel);
        return (r.GetInt32(0), new Loadout(r.GetString(1), r.GetInt32(2), r.GetString(3)));
    }, cancel);

    /// <summary>
    /// The id is the primary key, so issuing the same id twice throws instead of replacing a
    /// ticket. The used column starts at 0 by default.
    /// </summary>
    public Task IssueTicket(StoredTicket t, CancellationToken cancel) => Write(async c =>
    {
        await using var cmd = Command(c, """
            INSERT INTO tickets (id, owner, mode, day, seed, hero, level, scene, issued, expires)
            VALUES ($id, $owner, $mode, $day, $seed, $hero, $level, $scene, $issued, $expires)
            """, ("$id", t.Id), ("$owner", t.Owner), ("$mode", t.Mode), ("$day", t.Day), ("$seed", t.Seed), ("$hero", t.Loadout.Hero),
            ("$level", t.Loadout.Level), ("$scene", t.Loadout.Scene), ("$issued", t.Issued), ("$expires", t.Expires));
        return await cmd.ExecuteNonQueryAsync(cancel);
    }, cancel);

    /// <summary>
    /// Checks a ticket and uses it up in one transaction, so it cannot pay for two submissions. The
    /// answer is either the ticket with a null problem or a null ticket with the reason.
    /// </summary>
    public Task<(StoredTicket? Ticket, string? Problem)> SpendTicket(string id, string owner, string replayHash, long now, CancellationToken cancel) => Write(async c =>
    {
        await using var tx = c.BeginTransaction();
        // The insert doubles as the test for a repeat: a hash already present changes no row. This
        // comes before the ticket is read, so a repeated recording does not use up a fresh ticket.
        await using (var seen = Command(c, "INSERT INTO seen_replays (hash, at) VALUES ($hash, $now) ON CONFLICT (hash) DO NOTHING", ("$hash", replayHash), ("$now", now)))
        {
            seen.Transaction = tx;
            if (await seen.ExecuteNonQueryAsync(cancel) == 0) return ((StoredTicket?)null, (string?)TicketProblems.SeenBefore);
        }
        StoredTicket? ticket = null;
        var used = false;
        await using (var read = Command(c, "SELECT id, owner, mode, day, seed, hero, level, scene, issued, expires, used FROM tickets WHERE id = $id", ("$id", id)))
        {
            read.Transaction = tx;
            await using var r = await read.ExecuteReaderAsync(cancel);
            if (await r.ReadAsync(cancel))
            {
                ticket = new StoredTicket(r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetInt32(4),
                    new Loadout(r.GetString(5), r.GetInt32(6), r.GetString(7)), r.GetInt64(8), r.GetInt64(9));
                used = r.GetInt64(10) != 0;
            }
        }
        // An unknown id leaves ticket null, which is passed on for TicketProblems to judge along
        // with the used flag, the owner and the time.
        var problem = TicketProblems.Of(ticket, used, owner, now);
        if (problem == null)
        {
            await using var spend = Command(c, "UPDATE tickets SET used = 1 WHERE id = $id", ("$id", id));
            spend.Transaction = tx;
            await spend.ExecuteNonQueryAsync(cancel);
        }
        // The recording counts as seen whatever became of it: sent again, it is refused as a repeat.
        await tx.CommitAsync(cancel);
        return (problem == null ? ticket : null, problem);
    }, cancel);

    /// <summary>
    /// The day's scores know a player by token hash alone, so the join finds the row that belongs
    /// to the name key and gives the current nickname. Null if the player has no score that day or
    /// the score has no recording.
    /// </summary>
    public async Task<VerifiedRun?> DailyRecording(string day, string key, CancellationToken cancel)
    {
        await using var c = await Open(cancel);
        await using var cmd = Command(c, """
            SELECT p.nickname, d.score, d.replay FROM daily_scores d JOIN players p ON p.token_hash = d.owner
            WHERE d.day = $day AND p.name_key = $key AND d.replay IS NOT NULL
            """, ("$day", day), ("$key", key));
        await using var r = await cmd.ExecuteReaderAsync(cancel);
        return await r.ReadAsync(cancel) ? new VerifiedRun(r.GetString(0), r.GetInt32(1), (byte[])r.GetValue(2)) : null;
    }

    /// <summary>
    /// Puts the day's score where ReadPlayer expects the player's own, and a constant 1 for ranked,
    /// since a row in daily_scores is on the board by being there. A score whose token hash matches
    /// no player drops out in the join.
    /// </summary>
    public async Task<IReadOnlyList<PlayerRecord>> TopDaily(string day, int count, CancellationToken cancel)
    {
        await using var c = await Open(cancel);
        await using var cmd = Command(c, """
            SELECT p.nickname, d.score, p.profile, 1, p.token_hash, d.replay IS NOT NULL FROM daily_scores d JOIN players p ON p.token_hash = d.owner
            WHERE d.day = $day ORDER BY d.score DESC, p.nickname LIMIT $count
            """, ("$day", day), ("$count", count));
        var list = new List<PlayerRecord>();
        await using var r = await cmd.ExecuteReaderAsync(cancel);
        while (await r.ReadAsync(cancel)) list.Add(ReadPlayer(r));
        return list;
    }

    /// <summary>
    /// Pooled connections keep the file open after they are disposed; clearing the pools closes the
    /// idle ones. The call works on the Microsoft.Data.Sqlite pools of the whole process, not just
    /// this store's.
    /// </summary>
    public ValueTask DisposeAsync()
    {
        SqliteConnection.ClearAllPools();
        return ValueTask.CompletedTask;
    }
}
