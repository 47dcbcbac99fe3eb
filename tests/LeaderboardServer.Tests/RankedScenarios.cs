using System.Net;
using System.Text.Json;
using Engine.Controls;
using Game.App.Replay;
using Game.Net;
using Game.Tests;

namespace LeaderboardServer.Tests;

/// <summary>Ranked runs from server tickets: an honest one verifies at its exact score on its board; every cheat is kept apart with its reason.</summary>
public static class RankedScenarios
{
    /// <summary>Seconds a run may take beyond its recorded time; the server under test runs with it (--run-slack).</summary>
    public const int Slack = 3;

    public static async Task<RunTicket> Ticket(HttpClient http, string url, string mode, string nick, string token)
    {
        using var response = await ServerScenarios.Post(http, url, "StartRun", mode + " " + nick, token);
        var body = await response.Content.ReadAsStringAsync();
        Assert.True(response.StatusCode == HttpStatusCode.OK, body);
        return RunTicket.Read(body) ?? throw new InvalidOperationException("not a ticket: " + body);
    }

    /// <summary>
    /// The bot's DAILY run on this server (its day's seed and loadout), started from a ticket of <paramref name="nick"/>;
    /// with <paramref name="frames"/>, cut short by quitting. Copies for further tickets come from <see cref="WithTicket"/>.
    /// </summary>
    public static async Task<byte[]> DailyRun(HttpClient http, string url, string nick, string token, int? frames = null) =>
        Play(await Ticket(http, url, RunTicket.Daily, nick, token), frames);

    /// <summary>The bot's run of <paramref name="ticket"/>; with <paramref name="frames"/>, cut short by quitting.</summary>
    public static byte[] Play(RunTicket ticket, int? frames = null)
    {
        using var w = RecordedBattles.EndlessWorld(11);
        return RecordedBattles.PlayRanked(w, ticket, frames);
    }

    /// <summary>A ticket for <paramref name="nick"/>, registering the name when <paramref name="token"/> is null: the ticket and the owner's token.</summary>
    public static async Task<(RunTicket Ticket, string Token)> TicketFor(HttpClient http, string url, string nick, string? token = null, string mode = RunTicket.Daily)
    {
        using var response = await ServerScenarios.Post(http, url, "StartRun", mode + " " + nick, token);
        var body = await response.Content.ReadAsStringAsync();
        Assert.True(response.StatusCode == HttpStatusCode.OK, body);
        return (RunTicket.Read(body)!, token ?? response.Headers.GetValues("X-Player-Token").Single());
    }

    public static byte[] WithTicket(byte[] replay, string ticket, Action<Engine.Replay.ReplayFile>? edit = null) =>
        RecordedBattles.Edited(replay, f =>
        {
            var i = f.Header.Properties.FindIndex(kv => kv.Key == ReplayKeys.Ticket);
            f.Header.Properties[i] = new(ReplayKeys.Ticket, ticket);
            edit?.Invoke(f);
        });

    private static void Set(Engine.Replay.ReplayFile f, string key, string value)
    {
        var i = f.Header.Properties.FindIndex(kv => kv.Key == key);
        f.Header.Properties[i] = new(key, value);
    }

