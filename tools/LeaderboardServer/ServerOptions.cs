/*
 * Holds a server process's settings and turns command-line arguments into them. The nested Line
 * declares the options, registers them on a root command and validates combinations of them; its
 * Read then lays the given values over the record's defaults. Program.cs settles the arguments
 * itself and calls Read, while Parse does both steps and returns the first error instead. Read
 * relies on validation having passed. The finished record also decides which store is created and,
 * through Verifies and Answers, which work the process takes on.
 */
using System.CommandLine;
using System.Net;
using Cli;

namespace LeaderboardServer;

/// <summary>What a server process does: answer the game, verify replays, or both; "playback" is a verifier's child.</summary>
public enum ServerRole { All, Api, Verifier, Playback }

/// <summary>The server's command line.</summary>
public sealed record ServerOptions
{
    public int Port { get; init; } = 8080;
    /// <summary>
    /// Loopback keeps a server started without --host reachable from this machine alone.
    /// </summary>
    public IPAddress Host { get; init; } = IPAddress.Loopback;
    public string DataFile { get; init; } = "leaderboard.db";
    /// <summary>
    /// Null selects the SQLite file in DataFile; any other value selects PostgreSQL and leaves
    /// DataFile unused.
    /// </summary>
    public string? Postgres { get; init; }
    public ServerRole Role { get; init; } = ServerRole.All;
    public int Verifiers { get; init; } = 2;
    /// <summary>
    /// A verifier that stops renewing loses its job to another after this time. A shorter lease
    /// recovers sooner from a dead worker but leaves less room for a late renewal.
    /// </summary>
    public TimeSpan Lease { get; init; } = TimeSpan.FromSeconds(60);
    public string? CertificateFile { get; init; }
    public string? KeyFile { get; init; }
    public bool AcceptUnverified { get; init; }
    public string? ContentDirectory { get; init; }
    public int AddressPerSecond { get; init; } = 20;
    public int TokenPerSecond { get; init; } = 5;
    public int NewPlayersPerMinute { get; init; } = 10;
    /// <summary>
    /// Null means that no limit was given on the command line, which the help text describes as
    /// three quarters of the open-file limit.
    /// </summary>
    public int? MaxConnections { get; init; }
    public int MaxConnectionsPerAddress { get; init; } = 256;
    /// <summary>How long an idle kept-alive connection stays open.</summary>
    public TimeSpan KeepAlive { get; init; } = TimeSpan.FromSeconds(10);
    /// <summary>Wall time one playback may take before it is stopped and the score kept apart.</summary>
    public TimeSpan PlaybackTime { get; init; } = TimeSpan.FromSeconds(60);
    /// <summary>A playback's wall time: this much, plus <see cref="PlaybackPerRecordedSecond"/> for each second the run lasted, never over <see cref="PlaybackTime"/>.</summary>
    public TimeSpan PlaybackBase { get; init; } = TimeSpan.FromSeconds(5);
    /// <summary>
    /// With the defaults a run of 100 recorded seconds gets 5 + 100 * 0.25 = 30 seconds of wall
    /// time. From 220 recorded seconds on, the sum reaches 60 and PlaybackTime caps it.
    /// </summary>
    public double PlaybackPerRecordedSecond { get; init; } = 0.25;
    /// <summary>Jobs that may wait at once, over all players; a submit beyond them is 503.</summary>
    public int WaitingJobs { get; init; } = 1000;
    /// <summary>
    /// No command-line option sets this one, nor the keep-alive and playback limits, so a server
    /// started from the command line runs with the defaults written here.
    /// </summary>
    public int BusyRetrySeconds { get; init; } = 30;
    /// <summary>What the ENDLESS board's runs fight with, and the DAILY board's (fixed for a UTC day when its first ticket is issued).</summary>
    public Loadout EndlessLoadout { get; init; } = new("Troll", 3, "LevelVillage");
    /// <summary>
    /// Hero and level can be changed from the command line, the scene cannot. A changed value
    /// reaches a day only if that day has no stored row yet, because the store keeps the first
    /// loadout it is given.
    /// </summary>
    public Loadout DailyLoadout { get; init; } = new("XePH9", 2, "LevelVillage");
    /// <summary>How long a ticket takes a submission after it was issued.</summary>
    public TimeSpan TicketLifetime { get; init; } = TimeSpan.FromHours(2);
    /// <summary>Wall time between a ticket and its submission that may go beyond the run's own recorded time (loading, the end panel, the upload).</summary>
    public TimeSpan RunSlack { get; init; } = TimeSpan.FromSeconds(120);
    /// <summary>Managed memory one playback process may take.</summary>
    public long PlaybackMemoryBytes { get; init; } = 256L * 1024 * 1024;

