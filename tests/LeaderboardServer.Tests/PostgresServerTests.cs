namespace LeaderboardServer.Tests;

[Collection(PostgresCollection.Name)]
public sealed class PostgresServerTests(PostgresCluster cluster)
{
    private Task<InProcessServer> Start() => InProcessServer.Start(new PostgresLeaderboardStore(cluster.NewDatabase()));

    [PostgresFact]
    public async Task FourRequestsThroughTheGamesClient()
    {
        await using var server = await Start();
        ServerScenarios.FourRequestsThroughTheGamesClient(server.Url);
    }

    [PostgresFact]
    public async Task ConcurrentSubmitsKeepEachPlayersBest()
    {
        await using var server = await Start();
        await ServerScenarios.ConcurrentSubmitsKeepEachPlayersBest(server.Url, server.Log);
    }

    [PostgresFact]
    public async Task BadFormsAreRefusedInPlainText()
    {
        await using var server = await Start();
        await ServerScenarios.BadFormsAreRefusedInPlainText(server.Url);
        Assert.DoesNotContain(server.Log.Lines, l => l.Contains(" 500 "));
    }

    [PostgresFact]
    public async Task TwoServerProcessesOnOneDatabaseServeTheSameTable()
    {
        var database = cluster.NewDatabase();
        using var a = ServerProcess.Start("--port", "0", "--postgres", database);
        using var b = ServerProcess.Start("--port", "0", "--postgres", database);
        Assert.NotEqual(a.Url, b.Url);
        using var http = ServerScenarios.Http();
        async Task<string> Post(string url, string field, string value)
        {
            using var response = await ServerScenarios.Post(http, url, field, value);
            return await response.Content.ReadAsStringAsync();
        }

        await Post(a.Url, "AddScore", ProfileJson.Write(ServerScenarios.Profile("From A", 5)));
        await Post(b.Url, "AddScore", ProfileJson.Write(ServerScenarios.Profile("From B", 7)));
        await Post(b.Url, "AddScore", ProfileJson.Write(ServerScenarios.Profile("From A", 3)));
        Assert.Equal("\"Renamed\"", await Post(b.Url, "ChangeName", "From B Renamed"));
        var fromA = await Post(a.Url, "GiveMeUsers", "10");
        var fromB = await Post(b.Url, "GiveMeUsers", "10");
        Assert.Equal(fromA, fromB);
        Assert.Matches("""^\[\{.*"NickName":"Renamed","Score":7.*\},\{.*"NickName":"From A","Score":5.*\}\]$""", fromA);
    }
}
