/*
 * Keeps players, queued battles, tickets and daily scores in PostgreSQL, and leaves races between
 * processes to the database: unique keys, row locks, advisory locks and single upserts decide
 * them, so the object's own state is only a connection pool. Prepare must have run before the
 * other methods, since it creates the tables they use. A battle goes from Enqueue to ClaimJob, is
 * held with RenewLease, and ends in FinishJob, which writes its score or the reason it was
 * refused. Players are looked up by name key, while jobs and daily scores point to them by token
 * hash and so follow a player through Rename.
 */
using Npgsql;

namespace LeaderboardServer;

/// <summary>
/// The players and the verification queue in a PostgreSQL database, for several server and verifier processes
/// side by side. Jobs are claimed with FOR UPDATE SKIP LOCKED under a lease, so no two workers hold one job and
/// a job whose worker died goes to another once the lease runs out.
/// </summary>
public sealed class PostgresLeaderboardStore : ILeaderboardStore
{
    /// <summary>
    /// PostgreSQL's SQLSTATE for a duplicate key; Rename tells a taken nickname from other database
    /// errors by it.
    /// </summary>
    private const string UniqueViolation = "23505";
    // Any fixed number: server processes starting together create the tables one at a time.
    private const long PrepareLock = 0x5357_4845_524F;
    /// <summary>The connections one process keeps at most, unless the connection string says otherwise.</summary>
    public const int DefaultPoolSize = 20;
    /// <summary>
    /// The pool behind every method. Commands made straight from it borrow a connection for one
    /// statement, while the transactional methods open one and hold it until they return.
    /// </summary>
    private readonly NpgsqlDataSource _source;

    public PostgresLeaderboardStore(string connectionString)
    {
        // The raw text is searched because the builder reports its default for a setting that was
        // never given, so its property cannot tell "unset" from "set to 100". With "Maximum Pool
        // Size=50" in the string 50 stands; with neither spelling present the pool gets 20.
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        // The driver's own default (100) lets two servers take all of a default PostgreSQL's connections.
        if (!connectionString.Contains("Maximum Pool Size", StringComparison.OrdinalIgnoreCase) &&
            !connectionString.Contains("MaxPoolSize", StringComparison.OrdinalIgnoreCase))
            builder.MaxPoolSize = DefaultPoolSize;
        _source = NpgsqlDataSource.Create(builder);
    }

    /// <summary>
    /// For a statement that stands alone: it runs on a pooled connection and commits by itself.
    /// Work that must succeed or fail as a whole uses the overload that takes a transaction.
    /// </summary>
    private NpgsqlCommand Command(string text, params (string Name, object? Value)[] args)
    {
        var cmd = _source.CreateCommand(text);
        foreach (var (name, value) in args) Add(cmd, name, value);
        return cmd;
    }

    // A missing value is a missing whole number (the only one that can be missing).
    private static void Add(NpgsqlCommand cmd, string name, object? value)
    {
        // The driver refuses a parameter whose value is a plain null, and a typed one tells the
        // server what it is getting. A caller with a missing text, as in FinishJob, passes DBNull
        // itself; that goes through the other branch without a type, so the SQL there has to cast
        // it.
        if (value == null) cmd.Parameters.Add(new NpgsqlParameter(name, NpgsqlTypes.NpgsqlDbType.Integer) { Value = DBNull.Value });
        else cmd.Parameters.AddWithValue(name, value);
    }

    private static NpgsqlCommand Command(NpgsqlConnection c, NpgsqlTransaction tx, string text, params (string Name, object? Value)[] args)
    {
        var cmd = new NpgsqlCommand(text, c, tx);
        foreach (var (name, value) in args) Add(cmd, name, value);
        return cmd;
    }

