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

    /// <summary>Scores ranked as claimed and limits out of the way: for the tests of the requests themselves.</summary>
    public static readonly ServerOptions Open = new()
    {
        Port = 0, AcceptUnverified = true, AddressPerSecond = 100_000, TokenPerSecond = 100_000, NewPlayersPerMinute = 100_000,
    };

    /// <summary>As deployed: replays verified by this server's own verifiers, limits out of the way.</summary>
    public static readonly ServerOptions Verifying = Open with { AcceptUnverified = false, Verifiers = 2 };

    public static async Task<InProcessServer> Start(ILeaderboardStore store, ServerOptions? options = null)
    {
        await store.Prepare(CancellationToken.None);
        var log = new LineLog();
        var app = LeaderboardApp.Build(options ?? Open, store, log);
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
