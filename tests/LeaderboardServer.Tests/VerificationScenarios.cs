using System.Diagnostics;
using System.Net;
using Game.Tests;

namespace LeaderboardServer.Tests;

/// <summary>Scores verified by playing their replays back: what every store must do, against a server at a URL.</summary>
public static class VerificationScenarios
{
    // Recorded once per test run: a won battle, and a short one cut off by quitting.
    public static readonly Lazy<byte[]> Won = new(() => RecordedBattles.Record(seed: 5));
    public static readonly Lazy<byte[]> Short = new(() => RecordedBattles.Record(seed: 3, frames: 240));

    public static int ScoreOf(byte[] replay) => (int)RecordedBattles.RecordedScore(replay);

    private static string Claim(string nick, int score) => ProfileJson.Write(ServerScenarios.Profile(nick, score));

    /// <summary>Waits until the server's log says the verifiers finished <paramref name="count"/> jobs.</summary>
    public static void AwaitVerdicts(LineLog log, int count, double seconds = 120)
    {
        var watch = Stopwatch.StartNew();
        while (log.Lines.Count(l => l.Contains(" verifier ") && l.Contains(" job ")) < count)
        {
            Assert.True(watch.Elapsed.TotalSeconds < seconds, "the verifiers did not finish: " + string.Join("\n", log.Lines.TakeLast(10)));
            Thread.Sleep(50);
        }
    }

    /// <summary>
    /// Only a ranked run's recording (one carrying a server ticket) is worth a playback: a readable recording without
    /// a ticket is kept apart at once, a submit without a replay too; a damaged one and one from another version go to
    /// the verifiers, which say why. None of them enters the table.
    /// </summary>
    public static async Task OnlyHonestReplaysEnterTheTable(string url, LineLog log)
    {
        using var http = ServerScenarios.Http();
        var won = Won.Value;
        var score = ScoreOf(won);
        Assert.True(score > 0);
        var otherVersion = RecordedBattles.Edited(won, f => f.Header.GameVersion = "0.1 game 000000000000");
        var cases = new (string Nick, int Claimed, byte[]? Replay, string Status, string Reason)[]
        {
            ("Practice", score, won, "unverified: the recording has no ticket: a run started offline is practice", ""),
            ("Old build", score, otherVersion, "queued", "kept apart: the replay was recorded by another version"),
            ("Damaged", score, won[..(won.Length / 2)], "queued", "kept apart: the replay is damaged"),
            ("No replay", score, null, "unverified: no replay", ""),
        };
        foreach (var c in cases)
        {
            using var response = await ServerScenarios.Post(http, url, "AddScore", Claim(c.Nick, c.Claimed), replay: c.Replay);
            Assert.True(response.StatusCode == HttpStatusCode.OK, c.Nick + ": " + await response.Content.ReadAsStringAsync());
            Assert.Equal(c.Status, Assert.Single(response.Headers.GetValues("X-Score-Status")));
            // Until verified, the answer carries the stored score, not the claimed one.
            Assert.Contains("\"Score\":0", await response.Content.ReadAsStringAsync());
        }
        AwaitVerdicts(log, cases.Count(c => c.Status == "queued"));

        foreach (var c in cases.Where(c => c.Status == "queued"))
            Assert.Contains(log.Lines, l => l.Contains($"'{c.Nick}' claimed {c.Claimed}: {c.Reason}"));
        using var table = await ServerScenarios.Post(http, url, "GiveMeUsers", "50");
        Assert.Equal("[]", await table.Content.ReadAsStringAsync());
    }

    /// <summary>GetReplay's answer for a nickname: the status, and the score and recording of a 200.</summary>
    public static async Task<(HttpStatusCode Status, int Score, byte[]? Replay)> Fetch(HttpClient http, string url, string nick, string? board = null)
    {
        var form = new List<KeyValuePair<string, string>> { new("GetReplay", nick) };
        if (board != null) form.Add(new("Board", board));
        using var response = await http.PostAsync(url, new FormUrlEncodedContent(form));
        var body = await response.Content.ReadAsStringAsync();
        if (response.StatusCode != HttpStatusCode.OK) return (response.StatusCode, 0, null);
        using var doc = System.Text.Json.JsonDocument.Parse(body);
        Assert.Equal(nick, doc.RootElement.GetProperty("NickName").GetString());
        return (response.StatusCode, doc.RootElement.GetProperty("Score").GetInt32(), Convert.FromBase64String(doc.RootElement.GetProperty("Replay").GetString()!));
    }

