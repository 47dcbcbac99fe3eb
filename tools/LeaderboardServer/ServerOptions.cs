using System.Globalization;
using System.Net;

namespace LeaderboardServer;

/// <summary>What a server process does: answer the game, verify replays, or both.</summary>
public enum ServerRole { All, Api, Verifier, Playback }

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
                                several servers and verifiers may share one database
          --role ROLE           all (default): answer the game and verify replays;
                                api: only answer; verifier: only verify (both need --postgres)
          --verifiers N         replays played back at once by this process (default 2)
          --lease SECONDS       how long a verifier holds a job before another may take it (default 60)
          --cert FILE --key FILE  serve HTTPS with this PEM certificate and private key
          --accept-unverified   rank claimed scores without playing their replays back
                                (tests and private servers only: anyone can claim any score)
          --content DIR         the game's content the replays are played back with
                                (default: the content folder this build finds)
          --limit-address N     requests a second from one address (default 20; bursts of twice that)
          --limit-token N       requests a second with one token (default 5)
          --limit-new N         new nicknames a minute from one address (default 10)
          --max-connections N   open connections at most (default: three quarters of the open-file limit)
          --max-per-address N   open connections from one address at most (default 256)
          --help                show this text
        """;

    public int Port { get; init; } = 8080;
    public IPAddress Host { get; init; } = IPAddress.Loopback;
    public string DataFile { get; init; } = "leaderboard.db";
    public string? Postgres { get; init; }
    public ServerRole Role { get; init; } = ServerRole.All;
    public int Verifiers { get; init; } = 2;
    public TimeSpan Lease { get; init; } = TimeSpan.FromSeconds(60);
    public string? CertificateFile { get; init; }
    public string? KeyFile { get; init; }
    public bool AcceptUnverified { get; init; }
    public string? ContentDirectory { get; init; }
    public int AddressPerSecond { get; init; } = 20;
    public int TokenPerSecond { get; init; } = 5;
    public int NewPlayersPerMinute { get; init; } = 10;
    public int? MaxConnections { get; init; }
    public int MaxConnectionsPerAddress { get; init; } = 256;
    /// <summary>How long an idle kept-alive connection stays open.</summary>
    public TimeSpan KeepAlive { get; init; } = TimeSpan.FromSeconds(10);
    /// <summary>Wall time one playback may take before it is stopped and the score kept apart.</summary>
    public TimeSpan PlaybackTime { get; init; } = TimeSpan.FromSeconds(60);
    /// <summary>Managed memory one playback process may take.</summary>
    public long PlaybackMemoryBytes { get; init; } = 256L * 1024 * 1024;
    public bool Help { get; init; }

    public bool Https => CertificateFile != null;

    private static readonly string[] Valued =
    [
        "--port", "--host", "--data", "--postgres", "--role", "--verifiers", "--lease", "--cert", "--key", "--content",
        "--limit-address", "--limit-token", "--limit-new", "--max-connections", "--max-per-address",
    ];

    /// <summary>The options, or null with <paramref name="error"/> saying what was wrong.</summary>
    public static ServerOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new ServerOptions();
        var sawData = false;
        string? problem = null;
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            if (name is "--help" or "-h") { o = o with { Help = true }; continue; }
            if (name == "--accept-unverified") { o = o with { AcceptUnverified = true }; continue; }
            if (!Valued.Contains(name))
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
            int Count(int min, int max)
            {
                if (int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= min && n <= max) return n;
                problem = $"{name} needs a whole number from {min} to {max}, not '{value}'";
                return -1;
            }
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
                case "--postgres": o = o with { Postgres = value }; break;
                case "--role":
                    if (!Enum.TryParse<ServerRole>(value, ignoreCase: true, out var role) || !value.All(char.IsAsciiLetterLower))
                    {
                        error = $"--role needs all, api or verifier, not '{value}'";
                        return null;
                    }
                    o = o with { Role = role };
                    break;
                case "--verifiers": o = o with { Verifiers = Count(0, 64) }; break;
                case "--lease": o = o with { Lease = TimeSpan.FromSeconds(Count(1, 3600)) }; break;
                case "--cert": o = o with { CertificateFile = value }; break;
                case "--key": o = o with { KeyFile = value }; break;
                case "--content": o = o with { ContentDirectory = value }; break;
                case "--limit-address": o = o with { AddressPerSecond = Count(1, 1_000_000) }; break;
                case "--limit-token": o = o with { TokenPerSecond = Count(1, 1_000_000) }; break;
                case "--limit-new": o = o with { NewPlayersPerMinute = Count(1, 1_000_000) }; break;
                case "--max-connections": o = o with { MaxConnections = Count(1, 10_000_000) }; break;
                case "--max-per-address": o = o with { MaxConnectionsPerAddress = Count(1, 10_000_000) }; break;
            }
            if (problem != null)
            {
                error = problem;
                return null;
            }
        }
        if (sawData && o.Postgres != null)
        {
            error = "--data and --postgres name two different stores; give one";
            return null;
        }
        if ((o.CertificateFile == null) != (o.KeyFile == null))
        {
            error = "--cert and --key go together: the PEM certificate and its private key";
            return null;
        }
        if (o.Role is ServerRole.Api or ServerRole.Verifier && o.Postgres == null)
        {
            error = $"--role {o.Role.ToString().ToLowerInvariant()} needs --postgres: with SQLite one process answers and verifies (--role all)";
            return null;
        }
        return o;
    }

    public ILeaderboardStore CreateStore() =>
        Postgres != null ? new PostgresLeaderboardStore(Postgres) : new SqliteLeaderboardStore(DataFile);

    public string StoreDescription => Postgres != null ? "PostgreSQL" : $"SQLite file {Path.GetFullPath(DataFile)}";

    /// <summary>Whether this process plays replays back (its own verifiers).</summary>
    public bool Verifies => Role is ServerRole.All or ServerRole.Verifier && !AcceptUnverified && Verifiers > 0;

    public bool Answers => Role is ServerRole.All or ServerRole.Api;
}
