/*
 * Checks what happens when the server's store or its content cannot be used. The first test hands
 * an in-process server a store whose queries throw, sends one request over HTTP, and reads both
 * the answer and the server's log. The other two run the built command as a child process with
 * settings that cannot work, and judge it by its exit code and the start of its error output. They
 * share no state, and the child processes must end by themselves for the tests to finish.
 */
using System.Data.Common;
using System.Net;

namespace LeaderboardServer.Tests;

public class StoreFailureTests
{
    /// <summary>
    /// Derives from DbException, the base class of ADO.NET providers' errors, so it stands for a
    /// failure of any database. The log assertion below relies on both this type's name and its
    /// message.
    /// </summary>
    private sealed class DownException() : DbException("the database went away");

    /// <summary>A store whose database has gone away.</summary>
    private sealed class DownStore : ILeaderboardStore
    {
        /// <summary>
        /// Completes normally, as does DisposeAsync, so preparing and closing the store succeed and
        /// the failure comes from the queries alone.
        /// </summary>
        public Task Prepare(CancellationToken cancel) => Task.CompletedTask;
        /// <summary>
        /// Like the other queries here, this is not an async method: the exception leaves the call
        /// itself, before any Task exists. A caller that awaits the call directly sees the same
        /// exception either way.
        /// </summary>
        public Task<PlayerRecord?> Find(string key, CancellationToken cancel) => throw new DownException();
        public Task<VerifiedRun?> Recording(string key, CancellationToken cancel) => throw new DownException();
        public Task<VerifiedRun?> DailyRecording(string day, string key, CancellationToken cancel) => throw new DownException();
        public Task<int> RankOf(PlayerRecord player, CancellationToken cancel) => throw new DownException();
        public Task<IReadOnlyList<PlayerRecord>> Top(int count, CancellationToken cancel) => throw new DownException();
        public Task<bool> Claim(string nickName, string tokenHash, string profile, CancellationToken cancel) => throw new DownException();
        public Task<PlayerRecord> Submit(string nickName, int? score, string profile, CancellationToken cancel) => throw new DownException();
        public Task RecordUnverified(string nickName, int score, string reason, CancellationToken cancel) => throw new DownException();
        public Task<IReadOnlyList<PlayerRecord>> Registered(IReadOnlyList<string> keys, CancellationToken cancel) => throw new DownException();
        public Task<RenameResult> Rename(string fromKey, string toNickName, CancellationToken cancel) => throw new DownException();
        public Task<string?> LookAlike(string key, CancellationToken cancel) => throw new DownException();
        public Task<long?> Enqueue(string nickName, string owner, int claimed, byte[] replay, int cap, CancellationToken cancel, string board) => throw new DownException();
        public Task<(int Seed, Loadout Loadout)> Day(string day, int seed, Loadout loadout, CancellationToken cancel) => throw new DownException();
        public Task IssueTicket(StoredTicket ticket, CancellationToken cancel) => throw new DownException();
        public Task<(StoredTicket? Ticket, string? Problem)> SpendTicket(string id, string owner, string replayHash, long now, CancellationToken cancel) => throw new DownException();
        public Task<IReadOnlyList<PlayerRecord>> TopDaily(string day, int count, CancellationToken cancel) => throw new DownException();
        public Task<VerifyJob?> ClaimJob(string worker, TimeSpan lease, CancellationToken cancel) => throw new DownException();
        public Task<bool> RenewLease(long id, string worker, TimeSpan lease, CancellationToken cancel) => throw new DownException();
        public Task<bool> FinishJob(VerifyJob job, string worker, JobResult result, CancellationToken cancel) => throw new DownException();
        public ValueTask DisposeAsync() => ValueTask.CompletedTask;
    }

    [Fact]
    public async Task ADatabaseThatIsDownGivesAPlainTextAnswerAndALogLine()
    {
        await using var server = await InProcessServer.Start(new DownStore());
        using var http = ServerScenarios.Http();
        // GiveMeUsers has to read the table from the store, so this request runs into the
        // exception.
        using var response = await ServerScenarios.Post(http, server.Url, "GiveMeUsers", "5");
        Assert.Equal(HttpStatusCode.ServiceUnavailable, response.StatusCode);
        Assert.Equal("text/plain", response.Content.Headers.ContentType?.MediaType);
        Assert.Contains("not answering", await response.Content.ReadAsStringAsync());
        // One log line must carry both the command with its 503 and, at its very end, the
        // exception's type and message. Text added after the message would break EndsWith.
        Assert.Contains(server.Log.Lines, l => l.Contains(" GiveMeUsers 503 ") && l.EndsWith("DownException: the database went away"));
    }

    [Fact]
    public async Task TheCommandRefusesToStartWithoutItsStore()
    {
        var info = new System.Diagnostics.ProcessStartInfo("dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        // Runs the server's own assembly under dotnet. Port 1 on the local machine is expected to
        // have no database behind it, and Timeout=2 limits the connection attempt to two seconds,
        // so the refusal comes quickly.
        foreach (var a in new[] { typeof(LeaderboardApp).Assembly.Location, "--port", "0", "--postgres", "Host=127.0.0.1;Port=1;Timeout=2" })
            info.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(info)!;
        // Reading to the end returns once the child closes its error stream, so the pipe is
        // drained before the wait and a long message cannot block the child.
        var error = await p.StandardError.ReadToEndAsync();
        await p.WaitForExitAsync();
        Assert.Equal(1, p.ExitCode);
        Assert.StartsWith("The leaderboard's store (PostgreSQL) could not be opened: ", error);
    }

    [Fact]
    public async Task TheCommandRefusesToVerifyWithoutTheGamesContent()
    {
        var info = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        // The random name makes a path that does not exist; nothing in this test creates it.
        var missing = Path.Combine(Path.GetTempPath(), "no-content-" + Guid.NewGuid().ToString("N"));
        // The data file is placed inside the same missing folder on purpose: if the command made
        // room for its database before checking the content, the folder would appear and the last
        // assertion would fail.
        foreach (var a in new[] { typeof(LeaderboardApp).Assembly.Location, "--port", "0", "--data", Path.Combine(missing, "p.db"), "--content", missing })
            info.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(info)!;
        var error = await p.StandardError.ReadToEndAsync();
        await p.WaitForExitAsync();
        Assert.Equal(1, p.ExitCode);
        Assert.StartsWith($"The game's content was not found at {missing}", error);
        // The refusal must come before anything is written to disk.
        Assert.False(Directory.Exists(missing));
    }
}
