/*
 * Runs the shared scenarios against a server that keeps its players in an SQLite file. Some tests
 * host the server in the test process through Start; others launch it with ServerProcess, where
 * its command-line options, runtime settings, child processes or restarts matter. The scenario
 * classes hold most of the assertions, while the tests here choose the options and add checks on
 * the log or the file. xUnit creates a new instance for each test, so each has its own folder,
 * which Dispose deletes after the test has stopped its servers.
 */
namespace LeaderboardServer.Tests;

public sealed class SqliteServerTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "leaderboard-sqlite-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Hides System.IO.File inside this class, which is why the restart test spells that name out
    /// in full.
    /// </summary>
    private string File => Path.Combine(_folder, "players.db");

    /// <summary>
    /// Without options the server takes scores unverified; tests of playback pass
    /// InProcessServer.Verifying.
    /// </summary>
    private Task<InProcessServer> Start(ServerOptions? options = null) => InProcessServer.Start(new SqliteLeaderboardStore(File), options);

    [Fact]
    public async Task FourRequestsThroughTheGamesClient()
    {
        await using var server = await Start();
        ServerScenarios.FourRequestsThroughTheGamesClient(server.Url);
        // The pattern covers the whole line: time, address, path, a single word for the request,
        // status and duration. A nickname or token added to the log would break the match.
        Assert.All(server.Log.Lines, l => Assert.Matches(@"^\S+ 127\.0\.0\.1 POST /connection/ \w+ \d{3} [\d.]+ ms$", l));
    }

    [Fact]
    public async Task ConcurrentSubmitsKeepEachPlayersBest()
    {
        await using var server = await Start();
        await ServerScenarios.ConcurrentSubmitsKeepEachPlayersBest(server.Url, server.Log);
    }

    [Fact]
    public async Task BadFormsAreRefusedInPlainText()
    {
        await using var server = await Start();
        await ServerScenarios.BadFormsAreRefusedInPlainText(server.Url);
        Assert.DoesNotContain(server.Log.Lines, l => l.Contains(" 500 "));
    }

    [Fact]
    public async Task ARegisteredNicknameNeedsItsToken()
    {
        await using var server = await Start();
        await OwnershipScenarios.ARegisteredNicknameNeedsItsToken(server.Url, server.Store);
        await OwnershipScenarios.AFirstSubmitRegistersTheNickname(server.Url);
    }

    [Fact]
    public async Task NicknamesCompareNormalisedAndRefuseHiddenCharacters()
    {
        await using var server = await Start();
        await OwnershipScenarios.NicknamesCompareNormalisedAndRefuseHiddenCharacters(server.Url);
    }

    /// <summary>The shipped server process, not this test host: normalisation and ICU must work in its own runtime settings.</summary>
    [Fact]
    public async Task TheServerProcessComparesNormalisedAndLookAlikeNicknames()
    {
        // Port 0 lets the system pick a free port, which ServerProcess reads back from the ready
        // line. The limits are raised because the scenario's requests all come from one address.
        using var server = ServerProcess.Start("--port", "0", "--data", File, "--accept-unverified", "--limit-new", "1000", "--limit-address", "1000");
        await OwnershipScenarios.NicknamesCompareNormalisedAndRefuseHiddenCharacters(server.Url);
    }

    [Fact]
    public async Task AnAmbiguousRenameIsAConflictUnlessTheTokenDecides()
    {
        await using var server = await Start();
        await OwnershipScenarios.AnAmbiguousRenameIsAConflictUnlessTheTokenDecides(server.Url);
    }

    [Fact]
    public async Task ProfilesAreTrimmedToTheRecordsKeys()
    {
        await using var server = await Start();
        await OwnershipScenarios.ProfilesAreTrimmedToTheRecordsKeys(server.Url);
    }

    [Fact]
    public async Task OnlyHonestReplaysEnterTheTable()
    {
        await using var server = await Start(InProcessServer.Verifying);
        await VerificationScenarios.OnlyHonestReplaysEnterTheTable(server.Url, server.Log);
    }

    /// <summary>The same, against the server as shipped: its own process, its own verifiers and playback children.</summary>
    [Fact]
    public async Task OnlyHonestReplaysEnterTheTableOfTheServerProcess()
    {
        using var server = ServerProcess.Start("--port", "0", "--data", File, "--verifiers", "2", "--limit-new", "1000", "--limit-address", "1000");
        await VerificationScenarios.OnlyHonestReplaysEnterTheTable(server.Url, server.Log);
    }

    [Fact]
    public async Task RankedRunsVerifyOnTheirBoardAndEachCheatIsKeptApart()
    {
        // The server must run with the same slack the scenario counts on: its late run has 1
        // second of frames and waits until 1 + 3 + 1 = 5 seconds after its ticket, past the 4
        // allowed.
        using var server = ServerProcess.Start(["--port", "0", "--data", File, "--run-slack", RankedScenarios.Slack.ToString(System.Globalization.CultureInfo.InvariantCulture), .. QueueScenarios.Limits]);
        await RankedScenarios.EachCheatIsKeptApartWithItsReason(server.Url, server.Log);
    }

    [Fact]
    public async Task TheQueueIsFairAndFollowsThePlayer()
    {
        // One process writes the file: the queue fills while it has no verifiers, then it runs again with them.
        ServerProcess? answering = ServerProcess.Start(["--port", "0", "--data", File, "--verifiers", "0", "--max-waiting", "4", .. QueueScenarios.Limits]);
        // The restarted server takes the same port, so the URL the scenario already holds stays
        // valid.
        var port = new Uri(answering.Url).Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        try
        {
            await QueueScenarios.TheQueueIsFairAndFollowsThePlayer(answering.Url, () =>
            {
                // The first process must be gone before the second starts, since both need the
                // same port and file. Clearing the variable keeps the finally block from disposing
                // it again; the new process is handed to the scenario.
                answering.Dispose();
                answering = null;
                return ServerProcess.Start(["--port", port, "--data", File, "--verifiers", "1", .. QueueScenarios.Limits]);
            }, cap: 4);
        }
        finally { answering?.Dispose(); }
    }

    [Fact]
    public async Task OnlyVerifiedRecordingsAreServed()
    {
        await using var server = await Start(InProcessServer.Verifying);
        await VerificationScenarios.OnlyVerifiedRecordingsAreServed(server.Url, server.Log);
    }

    [Fact]
    public async Task OnlyVerifiedDailyRecordingsAreServed()
    {
        await using var server = await Start(InProcessServer.Verifying);
        await VerificationScenarios.OnlyVerifiedDailyRecordingsAreServed(server.Url, server.Log);
    }

    [Fact]
    public async Task AScoreAcceptedUnverifiedHasNoRecordingToServe()
    {
        await using var server = await Start();
        using var http = ServerScenarios.Http();
        (await ServerScenarios.Post(http, server.Url, "AddScore", ProfileJson.Write(ServerScenarios.Profile("Taken", 42)),
            replay: VerificationScenarios.Short.Value)).EnsureSuccessStatusCode();
        // The replay was sent with the score but not verified, so there is nothing to fetch for
        // this player.
        Assert.Equal(System.Net.HttpStatusCode.NotFound, (await VerificationScenarios.Fetch(http, server.Url, "Taken")).Status);
    }

    [Fact]
    public async Task TheCommandKeepsThePlayersInItsFileAcrossRestarts()
    {
        using var http = ServerScenarios.Http();
        // The block ends the first process before the second opens the file. Disposal kills it
        // without a shutdown, so the score must already be on disk by the time the submit is
        // answered.
        using (var first = ServerProcess.Start("--port", "0", "--data", File, "--accept-unverified"))
        {
            Assert.StartsWith("http://127.0.0.1:", first.Url);
            (await ServerScenarios.Post(http, first.Url, "AddScore", ProfileJson.Write(ServerScenarios.Profile("Kept", 42)))).EnsureSuccessStatusCode();
        }
        Assert.True(System.IO.File.Exists(File));
        // This run only looks a player up, so it needs no --accept-unverified.
        using var second = ServerProcess.Start("--port", "0", "--data", File);
        using var answer = await ServerScenarios.Post(http, second.Url, "GiveMeUser", "Kept");
        Assert.Contains("\"Score\":42", await answer.Content.ReadAsStringAsync());
    }

    public void Dispose()
    {
        // Pooled connections keep the database file open after use, and Windows refuses to delete
        // an open file, so the pools are emptied first. A folder that is missing or still locked
        // raises an IOException, which is swallowed so that cleaning up does not fail a test.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
