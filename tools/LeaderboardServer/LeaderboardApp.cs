using System.Net;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace LeaderboardServer;

/// <summary>Builds and starts the server: Kestrel on one address, the one endpoint, a line per request.</summary>
public static class LeaderboardApp
{
    public static WebApplication Build(ServerOptions options, ILeaderboardStore store, TextWriter log)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.ClearProviders();
        builder.Logging.AddSimpleConsole(o => o.SingleLine = true);
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Listen(options.Host, options.Port);
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = Limits.DrainBodyBytes;
        });
        var app = builder.Build();
        var protocol = new LeaderboardProtocol(store);
        app.Use((context, next) => ConnectionEndpoint.LogRequest(context, next, log));
        app.Map(ConnectionEndpoint.Path, (HttpContext context) => ConnectionEndpoint.Handle(context, protocol));
        app.MapFallback(async context =>
        {
            context.Response.StatusCode = 404;
            context.Response.ContentType = "text/plain; charset=utf-8";
            await context.Response.WriteAsync($"nothing here: the leaderboard answers form posts at {ConnectionEndpoint.Path}");
        });
        return app;
    }

    /// <summary>The address the started server answers at, e.g. "http://127.0.0.1:8080/connection/".</summary>
    public static string ConnectionUrl(WebApplication app)
    {
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        var uri = new Uri(address);
        var host = uri.Host is "0.0.0.0" or "[::]" ? IPAddress.Loopback.ToString() : uri.Host;
        return $"http://{host}:{uri.Port}{ConnectionEndpoint.Path}";
    }
}
