using Microsoft.AspNetCore.Builder;

namespace LeaderboardServer.Tests;

/// <summary>The server in this process on a free loopback port, over the given store.</summary>
public sealed class InProcessServer : IAsyncDisposable
{
    private readonly WebApplication _app;

    private InProcessServer(WebApplication app, ILeaderboardStore store, LineLog log, string url)
    {
        _app = app;
        Store = store;
        Log = log;
        Url = url;
    }

    public ILeaderboardStore Store { get; }
    public LineLog Log { get; }
    public string Url { get; }

    public static async Task<InProcessServer> Start(ILeaderboardStore store)
    {
        await store.Prepare(CancellationToken.None);
        var log = new LineLog();
        var app = LeaderboardApp.Build(new ServerOptions { Port = 0 }, store, log);
        await app.StartAsync();
        return new InProcessServer(app, store, log, LeaderboardApp.ConnectionUrl(app));
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
        await Store.DisposeAsync();
    }
}