    /// <summary>
    /// Creates or upgrades the schema in a single transaction. PostgreSQL rolls back table changes
    /// like any others, so a failure halfway leaves the database as it was, and running this again
    /// on an up-to-date database changes nothing.
    /// </summary>
    public async Task Prepare(CancellationToken cancel)
    {
        await using var c = await _source.OpenConnectionAsync(cancel);
        await using var tx = await c.BeginTransactionAsync(cancel);
        // Held until the transaction ends, so a second process starting up waits here and then
        // finds the finished schema. It has to come before the column check, or two processes
        // could both decide to rename the old table.
        await using (var lockCmd = Command(c, tx, "SELECT pg_advisory_xact_lock(@key)", ("key", PrepareLock)))
            await lockCmd.ExecuteNonQueryAsync(cancel);
        // Two counts tell the layouts apart: 0 and 0 is an empty database, 1 and 1 the current
        // table, 1 and 0 the old table without name keys. Only the last is renamed.
        await using (var old = Command(c, tx, """
            SELECT count(*) FILTER (WHERE column_name = 'nickname'), count(*) FILTER (WHERE column_name = 'name_key')
            FROM information_schema.columns WHERE table_schema = current_schema() AND table_name = 'players'
            """))
        {
            long nickname, key;
            // The reader is closed before the rename runs, because a connection carries only one
            // open reader at a time.
            await using (var r = await old.ExecuteReaderAsync(cancel))
            {
                // Aggregates without GROUP BY give exactly one row, even when the table does not
                // exist, so the result needs no check.
                await r.ReadAsync(cancel);
                (nickname, key) = (r.GetInt64(0), r.GetInt64(1));
            }
            // A database of the server before owners: its table is renamed and carried over below.
            if (nickname == 1 && key == 0)
            {
                // An index keeps its name when its table is renamed. Left in place,
                // players_by_score would make the CREATE INDEX IF NOT EXISTS below skip the new
                // table, so it is dropped here.
                await using var rename = Command(c, tx, $"ALTER TABLE players RENAME TO {OldPlayers.Table}; DROP INDEX IF EXISTS players_by_score;");
                await rename.ExecuteNonQueryAsync(cancel);
            }
        }
        // IF NOT EXISTS leaves an existing table untouched, so a column added only to a CREATE
        // text would never reach a database already in use. Later columns therefore come through
        // ALTER TABLE, and an index on such a column must stand after the ALTER that adds it, as
        // jobs_by_owner does.
        await using (var cmd = Command(c, tx, """
            CREATE TABLE IF NOT EXISTS players (
                name_key   TEXT NOT NULL PRIMARY KEY,
                nickname   TEXT NOT NULL,
                score      INTEGER NOT NULL,
                ranked     BOOLEAN NOT NULL,
                profile    TEXT NOT NULL,
                token_hash TEXT,
                updated    TIMESTAMPTZ NOT NULL
            );
            CREATE INDEX IF NOT EXISTS players_by_score ON players (ranked, score DESC, nickname COLLATE "C");
            CREATE TABLE IF NOT EXISTS unverified (
                id       BIGSERIAL PRIMARY KEY,
                nickname TEXT NOT NULL,
                score    INTEGER NOT NULL,
                reason   TEXT NOT NULL,
                at       TIMESTAMPTZ NOT NULL
            );
            CREATE TABLE IF NOT EXISTS jobs (
                id          BIGSERIAL PRIMARY KEY,
                nickname    TEXT NOT NULL,
                claimed     INTEGER NOT NULL,
                replay      BYTEA NOT NULL,
                queued      TIMESTAMPTZ NOT NULL,
                lease_owner TEXT,
                lease_until TIMESTAMPTZ,
                attempts    INTEGER NOT NULL DEFAULT 0,
                done        BOOLEAN NOT NULL DEFAULT false,
                done_by     TEXT,
                finished    TIMESTAMPTZ,
                verdict     TEXT
            );
            CREATE INDEX IF NOT EXISTS jobs_waiting ON jobs (id) WHERE NOT done;
            ALTER TABLE players ADD COLUMN IF NOT EXISTS replay BYTEA, ADD COLUMN IF NOT EXISTS replay_score INTEGER;
            ALTER TABLE players ADD COLUMN IF NOT EXISTS name_skeleton TEXT;
            CREATE INDEX IF NOT EXISTS players_by_skeleton ON players (name_skeleton);
            CREATE INDEX IF NOT EXISTS players_by_owner ON players (token_hash);
            ALTER TABLE jobs ADD COLUMN IF NOT EXISTS owner TEXT;
            ALTER TABLE jobs ADD COLUMN IF NOT EXISTS board TEXT;
            CREATE TABLE IF NOT EXISTS tickets (
                id      TEXT NOT NULL PRIMARY KEY,
                owner   TEXT NOT NULL,
                mode    TEXT NOT NULL,
                day     TEXT NOT NULL,
                seed    INTEGER NOT NULL,
                hero    TEXT NOT NULL,
                level   INTEGER NOT NULL,
                scene   TEXT NOT NULL,
                issued  BIGINT NOT NULL,
                expires BIGINT NOT NULL,
                used    BOOLEAN NOT NULL DEFAULT false
            );
            CREATE TABLE IF NOT EXISTS days (
                day   TEXT NOT NULL PRIMARY KEY,
                seed  INTEGER NOT NULL,
                hero  TEXT NOT NULL,
                level INTEGER NOT NULL,
                scene TEXT NOT NULL
            );
            CREATE TABLE IF NOT EXISTS seen_replays (hash TEXT NOT NULL PRIMARY KEY, at BIGINT NOT NULL);
            CREATE TABLE IF NOT EXISTS daily_scores (
                day   TEXT NOT NULL,
                owner TEXT NOT NULL,
                score INTEGER NOT NULL,
                PRIMARY KEY (day, owner)
            );
            CREATE INDEX IF NOT EXISTS daily_by_score ON daily_scores (day, score DESC);
            ALTER TABLE daily_scores ADD COLUMN IF NOT EXISTS replay BYTEA;
            CREATE INDEX IF NOT EXISTS jobs_by_owner ON jobs (owner) WHERE NOT done;
            """))
            await cmd.ExecuteNonQueryAsync(cancel);
        // Carried rows are inserted without a skeleton, so FillSkeletons has to run after this
        // step to cover them too.
        await CarryOldPlayers(c, tx, cancel);
        await FillSkeletons(c, tx, cancel);
        await tx.CommitAsync(cancel);
    }

