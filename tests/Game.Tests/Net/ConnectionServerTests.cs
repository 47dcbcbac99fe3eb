/*
 * Drives the leaderboard client against a loopback HTTP server and checks both directions: the
 * form field each request posts, and the event or log line each answer leads to. Theory rows name
 * a request, Send turns that name into the client call, and the rest of the row says what to
 * expect. Answers are handed over while frames run, so the tests pump frames until a condition
 * holds and only then assert. The remaining tests cover two open requests answered in either
 * order, an object destroyed or switched off with requests open, and an empty address.
 */
using System.Net;
using Engine.Platform;
using Game.Net;

namespace Game.Tests.Net;

public class ConnectionServerTests
{
    /// <summary>
    /// Called once for the expected JSON in Requests and again in Send, so both calls must
    /// serialise to the same text; anything that varied between them would fail the score row.
    /// </summary>
    private static UserAdvanced Profile(string nick, int score)
    {
        var user = new UserAdvanced(nick, score, 7, 3, 1);
        user.IsTutorComplited = true;
        return user;
    }

    /// <summary>
    /// The values repeat the literals in Send, so change both together. The rename row shows how
    /// two names become one field: "Ann Lee" and "Dr = No+" joined by a space give "Ann Lee Dr =
    /// No+".
    /// </summary>
    public static TheoryData<string, string, string> Requests => new()
    {
        // request, field name, field value
        { "user", "GiveMeUser", "A&B=C+D %E" },
        { "users", "GiveMeUsers", "50" },
        { "score", "AddScore", ProfileJson.Write(Profile("Ann & Co", 120)) },
        { "rename", "ChangeName", "Ann Lee Dr = No+" },
    };

    private static void Send(ConnectionServer client, string request)
    {
        // "rename" falls to the default branch, so a misspelt request name would send a rename
        // instead of failing.
        switch (request)
        {
            case "user": client.GetUserInfo("A&B=C+D %E"); break;
            case "users": client.GetUsersInfo(50); break;
            case "score": client.SetUserInfo(Profile("Ann & Co", 120)); break;
            default: client.ChangeName("Ann Lee", "Dr = No+"); break;
        }
    }

    [Theory]
    [MemberData(nameof(Requests))]
    public void EachRequestPostsExactlyOneUrlEncodedFormField(string request, string field, string value)
    {
        using var server = FakeLeaderboard.Answering("");
        using var w = new LeaderboardClientWorld(server.Url);
        Send(w.Client, request);
        // The server queues a post before it answers, so a non-empty queue is enough here and the
        // answer need not have arrived.
        Assert.True(w.PumpUntil(() => !server.Posts.IsEmpty));
        Assert.True(server.Posts.TryDequeue(out var post));
        Assert.StartsWith("application/x-www-form-urlencoded", post.ContentType);
        var pair = Assert.Single(post.Fields);
        Assert.Equal(field, pair.Key);
        Assert.Equal(value, pair.Value);
        // The raw body is one encoded pair: the value's own '&', '=' and '+' are escaped.
        Assert.Single(post.RawBody.Split('&'));
        // One raw '=' splits the body into two parts; "A&B=C+D %E" sent unescaped would give
        // three.
        Assert.Equal(2, post.RawBody.Split('=').Length);
        // The score request also writes its JSON to the log, as a whole line equal to the posted
        // value.
        if (request == "score") Assert.Contains(value, w.Host.LogLines);
    }

