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
        Assert.IsType<SqliteLeaderboardStore>(new ServerOptions { DataFile = Path.Combine(Path.GetTempPath(), "x.db") }.CreateStore());
        var pg = ServerOptions.Parse(["--postgres", "Host=h", "--port", "81", "--host", "0.0.0.0"], out _)!;
        Assert.Equal(("Host=h", 81, IPAddress.Any), (pg.Postgres, pg.Port, pg.Host));
    }

    [Theory]
    [InlineData("--port 70000", "--port needs a port number from 0 to 65535, not '70000'")]
    [InlineData("--port -1", "--port needs a port number from 0 to 65535, not '-1'")]
    [InlineData("--host example", "--host needs an IP address, not 'example'")]
    [InlineData("--data a.db --postgres x", "--data and --postgres name two different stores; give one")]
    [InlineData("--data", "Required argument missing for option: '--data'.")]
    [InlineData("--verbose", "Unrecognized command or argument '--verbose'.")]
    public void BadCommandLinesSayWhatIsWrong(string args, string message)
    {
        Assert.Null(ServerOptions.Parse(args.Split(' '), out var error));
        Assert.Equal(message, error);
    }
}
