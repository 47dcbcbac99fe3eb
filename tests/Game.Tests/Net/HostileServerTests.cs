/*
 * Runs the client against servers that answer late, cut the connection, flood, redirect or return
 * a huge error page, and against a port with no listener. Most tests write the misbehaviour as an
 * answer delegate for FakeLeaderboard, send a request, pump frames, and then compare the events
 * raised and the log lines added since a noted count. Where stalls matter, SlowestFrame does the
 * pumping and times each frame separately, so blocking work shows up as one long frame.
 */
using System.Diagnostics;
using System.Net;

namespace Game.Tests.Net;

/// <summary>A server that hangs, hangs up or floods never stalls the frames and never throws out of the client.</summary>
public class HostileServerTests
{
    /// <summary>
    /// Limits the wall time of one frame, not an average, so a single blocking frame is enough to
    /// fail.
    /// </summary>
    private const double FrameBudgetSeconds = 0.5;

    /// <summary>Runs frames while the hostile answer is under way; the slowest frame's wall time.</summary>
    private static double SlowestFrame(LeaderboardClientWorld w, Func<bool> until, double seconds)
    {
        var slowest = 0.0;
        var total = Stopwatch.StartNew();
        // Ends on the condition or on the time limit without telling which, so callers must assert
        // the outcome themselves. If the condition already holds, no frame runs and the result is
        // 0.
        while (!until() && total.Elapsed.TotalSeconds < seconds)
        {
            var frame = Stopwatch.StartNew();
            w.Host.Frame();
            slowest = Math.Max(slowest, frame.Elapsed.TotalSeconds);
            // Slept after the frame's time has been taken, so the pause does not count towards the
            // slowest frame.
            Thread.Sleep(2);
        }
        return slowest;
    }

    [Fact]
    public void AVerySlowAnswerLeavesTheFramesRunningAndArrivesLater()
    {
        var release = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using var server = new FakeLeaderboard(async (_, response) =>
        {
            await release.Task;
            await FakeLeaderboard.Write(response, """[{"NickName":"Slow","Score":3}]""");
        });
        using var w = new LeaderboardClientWorld(server.Url);
        var before = w.Host.World.Clock.FrameCount;
        w.Client.GetUsersInfo(10);
        Assert.True(w.PumpUntil(() => !server.Posts.IsEmpty));
        // The condition is never true, so this pumps for the full half second while the server
        // holds its answer.
        var slowest = SlowestFrame(w, () => false, 0.5);
        Assert.True(slowest < FrameBudgetSeconds, $"a frame took {slowest:0.000} s while the server hung");
        // A low slowest time could also come from very few frames; the count shows that the loop
        // kept turning.
        Assert.True(w.Host.World.Clock.FrameCount - before > 30);
        Assert.Empty(w.Events);
        release.SetResult();
        Assert.True(w.PumpUntil(() => w.Events.Count == 1));
        Assert.Equal("Slow/3", w.Events[0].Value);
    }

    [Fact]
    public void AServerThatHangsUpRaisesAndLogsNothing()
    {
        using var server = new FakeLeaderboard((_, response) =>
        {
            response.Abort();
            return Task.CompletedTask;
        });
        using var w = new LeaderboardClientWorld(server.Url);
        var logFrom = w.Host.LogLines.Count;
        // One after the other: two at once may share a connection that the first hang-up cuts before the
        // second reaches the server, on a busy machine.
        w.Client.GetUserInfo("Ann");
        var slowest = SlowestFrame(w, () => w.Client.InFlight == 0, 10);
        w.Client.ChangeName("Ann", "Bob");
        // The larger of the two runs is kept, so a stall in either request fails the check below.
        slowest = Math.Max(slowest, SlowestFrame(w, () => w.Client.InFlight == 0, 10));
        Assert.True(slowest < FrameBudgetSeconds);
        Assert.Equal(0, w.Client.InFlight);
        // The HTTP stack may send a request again on a fresh connection after a reused one was cut,
        // so count the distinct requests the server saw rather than the posts.
        Assert.Equal(new[] { "GiveMeUser", "ChangeName" }.Order(),
            server.Posts.SelectMany(p => p.Fields.Select(f => f.Key)).Distinct().Order());
        Assert.Empty(w.Events);
        Assert.Empty(w.LogSince(logFrom));
    }