    public static TheoryData<string, string, string, string[]> Answers => new()
    {
        // request, body, the event it must raise ("" for none), the log lines it must write
        { "user", """{"NickName":"Ann","Score":40,"Money":2,"Heros":[]}""", "user:Ann/40", [] },
        { "user", "no such player", "user:/0", ["no such player"] },
        { "user", "null", "user:/0", ["null"] },
        { "user", """{"NickName":null,"Score":5}""", "user:/5", [] },
        { "users", """[{"NickName":"Bob","Score":9},{"NickName":"Ann","Score":4}]""", "users:Bob/9,Ann/4", [] },
        { "users", "[]", "users:", [] },
        { "users", """[null,3,{"NickName":null,"Score":4}]""", "users:/4",
            ["Leaderboard: a table entry that is not a profile was skipped: null", "Leaderboard: a table entry that is not a profile was skipped: 3"] },
        { "users", """[{"NickName":"\uD800","Score":1},{"NickName":"Ok","Score":2}]""", "users:Ok/2",
            ["""Leaderboard: a table entry that is not a profile was skipped: {"NickName":"\uD800","Score":1}"""] },
        { "user", """{"NickName":"\uD800","Score":1}""", "user:/0", ["""{"NickName":"\uD800","Score":1}"""] },
        { "users", """{"NickName":"Bob"}""", "", ["""{"NickName":"Bob"}"""] },
        { "users", "null", "", ["null"] },
        { "score", "[]", "changed:", [] },
        { "score", """[1,"x",null]""", "changed:", [] },
        { "score", """{"NickName":"Ann"}""", "", ["""{"NickName":"Ann"}"""] },
        { "rename", "\"Ann is now Bob\"", "name:Ann is now Bob", [] },
        { "rename", "Bob", "", ["Bob"] },
        { "rename", "[\"Bob\"]", "", ["[\"Bob\"]"] },
        { "user", "", "", [] },
        { "users", "", "", [] },
        { "score", "", "", [] },
        { "rename", "", "", [] },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void EachAnswerRaisesItsEventOrIsLogged(string request, string body, string expectedEvent, string[] expectedLog)
    {
        using var server = FakeLeaderboard.Answering(body);
        using var w = new LeaderboardClientWorld(server.Url);
        Send(w.Client, request);
        // Counted after Send, because the score request logs its own JSON while sending and that
        // line is no part of the answer.
        var logFrom = w.Host.LogLines.Count;
        // No frame has run since Send, so the request must still count as open however quickly the
        // server replied.
        Assert.Equal(1, w.Client.InFlight);
        Assert.True(w.PumpUntil(() => w.Client.InFlight == 0));
        // Extra frames give a repeated event or a late log line the chance to appear before the
        // exact comparisons below.
        w.Host.Frame(3);

        // Whole arrays are compared, so a second event fails as surely as a missing one. "" stands
        // for no event, which differs from "changed:", an event with an empty value.
        Assert.Equal(expectedEvent == "" ? [] : new[] { expectedEvent }, w.Events.Select(e => e.Event + ":" + e.Value).ToArray());
        Assert.Equal(expectedLog, w.LogSince(logFrom).ToArray());
        Assert.False(w.RaisedOffMainThread);
        // Three rows get here: "no such player", "null" and the lone surrogate. The event text
        // shows only name and score, so the other fields are checked on the payload.
        if (expectedEvent == "user:/0")
        {
            // The empty profile is a made one: the starting hero owned, nothing else.
            var empty = (UserAdvanced)w.Events[0].Payload!;
            Assert.Equal(("", 0, 0, 0, 0), (empty.NickName, empty.Score, empty.Money, empty.LevelsComplited, empty.CurrentHeroId));
            Assert.Single(empty.Heros!);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TwoRequestsInFlightAnswerIndependentlyInEitherOrder(bool firstAnswersFirst)
    {
        // One gate per form field lets the test choose which answer leaves first. Continuations
        // run asynchronously so that SetResult does not run the server's write on the thread that
        // pumps frames.
        var gates = new Dictionary<string, TaskCompletionSource>
        {
            ["GiveMeUser"] = new(TaskCreationOptions.RunContinuationsAsynchronously),
            ["GiveMeUsers"] = new(TaskCreationOptions.RunContinuationsAsynchronously),
        };
        using var server = new FakeLeaderboard(async (post, response) =>
        {
            var field = post.Fields[0].Key;
            await gates[field].Task;
            await FakeLeaderboard.Write(response, field == "GiveMeUser" ? """{"NickName":"Ann","Score":1}""" : """[{"NickName":"Bob","Score":2}]""");
        });
        using var w = new LeaderboardClientWorld(server.Url);
        w.Client.GetUserInfo("Ann");
        w.Client.GetUsersInfo(5);
        // Both posts must have reached the server before a gate opens, otherwise the two requests
        // might not overlap.
        Assert.True(w.PumpUntil(() => server.Posts.Count == 2));
        Assert.Equal(2, w.Client.InFlight);
        var (first, second) = firstAnswersFirst ? ("GiveMeUser", "GiveMeUsers") : ("GiveMeUsers", "GiveMeUser");
        gates[first].SetResult();
        Assert.True(w.PumpUntil(() => w.Events.Count == 1));
        // Keeps pumping after the first event to show that one answer does not complete the other
        // request as well.
        w.PumpFor(0.1);
        Assert.Single(w.Events);
        gates[second].SetResult();
        Assert.True(w.PumpUntil(() => w.Events.Count == 2));
        var order = w.Events.Select(e => e.Event).ToArray();
        Assert.Equal(firstAnswersFirst ? new[] { "user", "users" } : ["users", "user"], order);
        // Looked up by content because the position depends on the case; this proves that each
        // answer went to the event of its own request.
        Assert.Contains(("user", "Ann/1"), w.Events.Select(e => (e.Event, e.Value)));
        Assert.Contains(("users", "Bob/2"), w.Events.Select(e => (e.Event, e.Value)));
    }

    [Fact]
    public void ARequestInFlightWhenTheObjectIsDestroyedRaisesNothing()
    {
        var release = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using var server = new FakeLeaderboard(async (_, response) =>
        {
            await release.Task;
            await FakeLeaderboard.Write(response, """{"NickName":"Ann","Score":1}""");
        });
        using var w = new LeaderboardClientWorld(server.Url);
        w.Client.GetUserInfo("Ann");
        // Waits until the server holds the request, so that the object is destroyed with an
        // exchange really open.
        Assert.True(w.PumpUntil(() => !server.Posts.IsEmpty));
        var logFrom = w.Host.LogLines.Count;
        Instances.Destroy(w.Client.Object);
        w.Host.Frame();
        release.SetResult();
        // An event that must not come cannot be waited for, so frames run for a fixed time after
        // the answer is released.
        w.PumpFor(0.4);
        Assert.Empty(w.Events);
        Assert.Empty(w.LogSince(logFrom));
    }

    /// <summary>An exchange that never ends by itself, to see what the client does with its cancellation.</summary>
    private sealed class HangingForms : IHttpForms
    {
        /// <summary>
        /// One token per exchange in the order of the calls, so index 2 is the third request.
        /// </summary>
        public readonly List<CancellationToken> Tokens = new();

        public async Task<FormAnswer> PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields, long maxAnswerBytes,
            CancellationToken cancel)
        {
            lock (Tokens) Tokens.Add(cancel);
            // Swallows the cancellation and returns a readable profile anyway, so the client has
            // to discard a late answer itself and cannot rely on an exception to stop it.
            try { await Task.Delay(Timeout.Infinite, cancel); }
            catch (OperationCanceledException) { }
            return new FormAnswer("""{"NickName":"Late","Score":1}""");
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void DestroyingOrSwitchingOffTheObjectCancelsItsExchanges(bool destroy)
    {
        // The address only has to be non-empty, since an empty one stops the client from sending.
        // HangingForms replaces the HTTP exchange before the first request, so nothing is
        // contacted.
        using var w = new LeaderboardClientWorld("http://127.0.0.1:9/connection/");
        var forms = new HangingForms();
        w.Host.World.Http = forms;
        w.Client.GetUserInfo("Ann");
        w.Client.GetUsersInfo(3);
        Assert.True(w.PumpUntil(() => { lock (forms.Tokens) return forms.Tokens.Count == 2; }));
        // Shows that the tokens were live beforehand, so the cancellation seen below comes from
        // destroying or switching off the object.
        Assert.All(forms.Tokens, t => Assert.False(t.IsCancellationRequested));
        if (destroy) Instances.Destroy(w.Client.Object);
        else w.Client.Object.SetActive(false);
        w.Host.Frame();
        Assert.All(forms.Tokens, t => Assert.True(t.IsCancellationRequested));
        Assert.Equal(0, w.Client.InFlight);
        w.PumpFor(0.2);
        Assert.Empty(w.Events);
        if (destroy) return;
        // Switched on again, it sends afresh.
        w.Client.Object.SetActive(true);
        w.Client.GetUserInfo("Ann");
        Assert.True(w.PumpUntil(() => { lock (forms.Tokens) return forms.Tokens.Count == 3; }));
        // The new exchange needs a token of its own; reusing the cancelled one would end it at
        // once.
        Assert.False(forms.Tokens[2].IsCancellationRequested);
    }

    [Fact]
    public void WithoutAnAddressNothingIsSentAndTheLogSaysSo()
    {
        using var w = new LeaderboardClientWorld("");
        w.Client.GetUsersInfo(5);
        w.Host.Frame();
        // The log line names the form field that would have been posted, not the client method.
        Assert.Contains("Leaderboard: no server address, 'GiveMeUsers' not sent", w.Host.LogLines);
    }
}
