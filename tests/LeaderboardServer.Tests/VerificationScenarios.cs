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
}
