/*
 * Runs the shared server scenarios over PostgreSQL, and adds tests of several server processes
 * working on one database. Most tests take a database from the cluster, start an in-process server
 * on it and hand its URL to a scenario. Where roles, command-line options or a killed process
 * matter, ServerProcess starts real processes instead, which meet only through the database.
 */
using System.Net;
using Npgsql;

namespace LeaderboardServer.Tests;

/// <summary>
/// The collection supplies the cluster to the constructor, so the tests share it and stay apart by
/// each asking for a database of its own.
/// </summary>
[Collection(PostgresCollection.Name)]
public sealed class PostgresServerTests(PostgresCluster cluster)
{
    /// <summary>
    /// With no options the server runs as InProcessServer.Open: scores are taken as claimed and
    /// limits are wide. Tests that need replays checked pass Verifying.
    /// </summary>
    private Task<InProcessServer> Start(ServerOptions? options = null) =>
        InProcessServer.Start(new PostgresLeaderboardStore(cluster.NewDatabase()), options);

    [PostgresFact]
    public async Task FourRequestsThroughTheGamesClient()
    {
        await using var server = await Start();
        ServerScenarios.FourRequestsThroughTheGamesClient(server.Url);
    }

    [PostgresFact]
    public async Task ConcurrentSubmitsKeepEachPlayersBest()
    {
        await using var server = await Start();
        await ServerScenarios.ConcurrentSubmitsKeepEachPlayersBest(server.Url, server.Log);
    }

    [PostgresFact]
    public async Task BadFormsAreRefusedInPlainText()
    {
        await using var server = await Start();
        await ServerScenarios.BadFormsAreRefusedInPlainText(server.Url);
        // A bad form must be refused on purpose; a 500 in the log would mean that it had caused an
        // unhandled error.
        Assert.DoesNotContain(server.Log.Lines, l => l.Contains(" 500 "));
    }

    [PostgresFact]
    public async Task ARegisteredNicknameNeedsItsToken()
    {
        // Four scenarios run in turn on one server. They can share its table because their
        // nicknames do not overlap.
        await using var server = await Start();
        await OwnershipScenarios.ARegisteredNicknameNeedsItsToken(server.Url, server.Store);
        await OwnershipScenarios.AFirstSubmitRegistersTheNickname(server.Url);
        await OwnershipScenarios.NicknamesCompareNormalisedAndRefuseHiddenCharacters(server.Url);
        await OwnershipScenarios.AnAmbiguousRenameIsAConflictUnlessTheTokenDecides(server.Url);
    }

    [PostgresFact]
    public async Task OnlyHonestReplaysEnterTheTable()
    {
        await using var server = await Start(InProcessServer.Verifying);
        await VerificationScenarios.OnlyHonestReplaysEnterTheTable(server.Url, server.Log);
    }

    [PostgresFact]
    public async Task RankedRunsVerifyOnTheirBoardAndEachCheatIsKeptApart()
    {
        // Port 0 takes any free port, and the URL is read back from the process. The slack is
        // written in the invariant culture so that a decimal comma of the local culture cannot
        // reach the command line.
        using var server = ServerProcess.Start(["--port", "0", "--postgres", cluster.NewDatabase(), "--run-slack",
            RankedScenarios.Slack.ToString(System.Globalization.CultureInfo.InvariantCulture), .. QueueScenarios.Limits]);
        await RankedScenarios.EachCheatIsKeptApartWithItsReason(server.Url, server.Log);
    }

    [PostgresFact]
    public async Task OnlyVerifiedRecordingsAreServed()
    {
        await using var server = await Start(InProcessServer.Verifying);
        await VerificationScenarios.OnlyVerifiedRecordingsAreServed(server.Url, server.Log);
    }

    [PostgresFact]
    public async Task OnlyVerifiedDailyRecordingsAreServed()
    {
        await using var server = await Start(InProcessServer.Verifying);
        await VerificationScenarios.OnlyVerifiedDailyRecordingsAreServed(server.Url, server.Log);
    }

