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
}
