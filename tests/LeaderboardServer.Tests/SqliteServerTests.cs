namespace LeaderboardServer.Tests;

public sealed class SqliteServerTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "leaderboard-sqlite-" + Guid.NewGuid().ToString("N"));
    private string File => Path.Combine(_folder, "players.db");

    private Task<InProcessServer> Start(ServerOptions? options = null) => InProcessServer.Start(new SqliteLeaderboardStore(File), options);

    [Fact]
    public async Task FourRequestsThroughTheGamesClient()
    {
        await using var server = await Start();
        ServerScenarios.FourRequestsThroughTheGamesClient(server.Url);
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

    [Fact]
    public async Task OnlyVerifiedRecordingsAreServed()
    {
        await using var server = await Start(InProcessServer.Verifying);
        await VerificationScenarios.OnlyVerifiedRecordingsAreServed(server.Url, server.Log);
    }

    [Fact]
    public async Task AScoreAcceptedUnverifiedHasNoRecordingToServe()
    {
        await using var server = await Start();
        using var http = ServerScenarios.Http();
        (await ServerScenarios.Post(http, server.Url, "AddScore", ProfileJson.Write(ServerScenarios.Profile("Taken", 42)),
            replay: VerificationScenarios.Short.Value)).EnsureSuccessStatusCode();
        Assert.Equal(System.Net.HttpStatusCode.NotFound, (await VerificationScenarios.Fetch(http, server.Url, "Taken")).Status);
    }

    [Fact]
    public async Task TheCommandKeepsThePlayersInItsFileAcrossRestarts()
    {
        using var http = ServerScenarios.Http();
        using (var first = ServerProcess.Start("--port", "0", "--data", File, "--accept-unverified"))
        {
            Assert.StartsWith("http://127.0.0.1:", first.Url);
            (await ServerScenarios.Post(http, first.Url, "AddScore", ProfileJson.Write(ServerScenarios.Profile("Kept", 42)))).EnsureSuccessStatusCode();
        }
        Assert.True(System.IO.File.Exists(File));
        using var second = ServerProcess.Start("--port", "0", "--data", File);
        using var answer = await ServerScenarios.Post(http, second.Url, "GiveMeUser", "Kept");
        Assert.Contains("\"Score\":42", await answer.Content.ReadAsStringAsync());
    }

    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
