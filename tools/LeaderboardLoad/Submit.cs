/*
 * Loads a server with ranked submits and reads the outcome straight from its database. Run sends
 * the submits through a gate, polls Waits until the accepted ones are verified or 30 minutes have
 * passed, then stops the flood and prints the figures. Send makes one ticket-and-score round trip,
 * for Run and for Flood alike. They share one ReplayFile, whose ticket Send rewrites under a lock.
 * Nicknames starting with L or F plus a random run id keep honest rows, flood rows and separate
 * runs apart.
 */
using System.Diagnostics;
using System.Text.Json;
using Engine.Replay;

namespace LeaderboardLoad;

/// <summary>
/// Verified submits: how many a second are verified, and how long each waited in the queue. Every submit is a
/// ranked run of its own DAILY ticket: the --replay recording (a DAILY run of today on this server) carrying that
/// ticket. With --flood, one more player sends a submit of their own as fast as the server takes it meanwhile,
/// and the honest players' waits show what that flood costs them.
/// </summary>
public static class Submit
{
    /// <summary>
    /// The recording must already hold this header property: Send replaces its value in place and
    /// adds none.
    /// </summary>
    private const string TicketKey = "ticket";

    public static async Task<int> Run(string url, int count, int concurrency, string replayPath, string? postgres, string? sqlite, bool flood)
    {
        var file = ReplayFile.Read(File.ReadAllBytes(replayPath));
        var column = file.Header.DigestLabels.IndexOf("score");
        var score = (int)file.Digests.Max(d => d[column]);
        using var http = Figures.Http(concurrency + 2);
        // Waits finds rows by nickname, so a fresh id keeps an earlier run's rows in the same
        // database out of the count.
        var run = Guid.NewGuid().ToString("N")[..6];
        using var stop = new CancellationTokenSource();
        var flooded = flood ? Task.Run(() => Flood(http, url, file, score, $"F{run}", stop.Token)) : Task.FromResult(0);
        // The flood gets two seconds' head start, outside the measured time, so that the first
        // honest submit already meets it.
        if (flood) await Task.Delay(2000);
        var watch = Stopwatch.StartNew();
        using var gate = new SemaphoreSlim(concurrency);
        var refused = 0;
        // Each submit has its own nickname: the store replaces an owner's waiting job with the
        // newer one, so a shared name would leave fewer verified rows than submits.
        await Task.WhenAll(Enumerable.Range(0, count).Select(async i =>
        {
            await gate.WaitAsync();
            try
            {
                if (await Send(http, url, file, score, $"L{run} {i}", null) != "queued") Interlocked.Increment(ref refused);
            }
            finally { gate.Release(); }
        }));
        var submitted = watch.Elapsed.TotalSeconds;
        // With 100 submits and 3 refused, polling ends at 97 rows. A job that ends with another
        // verdict never appears in Waits; then the 30-minute limit ends the loop.
        List<double> waits;
        while ((waits = await Waits(postgres, sqlite, $"L{run} %")).Count < count - refused && watch.Elapsed.TotalMinutes < 30) await Task.Delay(200);
        var total = watch.Elapsed.TotalSeconds;
        // Stopped only now, so the flood presses for the whole wait. A Send under way still
        // finishes before the count comes back.
        await stop.CancelAsync();
        var floods = await flooded;
        Console.WriteLine($"{count} ranked submits ({file.Frames.Count} frames, score {score}), {concurrency} at once, {refused} refused" +
                          (flood ? $"; meanwhile one player flooded {floods} submits" : ""));
        Console.WriteLine($"  sent in {submitted:0.0} s; all verified after {total:0.0} s: {waits.Count / total:0.0} verified submits/s");
        if (waits.Count > 0)
            Console.WriteLine($"  queue wait (queued to verified), {waits.Count} jobs: p50 {Figures.Percentile(waits, 0.5):0.00} s, p99 {Figures.Percentile(waits, 0.99):0.00} s");
        if (flood)
        {
            // An exact name, without a wildcard. Fewer jobs than submits is normal, since a newer
            // submit replaces one still waiting.
            var floodJobs = await Waits(postgres, sqlite, $"F{run}");
            Console.WriteLine($"  the flooding player's jobs played: {floodJobs.Count} of {floods} submits");
        }
        return refused == 0 && waits.Count == count ? 0 : 1;
    }

