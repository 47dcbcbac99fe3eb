/*
 * Assembles the web application from the options, a store and a log, and hands it back for the
 * caller to start. Build sets up Kestrel and the rate limiter, creates the verifier pool if this
 * process verifies, checks the loadouts, then wires the protocol to its endpoint. The store is
 * shared by the protocol, the pool and the web pages. ConnectionUrl needs a started server,
 * because it reads the bound address.
 */
using System.Net;
using System.Security.Cryptography.X509Certificates;
using System.Threading.RateLimiting;
using LeaderboardServer.Verification;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.RateLimiting;

namespace LeaderboardServer;

/// <summary>
/// Builds and starts the server: Kestrel on one address (HTTPS when given a certificate), its connection
/// limits, a rate limit per address, the game's endpoint, the web pages, a line per request, and this process's verifiers.
/// </summary>
public static class LeaderboardApp
{
    public static WebApplication Build(ServerOptions options, ILeaderboardStore store, TextWriter log)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.ClearProviders();
        builder.Logging.AddSimpleConsole(o => o.SingleLine = true);
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        // Without a certificate the listener speaks plain HTTP. A null KeyFile makes .NET look for
        // the key in the certificate's own file.
        var certificate = options.Https ? X509Certificate2.CreateFromPemFile(options.CertificateFile!, options.KeyFile) : null;
        var cap = new ConnectionCap(options.MaxConnectionsPerAddress);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Listen(options.Host, options.Port, listen =>
            {
                // Placed before UseHttps, so the cap sees a connection before any TLS handshake is
                // paid for.
                listen.Use(cap.Wrap);
                if (certificate != null) listen.UseHttps(certificate);
            });
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = Limits.DrainBodyBytes;
            // Each connection holds a file: stay well below the limit so that a flood is refused, not fatal.
            k.Limits.MaxConcurrentConnections = options.MaxConnections ?? OpenFileLimit.ConnectionBudget(OpenFileLimit.Current());
            k.Limits.MaxConcurrentUpgradedConnections = 0;
            k.Limits.KeepAliveTimeout = options.KeepAlive;
            // A client that trickles its headers gives its connection back after ten seconds.
            k.Limits.RequestHeadersTimeout = TimeSpan.FromSeconds(10);
        });
        builder.Services.AddRateLimiter(o =>
        {
            // One bucket per address covers all paths. AddressPerSecond of 5 gives a burst of 10
            // requests and 5 more each second. Connections without an address share one bucket.
            o.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, IPAddress>(context =>
                RateLimitPartition.GetTokenBucketLimiter(context.Connection.RemoteIpAddress ?? IPAddress.None,
                    _ => LeaderboardProtocol.Bucket(options.AddressPerSecond)));
            o.RejectionStatusCode = 429;
            o.OnRejected = async (rejected, cancel) =>
            {
                rejected.HttpContext.Response.ContentType = "text/plain; charset=utf-8";
                // One second is the period in which LeaderboardProtocol.Bucket refills.
                rejected.HttpContext.Response.Headers.RetryAfter = "1";
                await rejected.HttpContext.Response.WriteAsync("too many requests from this address; wait a little", cancel);
            };
        });
        var app = builder.Build();
        var pool = options.Verifies ? new VerifierPool(store, options, log) : null;
        // The callback is synchronous, so it blocks until the pool is disposed and shutdown does
        // not run ahead of the verifiers.
        if (pool != null) app.Lifetime.ApplicationStopped.Register(() => pool.DisposeAsync().AsTask().Wait());
        var rules = ProfileRules.Load(options.ContentDirectory ?? Engine.Content.ContentPaths.FindContentDirectory());
        // Both loadouts are checked here so that a bad option stops the start instead of ending up
        // in issued tickets.
        foreach (var (board, loadout) in new[] { (Boards.Endless, options.EndlessLoadout), (Boards.Daily, options.DailyLoadout) })
            if (rules.LoadoutProblem(loadout) is { } problem) throw new InvalidOperationException($"the {board} loadout: {problem}");
        // Without a pool there is nothing to wake: queued jobs stay in the store for another
        // process to claim.
        var protocol = new LeaderboardProtocol(store, options, rules, pool == null ? null : pool.Wake, log);
        // The log comes first, outside the rate limiter, so that a 429 gets its line too.
        app.Use((context, next) => ConnectionEndpoint.LogRequest(context, next, log));
        app.UseRateLimiter();
        // Mapped for all methods, so that ConnectionEndpoint answers a GET with its own 405.
        app.Map(ConnectionEndpoint.Path, (HttpContext context) => ConnectionEndpoint.Handle(context, protocol));
        LeaderboardServer.Web.WebEndpoints.Map(app, store, options);
        app.MapFallback(async context =>
        {
            context.Response.StatusCode = 404;
            context.Response.ContentType = "text/plain; charset=utf-8";
            await context.Response.WriteAsync($"nothing here: the leaderboard's page is at {LeaderboardServer.Web.WebPages.BoardPath}; the game's form posts go to {ConnectionEndpoint.Path}");
        });
        return app;
    }

    /// <summary>The address the started server answers at, e.g. "http://127.0.0.1:8080/connection/".</summary>
    public static string ConnectionUrl(WebApplication app)
    {
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        var uri = new Uri(address);
        var host = uri.Host is "0.0.0.0" or "[::]" ? IPAddress.Loopback.ToString() : uri.Host;
        return $"{uri.Scheme}://{host}:{uri.Port}{ConnectionEndpoint.Path}";
    }
}
