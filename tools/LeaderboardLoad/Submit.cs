/*
 * Sends one recorded replay many times under fresh nicknames and measures how long the server
 * takes to verify them all. Run posts the submits through a gate of the given concurrency, then
 * polls until each player's answer holds a rank, and last asks Waits for the queue times straight
 * from the server's database. The nickname prefix ties the steps together: the posts, the polling
 * and the database query all build on the same run tag.
 */
using System.Diagnostics;
using System.Text.Json;
using Engine.Replay;

namespace LeaderboardLoad;

/// <summary>Verified submits: how many a second reach the table, and how long each waited in the queue.</summary>
public static class Submit
{
    public static async Task<int> Run(string url, int count, int concurrency, string replayPath, string? postgres, string? sqlite)
    {
        var bytes = File.ReadAllBytes(replayPath);
        var file = ReplayFile.Read(bytes);
        // The claimed score comes from the last digest row, in the column labelled score, so it
        // matches what the recording itself holds.
        var score = (int)file.Digests[^1][file.Header.DigestLabels.IndexOf("score")];
        var replay = Convert.ToBase64String(bytes);
        using var http = Figures.Http(concurrency);
        // Six hex digits set this run's players apart from those of other runs and hold no LIKE
        // wildcard.
        var run = Guid.NewGuid().ToString("N")[..6];
        var watch = Stopwatch.StartNew();
        using var gate = new SemaphoreSlim(concurrency);
        var refused = 0;
        await Task.WhenAll(Enumerable.Range(0, count).Select(async i =>
        {
            await gate.WaitAsync();
            try
            {
                var profile = JsonSerializer.Serialize(new { NickName = $"L{run} {i}", Score = score });
                using var response = await Figures.Post(http, url, ("AddScore", profile), ("Replay", replay));
                if (!response.IsSuccessStatusCode) Interlocked.Increment(ref refused);
            }
            finally { gate.Release(); }
        }));
        var submitted = watch.Elapsed.TotalSeconds;
        // Done when every one of this run's players has a rank.
        var pending = Enumerable.Range(0, count).Select(i => $"L{run} {i}").ToList();
        // Names are taken from the end, which makes removal cheap and waits on one player at a
        // time; the 30 minutes count from the first submit, and names still pending then make the
        // exit code 1.
        while (pending.Count > 0 && watch.Elapsed.TotalMinutes < 30)
        {
            using var answer = await Figures.Post(http, url, ("GiveMeUser", pending[^1]));
            if ((await answer.Content.ReadAsStringAsync()).Contains("\"Rank\"")) pending.RemoveAt(pending.Count - 1);
            else await Task.Delay(100);
        }
        var total = watch.Elapsed.TotalSeconds;
        Console.WriteLine($"{count} verified submits ({bytes.Length} byte replay, {file.Frames.Count} frames, score {score}), {concurrency} at once, {refused} refused");
        Console.WriteLine($"  sent in {submitted:0.0} s; all in the table after {total:0.0} s: {count / total:0.0} verified submits/s");
        var waits = await Waits(postgres, sqlite, $"L{run} %");
        if (waits.Count > 0)
            Console.WriteLine($"  queue wait (queued to verified), {waits.Count} jobs: p50 {Figures.Percentile(waits, 0.5):0.00} s, p99 {Figures.Percentile(waits, 0.99):0.00} s");
        return pending.Count == 0 && refused == 0 ? 0 : 1;
    }

    /// <summary>
    /// Returns ascending seconds, as Percentile needs; PostgreSQL wins when both are given, and
    /// with neither the list is empty and Run prints no wait line.
    /// </summary>
    private static async Task<List<double>> Waits(string? postgres, string? sqlite, string like)
    {
        var waits = new List<double>();
        if (postgres != null)
        {
            await using var c = new Npgsql.NpgsqlConnection(postgres);
            await c.OpenAsync();
            await using var cmd = new Npgsql.NpgsqlCommand("SELECT extract(epoch FROM finished - queued)::float8 FROM jobs WHERE done AND nickname LIKE @like", c);
            cmd.Parameters.AddWithValue("like", like);
            await using var r = await cmd.ExecuteReaderAsync();
            while (await r.ReadAsync()) waits.Add(r.GetDouble(0));
        }
        else if (sqlite != null)
        {
            await using var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={sqlite};Mode=ReadOnly");
            await c.OpenAsync();
            await using var cmd = c.CreateCommand();
            // Dividing by 1000.0 keeps the fraction: a difference of 1500 gives 1.5 s.
            cmd.CommandText = "SELECT (finished - queued) / 1000.0 FROM jobs WHERE done = 1 AND nickname LIKE $like";
            cmd.Parameters.AddWithValue("$like", like);
            await using var r = await cmd.ExecuteReaderAsync();
            while (await r.ReadAsync()) waits.Add(r.GetDouble(0));
        }
        waits.Sort();
        return waits;
    }
}
