using System.Net;
using System.Text.Json;

namespace LeaderboardServer.Tests;

/// <summary>The verification queue against server processes: fair to every player, capped, and loyal to the player rather than the name.</summary>
public static class QueueScenarios
{
    public static readonly string[] Limits = ["--limit-address", "100000", "--limit-new", "100000", "--limit-token", "100000"];

    /// <summary>
    /// While no verifier runs: a player renames with a score waiting and someone registers the old name; another
    /// floods the queue; an honest player submits once; the global cap is reached. Then <paramref name="startVerifiers"/>
    /// plays the queue: the flood costs one job, the renamed player gets the score, the cap answered 503 with Retry-After.
    /// </summary>
    public static async Task TheQueueIsFairAndFollowsThePlayer(string url, Func<ServerProcess> startVerifiers, int cap)
    {
        using var http = ServerScenarios.Http();
        var (_, racer) = await RankedScenarios.TicketFor(http, url, "racer");
        var run = await RankedScenarios.DailyRun(http, url, "racer", racer, frames: 3600);
        var score = VerificationScenarios.ScoreOf(run);
        var honestScore = score;
        Assert.True(score > 0);
        // Every submit is a ranked run of its own ticket: the same run, carrying that ticket.
        async Task<HttpResponseMessage> Submit(string nick, string token, int claimed, byte[] _)
        {
            var (ticket, _) = await RankedScenarios.TicketFor(http, url, nick, token);
            return await ServerScenarios.Post(http, url, "AddScore", ProfileJson.Write(ServerScenarios.Profile(nick, claimed)), token,
                RankedScenarios.WithTicket(run, ticket.Id));
        }
        var won = run;
        var honestReplay = run;

        Assert.Equal(HttpStatusCode.OK, (await Submit("racer", racer, score, won)).StatusCode);
        using (var renamed = await ServerScenarios.Post(http, url, "ChangeName", "racer racer2", racer))
            Assert.Equal("\"racer2\"", await renamed.Content.ReadAsStringAsync());
        var other = await ServerScenarios.Register(http, url, "racer");

        var flood = await ServerScenarios.Register(http, url, "flood");
        for (var i = 0; i < 20; i++)
        {
            using var response = await Submit("flood", flood, score, won);
            Assert.Equal("queued", Assert.Single(response.Headers.GetValues("X-Score-Status")));
        }
        var honest = await ServerScenarios.Register(http, url, "honest");
        (await Submit("honest", honest, honestScore, honestReplay)).EnsureSuccessStatusCode();
        // Waiting now: racer2's, one of the flood's, the honest one; fill the rest of the cap, then one more.
        for (var i = 3; i < cap; i++)
            (await Submit($"filler {i}", await ServerScenarios.Register(http, url, $"filler {i}"), honestScore, honestReplay)).EnsureSuccessStatusCode();
        using (var full = await Submit("late", await ServerScenarios.Register(http, url, "late"), honestScore, honestReplay))
        {
            Assert.Equal(HttpStatusCode.ServiceUnavailable, full.StatusCode);
            Assert.True(full.Headers.RetryAfter?.Delta > TimeSpan.Zero, "503 without Retry-After");
        }

        using var verifiers = startVerifiers();
        VerificationScenarios.AwaitVerdicts(verifiers.Log, cap);
        var verdicts = verifiers.Lines.Where(l => l.Contains(" verifier ") && l.Contains(" job ")).ToList();
        Assert.Single(verdicts, l => l.Contains("'flood' claimed"));
        Assert.Single(verdicts, l => l.Contains($"'honest' claimed {honestScore}: verified, {honestScore}"));
        Assert.Equal(cap, verdicts.Count);

        using var board = await ServerScenarios.Post(http, url, "GiveMeBoard", "daily 50");
        var rows = JsonDocument.Parse(await board.Content.ReadAsStringAsync()).RootElement.GetProperty("Rows").EnumerateArray()
            .ToDictionary(r => r.GetProperty("NickName").GetString()!, r => r.GetProperty("Score").GetInt32());
        Assert.Equal(score, rows["racer2"]);
        Assert.False(rows.ContainsKey("racer"), "the score went to the old name");
        Assert.NotEqual(other, racer);
    }
}