    /// <summary>
    /// Moves the rows of the renamed old table into players, then drops it. They arrive unranked
    /// and without a token, so Claim can give them an owner and the first score from Submit or
    /// FinishJob replaces the old one, even a higher one.
    /// </summary>
    private static async Task CarryOldPlayers(NpgsqlConnection c, NpgsqlTransaction tx, CancellationToken cancel)
    {
        // to_regclass gives NULL for a table that does not exist, where naming it in a query would
        // fail and abort the transaction. This is the usual way out once the old table has been
        // carried over.
        await using (var exists = Command(c, tx, "SELECT to_regclass(@t) IS NOT NULL", ("t", OldPlayers.Table)))
            if (!(bool)(await exists.ExecuteScalarAsync(cancel))!) return;
        // The rows are read to the end first: the connection cannot run the inserts while the
        // reader is open, and picking the best of equal nicknames needs the whole set.
        var rows = new List<(string, int, string)>();
        await using (var read = Command(c, tx, $"SELECT nickname, score, profile FROM {OldPlayers.Table}"))
        await using (var r = await read.ExecuteReaderAsync(cancel))
            while (await r.ReadAsync(cancel)) rows.Add((r.GetString(0), r.GetInt32(1), r.GetString(2)));
        foreach (var (key, nick, score, profile) in OldPlayers.Carried(rows))
        {
            await using var insert = Command(c, tx, """
                INSERT INTO players (name_key, nickname, score, ranked, profile, updated) VALUES (@key, @nick, @score, false, @profile, now())
                ON CONFLICT (name_key) DO NOTHING
                """, ("key", key), ("nick", nick), ("score", score), ("profile", profile));
            await insert.ExecuteNonQueryAsync(cancel);
        }
        await using var drop = Command(c, tx, $"DROP TABLE {OldPlayers.Table}");
        await drop.ExecuteNonQueryAsync(cancel);
    }

    // Rows stored before skeletons were kept get theirs, so a look-alike of an older name is refused too.
    private static async Task FillSkeletons(NpgsqlConnection c, NpgsqlTransaction tx, CancellationToken cancel)
    {
        // Collected before updating, for the same one-reader rule. Skeletons are computed in this
        // process by ICU, so SQL alone could not fill them, and rows that already have one are not
        // selected.
        var rows = new List<(string Key, string Nick)>();
        await using (var read = Command(c, tx, "SELECT name_key, nickname FROM players WHERE name_skeleton IS NULL"))
        await using (var r = await read.ExecuteReaderAsync(cancel))
            while (await r.ReadAsync(cancel)) rows.Add((r.GetString(0), r.GetString(1)));
        foreach (var (key, nick) in rows)
        {
            await using var set = Command(c, tx, "UPDATE players SET name_skeleton = @s WHERE name_key = @key", ("s", NickNames.Skeleton(nick)), ("key", key));
            await set.ExecuteNonQueryAsync(cancel);
        }
    }

