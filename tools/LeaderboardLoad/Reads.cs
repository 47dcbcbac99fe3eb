/*
 * Measures how fast the 500-row table is served, after filling it with large profiles. Seed posts
 * made-up players through AddScore; Run then has a number of readers ask for the table in a loop
 * until the time is up. Both share their counters between tasks through Interlocked, and both
 * return 1 when any answer was not a success.
 */
using System.Diagnostics;
using System.Text.Json;

namespace LeaderboardLoad;

/// <summary>The 500-row table under many readers, over players whose profiles came padded.</summary>
public static class Reads
{
    public static async Task<int> Seed(string url, int count, int pad)
    {
        using var http = Figures.Http(20);
        var padding = new string('p', pad);
        // The tasks all start at once; the gate lets 20 posts run at a time.
        using var gate = new SemaphoreSlim(20);
        var refused = 0;
        await Task.WhenAll(Enumerable.Range(0, count).Select(async i =>
        {
            await gate.WaitAsync();
            try
            {
                // Player 3 becomes "Padded player 0003" plus 14 x's, 32 characters, with score
                // 999997; the number keeps both names and scores distinct.
                var profile = JsonSerializer.Serialize(new Dictionary<string, object>
                {
                    ["NickName"] = $"Padded player {i:0000}".PadRight(32, 'x')[..32], ["Score"] = 1_000_000 - i, ["Padding"] = padding,
                });
                using var response = await Figures.Post(http, url, ("AddScore", profile));
                if (!response.IsSuccessStatusCode) Interlocked.Increment(ref refused);
            }
            finally { gate.Release(); }
        }));
        Console.WriteLine($"{count} players with {pad} bytes of padding each sent, {refused} refused");
        return refused == 0 ? 0 : 1;
    }

    public static async Task<int> Run(string url, int readers, int seconds)
    {
        using var http = Figures.Http(readers);
        var latencies = new List<double>();
        long bytes = 0, reads = 0, failed = 0;
        var until = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, readers).Select(async _ =>
        {
            // Each reader collects its own times and merges them once at the end, so no lock is
            // taken between reads.
            var mine = new List<double>();
            while (until.Elapsed.TotalSeconds < seconds)
            {
                var t = Stopwatch.StartNew();
                using var response = await Figures.Post(http, url, ("GiveMeUsers", "500"));
                var body = await response.Content.ReadAsByteArrayAsync();
                // The time covers the whole body, and failed answers are in the figures too.
                mine.Add(t.Elapsed.TotalMilliseconds);
                if (!response.IsSuccessStatusCode) Interlocked.Increment(ref failed);
                Interlocked.Add(ref bytes, body.Length);
                Interlocked.Increment(ref reads);
            }
            lock (latencies) latencies.AddRange(mine);
        }));
        latencies.Sort();
        Console.WriteLine($"{reads} reads of 500 rows by {readers} readers in {seconds} s: {reads / (double)seconds:0} reads/s, {failed} failed, " +
                          $"{bytes / Math.Max(1, reads)} bytes an answer, p50 {Figures.Percentile(latencies, 0.5):0.0} ms, p99 {Figures.Percentile(latencies, 0.99):0.0} ms");
        return failed == 0 ? 0 : 1;
    }
}
