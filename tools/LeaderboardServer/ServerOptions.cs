using System.CommandLine;
using System.Net;
using Cli;

namespace LeaderboardServer;

/// <summary>The server's command line.</summary>
public sealed record ServerOptions
{
    public int Port { get; init; } = 8080;
    public IPAddress Host { get; init; } = IPAddress.Loopback;
    public string DataFile { get; init; } = "leaderboard.db";
    public string? Postgres { get; init; }

    /// <summary>The server's options as the shared command-line parser reads them.</summary>
    public sealed class Line
    {
        public readonly Option<int?> Port = CliValues.Whole("--port", "P", "listen on port P (default 8080; 0 picks a free one)", 0, 65535, "a port number from 0 to 65535");
        public readonly Option<string?> Host = CliValues.Text("--host", "ADDRESS", "listen on this address (default 127.0.0.1, this machine only)");
        public readonly Option<string?> Data = CliValues.Text("--data", "FILE", "keep the players in this SQLite file (default leaderboard.db)");
        public readonly Option<string?> Postgres = CliValues.Text("--postgres", "CONN",
            "keep them in PostgreSQL instead (an Npgsql connection string); several servers may share one database");

        public Line()
        {
            Root = CliRunner.Root("LeaderboardServer", "The leaderboard server: answers the game's form posts at /connection/.");
            Root.Options.Add(Port);
            Root.Options.Add(Host);
            Root.Options.Add(Data);
            Root.Options.Add(Postgres);
            Root.Validators.Add(command =>
            {
                if (command.GetValue(Host) is { } host && !IsAddress(host))
                    command.AddError($"--host needs an IP address, not '{host}'");
                else if (command.Given(Data) && command.Given(Postgres))
                    command.AddError("--data and --postgres name two different stores; give one");
            });
        }

        public RootCommand Root { get; }

        private static bool IsAddress(string text) => IPAddress.TryParse(text, out var address) && address != null;

        public ServerOptions Read(ParseResult r)
        {
            var o = new ServerOptions();
            if (r.GetValue(Port) is { } port) o = o with { Port = port };
            if (r.GetValue(Host) is { } host) o = o with { Host = IPAddress.Parse(host) };
            if (r.GetValue(Data) is { } data) o = o with { DataFile = data };
            return o with { Postgres = r.GetValue(Postgres) };
        }
    }

    /// <summary>The options, or null with <paramref name="error"/> saying what was wrong.</summary>
    public static ServerOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var line = new Line();
        var result = CliRunner.Parse(line.Root, args);
        error = CliRunner.FirstError(result);
        return error == null ? line.Read(result) : null;
    }

    public ILeaderboardStore CreateStore() =>
        Postgres != null ? new PostgresLeaderboardStore(Postgres) : new SqliteLeaderboardStore(DataFile);

    public string StoreDescription => Postgres != null ? "PostgreSQL" : $"SQLite file {Path.GetFullPath(DataFile)}";
}