    /// <summary>
    /// Returns the nickname of some other player whose name looks like this key, or null when there
    /// is none. The player's own row has the same skeleton and is left out by its key, so someone
    /// changing only the case of their name does not collide with themselves.
    /// </summary>
    public async Task<string?> LookAlike(string key, CancellationToken cancel)
    {
        await using var cmd = Command("SELECT nickname FROM players WHERE name_skeleton = @s AND name_key <> @key LIMIT 1",
            ("s", NickNames.Skeleton(key)), ("key", key));
        return await cmd.ExecuteScalarAsync(cancel) as string;
    }

    /// <summary>
    /// The order matters, since ReadPlayer reads by position. The coalesce is for rows whose
    /// replay_score is NULL: comparing it with the score gives NULL rather than false, which
    /// GetBoolean could not read.
    /// </summary>
    private const string PlayerColumns = $"nickname, score, profile, ranked, token_hash, coalesce(({VerifiedRun.Condition}), false)";


    /// <summary>
    /// Expects nickname, score, profile, ranked and token hash in that order, then optionally the
    /// recording flag; a query that feeds it must keep these positions.
    /// </summary>
    private static PlayerRecord ReadPlayer(NpgsqlDataReader r) =>
        new(r.GetString(0), r.GetInt32(1), r.GetString(2), r.GetBoolean(3), r.IsDBNull(4) ? null : r.GetString(4),
            // Answers that name the five columns only (RETURNING) carry no recording flag.
            HasRecording: r.FieldCount > 5 && r.GetBoolean(5));

    public async Task<PlayerRecord?> Find(string key, CancellationToken cancel)
    {
        await using var cmd = Command($"SELECT {PlayerColumns} FROM players WHERE name_key = @key", ("key", key));
        await using var r = await cmd.ExecuteReaderAsync(cancel);
        return await r.ReadAsync(cancel) ? ReadPlayer(r) : null;
    }

    /// <summary>
    /// Null both for an unknown player and for one whose score has no matching recording. A score
    /// raised through Submit leaves replay_score behind, so the older recording stops being served.
    /// </summary>
    public async Task<VerifiedRun?> Recording(string key, CancellationToken cancel)
    {
        await using var cmd = Command($"SELECT nickname, score, replay FROM players WHERE name_key = @key AND {VerifiedRun.Condition}", ("key", key));
        await using var r = await cmd.ExecuteReaderAsync(cancel);
        return await r.ReadAsync(cancel) ? new VerifiedRun(r.GetString(0), r.GetInt32(1), (byte[])r.GetValue(2)) : null;
    }

    /// <summary>
    /// One more than the number of ranked rows ahead, with ties broken by nickname exactly as Top
    /// sorts them; change both together. With Ann and Bob at 80 and one player at 90, Bob has two
    /// rows ahead and gets 3.
    /// </summary>
    public async Task<int> RankOf(PlayerRecord player, CancellationToken cancel)
    {
        await using var cmd = Command(
            "SELECT count(*) + 1 FROM players WHERE ranked AND (score > @score OR (score = @score AND nickname COLLATE \"C\" < @nick))",
            ("score", player.Score), ("nick", player.NickName));
        // count(*) is a 64-bit number in PostgreSQL, so the boxed value is converted rather than
        // cast to int.
        return Convert.ToInt32(await cmd.ExecuteScalarAsync(cancel));
    }

    public async Task<IReadOnlyList<PlayerRecord>> Top(int count, CancellationToken cancel)
    {
        // Ties sort by code point, as in the SQLite store, whatever the database's own collation.
        await using var cmd = Command(
            $"SELECT {PlayerColumns} FROM players WHERE ranked ORDER BY score DESC, nickname COLLATE \"C\" LIMIT @count", ("count", count));
        var list = new List<PlayerRecord>();
        await using var r = await cmd.ExecuteReaderAsync(cancel);
        while (await r.ReadAsync(cancel)) list.Add(ReadPlayer(r));
        return list;
    }

    /// <summary>
    /// True when the name was free or had no owner. A new name gets a row with score 0, unranked;
    /// an existing unowned row only gains the token and keeps its nickname, score and profile. If
    /// the row has an owner the WHERE fails, no row is affected and the answer is false, so of two
    /// simultaneous claims one wins.
    /// </summary>
    public async Task<bool> Claim(string nickName, string tokenHash, string profile, CancellationToken cancel)
    {
        await using var cmd = Command("""
            INSERT INTO players (name_key, nickname, score, ranked, profile, token_hash, updated, name_skeleton)
            VALUES (@key, @nick, 0, false, @profile, @hash, now(), @skeleton)
            ON CONFLICT (name_key) DO UPDATE SET token_hash = excluded.token_hash WHERE players.token_hash IS NULL
            """, ("key", NickNames.Key(nickName)), ("nick", nickName), ("profile", profile), ("hash", tokenHash), ("skeleton", NickNames.Skeleton(nickName)));
        return await cmd.ExecuteNonQueryAsync(cancel) == 1;
    }