    /// <summary>
    /// Only the recording a verifier played back to a row's score is served: a refused one, a score without a
    /// replay and an unknown player get 404. The recording follows its row: a better verified run replaces it,
    /// a rename keeps it.
    /// </summary>
    public static async Task OnlyVerifiedRecordingsAreServed(string url, LineLog log)
    {
        using var http = ServerScenarios.Http();
        // Two ENDLESS runs of one player, each from its own ticket: one cut short, one played four times as long (a run played to the fall can outlast any time limit on an easy day).
        var (firstTicket, watchedToken) = await RankedScenarios.TicketFor(http, url, "Watched", mode: Game.Net.RunTicket.Endless);
        var shorter = RankedScenarios.Play(firstTicket, frames: 900);
        var (secondTicket, _) = await RankedScenarios.TicketFor(http, url, "Watched", watchedToken, Game.Net.RunTicket.Endless);
        var won = RankedScenarios.Play(secondTicket, frames: 3600);
        Assert.True(ScoreOf(won) > ScoreOf(shorter));
        var (inflatedTicket, inflatedToken) = await RankedScenarios.TicketFor(http, url, "Inflated");
        var daily = RankedScenarios.Play(inflatedTicket, frames: 900);
        var (oldTicket, oldToken) = await RankedScenarios.TicketFor(http, url, "Old build");
        var cases = new (string Nick, string Token, int Claimed, byte[]? Replay)[]
        {
            ("Watched", watchedToken, ScoreOf(shorter), shorter),
            ("Inflated", inflatedToken, ScoreOf(daily) + 1, daily),
            ("Old build", oldToken, ScoreOf(daily), RankedScenarios.WithTicket(daily, oldTicket.Id, f => f.Header.GameVersion = "0.1 game 000000000000")),
            ("No replay", await ServerScenarios.Register(http, url, "No replay"), ScoreOf(won), null),
        };
        foreach (var c in cases)
            (await ServerScenarios.Post(http, url, "AddScore", Claim(c.Nick, c.Claimed), c.Token, c.Replay)).EnsureSuccessStatusCode();
        AwaitVerdicts(log, cases.Count(c => c.Replay != null));
        var first = await Fetch(http, url, "Watched");
        Assert.Equal((HttpStatusCode.OK, ScoreOf(shorter)), (first.Status, first.Score));
        Assert.Equal(shorter, first.Replay);
        foreach (var nick in new[] { "Inflated", "Old build", "No replay", "Nobody" })
            Assert.Equal(HttpStatusCode.NotFound, (await Fetch(http, url, nick)).Status);

        using (var better = await ServerScenarios.Post(http, url, "AddScore", Claim("Watched", ScoreOf(won)), watchedToken, won))
            Assert.Equal("queued", Assert.Single(better.Headers.GetValues("X-Score-Status")));
        AwaitVerdicts(log, cases.Count(c => c.Replay != null) + 1);
        using (var renamed = await ServerScenarios.Post(http, url, "ChangeName", "Watched Seen", watchedToken))
            Assert.Equal(HttpStatusCode.OK, renamed.StatusCode);
        var after = await Fetch(http, url, "Seen");
        Assert.Equal((HttpStatusCode.OK, ScoreOf(won)), (after.Status, after.Score));
        Assert.Equal(won, after.Replay);
        Assert.Equal(HttpStatusCode.NotFound, (await Fetch(http, url, "Watched")).Status);
    }

    /// <summary>
    /// A DAILY row serves the verified recording behind the player's best of that day, asked for with its Board; a
    /// refused daily run, an ENDLESS ask, another day and a malformed board serve nothing.
    /// </summary>
    public static async Task OnlyVerifiedDailyRecordingsAreServed(string url, LineLog log)
    {
        using var http = ServerScenarios.Http();
        var (firstTicket, token) = await RankedScenarios.TicketFor(http, url, "Dailyist");
        var shorter = RankedScenarios.Play(firstTicket, frames: 900);
        var (secondTicket, _) = await RankedScenarios.TicketFor(http, url, "Dailyist", token);
        var longer = RankedScenarios.Play(secondTicket, frames: 3600);
        Assert.True(ScoreOf(longer) > ScoreOf(shorter));
        var (inflatedTicket, inflatedToken) = await RankedScenarios.TicketFor(http, url, "Inflated");
        var inflated = RankedScenarios.Play(inflatedTicket, frames: 900);
        var board = "daily:" + firstTicket.Day;

        (await ServerScenarios.Post(http, url, "AddScore", Claim("Dailyist", ScoreOf(shorter)), token, shorter)).EnsureSuccessStatusCode();
        (await ServerScenarios.Post(http, url, "AddScore", Claim("Inflated", ScoreOf(inflated) + 1), inflatedToken, inflated)).EnsureSuccessStatusCode();
        AwaitVerdicts(log, 2);
        var first = await Fetch(http, url, "Dailyist", board);
        Assert.Equal((HttpStatusCode.OK, ScoreOf(shorter)), (first.Status, first.Score));
        Assert.Equal(shorter, first.Replay);
        foreach (var (nick, asked, status) in new[]
                 {
                     ("Inflated", board, HttpStatusCode.NotFound), ("Dailyist", "endless", HttpStatusCode.NotFound),
                     ("Dailyist", "daily:2001-01-01", HttpStatusCode.NotFound), ("Dailyist", "daily:today", HttpStatusCode.BadRequest),
                 })
            Assert.Equal(status, (await Fetch(http, url, nick, asked)).Status);
        Assert.Equal(HttpStatusCode.NotFound, (await Fetch(http, url, "Dailyist")).Status);

        (await ServerScenarios.Post(http, url, "AddScore", Claim("Dailyist", ScoreOf(longer)), token, longer)).EnsureSuccessStatusCode();
        AwaitVerdicts(log, 3);
        var best = await Fetch(http, url, "Dailyist", board);
        Assert.Equal((HttpStatusCode.OK, ScoreOf(longer)), (best.Status, best.Score));
        Assert.Equal(longer, best.Replay);
    }
}