    /// <summary>
    /// Looking at the certificate alone is enough for parsed options, because the validator refuses
    /// --cert without --key and the reverse.
    /// </summary>
    public bool Https => CertificateFile != null;

    /// <summary>The server's options as the shared command-line parser reads them.</summary>
    public sealed class Line
    {
        /// <summary>
        /// The value type is nullable so that Read can tell an option left out from one given, and
        /// keep the record's default. The default in the help text is written by hand and must be
        /// changed together with the property's.
        /// </summary>
        public readonly Option<int?> Port = CliValues.Whole("--port", "P", "listen on port P (default 8080; 0 picks a free one)", 0, 65535, "a port number from 0 to 65535");
        public readonly Option<string?> Host = CliValues.Text("--host", "ADDRESS", "listen on this address (default 127.0.0.1, this machine only)");
        public readonly Option<string?> Data = CliValues.Text("--data", "FILE", "keep the players in this SQLite file (default leaderboard.db)");
        public readonly Option<string?> Postgres = CliValues.Text("--postgres", "CONN",
            "keep them in PostgreSQL instead (an Npgsql connection string); several servers and verifiers may share one database");
        public readonly Option<string?> Role = CliValues.Text("--role", "ROLE",
            "all (default): answer the game and verify replays; api: only answer; verifier: only verify (both need --postgres)");
        public readonly Option<int?> Verifiers = CliValues.Whole("--verifiers", "N", "replays this process plays back at once (default 2)", 0, 64, "a whole number from 0 to 64");
        public readonly Option<int?> Lease = CliValues.Whole("--lease", "SECONDS",
            "how long a verifier holds a job before another may take it (default 60)", 1, 3600, "a whole number of seconds from 1 to 3600");
        public readonly Option<string?> Cert = CliValues.Text("--cert", "FILE", "serve HTTPS with this PEM certificate (with --key)");
        public readonly Option<string?> Key = CliValues.Text("--key", "FILE", "the PEM private key of --cert");
        /// <summary>
        /// Setting this turns Verifies off, so no content folder is looked for at startup, whatever
        /// --verifiers says.
        /// </summary>
        public readonly Option<bool> AcceptUnverified = CliValues.Flag("--accept-unverified",
            "rank claimed scores without playing their replays back (tests and private servers only: anyone can claim any score)");
        public readonly Option<string?> Content = CliValues.Text("--content", "DIR",
            "the game's content the replays are played back with (default: the content folder this build finds)");
        public readonly Option<int?> LimitAddress = CliValues.Whole("--limit-address", "N",
            "requests a second from one address (default 20, bursts of twice that)", 1, 1_000_000, "a whole number from 1 to 1000000");
        public readonly Option<int?> LimitToken = CliValues.Whole("--limit-token", "N", "requests a second with one token (default 5)", 1, 1_000_000,
            "a whole number from 1 to 1000000");
        public readonly Option<int?> LimitNew = CliValues.Whole("--limit-new", "N", "new nicknames a minute from one address (default 10)", 1, 1_000_000,
            "a whole number from 1 to 1000000");
        public readonly Option<int?> MaxConnections = CliValues.Whole("--max-connections", "N",
            "open connections at most (default: three quarters of the open-file limit)", 1, 10_000_000, "a whole number from 1 to 10000000");
        public readonly Option<int?> MaxWaiting = CliValues.Whole("--max-waiting", "N",
            "verification jobs that may wait at once, over all players (default 1000; beyond them a submit is 503)", 1, 10_000_000, "a whole number from 1 to 10000000");
        public readonly Option<string?> EndlessHero = CliValues.Text("--endless-hero", "NAME", "the hero ENDLESS runs fight with (default Troll)");
        public readonly Option<int?> EndlessLevel = CliValues.Whole("--endless-level", "N", "that hero's level (default 3)", 1, 1000, "a whole number from 1 to 1000");
        public readonly Option<string?> DailyHero = CliValues.Text("--daily-hero", "NAME", "the hero DAILY runs fight with (default XePH9; a day keeps the one of its first run)");
        public readonly Option<int?> DailyLevel = CliValues.Whole("--daily-level", "N", "that hero's level (default 2)", 1, 1000, "a whole number from 1 to 1000");
        public readonly Option<int?> TicketMinutes = CliValues.Whole("--ticket-minutes", "M", "how long a ranked run's ticket takes its submission (default 120)", 1, 100_000,
            "a whole number of minutes from 1 to 100000");
        public readonly Option<int?> RunSlack = CliValues.Whole("--run-slack", "SECONDS",
            "wall time a ranked run may take beyond its recorded time before it counts as slower than real time (default 120)", 0, 100_000, "a whole number of seconds from 0 to 100000");
        public readonly Option<int?> MaxPerAddress = CliValues.Whole("--max-per-address", "N", "open connections from one address at most (default 256)",
            1, 10_000_000, "a whole number from 1 to 10000000");