    /// <summary>One submit: a ticket for <paramref name="nick"/> (registering it), the recording carrying it; the answer's score status.</summary>
    private static async Task<string> Send(HttpClient http, string url, ReplayFile file, int score, string nick, string? token)
    {
        var fields = new List<(string, string)> { ("StartRun", "daily " + nick) };
        if (token != null) fields.Add(("Token", token));
        using var started = await Figures.Post(http, url, fields.ToArray());
        if (!started.IsSuccessStatusCode) return "no ticket: " + (int)started.StatusCode;
        // The server sends this header only to a new owner, so it is read only when the caller
        // brought no token.
        token ??= started.Headers.GetValues("X-Player-Token").Single();
        using var ticket = JsonDocument.Parse(await started.Content.ReadAsStringAsync());
        var id = ticket.RootElement.GetProperty("Ticket").GetString()!;
        var i = file.Header.Properties.FindIndex(p => p.Key == TicketKey);
        byte[] bytes;
        // Concurrent sends share the file: setting the ticket and serializing must be one step, or
        // a submit could carry another's ticket. The differing ticket also makes the bytes differ,
        // and the server refuses a recording it has seen before.
        lock (file)
        {
            file.Header.Properties[i] = new(TicketKey, id);
            bytes = file.ToBytes();
        }
        var profile = JsonSerializer.Serialize(new { NickName = nick, Score = score });
        using var response = await Figures.Post(http, url, ("AddScore", profile), ("Token", token), ("Replay", Convert.ToBase64String(bytes)));
        // A reply without the header, such as a 503 from busy verifiers, becomes "status 503" and
        // counts as refused.
        return response.Headers.TryGetValues("X-Score-Status", out var status) ? status.Single() : "status " + (int)response.StatusCode;
    }

    private static async Task<int> Flood(HttpClient http, string url, ReplayFile file, int score, string nick, CancellationToken stop)
    {
        using var first = await Figures.Post(http, url, ("Register", nick));
        var token = JsonDocument.Parse(await first.Content.ReadAsStringAsync()).RootElement.GetProperty("token").GetString()!;
        var sent = 0;
        while (!stop.IsCancellationRequested)
        {
            // Only queued submits are counted. The pause after a refusal ignores the stop token,
            // so stopping ends the loop by its condition and the count is still returned.
            if (await Send(http, url, file, score, nick, token) == "queued") sent++;
            else await Task.Delay(100, CancellationToken.None);
        }
        return sent;
    }

    /// <summary>
    /// Seconds from queued to finished of the verified jobs whose nickname matches the LIKE
    /// pattern, in ascending order. PostgreSQL is used when both databases are given.
    /// </summary>
    private static async Task<List<double>> Waits(string? postgres, string? sqlite, string like)
    {
        var waits = new List<double>();
        if (postgres != null)
        {
            await using var c = new Npgsql.NpgsqlConnection(postgres);
            await c.OpenAsync();
            await using var cmd = new Npgsql.NpgsqlCommand(
                "SELECT extract(epoch FROM finished - queued)::float8 FROM jobs WHERE done AND verdict = 'verified' AND nickname LIKE @like", c);
            cmd.Parameters.AddWithValue("like", like);
            await using var r = await cmd.ExecuteReaderAsync();
            while (await r.ReadAsync()) waits.Add(r.GetDouble(0));
        }
        else if (sqlite != null)
        {
            await using var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={sqlite};Mode=ReadOnly");
            await c.OpenAsync();
            await using var cmd = c.CreateCommand();
            // The columns hold milliseconds; dividing by 1000.0 rather than 1000 keeps the
            // fraction, so 1500 gives 1.5.
            cmd.CommandText = "SELECT (finished - queued) / 1000.0 FROM jobs WHERE done = 1 AND verdict = 'verified' AND nickname LIKE $like";
            cmd.Parameters.AddWithValue("$like", like);
            await using var r = await cmd.ExecuteReaderAsync();
            while (await r.ReadAsync()) waits.Add(r.GetDouble(0));
        }
        waits.Sort();
        return waits;
    }
}
