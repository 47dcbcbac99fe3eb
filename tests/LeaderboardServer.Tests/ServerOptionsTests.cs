/*
 * Checks how a command line becomes ServerOptions, without starting a server. Parse gives either
 * options and a null error, or null options and a message, and the tests look at both sides. The
 * defaults are also compared with the address in the game's own settings.json, so the two cannot
 * drift apart unnoticed.
 */
using System.Net;

namespace LeaderboardServer.Tests;

public class ServerOptionsTests
{
    [Fact]
    public void DefaultsListenOnLoopbackWithASqliteFile()
    {
        var o = ServerOptions.Parse([], out var error)!;
        Assert.Null(error);
        Assert.Equal(IPAddress.Loopback, o.Host);
        Assert.Null(o.Postgres);
        // Without a PostgreSQL connection string the store is SQLite. The file is put in the
        // temporary folder so the default data file is not touched.
        Assert.IsType<SqliteLeaderboardStore>(new ServerOptions { DataFile = Path.Combine(Path.GetTempPath(), "x.db") }.CreateStore());
        var pg = ServerOptions.Parse(["--postgres", "Host=h", "--port", "81", "--host", "0.0.0.0"], out _)!;
        Assert.Equal(("Host=h", 81, IPAddress.Any), (pg.Postgres, pg.Port, pg.Host));
        // By default one process does both jobs, answering requests and verifying replays. The
        // verifier role below keeps only the second.
        Assert.Equal((ServerRole.All, false, true, true), (o.Role, o.AcceptUnverified, o.Verifies, o.Answers));
        var verifier = ServerOptions.Parse(["--postgres", "Host=h", "--role", "verifier", "--verifiers", "4", "--lease", "5"], out _)!;
        Assert.Equal((ServerRole.Verifier, 4, TimeSpan.FromSeconds(5), true, false),
            (verifier.Role, verifier.Verifiers, verifier.Lease, verifier.Verifies, verifier.Answers));
        // Accepting unverified scores switches verification off, even in the role that otherwise
        // does both.
        Assert.False(ServerOptions.Parse(["--accept-unverified"], out _)!.Verifies);
    }

    [Fact]
    public void TheGamesDefaultAddressIsTheServersDefault()
    {
        // A game with untouched settings must reach a server started without options. Changing the
        // host, port or path on one side only makes this test fail.
        var content = Engine.Content.ContentPaths.FindContentDirectory();
        using var settings = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(content, "settings.json")));
        var url = new Uri(settings.RootElement.GetProperty("leaderboardUrl").GetString()!);
        var o = new ServerOptions();
        Assert.Equal((o.Host.ToString(), o.Port, ConnectionEndpoint.Path), (url.Host, url.Port, url.AbsolutePath));
    }

    /// <summary>
    /// Messages are compared word for word. The numbers lie just outside or well past their ranges:
    /// 65 verifiers against a maximum of 64, a lease of 0 against a minimum of 1. "API" fails
    /// because roles are case-sensitive, while "api" is a known role that fails only for lack of
    /// --postgres.
    /// </summary>
    [Theory]
    [InlineData("--port 70000", "--port needs a port number from 0 to 65535, not '70000'")]
    [InlineData("--port -1", "--port needs a port number from 0 to 65535, not '-1'")]
    [InlineData("--host example", "--host needs an IP address, not 'example'")]
    [InlineData("--data a.db --postgres x", "--data and --postgres name two different stores; give one")]
    [InlineData("--data", "Required argument missing for option: '--data'.")]
    [InlineData("--verbose", "Unrecognized command or argument '--verbose'.")]
    [InlineData("--role api", "--role api needs --postgres: with SQLite one process answers and verifies (--role all)")]
    [InlineData("--role boss", "--role needs all, api or verifier, not 'boss'")]
    [InlineData("--role API", "--role needs all, api or verifier, not 'API'")]
    [InlineData("--cert a.pem", "--cert and --key go together: the PEM certificate and its private key")]
    [InlineData("--verifiers 65", "--verifiers needs a whole number from 0 to 64, not '65'")]
    [InlineData("--lease 0", "--lease needs a whole number of seconds from 1 to 3600, not '0'")]
    public void BadCommandLinesSayWhatIsWrong(string args, string message)
    {
        // The line is split at single spaces, so a case cannot hold an argument that contains a
        // space itself.
        Assert.Null(ServerOptions.Parse(args.Split(' '), out var error));
        Assert.Equal(message, error);
    }
}