    [PostgresFact]
    public async Task TheQueueIsFairAndFollowsThePlayer()
    {
        var database = cluster.NewDatabase();
        // The api role answers requests but plays no replays, so the scenario can fill the queue
        // undisturbed. The limit of 4 waiting jobs must equal the cap passed below, or the
        // scenario would expect its 503 at the wrong submit.
        using var api = ServerProcess.Start(["--port", "0", "--postgres", database, "--role", "api", "--max-waiting", "4", .. QueueScenarios.Limits]);
        // The verifier is passed as a function because it may start only once the queue is full;
        // started earlier, it would drain jobs while the scenario counts them.
        await QueueScenarios.TheQueueIsFairAndFollowsThePlayer(api.Url,
            () => ServerProcess.Start("--postgres", database, "--role", "verifier", "--verifiers", "1"), cap: 4);
    }

    [PostgresFact]
    public async Task TwoServerProcessesOnOneDatabaseServeTheSameTable()
    {
        var database = cluster.NewDatabase();
        using var a = ServerProcess.Start("--port", "0", "--postgres", database, "--accept-unverified");
        using var b = ServerProcess.Start("--port", "0", "--postgres", database, "--accept-unverified");
        // Different URLs confirm that two servers are really listening, so that the equal tables
        // below mean something.
        Assert.NotEqual(a.Url, b.Url);
        using var http = ServerScenarios.Http();
        // Returns only the body and does not check the status; a failed write shows up in the
        // final comparison of the tables.
        async Task<string> Post(string url, string field, string value, string? token = null)
        {
            using var response = await ServerScenarios.Post(http, url, field, value, token);
            return await response.Content.ReadAsStringAsync();
        }

        var tokenA = await ServerScenarios.Register(http, a.Url, "From A");
        var tokenB = await ServerScenarios.Register(http, b.Url, "From B");
        await Post(a.Url, "AddScore", ProfileJson.Write(ServerScenarios.Profile("From A", 5)), tokenA);
        await Post(b.Url, "AddScore", ProfileJson.Write(ServerScenarios.Profile("From B", 7)), tokenB);
        // Sent through the other server and lower than the 5 already stored, so the best score has
        // to be kept across processes.
        await Post(b.Url, "AddScore", ProfileJson.Write(ServerScenarios.Profile("From A", 3)), tokenA);
        // The token was issued by b and is used on b, but the new name must show in the table read
        // from a.
        Assert.Equal("\"Renamed\"", await Post(b.Url, "ChangeName", "From B Renamed", tokenB));
        var fromA = await Post(a.Url, "GiveMeUsers", "10");
        var fromB = await Post(b.Url, "GiveMeUsers", "10");
        Assert.Equal(fromA, fromB);
        // The exact text also fixes the order, highest score first, with one row for each player.
        Assert.Equal("""[{"NickName":"Renamed","Score":7},{"NickName":"From A","Score":5}]""", fromA);
    }

