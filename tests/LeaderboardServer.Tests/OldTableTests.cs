/*
 * Builds a database with the earlier players table, fills it with awkward names and starts the
 * present server on it, once with SQLite and once with PostgreSQL. Fill writes the old rows
 * through the plain ADO.NET classes, so it serves both; Check then looks at the result only
 * through the server's requests. The old connection is closed before Check opens the store, and
 * the carrying over happens as the server starts.
 */
using System.Data.Common;
using System.Net;
using Npgsql;

namespace LeaderboardServer.Tests;

/// <summary>A store kept by the server from before owners: its players are carried over, unowned and unranked.</summary>
[Collection(PostgresCollection.Name)]
public sealed class OldTableTests(PostgresCluster cluster) : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "leaderboard-old-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The placeholder takes the type of the time column, which differs between the databases. The
    /// text goes through string.Format, so any literal brace added here must be doubled.
    /// </summary>
    private const string OldSchema = "CREATE TABLE players (nickname TEXT NOT NULL PRIMARY KEY, score INTEGER NOT NULL, profile TEXT NOT NULL, updated {0} NOT NULL);" +
                                     "CREATE INDEX players_by_score ON players (score DESC, nickname);";

    /// <summary>
    /// "Ann" and "ANN" are two keys in the old table but one player to the server, so one must win:
    /// the 70. "Eve" ends in an invisible zero-width space, and her 9000 would lead the table if
    /// she were ranked.
    /// </summary>
    private static readonly (string Nick, int Score)[] Old = [("Ann", 50), ("ANN", 70), ("Bob", 5), ("Eve\u200B", 9000)];

    private static async Task Fill(DbConnection c, string timeType, string now)
    {
        await using var create = c.CreateCommand();
        create.CommandText = string.Format(OldSchema, timeType);
        await create.ExecuteNonQueryAsync();
        foreach (var (nick, score) in Old)
        {
            await using var insert = c.CreateCommand();
            // The time is put in as an SQL expression, so the caller passes either a quoted
            // literal or a function call. Doubled braces come out as single ones in the stored
            // JSON.
            insert.CommandText = $"INSERT INTO players VALUES ('{nick}', {score}, '{{\"NickName\":\"{nick}\",\"Score\":{score},\"Money\":7}}', {now})";
            await insert.ExecuteNonQueryAsync();
        }
    }

    private static async Task Check(ILeaderboardStore store)
    {
        // Start prepares the store before the server listens, so the first request already meets
        // the new layout. Disposing the server disposes the store too.
        await using var server = await InProcessServer.Start(store, InProcessServer.Verifying);
        using var http = ServerScenarios.Http();
        // Their scores were never verified: kept, but not in the table.
        using (var table = await ServerScenarios.Post(http, server.Url, "GiveMeUsers", "10"))
            Assert.Equal("[]", await table.Content.ReadAsStringAsync());
        // Asked for in a third spelling: the lookup ignores case and finds the row with 70, with
        // its other profile fields intact.
        using (var ann = await ServerScenarios.Post(http, server.Url, "GiveMeUser", "ann"))
        {
            var body = await ann.Content.ReadAsStringAsync();
            Assert.Contains("\"NickName\":\"ANN\",\"Score\":70", body);
            Assert.Contains("\"Money\":7", body);
            Assert.DoesNotContain("Rank", body);
        }
        // The plain name must not lead to the row with the hidden character.
        using (var eve = await ServerScenarios.Post(http, server.Url, "GiveMeUser", "Eve"))
            Assert.Equal(HttpStatusCode.NotFound, eve.StatusCode);
        // Nobody owns them yet: the first to register one owns it.
        var token = await ServerScenarios.Register(http, server.Url, "Bob");
        // 43 characters of this alphabet are what 32 bytes take in unpadded URL-safe Base64.
        Assert.Matches("^[A-Za-z0-9_-]{43}$", token);
        // Another spelling of the same name, now owned, so it is refused with 409.
        using var again = await ServerScenarios.Post(http, server.Url, "Register", "bob");
        Assert.Equal(HttpStatusCode.Conflict, again.StatusCode);
    }

    [Fact]
    public async Task AnOldSqliteFileIsCarriedOver()
    {
        // SQLite creates a missing file but not a missing folder.
        Directory.CreateDirectory(_folder);
        var file = Path.Combine(_folder, "old.db");
        await using (var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={file}"))
        {
            await c.OpenAsync();
            await Fill(c, "TEXT", "'2026-01-01'");
        }
        await Check(new SqliteLeaderboardStore(file));
    }

    [PostgresFact]
    public async Task AnOldPostgresDatabaseIsCarriedOver()
    {
        var database = cluster.NewDatabase();
        await using (var c = new NpgsqlConnection(database))
        {
            await c.OpenAsync();
            await Fill(c, "TIMESTAMPTZ", "now()");
        }
        await Check(new PostgresLeaderboardStore(database));
    }

    /// <summary>
    /// The PostgreSQL test never makes the folder; the exception for a missing directory is an
    /// IOException, so the catch covers that case as well.
    /// </summary>
    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