    /// <summary>
    /// Stores the profile and, when a score is given, ranks the player with it. A ranked 50 given
    /// 40 stays 50; an unranked 900 given 40 becomes a ranked 40, because an unranked score counts
    /// for nothing; a null score leaves score and rank alone. The stored nickname and token do not
    /// change on an existing row.
    /// </summary>
    public async Task<PlayerRecord> Submit(string nickName, int? score, string profile, CancellationToken cancel)
    {
        // One statement: concurrent submits of one player, from any process, cannot lose each other's best.
        await using var cmd = Command("""
            INSERT INTO players (name_key, nickname, score, ranked, profile, updated, name_skeleton)
            VALUES (@key, @nick, coalesce(@score::integer, 0), @score::integer IS NOT NULL, @profile, now(), @skeleton)
            ON CONFLICT (name_key) DO UPDATE SET
                score = CASE WHEN @score::integer IS NULL THEN players.score
                             WHEN players.ranked THEN greatest(players.score, @score::integer) ELSE @score::integer END,
                ranked = players.ranked OR @score::integer IS NOT NULL,
                profile = excluded.profile,
                updated = excluded.updated
            RETURNING nickname, score, profile, ranked, token_hash
            """, ("key", NickNames.Key(nickName)), ("nick", nickName), ("score", score), ("profile", profile), ("skeleton", NickNames.Skeleton(nickName)));
        await using var r = await cmd.ExecuteReaderAsync(cancel);
        // The upsert has no WHERE that could skip the row, so RETURNING yields one row whether it
        // inserted or updated.
        await r.ReadAsync(cancel);
        return ReadPlayer(r);
    }

    public async Task RecordUnverified(string nickName, int score, string reason, CancellationToken cancel)
    {
        await using var cmd = Command("INSERT INTO unverified (nickname, score, reason, at) VALUES (@nick, @score, @reason, now())",
            ("nick", nickName), ("score", score), ("reason", reason));
        await cmd.ExecuteNonQueryAsync(cancel);
    }

    /// <summary>
    /// Keys without a player are simply missing from the result, and the rows come in no particular
    /// order, so callers must match them by Key and not by position.
    /// </summary>
    public async Task<IReadOnlyList<PlayerRecord>> Registered(IReadOnlyList<string> keys, CancellationToken cancel)
    {
        if (keys.Count == 0) return [];
        await using var cmd = Command($"SELECT {PlayerColumns} FROM players WHERE name_key = ANY(@keys)", ("keys", keys.ToArray()));
        var list = new List<PlayerRecord>();
        await using var r = await cmd.ExecuteReaderAsync(cancel);
        while (await r.ReadAsync(cancel)) list.Add(ReadPlayer(r));
        return list;
    }

    /// <summary>
    /// Moves the row to the new key in one UPDATE and leaves the primary key to detect a taken
    /// name; checking first would let another process take the name in between. A change of case
    /// only, such as "ann" to "Ann", keeps the key and succeeds. Score, token and recording stay
    /// with the row.
    /// </summary>
    public async Task<RenameResult> Rename(string fromKey, string toNickName, CancellationToken cancel)
    {
        await using var cmd = Command("UPDATE players SET name_key = @to, nickname = @nick, name_skeleton = @skeleton, updated = now() WHERE name_key = @from",
            ("from", fromKey), ("to", NickNames.Key(toNickName)), ("nick", toNickName), ("skeleton", NickNames.Skeleton(toNickName)));
        try
        {
            return await cmd.ExecuteNonQueryAsync(cancel) == 1 ? RenameResult.Renamed : RenameResult.NotFound;
        }
        catch (PostgresException e) when (e.SqlState == UniqueViolation)
        {
            return RenameResult.Taken;
        }
    }

