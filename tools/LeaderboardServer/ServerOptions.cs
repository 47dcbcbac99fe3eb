using System.Globalization;
using System.Net;

namespace LeaderboardServer;

/// <summary>The server's command line.</summary>
public sealed record ServerOptions
{
    public const string Usage =
        """
        Usage: LeaderboardServer [options]

          --port P              listen on port P (default 8080; 0 picks a free one)
          --host ADDRESS        listen on this address (default 127.0.0.1, this machine only)
          --data FILE           keep the players in this SQLite file (default leaderboard.db)
          --postgres "CONN"     keep them in PostgreSQL instead (an Npgsql connection string);
                                several servers may share one database
          --help                show this text
        """;

    public int Port { get; init; } = 8080;
    public IPAddress Host { get; init; } = IPAddress.Loopback;
    public string DataFile { get; init; } = "leaderboard.db";
    public string? Postgres { get; init; }
    public bool Help { get; init; }

    /// <summary>The options, or null with <paramref name="error"/> saying what was wrong.</summary>
    public static ServerOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new ServerOptions();
        var sawData = false;
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            if (name is "--help" or "-h") { o = o with { Help = true }; continue; }
            if (name is not ("--port" or "--host" or "--data" or "--postgres"))
            {
                error = $"unknown option '{name}'";
                return null;
            }
            if (i + 1 >= args.Count || args[i + 1].Length == 0)
            {
                error = $"{name} needs a value";
                return null;
            }
            var value = args[++i];
            switch (name)
            {
                case "--port":
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var port) || port > 65535)
                    {
                        error = $"--port needs a port number from 0 to 65535, not '{value}'";
                        return null;
                    }
                    o = o with { Port = port };
                    break;
                case "--host":
                    if (!IPAddress.TryParse(value, out var host))
                    {
                        error = $"--host needs an IP address, not '{value}'";
                        return null;
                    }
                    o = o with { Host = host };
                    break;
                case "--data": o = o with { DataFile = value }; sawData = true; break;
                default: o = o with { Postgres = value }; break;
            }
        }
        if (sawData && o.Postgres != null)
        {
            error = "--data and --postgres name two different stores; give one";
            return null;
        }
        return o;
    }

    public ILeaderboardStore CreateStore() =>
        Postgres != null ? new PostgresLeaderboardStore(Postgres) : new SqliteLeaderboardStore(DataFile);

    public string StoreDescription => Postgres != null ? "PostgreSQL" : $"SQLite file {Path.GetFullPath(DataFile)}";
}
