/*
 * Drives a leaderboard server over HTTP and asserts on its answers, knowing only its URL and, in
 * one scenario, its log. One scenario goes through the game's own client inside a
 * LeaderboardClientWorld, where Ask sends a request, pumps the world until nothing is in flight
 * and returns the resulting event. The others post raw forms with Http and Post, the helpers that
 * other scenario classes use too. The scenarios register fixed nicknames and compare whole tables,
 * so each of those that reads the table needs a store with no other players in it.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace LeaderboardServer.Tests;

/// <summary>What every store must do, run against a server at a URL.</summary>
public static class ServerScenarios
{
    /// <summary>
    /// Builds the profile a submit carries. The fixed 2 is the LevelsComplited value that the
    /// client scenario reads back.
    /// </summary>
    public static UserAdvanced Profile(string nick, int score, int money = 0) => new(nick, score, money, 2, 0);

    /// <summary>
    /// Fails the test if PumpUntil gives up before the client's requests have finished.
    /// </summary>
    private static void Await(LeaderboardClientWorld w) => Assert.True(w.PumpUntil(() => w.Client.InFlight == 0));

    /// <summary>
    /// Returns the event a request raised, by comparing the event count before and after it.
    /// Exactly one new event is handed back; none at all, or more than one, gives "none", so a
    /// caller expecting "none" should also check the log to know what happened.
    /// </summary>
    private static (string Event, string Value, object? Payload) Ask(LeaderboardClientWorld w, Action request)
    {
        var before = w.Events.Count;
        request();
        Await(w);
        return w.Events.Count == before + 1 ? w.Events[^1] : ("none", "", null);
    }

    /// <summary>The four requests of the game's own client, end to end.</summary>
    public static void FourRequestsThroughTheGamesClient(string url)
    {
        using var w = new LeaderboardClientWorld(url);
        Assert.Equal("changed", Ask(w, () => w.Client.SetUserInfo(Profile("Ann Lee", 50, money: 3))).Event);
        Assert.Equal("changed", Ask(w, () => w.Client.SetUserInfo(Profile("Bob & Co=+", 70))).Event);
        Assert.Equal("changed", Ask(w, () => w.Client.SetUserInfo(Profile("Ann", 10))).Event);
        // A lower score later keeps the best one, and the profile of the latest submit.
        Assert.Equal("changed", Ask(w, () => w.Client.SetUserInfo(Profile("Ann Lee", 20, money: 9))).Event);

        // Rows come highest score first. Ann Lee still stands at 50 although her last submit was
        // 20.
        Assert.Equal("Bob & Co=+/70,Ann Lee/50,Ann/10", Ask(w, () => w.Client.GetUsersInfo(10)).Value);
        Assert.Equal("Bob & Co=+/70", Ask(w, () => w.Client.GetUsersInfo(1)).Value);

        var found = Ask(w, () => w.Client.GetUserInfo("Ann Lee"));
        Assert.Equal("Ann Lee/50", found.Value);
        // The money comes from the later submit (9, not 3) even though that submit's score lost.
        Assert.Equal(9, ((UserAdvanced)found.Payload!).Money);
        Assert.Equal(2, ((UserAdvanced)found.Payload!).LevelsComplited);

        var logFrom = w.Host.LogLines.Count;
        // An unknown player still raises an event, with an empty name and a score of 0; the reason
        // is only in the client's log, read from the mark taken just before.
        Assert.Equal("/0", Ask(w, () => w.Client.GetUserInfo("Nobody")).Value);
        Assert.Equal(["no such player"], w.LogSince(logFrom).ToArray());

        // "Ann" is registered too: the longest registered name before a space is the one renamed.
        Assert.Equal("Ann Smith", Ask(w, () => w.Client.ChangeName("Ann Lee", "Ann Smith")).Value);
        logFrom = w.Host.LogLines.Count;
        // A refused rename raises no event, so the log line below is what tells a refusal from
        // silence.
        Assert.Equal("none", Ask(w, () => w.Client.ChangeName("Ann Smith", "Bob & Co=+")).Event);
        Assert.Equal(["the name 'Bob & Co=+' is taken"], w.LogSince(logFrom).ToArray());
        // The score moved with the rename, the refused second rename changed nothing, and the old
        // name is gone.
        Assert.Equal("Ann Smith/50", Ask(w, () => w.Client.GetUserInfo("Ann Smith")).Value);
        Assert.Equal("/0", Ask(w, () => w.Client.GetUserInfo("Ann Lee")).Value);
        // Had the rename been split after "Ann", this player would have become "Lee Ann Smith" and
        // the look-up would find nobody.
        Assert.Equal("Ann/10", Ask(w, () => w.Client.GetUserInfo("Ann")).Value);
    }

    /// <summary>
    /// At most 50 requests are on the wire at once; further ones queue inside the client, and their
    /// waiting counts towards the 60 seconds.
    /// </summary>
    public static HttpClient Http() => new(new SocketsHttpHandler { MaxConnectionsPerServer = 50 }) { Timeout = TimeSpan.FromSeconds(60) };

    /// <summary>
    /// Sends one command field, plus Token and Replay only when they are given: null leaves the
    /// field out instead of sending it empty. The form encoding escapes the "+", "/" and "=" of the
    /// base64 text, since a bare "+" would be read as a space. The caller disposes the response.
    /// </summary>
    public static Task<HttpResponseMessage> Post(HttpClient http, string url, string field, string value, string? token = null, byte[]? replay = null)
    {
        var form = new List<KeyValuePair<string, string>> { new(field, value) };
        if (token != null) form.Add(new("Token", token));
        if (replay != null) form.Add(new("Replay", Convert.ToBase64String(replay)));
        return http.PostAsync(url, new FormUrlEncodedContent(form));
    }

    /// <summary>Registers the nickname; its token.</summary>
    public static async Task<string> Register(HttpClient http, string url, string nick)
    {
        using var response = await Post(http, url, "Register", nick);
        var body = await response.Content.ReadAsStringAsync();
        Assert.True(response.StatusCode == HttpStatusCode.OK, body);
        using var doc = JsonDocument.Parse(body);
        // The string is copied out of the document, so it outlives the disposal at the end of the
        // method.
        return doc.RootElement.GetProperty("token").GetString()!;
    }

    /// <summary>1,000 submits from 50 players at once: none is lost and each player keeps the best.</summary>
    public static async Task ConcurrentSubmitsKeepEachPlayersBest(string url, LineLog? log)
    {
        const int players = 50, each = 20;
        // A fixed seed gives the same scores and the same sending order on each run, so a failure
        // can be repeated.
        var random = new Random(13);
        var jobs = new List<(string Nick, int Score)>();
        var best = new Dictionary<string, int>();
        for (var p = 0; p < players; p++)
        {
            var nick = $"Player {p:00}";
            for (var k = 0; k < each; k++)
            {
                var score = random.Next(0, 100_000);
                jobs.Add((nick, score));
                // A player's first score is compared with the default 0, which is fine because
                // scores run from 0 to 99,999.
                best[nick] = Math.Max(best.GetValueOrDefault(nick), score);
            }
        }
        // Shuffles the jobs so that players' submits interleave. ToList fixes the order once; a
        // lazy query would shuffle again at each enumeration.
        jobs = jobs.OrderBy(_ => random.Next()).ToList();
        using var http = Http();
        var tokens = new Dictionary<string, string>();
        // Names are registered one after another before the burst, so each submit can carry its
        // owner's token and the race is between scores alone.
        foreach (var nick in best.Keys) tokens[nick] = await Register(http, url, nick);
        var answers = await Task.WhenAll(jobs.Select(async job =>
        {
            using var response = await Post(http, url, "AddScore", ProfileJson.Write(Profile(job.Nick, job.Score)), tokens[job.Nick]);
            var body = await response.Content.ReadAsStringAsync();
            Assert.True(response.StatusCode == HttpStatusCode.OK, body);
            using var doc = JsonDocument.Parse(body);
            // The answer is an array whose first element is the stored profile. Its values are
            // read out here because the document is disposed when the lambda returns.
            var stored = doc.RootElement[0];
            return (job.Score, Stored: stored.GetProperty("Score").GetInt32(), Nick: stored.GetProperty("NickName").GetString());
        }));
        // An answer may show a better score than the one sent, never a lower one: sending 300 when
        // 900 is stored answers 900.
        Assert.All(answers, a => Assert.True(a.Stored >= a.Score));

        using var table = await Post(http, url, "GiveMeUsers", "500");
        using var rows = JsonDocument.Parse(await table.Content.ReadAsStringAsync());
        var got = rows.RootElement.EnumerateArray()
            .Select(r => (r.GetProperty("NickName").GetString()!, r.GetProperty("Score").GetInt32())).ToList();
        // Asking for 500 rows leaves room for all 50 players, so a missing or doubled row fails
        // too. Equal scores are ordered by nickname, compared ordinally.
        Assert.Equal(best.OrderByDescending(b => b.Value).ThenBy(b => b.Key, StringComparer.Ordinal).Select(b => (b.Key, b.Value)), got);
        // 50 players times 20 submits makes 1,000 accepted lines, so the log must hold each submit
        // exactly once.
        if (log != null) Assert.Equal(players * each, log.Lines.Count(l => l.Contains(" AddScore 200 ")));
    }

    /// <summary>
    /// Bodies are written as they go on the wire, so anything needing an escape already has it, and
    /// broken escapes stay broken. Some values sit just past a limit: 501 rows, a nickname of 33
    /// letters, and 4294967296, which is 2^32 and would wrap to 0 in 32 bits. The bytes ED A0 80
    /// are a surrogate written in UTF-8 form, which strict UTF-8 forbids. The last body is 70,009
    /// bytes with its field name, against a limit of 65,536.
    /// </summary>
    public static TheoryData<string, string, string, int> BadForms => new()
    {
        // what, content type, body, status
        { "no field", "application/x-www-form-urlencoded", "", 400 },
        { "two fields", "application/x-www-form-urlencoded", "GiveMeUser=a&GiveMeUsers=2", 400 },
        { "one field twice", "application/x-www-form-urlencoded", "GiveMeUser=a&GiveMeUser=b", 400 },
        { "unknown field", "application/x-www-form-urlencoded", "DropTable=players", 400 },
        { "not a form", "application/json", "{\"GiveMeUsers\":5}", 415 },
        { "no content type", "", "GiveMeUsers=5", 415 },
        { "not UTF-8", "application/x-www-form-urlencoded", "GiveMeUser=%FF%FE", 400 },
        { "broken escape", "application/x-www-form-urlencoded", "GiveMeUser=%4", 400 },
        { "zero rows", "application/x-www-form-urlencoded", "GiveMeUsers=0", 400 },
        { "too many rows", "application/x-www-form-urlencoded", "GiveMeUsers=501", 400 },
        { "negative rows", "application/x-www-form-urlencoded", "GiveMeUsers=-5", 400 },
        { "rows not a number", "application/x-www-form-urlencoded", "GiveMeUsers=5%3B%20DROP%20TABLE%20players", 400 },
        { "huge row count", "application/x-www-form-urlencoded", "GiveMeUsers=99999999999999999999", 400 },
        { "empty nickname", "application/x-www-form-urlencoded", "GiveMeUser=", 400 },
        { "long nickname", "application/x-www-form-urlencoded", "GiveMeUser=" + new string('a', 33), 400 },
        { "profile not JSON", "application/x-www-form-urlencoded", "AddScore=hello", 400 },
        { "profile an array", "application/x-www-form-urlencoded", "AddScore=%5B%5D", 400 },
        { "profile without nickname", "application/x-www-form-urlencoded", "AddScore=" + Uri.EscapeDataString("{\"Score\":1}"), 400 },
        { "negative score", "application/x-www-form-urlencoded", "AddScore=" + Uri.EscapeDataString("{\"NickName\":\"a\",\"Score\":-1}"), 400 },
        { "fractional score", "application/x-www-form-urlencoded", "AddScore=" + Uri.EscapeDataString("{\"NickName\":\"a\",\"Score\":1.5}"), 400 },
        { "score past 32 bits", "application/x-www-form-urlencoded", "AddScore=" + Uri.EscapeDataString("{\"NickName\":\"a\",\"Score\":4294967296}"), 400 },
        { "profile with a key twice", "application/x-www-form-urlencoded", "AddScore=" + Uri.EscapeDataString("{\"NickName\":\"a\",\"Score\":1,\"Score\":2}"), 400 },
        { "nickname twice", "application/x-www-form-urlencoded", "AddScore=" + Uri.EscapeDataString("{\"NickName\":\"a\",\"NickName\":\"b\",\"Score\":1}"), 400 },
        { "lone surrogate nickname", "application/x-www-form-urlencoded", "AddScore=" + Uri.EscapeDataString("{\"NickName\":\"\\ud800\",\"Score\":1}"), 400 },
        { "a hero's key twice", "application/x-www-form-urlencoded", "AddScore=" + Uri.EscapeDataString("{\"NickName\":\"a\",\"Score\":1,\"Heros\":[{\"Id\":1,\"Id\":2}]}"), 400 },
        { "lone surrogate look-up", "application/x-www-form-urlencoded", "GiveMeUser=%ED%A0%80", 400 },
        { "lone surrogate rename", "application/x-www-form-urlencoded", "ChangeName=a%20%ED%A0%80", 400 },
        { "replay not base64", "application/x-www-form-urlencoded", "AddScore=" + Uri.EscapeDataString("{\"NickName\":\"a\",\"Score\":1}") + "&Replay=%%%", 400 },
        { "replay beside a look-up", "application/x-www-form-urlencoded", "GiveMeUsers=5&Replay=AAAA", 400 },
        { "two tokens", "application/x-www-form-urlencoded", "GiveMeUsers=5&Token=a&Token=b", 400 },
        { "profile with 100 heroes", "application/x-www-form-urlencoded", "AddScore=" + Uri.EscapeDataString("{\"NickName\":\"a\",\"Score\":1,\"Heros\":[" + string.Join(",", Enumerable.Range(1, 100).Select(i => "{\"Id\":" + i + "}")) + "]}"), 400 },
        { "deeply nested profile", "application/x-www-form-urlencoded", "AddScore=" + Uri.EscapeDataString(new string('[', 5000)), 400 },
        { "money at 2^31-1", "application/x-www-form-urlencoded", "AddScore=" + Uri.EscapeDataString("{\"NickName\":\"a\",\"Score\":1,\"Money\":2147483647}"), 400 },
        { "99999 levels", "application/x-www-form-urlencoded", "AddScore=" + Uri.EscapeDataString("{\"NickName\":\"a\",\"Score\":1,\"LevelsComplited\":99999}"), 400 },
        { "a hero at level 999", "application/x-www-form-urlencoded", "AddScore=" + Uri.EscapeDataString("{\"NickName\":\"a\",\"Score\":1,\"Heros\":[{\"Id\":0,\"Level\":999}]}"), 400 },
        { "a hero at level -5", "application/x-www-form-urlencoded", "AddScore=" + Uri.EscapeDataString("{\"NickName\":\"a\",\"Score\":1,\"Heros\":[{\"Id\":0,\"Level\":-5}]}"), 400 },
        { "hero 55", "application/x-www-form-urlencoded", "AddScore=" + Uri.EscapeDataString("{\"NickName\":\"a\",\"Score\":1,\"Heros\":[{\"Id\":55,\"Level\":1}]}"), 400 },
        { "current hero 55", "application/x-www-form-urlencoded", "AddScore=" + Uri.EscapeDataString("{\"NickName\":\"a\",\"Score\":1,\"CurrentHeroId\":55}"), 400 },
        { "rename without a space", "application/x-www-form-urlencoded", "ChangeName=alone", 400 },
        { "rename of nobody", "application/x-www-form-urlencoded", "ChangeName=Nobody%20Else", 404 },
        { "body over 64 KiB", "application/x-www-form-urlencoded", "AddScore=" + new string('a', 70_000), 413 },
    };

    /// <summary>Every bad form gets its 4xx and a plain-text reason, and the server goes on serving.</summary>
    public static async Task BadFormsAreRefusedInPlainText(string url)
    {
        using var http = Http();
        // The rows run in one loop against one server, so each refusal also shows that the server
        // outlived those before it; the first column only labels a failure.
        foreach (var (what, type, body, status) in BadForms.Select(r => ((string)r[0], (string)r[1], (string)r[2], (int)r[3])))
        {
            // Raw bytes are posted because a form encoder would repair faults such as the cut-off
            // "%4".
            var content = new ByteArrayContent(Encoding.ASCII.GetBytes(body));
            // An empty type means sending no Content-Type header at all; parsing an empty string
            // would throw instead.
            content.Headers.ContentType = type == "" ? null : MediaTypeHeaderValue.Parse(type);
            await Expect(await http.PostAsync(url, content), status, what);
        }
        // Over the limit with no length given up front: refused while it is read.
        var chunked = new StreamContent(new NoLengthStream(new string('a', 200_000)));
        chunked.Headers.ContentType = MediaTypeHeaderValue.Parse("application/x-www-form-urlencoded");
        await Expect(await http.PostAsync(url, chunked), 413, "chunked body over 64 KiB");
        await Expect(await http.GetAsync(url), 405, "a GET");

        // After all the refusals an ordinary request must still succeed.
        using var fine = await Post(http, url, "GiveMeUsers", "5");
        Assert.Equal(HttpStatusCode.OK, fine.StatusCode);
        // None of the refused profiles was stored.
        using var nobody = await Post(http, url, "GiveMeUser", "a");
        // The negative score, the fractional score and the bad hero profiles are all named "a", so
        // one look-up shows whether any of them slipped in.
        Assert.Equal(HttpStatusCode.NotFound, nobody.StatusCode);
    }

    /// <summary>
    /// Takes over the response and disposes it. The body is read before the status is checked, so
    /// that a wrong status is reported together with the server's own words.
    /// </summary>
    private static async Task Expect(HttpResponseMessage response, int status, string what)
    {
        using (response)
        {
            var text = await response.Content.ReadAsStringAsync();
            Assert.True((int)response.StatusCode == status, $"{what}: {(int)response.StatusCode} {text}");
            Assert.Equal("text/plain", response.Content.Headers.ContentType?.MediaType);
            Assert.False(string.IsNullOrWhiteSpace(text), what);
        }
    }

    /// <summary>A stream whose length is unknown, so the client sends it in chunks.</summary>
    private sealed class NoLengthStream(string text) : MemoryStream(Encoding.ASCII.GetBytes("AddScore=" + text))
    {
        /// <summary>
        /// StreamContent works out a length only for a seekable stream. Saying no here leaves
        /// Content-Length out, so the server can find the size only by reading; otherwise 200,009
        /// bytes would be announced up front.
        /// </summary>
        public override bool CanSeek => false;
    }
}