    /// <summary>
    /// Queues a battle and returns its id, or null when the queue is full. An owner's earlier job
    /// is retired first, unless a worker holds it under a live lease, so the newest submission
    /// takes its place.
    /// </summary>
    public async Task<long?> Enqueue(string nickName, string owner, int claimed, byte[] replay, int cap, CancellationToken cancel, string board = Boards.Endless)
    {
        await using var c = await _source.OpenConnectionAsync(cancel);
        await using var tx = await c.BeginTransactionAsync(cancel);
        // One player's submits queue one after another, so the count below cannot be raced by the same player.
        await using (var serial = Command(c, tx, "SELECT pg_advisory_xact_lock(hashtext(@owner))", ("owner", owner)))
            await serial.ExecuteNonQueryAsync(cancel);
        await using (var replace = Command(c, tx, """
            UPDATE jobs SET done = true, finished = now(), verdict = 'replaced by a newer submission', replay = ''::bytea
            WHERE owner = @owner AND NOT done AND (lease_until IS NULL OR lease_until < now())
            """, ("owner", owner)))
            await replace.ExecuteNonQueryAsync(cancel);
        // Counts unfinished jobs of all players after the replacement above. With a cap of 100 and
        // 100 waiting, one of them this owner's, 99 remain and the new job fits. Returning null
        // skips the commit, which rolls the replacement back, so a refused submission does not
        // cost the player the job already queued.
        await using (var waiting = Command(c, tx, "SELECT count(*) FROM jobs WHERE NOT done"))
            if ((long)(await waiting.ExecuteScalarAsync(cancel))! >= cap) return null;
        await using var cmd = Command(c, tx, "INSERT INTO jobs (nickname, owner, board, claimed, replay, queued) VALUES (@nick, @owner, @board, @claimed, @replay, now()) RETURNING id",
            ("nick", nickName), ("owner", owner), ("board", board), ("claimed", claimed), ("replay", replay));
        var id = Convert.ToInt64(await cmd.ExecuteScalarAsync(cancel));
        await tx.CommitAsync(cancel);
        return id;
    }

    /// <summary>
    /// Takes the oldest job that is unleased or whose lease has run out, or returns null when there
    /// is none. The attempt count is raised in the same statement, so the first worker sees 1 and a
    /// worker taking over after a lapsed lease sees 2.
    /// </summary>
    public async Task<VerifyJob?> ClaimJob(string worker, TimeSpan lease, CancellationToken cancel)
    {
        // The inner SELECT locks its row and skips rows that others have locked, so workers asking
        // at the same moment get different jobs instead of waiting for one.
        await using var cmd = Command("""
            WITH next AS (
                SELECT id FROM jobs WHERE NOT done AND (lease_until IS NULL OR lease_until < now())
                ORDER BY id LIMIT 1 FOR UPDATE SKIP LOCKED
            )
            UPDATE jobs SET lease_owner = @worker, lease_until = now() + @lease, attempts = jobs.attempts + 1
            FROM next WHERE jobs.id = next.id
            RETURNING jobs.id, jobs.nickname, jobs.claimed, jobs.replay, jobs.attempts, jobs.owner, jobs.board
            """, ("worker", worker), ("lease", lease));
        await using var r = await cmd.ExecuteReaderAsync(cancel);
        if (!await r.ReadAsync(cancel)) return null;
        // Owner and board were added to the table later and may be NULL in older rows; such a job
        // counts as an endless one and is matched by nickname.
        return new VerifyJob(r.GetInt64(0), r.GetString(1), r.GetInt32(2), (byte[])r.GetValue(3), r.GetInt32(4), r.IsDBNull(5) ? null : r.GetString(5),
            r.IsDBNull(6) ? Boards.Endless : r.GetString(6));
    }

    /// <summary>
    /// False means the job is finished or another worker has claimed it, so the caller no longer
    /// holds it. A lease that ran out can still be renewed as long as nobody has taken the job.
    /// </summary>
    public async Task<bool> RenewLease(long id, string worker, TimeSpan lease, CancellationToken cancel)
    {
        await using var cmd = Command("UPDATE jobs SET lease_until = now() + @lease WHERE id = @id AND lease_owner = @worker AND NOT done",
            ("lease", lease), ("id", id), ("worker", worker));
        return await cmd.ExecuteNonQueryAsync(cancel) == 1;
    }