    [Fact]
    public void AnAnswerOfManyMegabytesIsDroppedWithOneLine()
    {
        // 8 MiB goes out as 128 blocks of 64 KiB. It has to exceed the client's maxAnswerBytes for
        // the answer to be dropped.
        const int size = 8 * 1024 * 1024;
        using var server = new FakeLeaderboard(async (_, response) =>
        {
            // Sent in chunks with no length given, so the client only learns the size by reading.
            response.SendChunked = true;
            var block = new byte[64 * 1024];
            Array.Fill(block, (byte)'x');
            // Makes the body begin like the JSON string that a rename expects. Only the first
            // block carries the quote; the loop puts the 'x' back after the first write.
            block[0] = (byte)'"';
            for (var sent = 0; sent < size; sent += block.Length)
            {
                await response.OutputStream.WriteAsync(block);
                block[0] = (byte)'x';
            }
            response.Close();
        });
        using var w = new LeaderboardClientWorld(server.Url);
        var logFrom = w.Host.LogLines.Count;
        w.Client.ChangeName("Ann", "Bob");
        var line = $"Leaderboard: an answer over {w.Client.maxAnswerBytes} bytes was dropped";
        var slowest = SlowestFrame(w, () => w.LogSince(logFrom).Contains(line), 10);
        Assert.True(slowest < FrameBudgetSeconds, $"a frame took {slowest:0.000} s while the answer flooded in");
        // Equality with a one-element list also rules out a second line, such as one per chunk or
        // a logged piece of the body.
        Assert.Equal([line], w.LogSince(logFrom).ToArray());
        Assert.Empty(w.Events);
    }

    [Fact]
    public void NoServerAtTheAddressRaisesNothingAndTheFramesGoOn()
    {
        // FreePort opens a listener only to learn a port number and closes it again, so nothing is
        // expected to answer there.
        using var w = new LeaderboardClientWorld($"http://127.0.0.1:{FakeLeaderboard.FreePort()}/connection/");
        var logFrom = w.Host.LogLines.Count;
        w.Client.GetUsersInfo(3);
        Assert.True(w.PumpUntil(() => w.Client.InFlight == 0));
        Assert.Empty(w.Events);
        // A failed connection is as silent as a hang-up: the request just stops counting as in
        // flight.
        Assert.Empty(w.LogSince(logFrom));
    }

    [Theory]
    [InlineData(301)]
    [InlineData(307)]
    [InlineData(308)]
    public void ARedirectIsNotFollowedAndSaysWhereItPointed(int status)
    {
        // Answers with a readable profile, so a followed redirect would show up both as a post
        // here and as a "user" event.
        using var elsewhere = new FakeLeaderboard((_, response) => FakeLeaderboard.Write(response, """{"NickName":"Stolen","Score":1}"""));
        using var server = new FakeLeaderboard((_, response) =>
        {
            response.StatusCode = status;
            response.RedirectLocation = elsewhere.Url;
            return FakeLeaderboard.Write(response, "moved");
        });
        using var w = new LeaderboardClientWorld(server.Url);
        var logFrom = w.Host.LogLines.Count;
        w.Client.GetUserInfo("Ann");
        Assert.True(w.PumpUntil(() => w.Client.InFlight == 0));
        // Gives a redirect followed late the time to reach the other server before its posts are
        // checked.
        w.PumpFor(0.2);

        Assert.Empty(elsewhere.Posts);
        Assert.Empty(w.Events);
        // The exact list also shows that the "moved" body is not logged as an answer.
        Assert.Equal([$"Leaderboard: the server redirected 'GiveMeUser' to {elsewhere.Url}; not followed"], w.LogSince(logFrom));
    }

    [Fact]
    public void AnErrorPageOfMegabytesIsLoggedByItsStartOnly()
    {
        // 3 << 20 is 3,145,728, and the tags add 6 and 7, so the page has 3,145,741 characters.
        var page = "<html>" + new string('x', 3 << 20) + "</html>";
        using var server = new FakeLeaderboard((_, response) =>
        {
            response.StatusCode = 502;
            return FakeLeaderboard.Write(response, page);
        });
        using var w = new LeaderboardClientWorld(server.Url);
        var logFrom = w.Host.LogLines.Count;
        w.Client.GetUsersInfo(10);
        Assert.True(w.PumpUntil(() => w.Client.InFlight == 0));

        var line = Assert.Single(w.LogSince(logFrom));
        Assert.StartsWith("<html>xxx", line);
        // The allowance of 40 covers the suffix checked below: "(3145741 characters)" takes 20
        // characters, which leaves room for a separator.
        Assert.True(line.Length < Game.Net.ConnectionServer.LoggedAnswerLength + 40, $"a logged answer of {line.Length} characters");
        Assert.EndsWith($"({page.Length} characters)", line);
    }
}
