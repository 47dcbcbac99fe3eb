using System.Diagnostics;
using System.Net;
using Engine.Controls;
using Game.App.Replay;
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
    /// An honest replay's score enters the table. A claimed score that differs from its replay's, an edited replay,
    /// one from another version and a submit without a replay do not; each is kept apart with its reason.
    /// </summary>
    public static async Task OnlyHonestReplaysEnterTheTable(string url, LineLog log)
    {
        using var http = ServerScenarios.Http();
        var won = Won.Value;
        var score = ScoreOf(won);
        Assert.True(score > 0);
        var edited = RecordedBattles.Edited(won, f =>
        {
            var input = f.Frames[f.Frames.Count / 3].Input;
            InputSnapshot.SetBit(input.KeysDown, (int)Key.Escape);
            InputSnapshot.SetBit(input.KeysHeld, (int)Key.Escape);
        });
        var otherVersion = RecordedBattles.Edited(won, f => f.Header.GameVersion = "0.1 game 000000000000");
        var debugKill = RecordedBattles.Edited(won, f =>
        {
            var i = f.Header.Properties.FindIndex(kv => kv.Key == ReplayKeys.DebugKill);
            f.Header.Properties[i] = new(ReplayKeys.DebugKill, "1");
        });
        var kKey = RecordedBattles.Edited(won, f =>
        {
            for (var i = 20; i < f.Frames.Count; i += 20) InputSnapshot.SetBit(f.Frames[i].Input.KeysDown, (int)Key.K);
        });
        var slowed = RecordedBattles.Edited(won, f => f.Frames.ForEach(x => x.Delta = 1f / 600));
        var cases = new (string Nick, int Claimed, byte[]? Replay, string Status, string Reason)[]
        {
            ("Honest", score, won, "queued", "verified, " + score),
            ("Inflated", score + 5000, won, "queued", $"kept apart: the replay's best score is {score}, not the claimed {score + 5000}"),
            ("Edited", score, edited, "queued", "kept apart: replay diverged at frame"),
            ("Old build", score, otherVersion, "queued", "kept apart: the replay was recorded by another version"),
            ("Damaged", score, won[..(won.Length / 2)], "queued", "kept apart: the replay is damaged"),
            ("Debug kill", score, debugKill, "queued", "kept apart: the recording was made with the debug option --debug-kill"),
            ("K key", score, kKey, "queued", "kept apart: the recording presses the debug key K"),
            ("Slow motion", score, slowed, "queued", "kept apart: frames 1 to 60 last 0.00167 s on average"),
            ("No replay", score, null, "unverified: no replay", ""),
        };
        var tokens = new Dictionary<string, string>();
        foreach (var c in cases)
        {
            using var response = await ServerScenarios.Post(http, url, "AddScore", Claim(c.Nick, c.Claimed), replay: c.Replay);
            tokens[c.Nick] = response.Headers.GetValues("X-Player-Token").Single();
            Assert.True(response.StatusCode == HttpStatusCode.OK, c.Nick + ": " + await response.Content.ReadAsStringAsync());
            Assert.Equal(c.Status, Assert.Single(response.Headers.GetValues("X-Score-Status")));
            // Until verified, the answer carries the stored score, not the claimed one.
            Assert.Contains("\"Score\":0", await response.Content.ReadAsStringAsync());
        }
        AwaitVerdicts(log, cases.Count(c => c.Replay != null));

        foreach (var c in cases.Where(c => c.Replay != null))
            Assert.Contains(log.Lines, l => l.Contains($"'{c.Nick}' claimed {c.Claimed}: {c.Reason}"));
        using var table = await ServerScenarios.Post(http, url, "GiveMeUsers", "50");
        Assert.Equal($$"""[{"NickName":"Honest","Score":{{score}}}]""", await table.Content.ReadAsStringAsync());
        using var honest = await ServerScenarios.Post(http, url, "GiveMeUser", "Honest");
        Assert.Contains("\"Rank\":1", await honest.Content.ReadAsStringAsync());

        // A claim no better than the verified best is not played again.
        using var lower = await ServerScenarios.Post(http, url, "AddScore", Claim("Honest", score), tokens["Honest"], won);
        Assert.Equal("not better", Assert.Single(lower.Headers.GetValues("X-Score-Status")));
    }

    /// <summary>GetReplay's answer for a nickname: the status, and the score and recording of a 200.</summary>
    public static async Task<(HttpStatusCode Status, int Score, byte[]? Replay)> Fetch(HttpClient http, string url, string nick)
    {
        using var response = await ServerScenarios.Post(http, url, "GetReplay", nick);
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
        var (won, shorter) = (Won.Value, Short.Value);
        Assert.True(ScoreOf(won) > ScoreOf(shorter));
        var cases = new (string Nick, int Claimed, byte[]? Replay)[]
        {
            ("Watched", ScoreOf(shorter), shorter),
            ("Inflated", ScoreOf(won) + 1, won),
            ("Old build", ScoreOf(won), RecordedBattles.Edited(won, f => f.Header.GameVersion = "0.1 game 000000000000")),
            ("No replay", ScoreOf(won), null),
        };
        var tokens = new Dictionary<string, string>();
        foreach (var c in cases)
        {
            using var response = await ServerScenarios.Post(http, url, "AddScore", Claim(c.Nick, c.Claimed), replay: c.Replay);
            tokens[c.Nick] = response.Headers.GetValues("X-Player-Token").Single();
        }
        AwaitVerdicts(log, cases.Count(c => c.Replay != null));
        var first = await Fetch(http, url, "Watched");
        Assert.Equal((HttpStatusCode.OK, ScoreOf(shorter)), (first.Status, first.Score));
        Assert.Equal(shorter, first.Replay);
        foreach (var nick in new[] { "Inflated", "Old build", "No replay", "Nobody" })
            Assert.Equal(HttpStatusCode.NotFound, (await Fetch(http, url, nick)).Status);

        using (var better = await ServerScenarios.Post(http, url, "AddScore", Claim("Watched", ScoreOf(won)), tokens["Watched"], won))
            Assert.Equal("queued", Assert.Single(better.Headers.GetValues("X-Score-Status")));
        AwaitVerdicts(log, cases.Count(c => c.Replay != null) + 1);
        using (var renamed = await ServerScenarios.Post(http, url, "ChangeName", "Watched Seen", tokens["Watched"]))
            Assert.Equal(HttpStatusCode.OK, renamed.StatusCode);
        var after = await Fetch(http, url, "Seen");
        Assert.Equal((HttpStatusCode.OK, ScoreOf(won)), (after.Status, after.Score));
        Assert.Equal(won, after.Replay);
        Assert.Equal(HttpStatusCode.NotFound, (await Fetch(http, url, "Watched")).Status);
    }
}