        /// <summary>
        /// An option takes part in parsing only once it is in the list below. A new one needs its
        /// field, its place in this list and a line in Read; without the last it would be accepted
        /// and have no effect.
        /// </summary>
        public Line()
        {
            Root = CliRunner.Root("LeaderboardServer", "The leaderboard server: answers the game's form posts at /connection/ and verifies their replays.");
            foreach (var o in new Option[]
                     {
                         Port, Host, Data, Postgres, Role, Verifiers, Lease, Cert, Key, AcceptUnverified, Content,
                         LimitAddress, LimitToken, LimitNew, MaxConnections, MaxPerAddress, MaxWaiting,
                         EndlessHero, EndlessLevel, DailyHero, DailyLevel, TicketMinutes, RunSlack,
                     })
                Root.Options.Add(o);
            // The checks form one else-if chain, so a command line with several mistakes reports
            // the first of them. Later branches build on earlier ones: the --postgres check can
            // rely on the role being a known word.
            Root.Validators.Add(command =>
            {
                // A missing --role gives null here, which ParseRole reads as All; it therefore
                // passes the role check and does not ask for --postgres.
                var role = command.GetValue(Role);
                if (command.GetValue(Host) is { } host && !IsAddress(host))
                    command.AddError($"--host needs an IP address, not '{host}'");
                else if (command.Given(Data) && command.Given(Postgres))
                    command.AddError("--data and --postgres name two different stores; give one");
                else if (role != null && ParseRole(role) == null)
                    command.AddError($"--role needs all, api or verifier, not '{role}'");
                else if (ParseRole(role) is ServerRole.Api or ServerRole.Verifier && !command.Given(Postgres))
                    command.AddError($"--role {role} needs --postgres: with SQLite one process answers and verifies (--role all)");
                else if (command.Given(Cert) != command.Given(Key))
                    command.AddError("--cert and --key go together: the PEM certificate and its private key");
            });
        }

        public RootCommand Root { get; }

        /// <summary>
        /// Host names such as localhost are refused, since nothing is resolved here; Read later
        /// parses the same text with IPAddress.Parse, which would throw on it.
        /// </summary>
        private static bool IsAddress(string text) => IPAddress.TryParse(text, out var address) && address != null;

        /// <summary>
        /// Matching is case-sensitive, so "API" is unknown and gives null, which the validator
        /// turns into an error. "playback" is accepted although the help text does not offer it, as
        /// it is the role of a verifier's child process.
        /// </summary>
        private static ServerRole? ParseRole(string? text) => text switch
        {
            null or "all" => ServerRole.All,
            "api" => ServerRole.Api,
            "verifier" => ServerRole.Verifier,
            "playback" => ServerRole.Playback,
            _ => null,
        };