    public static async Task EachCheatIsKeptApartWithItsReason(string url, LineLog log)
    {
        using var http = ServerScenarios.Http();
        var honestToken = await ServerScenarios.Register(http, url, "Honest");
        var thiefToken = await ServerScenarios.Register(http, url, "Thief");
        var ticket = await Ticket(http, url, RunTicket.Daily, "Honest", honestToken);
        Assert.Equal(RunTicket.Daily, ticket.Mode);
        byte[] honest;
        using (var w = RecordedBattles.EndlessWorld(11)) honest = RecordedBattles.PlayRanked(w, ticket, frames: 3600);
        var score = (int)RecordedBattles.RecordedScore(honest);
        Assert.True(score > 0);
        Assert.Equal(ticket.Id, Engine.Replay.ReplayFile.Read(honest).Header.Property(ReplayKeys.Ticket));

        async Task<string> Fresh() => (await Ticket(http, url, RunTicket.Daily, "Honest", honestToken)).Id;
        var slowTicket = await Fresh();
        var slowIssued = DateTime.UtcNow;
        var cases = new List<(string Nick, string Token, byte[] Replay, string Reason)>
        {
            ("Honest", honestToken, honest, "verified, " + score),
            ("Honest", honestToken, honest, "kept apart: the same recording was sent before"),
            ("Honest", honestToken, WithTicket(honest, ticket.Id, f => f.EndReason += "!"), "kept apart: the recording's ticket was used by an earlier submission"),
            ("Thief", thiefToken, WithTicket(honest, await Fresh()), "kept apart: the recording's ticket was issued to another player"),
            ("Honest", honestToken, WithTicket(honest, await Fresh(), f => Set(f, ReplayKeys.DebugKill, "1")), "kept apart: the recording was made with the debug option --debug-kill"),
            ("Honest", honestToken, WithTicket(honest, await Fresh(), f =>
            {
                for (var i = 20; i < f.Frames.Count; i += 20) InputSnapshot.SetBit(f.Frames[i].Input.KeysDown, (int)Key.K);
            }), "kept apart: the recording presses the debug key K"),
            ("Honest", honestToken, WithTicket(honest, await Fresh(), f =>
            {
                Assert.True(ReplayKeys.TryReadHero(f.Header.Property(ReplayKeys.Hero)!, out _, out _, out _, out var name));
                Set(f, ReplayKeys.Hero, ReplayKeys.HeroRecord(340, 8, 340, name));
            }), "kept apart: the run's hero is XePH9 at level 8; the daily loadout is XePH9 at level 2"),
            ("Honest", honestToken, WithTicket(honest, await Fresh(), f => f.Frames.ForEach(x => x.Delta = 1f / 600)), "kept apart: frames 1 to 60 last 0.00167 s on average"),
            ("Honest", honestToken, WithTicket(honest, await Fresh(), f => f.Header.Seed += 1), "kept apart: the run's random numbers did not start from its ticket's seed"),
            // Past the start's checks, the playback decides: an edited input diverges.
            ("Honest", honestToken, WithTicket(honest, await Fresh(), f =>
            {
                var input = f.Frames[f.Frames.Count / 3].Input;
                InputSnapshot.SetBit(input.KeysDown, (int)Key.Escape);
                InputSnapshot.SetBit(input.KeysHeld, (int)Key.Escape);
            }), "kept apart: replay diverged at frame"),
        };
        foreach (var (nick, token, replay, _) in cases)
        {
            using var response = await ServerScenarios.Post(http, url, "AddScore", ProfileJson.Write(ServerScenarios.Profile(nick, score)), token, replay);
            Assert.True(response.StatusCode == HttpStatusCode.OK, await response.Content.ReadAsStringAsync());
        }
        // A short run sent long after its ticket: its wall time is far beyond its frames' time.
        var shortRun = WithTicket(honest, slowTicket, f =>
        {
            f.Frames.RemoveRange(60, f.Frames.Count - 60);
            f.Digests.RemoveRange(60, f.Digests.Count - 60);
        });
        var wait = TimeSpan.FromSeconds(1 + Slack + 1) - (DateTime.UtcNow - slowIssued);
        if (wait > TimeSpan.Zero) await Task.Delay(wait);
        (await ServerScenarios.Post(http, url, "AddScore", ProfileJson.Write(ServerScenarios.Profile("Honest", score)), honestToken, shortRun)).EnsureSuccessStatusCode();
        cases.Add(("Honest", honestToken, shortRun, "kept apart: slower than real time: the run's frames add up to 1.0 s"));

        VerificationScenarios.AwaitVerdicts(log, 2);
        foreach (var (nick, _, _, reason) in cases)
            Assert.True(log.Lines.Any(l => l.Contains($"'{nick}' claimed {score}: {reason}")), $"no '{reason}' for {nick}:\n" + string.Join("\n", log.Lines.TakeLast(30)));

        using var board = await ServerScenarios.Post(http, url, "GiveMeBoard", "daily 50");
        var answer = JsonDocument.Parse(await board.Content.ReadAsStringAsync()).RootElement;
        Assert.Equal("XePH9", answer.GetProperty("Hero").GetString());
        Assert.Equal(ticket.Day, answer.GetProperty("Day").GetString());
        Assert.Equal($$"""[{"NickName":"Honest","Score":{{score}}}]""", answer.GetProperty("Rows").GetRawText());
        // A claim above what the recording reached is kept apart by the verifier.
        var inflatedRun = WithTicket(honest, await Fresh(), f => f.EndReason += " inflated");
        (await ServerScenarios.Post(http, url, "AddScore", ProfileJson.Write(ServerScenarios.Profile("Honest", score + 5000)), honestToken, inflatedRun)).EnsureSuccessStatusCode();
        VerificationScenarios.AwaitVerdicts(log, 3);
        Assert.Contains(log.Lines, l => l.Contains($"'Honest' claimed {score + 5000}: kept apart: the replay's best score is {score}, not the claimed {score + 5000}"));
        // The ENDLESS board is another board: the daily run is not on it.
        using var endless = await ServerScenarios.Post(http, url, "GiveMeBoard", "endless 50");
        Assert.Equal("[]", JsonDocument.Parse(await endless.Content.ReadAsStringAsync()).RootElement.GetProperty("Rows").GetRawText());
    }
}
