/*
 * Drives the server past its configured limits and checks how it answers. Most tests start an
 * in-process server over a SQLite file in a folder of their own, with one limit tightened and the
 * others left wide as in InProcessServer.Open, so a refusal can only come from the limit under
 * test. Rate limits are exercised through Burst, connection caps through raw sockets read by
 * ReadOrClosed, and the playback and open-file budgets directly without a server. Dispose removes
 * the folder once a test's servers have stopped.
 */
using System.Net;
using System.Net.Sockets;

namespace LeaderboardServer.Tests;

/// <summary>Each of the server's limits, answered as it says: a 429 in plain text, or a connection closed.</summary>
public sealed class LimitTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test and each theory case, so the random
    /// name keeps their databases apart.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "leaderboard-limits-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The file name is fixed, so servers started one after another in the same test reopen the
    /// same players. Nicknames used in one block are still taken in the next.
    /// </summary>
    private Task<InProcessServer> Start(ServerOptions options) =>
        InProcessServer.Start(new SqliteLeaderboardStore(Path.Combine(_folder, "players.db")), options);

    /// <summary>
    /// Posts one request after another, not in parallel, so the returned statuses are in the order
    /// sent and the first ones show what the bucket held. The value function gets the index, which
    /// lets a caller send a different nickname each time. A 429 is also checked for its plain-text
    /// body here, so callers only compare statuses.
    /// </summary>
    private static async Task<List<HttpStatusCode>> Burst(HttpClient http, string url, int count, string field, Func<int, string> value, string? token = null)
    {
        var statuses = new List<HttpStatusCode>();
        for (var i = 0; i < count; i++)
        {
            using var response = await ServerScenarios.Post(http, url, field, value(i), token);
            if (response.StatusCode == HttpStatusCode.TooManyRequests)
            {
                Assert.Equal("text/plain", response.Content.Headers.ContentType?.MediaType);
                Assert.Contains("too many", await response.Content.ReadAsStringAsync());
            }
            statuses.Add(response.StatusCode);
        }
        return statuses;
    }

    [Fact]
    public async Task RequestsPerAddressPerTokenAndNewNicknamesAreRateLimited()
    {
        // Three servers run in turn, each with a single limit lowered: requests per address,
        // requests per token, then new nicknames. Each is disposed before the next opens the same
        // database file.
        await using (var server = await Start(InProcessServer.Open with { AddressPerSecond = 1 }))
        {
            using var http = ServerScenarios.Http();
            var statuses = await Burst(http, server.Url, 20, "GiveMeUsers", _ => "5");
            // A burst of twice the rate, then refusals.
            Assert.Equal(Enumerable.Repeat(HttpStatusCode.OK, 2), statuses.Take(2));
            // Only some refusal is required, not eighteen in a row, because the bucket gains a
            // token each second and a slow run may see an occasional 200.
            Assert.Contains(HttpStatusCode.TooManyRequests, statuses.Skip(2));
            // The web page and a run's download count against the same address.
            var site = server.Url.Replace(ConnectionEndpoint.Path, "");
            foreach (var page in new[] { "/", "/player?name=Nobody", "/run?name=Nobody" })
            {
                // A few at once: a refill of the bucket may let one through, never all of them.
                var answers = await Task.WhenAll(Enumerable.Range(0, 5).Select(_ => http.GetAsync(site + page)));
                var refused = answers.Where(a => a.StatusCode == HttpStatusCode.TooManyRequests).ToList();
                // Of five simultaneous requests at most two may pass, which leaves room for a
                // refill on a slow machine. The message lists the statuses for the page that
                // failed.
                Assert.True(refused.Count >= 3, page + ": " + string.Join(", ", answers.Select(a => a.StatusCode)));
                Assert.All(refused, a => Assert.Equal("1", a.Headers.RetryAfter?.ToString()));
                foreach (var a in answers) a.Dispose();
            }
        }
        await using (var server = await Start(InProcessServer.Open with { TokenPerSecond = 1 }))
        {
            using var http = ServerScenarios.Http();
            var token = await ServerScenarios.Register(http, server.Url, "Busy");
            // Register was sent without the token, so the token's own bucket is still full here
            // and the first two requests pass.
            var statuses = await Burst(http, server.Url, 12, "GiveMeUser", _ => "Busy", token);
            Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK], statuses.Take(2));
            Assert.Contains(HttpStatusCode.TooManyRequests, statuses.Skip(2));
            // The same requests without the token are the address's, which has room.
            Assert.Equal(HttpStatusCode.OK, (await ServerScenarios.Post(http, server.Url, "GiveMeUser", "Busy")).StatusCode);
        }
        await using (var server = await Start(InProcessServer.Open with { NewPlayersPerMinute = 3 }))
        {
            using var http = ServerScenarios.Http();
            var registered = await Burst(http, server.Url, 4, "Register", i => $"New {i}");
            // With three new players a minute, "New 0" to "New 2" register and "New 3" is refused.
            Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests], registered);
            // A first submit under a free nickname also creates a player, so it draws on the same
            // allowance, which the registrations above have used up.
            var submitted = await Burst(http, server.Url, 1, "AddScore", _ => ProfileJson.Write(ServerScenarios.Profile("New 9", 1)));
            Assert.Equal([HttpStatusCode.TooManyRequests], submitted);
        }
    }

    /// <summary>Idle connections are held only up to the caps; one over is closed at once, and the server goes on.</summary>
    [Theory]
    [InlineData(3, 100)]
    [InlineData(100, 3)]
    public async Task ConnectionsOverTheCapsAreClosed(int maxConnections, int perAddress)
    {
        // One cap is 3 and the other 100 in each case, so the two caps are tested separately.
        await using var server = await Start(InProcessServer.Open with { MaxConnections = maxConnections, MaxConnectionsPerAddress = perAddress });
        var port = new Uri(server.Url).Port;
        var idle = new List<TcpClient>();
        try
        {
            // Three silent connections fill the cap exactly; the one IsClosed opens is the fourth.
            for (var i = 0; i < 3; i++)
            {
                var c = new TcpClient();
                await c.ConnectAsync(IPAddress.Loopback, port);
                idle.Add(c);
            }
            // A connect completes in the operating system before the server has necessarily
            // accepted it, so the server gets a moment to count all three.
            await Task.Delay(200);
            Assert.True(await IsClosed(port), "a connection over the cap was served");
        }
        finally
        {
            foreach (var c in idle) c.Dispose();
        }
        // The server needs time to notice the closed sockets and free their places, or the request
        // below could itself be over the cap.
        await Task.Delay(200);
        using var http = ServerScenarios.Http();
        Assert.Equal(HttpStatusCode.OK, (await ServerScenarios.Post(http, server.Url, "GiveMeUsers", "5")).StatusCode);
    }

    [Fact]
    public async Task AnIdleKeptAliveConnectionIsClosedSoon()
    {
        // The request is written by hand over a socket, because HttpClient would hide when the
        // server closes the connection.
        await using var server = await Start(InProcessServer.Open with { KeepAlive = TimeSpan.FromSeconds(1) });
        using var c = new TcpClient();
        await c.ConnectAsync(IPAddress.Loopback, new Uri(server.Url).Port);
        var stream = c.GetStream();
        var body = "GiveMeUsers=5"u8.ToArray();
        // HTTP/1.1 keeps a connection open unless told otherwise, so no header asks for it.
        // Content-Length must match the body, 13 bytes here, or the server would wait for more.
        await stream.WriteAsync(System.Text.Encoding.ASCII.GetBytes(
            $"POST /connection/ HTTP/1.1\r\nHost: x\r\nContent-Type: application/x-www-form-urlencoded\r\nContent-Length: {body.Length}\r\n\r\n"));
        await stream.WriteAsync(body);
        Assert.True(await ReadOrClosed(stream) > 0);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // The answer may arrive in more than one piece; the rest of it comes at once, then the idle
        // connection must close (a read that waits out its time throws and fails the test).
        while (await ReadOrClosed(stream, seconds: 10) > 0) { }
        // The lower bound shows that the connection outlived its answer instead of closing with
        // it; the upper one leaves slack over the one-second setting for coarse timers.
        Assert.InRange(watch.Elapsed.TotalSeconds, 0.5, 5);
    }

    /// <summary>Whether a new connection that asks for something is closed unanswered (a reset, even while connecting, counts).</summary>
    private static async Task<bool> IsClosed(int port)
    {
        // A reset can surface in the connect as a SocketException or in the write as an
        // IOException, and both count as closed. A server that stays silent but open ends in a
        // cancellation, which is not caught and fails the test.
        try
        {
            using var over = new TcpClient();
            await over.ConnectAsync(IPAddress.Loopback, port);
            var stream = over.GetStream();
            await stream.WriteAsync("POST /connection/ HTTP/1.1\r\nHost: x\r\nContent-Length: 0\r\n\r\n"u8.ToArray());
            return await ReadOrClosed(stream) == 0;
        }
        catch (Exception e) when (e is SocketException or IOException) { return true; }
    }

    /// <summary>Bytes read, or 0 when the server closed the connection (a reset counts as closed).</summary>
    private static async Task<int> ReadOrClosed(NetworkStream stream, double seconds = 5)
    {
        // The timeout separates an open, idle connection, which throws, from a closed one, which
        // returns 0. The bytes are discarded, since callers need only the count.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
        try { return await stream.ReadAsync(new byte[4096], timeout.Token); }
        catch (IOException) { return 0; }
    }

    [Fact]
    public void TheConnectionBudgetStaysWellBelowTheOpenFileLimit()
    {
        // The limit of the machine running the test is tried beside two fixed ones, so it has to
        // be readable here.
        var limit = OpenFileLimit.Current();
        Assert.NotNull(limit);
        foreach (var files in new long[] { 1024, 20_000, limit!.Value })
        {
            var budget = OpenFileLimit.ConnectionBudget(files);
            // The budget may take at most three quarters of the files, for example 768 of 1024,
            // which leaves the rest for the database and other handles, and it must not fall below
            // 16.
            Assert.InRange(budget, 16, files * 3 / 4);
        }
    }

    [Fact]
    public async Task AReplayOverOneMebibyteIsRefused()
    {
        await using var server = await Start(InProcessServer.Verifying);
        using var http = ServerScenarios.Http();
        // One byte over the limit is the smallest replay that must be refused, and it has to be
        // answered with 413 rather than queued.
        using var response = await ServerScenarios.Post(http, server.Url, "AddScore",
            ProfileJson.Write(ServerScenarios.Profile("Big", 1)), replay: new byte[Limits.MaxReplayBytes + 1]);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
        Assert.Equal("text/plain", response.Content.Headers.ContentType?.MediaType);
    }

    [Fact]
    public async Task ThePlaybackIsBoundedInMemory()
    {
        // Four mebibytes are too few to play the replay, so the process must report a verdict with
        // a reason instead of throwing. The second playback below shows that memory, not the
        // replay, was the cause.
        using var playback = new LeaderboardServer.Verification.PlaybackProcess(InProcessServer.Verifying with { PlaybackMemoryBytes = 4L * 1024 * 1024 });
        var verdict = await playback.Play(VerificationScenarios.Won.Value, CancellationToken.None);
        Assert.False(verdict.Played);
        Assert.Equal("the playback ran out of memory", verdict.Reason);
        // With room, the same replay plays.
        using var roomy = new LeaderboardServer.Verification.PlaybackProcess(InProcessServer.Verifying);
        var played = await roomy.Play(VerificationScenarios.Won.Value, CancellationToken.None);
        Assert.True(played.Played, played.Reason);
    }

    [Fact]
    public async Task SqliteRunsInWriteAheadLogMode()
    {
        await using var server = await Start(InProcessServer.Open);
        await using var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(_folder, "players.db")}");
        await c.OpenAsync();
        await using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA journal_mode";
        Assert.Equal("wal", (string?)await cmd.ExecuteScalarAsync());
    }

    public void Dispose()
    {
        // Pooled connections keep the database file open after they are disposed, which on Windows
        // would block the delete.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        // A missing folder also raises an IOException, as after the tests that start no server, so
        // cleanup never fails them for that.
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