    /// <summary>
    /// Closes the job and applies its verdict in one transaction, so a score is never written for a
    /// job left open, nor a job closed without its result. The recording comes from the job in
    /// memory, since the queue's copy is emptied here.
    /// </summary>
    public async Task<bool> FinishJob(VerifyJob job, string worker, JobResult result, CancellationToken cancel)
    {
        await using var c = await _source.OpenConnectionAsync(cancel);
        await using var tx = await c.BeginTransactionAsync(cancel);
        await using (var mark = Command(c, tx, """
            UPDATE jobs SET done = true, done_by = @worker, finished = now(), verdict = @verdict, replay = ''::bytea
            WHERE id = @id AND lease_owner = @worker AND NOT done
            """, ("worker", worker), ("verdict", result.Verified ? "verified" : result.Reason), ("id", job.Id)))
        {
            // Guards the rest: a worker that lost its job to another, or reports twice, matches no
            // row and leaves without touching a score.
            if (await mark.ExecuteNonQueryAsync(cancel) != 1) return false;
        }
        // A daily board's name is the daily prefix, a colon and the day; the day is cut out below
        // by skipping the prefix and one more character.
        var daily = job.Owner != null && job.Board.StartsWith(Boards.Daily + ":", StringComparison.Ordinal);
        // Three outcomes: a daily score, a score in players, or a row in unverified with the
        // claimed score. In the updates the right-hand sides see the row as it was before, so
        // "ranked" and "score" inside the CASEs are the old values although both are being set. An
        // equal score takes the newer recording, a lower one changes neither score nor recording.
        // The owner's token finds the player even after a rename.
        await using var apply = result.Verified && daily
            ? Command(c, tx, """
                INSERT INTO daily_scores (day, owner, score, replay) VALUES (@day, @owner, @score, @replay)
                ON CONFLICT (day, owner) DO UPDATE SET score = greatest(daily_scores.score, excluded.score),
                    replay = CASE WHEN excluded.score >= daily_scores.score THEN excluded.replay ELSE daily_scores.replay END
                """, ("day", job.Board[(Boards.Daily.Length + 1)..]), ("owner", job.Owner), ("score", result.Score), ("replay", job.Replay))
            : result.Verified
            ? Command(c, tx, """
                UPDATE players SET score = CASE WHEN ranked THEN greatest(score, @score) ELSE @score END, ranked = true, updated = now(),
                    replay = CASE WHEN NOT ranked OR @score >= score THEN @replay ELSE replay END,
                    replay_score = CASE WHEN NOT ranked OR @score >= score THEN @score ELSE replay_score END
                WHERE CASE WHEN @owner::text IS NULL THEN name_key = @key ELSE token_hash = @owner::text END
                """, ("score", result.Score), ("key", NickNames.Key(job.NickName)), ("owner", (object?)job.Owner ?? DBNull.Value), ("replay", job.Replay))
            : Command(c, tx, "INSERT INTO unverified (nickname, score, reason, at) VALUES (@nick, @score, @reason, now())",
                ("nick", job.NickName), ("score", job.Claimed), ("reason", result.Reason));
        await apply.ExecuteNonQueryAsync(cancel);
        await tx.CommitAsync(cancel);
        return true;
    }

    /// <summary>
    /// Returns the day's settings as first stored: whichever process inserts first decides, and the
    /// others' proposals are ignored. Callers must use the returned values, not the ones they
    /// passed in.
    /// </summary>
    public async Task<(int Seed, Loadout Loadout)> Day(string day, int seed, Loadout loadout, CancellationToken cancel)
    {
        await using (var insert = Command("INSERT INTO days (day, seed, hero, level, scene) VALUES (@day, @seed, @hero, @level, @scene) ON CONFLICT (day) DO NOTHING",
                         ("day", day), ("seed", seed), ("hero", loadout.Hero), ("level", loadout.Level), ("scene", loadout.Scene)))
            await insert.ExecuteNonQueryAsync(cancel);
        // Reading back after the insert finds a row either way, the one just written or the
        // earlier one, so the read needs no check.
        await using var read = Command("SELECT seed, hero, level, scene FROM days WHERE day = @day", ("day", day));
        await using var r = await read.ExecuteReaderAsync(cancel);
        await r.ReadAsync(cancel);
        return (r.GetInt32(0), new Loadout(r.GetString(1), r.GetInt32(2), r.GetString(3)));
    }

    /// <summary>
    /// The used flag is left to its default of false. A ticket id that already exists breaks the
    /// primary key and surfaces as a PostgresException.
    /// </summary>
    public async Task IssueTicket(StoredTicket t, CancellationToken cancel)
    {
        await using var cmd = Command("""
            INSERT INTO tickets (id, owner, mode, day, seed, hero, level, scene, issued, expires)
            VALUES (@id, @owner, @mode, @day, @seed, @hero, @level, @scene, @issued, @expires)
            """, ("id", t.Id), ("owner", t.Owner), ("mode", t.Mode), ("day", t.Day), ("seed", t.Seed), ("hero", t.Loadout.Hero),
            ("level", t.Loadout.Level), ("scene", t.Loadout.Scene), ("issued", t.Issued), ("expires", t.Expires));
        await cmd.ExecuteNonQueryAsync(cancel);
    }