    /// <summary>
    /// One answering process and two verifier processes on one database: 200 submitted replays are each verified
    /// exactly once, and the jobs of a verifier killed mid-job go to the other once their lease runs out.
    /// </summary>
    [PostgresFact]
    public async Task TwoVerifierProcessesShareTheQueueAndSurviveOneKilledMidJob()
    {
        const int jobs = 200;
        var database = cluster.NewDatabase();
        // Two hundred players register and submit at once from one address, so the address and
        // new-player limits are lifted far above that.
        string[] limits = ["--limit-address", "100000", "--limit-new", "100000", "--limit-token", "1000"];
        using var api = ServerProcess.Start(["--port", "0", "--postgres", database, "--role", "api", .. limits]);
        using var http = ServerScenarios.Http();
        // A short ranked run of the day, carried by a ticket of each player.
        var (_, firstToken) = await RankedScenarios.TicketFor(http, api.Url, "Player 000");
        // The run is recorded once and reused, because making 200 of them would be slow. Each
        // submit puts its own ticket into it, so all the claims share one score.
        var replay = await RankedScenarios.DailyRun(http, api.Url, "Player 000", firstToken, frames: 300);
        var score = VerificationScenarios.ScoreOf(replay);
        // The short lease of 3 seconds lets the jobs of the killed process become free again soon
        // within the test.
        using var first = ServerProcess.Start("--postgres", database, "--role", "verifier", "--verifiers", "2", "--lease", "3");
        using var second = ServerProcess.Start("--postgres", database, "--role", "verifier", "--verifiers", "2", "--lease", "3");
        await Task.WhenAll(Enumerable.Range(0, jobs).Select(async i =>
        {
            var nick = $"Player {i:000}";
            // "Player 000" is registered already and must show its token; the others pass null and
            // use the token that comes back with the ticket.
            var (ticket, token) = await RankedScenarios.TicketFor(http, api.Url, nick, i == 0 ? firstToken : null);
            using var response = await ServerScenarios.Post(http, api.Url, "AddScore",
                ProfileJson.Write(ServerScenarios.Profile(nick, score)), token, RankedScenarios.WithTicket(replay, ticket.Id));
            // "queued" shows that the answer came before any verdict, which the verifier processes
            // reach later.
            Assert.Equal("queued", Assert.Single(response.Headers.GetValues("X-Score-Status")));
        }));

        // Counts finished jobs from the process's own log, since the jobs table is not read until
        // later.
        static int Finished(ServerProcess p) => p.Lines.Count(l => l.Contains(" job ") && l.Contains(": verified, "));
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // Ten finished jobs prove that the first verifier is at work, and the short poll lets it
        // be killed while many jobs remain.
        while (Finished(first) < 10) { Assert.True(watch.Elapsed.TotalSeconds < 120, "the first verifier did nothing"); await Task.Delay(20); }
        first.Kill();

        await using var c = new NpgsqlConnection(database);
        await c.OpenAsync();
        async Task<long> Count(string where)
        {
            await using var cmd = new NpgsqlCommand($"SELECT count(*) FROM jobs WHERE {where}", c);
            return (long)(await cmd.ExecuteScalarAsync())!;
        }
        watch.Restart();
        // The wait covers the lease of the abandoned jobs as well as the rest of the queue. If a
        // job were never taken over, the count would stay below 200 and the time limit would fail
        // the test.
        while (await Count("done") < jobs) { Assert.True(watch.Elapsed.TotalSeconds < 300, "jobs were lost"); await Task.Delay(200); }

        Assert.Equal(jobs, await Count("done AND verdict = 'verified'"));
        // Every job was finished by one verifier, once: its verdict line appears once in all the logs together.
        var finishedIds = first.Lines.Concat(second.Lines)
            .Where(l => l.Contains(": verified, "))
            .Select(l => l.Split(" job ")[1].Split(' ')[0]).ToList();
        // The ids are the words after " job " in the verdict lines of both logs. A total of 200
        // with 200 distinct ids rules out both a lost verdict and a repeated one.
        Assert.Equal(jobs, finishedIds.Count);
        Assert.Equal(jobs, finishedIds.Distinct().Count());
        // More than one attempt means that a job was taken again after its first holder. Without
        // such a job the kill would have hit an idle moment and the test would prove nothing about
        // recovery.
        Assert.True(await Count("attempts > 1") >= 1, "no job was left by the killed verifier");
        using var table = await ServerScenarios.Post(http, api.Url, "GiveMeBoard", "daily 500");
        var body = await table.Content.ReadAsStringAsync();
        // Splitting gives one piece more than there are names, hence the minus one. The 500 rows
        // asked for exceed the 200 players, so the board is not cut short.
        Assert.Equal(jobs, body.Split("\"NickName\"").Length - 1);
    }
}