        /// <summary>
        /// Starts from the defaults and replaces one property for each option given. Call it only
        /// with a result that has passed the validators: a bad --host would throw here, and an
        /// unknown role would silently become All.
        /// </summary>
        public ServerOptions Read(ParseResult r)
        {
            var o = new ServerOptions();
            if (r.GetValue(Port) is { } port) o = o with { Port = port };
            if (r.GetValue(Host) is { } host) o = o with { Host = IPAddress.Parse(host) };
            if (r.GetValue(Data) is { } data) o = o with { DataFile = data };
            if (r.GetValue(Verifiers) is { } verifiers) o = o with { Verifiers = verifiers };
            if (r.GetValue(Lease) is { } lease) o = o with { Lease = TimeSpan.FromSeconds(lease) };
            if (r.GetValue(LimitAddress) is { } perAddress) o = o with { AddressPerSecond = perAddress };
            if (r.GetValue(LimitToken) is { } perToken) o = o with { TokenPerSecond = perToken };
            if (r.GetValue(LimitNew) is { } perMinute) o = o with { NewPlayersPerMinute = perMinute };
            if (r.GetValue(MaxPerAddress) is { } cap) o = o with { MaxConnectionsPerAddress = cap };
            if (r.GetValue(MaxWaiting) is { } waiting) o = o with { WaitingJobs = waiting };
            // The inner with starts from the loadout as it stands in o, so a hero given alone
            // keeps the default level and scene: --endless-hero X gives X at level 3 in
            // LevelVillage.
            if (r.GetValue(EndlessHero) is { } endlessHero) o = o with { EndlessLoadout = o.EndlessLoadout with { Hero = endlessHero } };
            if (r.GetValue(EndlessLevel) is { } endlessLevel) o = o with { EndlessLoadout = o.EndlessLoadout with { Level = endlessLevel } };
            if (r.GetValue(DailyHero) is { } dailyHero) o = o with { DailyLoadout = o.DailyLoadout with { Hero = dailyHero } };
            if (r.GetValue(DailyLevel) is { } dailyLevel) o = o with { DailyLoadout = o.DailyLoadout with { Level = dailyLevel } };
            if (r.GetValue(TicketMinutes) is { } minutes) o = o with { TicketLifetime = TimeSpan.FromMinutes(minutes) };
            if (r.GetValue(RunSlack) is { } slack) o = o with { RunSlack = TimeSpan.FromSeconds(slack) };
            // These need no check for null: where the option was left out, null or false is
            // already the property's default, and a missing role falls back to All.
            return o with
            {
                Postgres = r.GetValue(Postgres),
                Role = ParseRole(r.GetValue(Role)) ?? ServerRole.All,
                CertificateFile = r.GetValue(Cert),
                KeyFile = r.GetValue(Key),
                AcceptUnverified = r.GetValue(AcceptUnverified),
                ContentDirectory = r.GetValue(Content),
                MaxConnections = r.GetValue(MaxConnections),
            };
        }
    }

    /// <summary>The options, or null with <paramref name="error"/> saying what was wrong.</summary>
    public static ServerOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        // A fresh Line for each call keeps the options and the root command from being shared
        // between parses. Read runs only when there is no error, as its precondition asks.
        var line = new Line();
        var result = CliRunner.Parse(line.Root, args);
        error = CliRunner.FirstError(result);
        return error == null ? line.Read(result) : null;
    }

    /// <summary>
    /// Each call makes a new store, which the caller owns: it has to await Prepare before using it
    /// and dispose it afterwards.
    /// </summary>
    public ILeaderboardStore CreateStore() =>
        Postgres != null ? new PostgresLeaderboardStore(Postgres) : new SqliteLeaderboardStore(DataFile);

    /// <summary>
    /// Printed at startup and in error messages, so it names the kind of database and leaves out
    /// the connection string, which can carry a password.
    /// </summary>
    public string StoreDescription => Postgres != null ? "PostgreSQL" : $"SQLite file {Path.GetFullPath(DataFile)}";

    /// <summary>Whether this process plays replays back (its own verifiers).</summary>
    public bool Verifies => Role is ServerRole.All or ServerRole.Verifier && !AcceptUnverified && Verifiers > 0;

    /// <summary>
    /// False for a verifier and for a playback child; Program.cs then opens no listener and skips
    /// the nickname rules check.
    /// </summary>
    public bool Answers => Role is ServerRole.All or ServerRole.Api;
}