    /// <summary>
    /// Spends a ticket for one replay and returns either the ticket or the problem, never both. The
    /// steps share a transaction, so the ticket's check and its marking cannot be separated by
    /// another request.
    /// </summary>
    public async Task<(StoredTicket? Ticket, string? Problem)> SpendTicket(string id, string owner, string replayHash, long now, CancellationToken cancel)
    {
        await using var c = await _source.OpenConnectionAsync(cancel);
        await using var tx = await c.BeginTransactionAsync(cancel);
        // The insert doubles as the check: zero rows means the hash was already there. Two
        // requests with the same replay meet at the primary key, where the second waits for the
        // first to commit or roll back.
        await using (var seen = Command(c, tx, "INSERT INTO seen_replays (hash, at) VALUES (@hash, @now) ON CONFLICT (hash) DO NOTHING", ("hash", replayHash), ("now", now)))
            if (await seen.ExecuteNonQueryAsync(cancel) == 0) return (null, TicketProblems.SeenBefore);
        StoredTicket? ticket = null;
        var used = false;
        // FOR UPDATE holds the ticket's row until the commit, so a second request for the same
        // ticket waits here and then reads used as true. An unknown id gives no row and leaves
        // ticket null for TicketProblems.Of to judge.
        await using (var read = Command(c, tx, "SELECT id, owner, mode, day, seed, hero, level, scene, issued, expires, used FROM tickets WHERE id = @id FOR UPDATE", ("id", id)))
        await using (var r = await read.ExecuteReaderAsync(cancel))
        {
            if (await r.ReadAsync(cancel))
            {
                ticket = new StoredTicket(r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetInt32(4),
                    new Loadout(r.GetString(5), r.GetInt32(6), r.GetString(7)), r.GetInt64(8), r.GetInt64(9));
                used = r.GetBoolean(10);
            }
        }
        var problem = TicketProblems.Of(ticket, used, owner, now);
        if (problem == null)
        {
            await using var spend = Command(c, tx, "UPDATE tickets SET used = true WHERE id = @id", ("id", id));
            await spend.ExecuteNonQueryAsync(cancel);
        }
        // Commits on a refused ticket too, so the replay's hash stays recorded and sending the
        // same replay again answers that it was seen before.
        await tx.CommitAsync(cancel);
        return (problem == null ? ticket : null, problem);
    }

    /// <summary>
    /// The player is found through the token hash, so the nickname is the current one and not the
    /// one used when the score was set. Null when the player has no score that day or the score has
    /// no recording.
    /// </summary>
    public async Task<VerifiedRun?> DailyRecording(string day, string key, CancellationToken cancel)
    {
        await using var cmd = Command("""
            SELECT p.nickname, d.score, d.replay FROM daily_scores d JOIN players p ON p.token_hash = d.owner
            WHERE d.day = @day AND p.name_key = @key AND d.replay IS NOT NULL
            """, ("day", day), ("key", key));
        await using var r = await cmd.ExecuteReaderAsync(cancel);
        return await r.ReadAsync(cancel) ? new VerifiedRun(r.GetString(0), r.GetInt32(1), (byte[])r.GetValue(2)) : null;
    }

    /// <summary>
    /// The columns follow the positions ReadPlayer expects: the score is the day's, not the
    /// player's best, ranked is a constant true, and the sixth column tells whether the day's
    /// recording exists. A score whose owner matches no player's token drops out of the join.
    /// </summary>
    public async Task<IReadOnlyList<PlayerRecord>> TopDaily(string day, int count, CancellationToken cancel)
    {
        await using var cmd = Command("""
            SELECT p.nickname, d.score, p.profile, true, p.token_hash, d.replay IS NOT NULL FROM daily_scores d JOIN players p ON p.token_hash = d.owner
            WHERE d.day = @day ORDER BY d.score DESC, p.nickname COLLATE "C" LIMIT @count
            """, ("day", day), ("count", count));
        var list = new List<PlayerRecord>();
        await using var r = await cmd.ExecuteReaderAsync(cancel);
        while (await r.ReadAsync(cancel)) list.Add(ReadPlayer(r));
        return list;
    }

    /// <summary>
    /// Closes the pool, after which no method of this store can run.
    /// </summary>
    public ValueTask DisposeAsync() => _source.DisposeAsync();
}
