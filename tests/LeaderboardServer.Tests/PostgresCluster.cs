/*
 * Runs a private PostgreSQL server for the tests by calling initdb and pg_ctl as child processes.
 * The constructor prepares the folder, picks a port, creates the cluster and waits for it to
 * start, in that order, so a constructed instance is ready for connections. Tests then call
 * NewDatabase for a database of their own inside the shared cluster, and Dispose stops the server
 * before deleting its folder. BinFolder decides both whether a cluster can be made and whether
 * PostgresFact tests are skipped.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Npgsql;

namespace LeaderboardServer.Tests;

/// <summary>
/// A throwaway PostgreSQL cluster of the machine's own binaries: made in a temporary folder, started on a
/// free port, stopped and removed afterwards. PostgreSQL refuses to run as root, so as root it runs as "postgres".
/// </summary>
public sealed class PostgresCluster : IDisposable
{
    /// <summary>
    /// Holds the data directory, the server's log and its Unix socket, so deleting this one folder
    /// removes everything.
    /// </summary>
    private readonly string _folder;
    private readonly string _data;
    /// <summary>
    /// Number of databases handed out so far. It is incremented atomically, so parallel callers get
    /// different names.
    /// </summary>
    private int _databases;

    public PostgresCluster()
    {
        var bin = BinFolder ?? throw new InvalidOperationException(MissingMessage);
        // Twelve hex digits tell clusters apart while keeping the path short, which matters
        // because the Unix socket lives here and socket paths are limited to about a hundred
        // bytes.
        _folder = Path.Combine(Path.GetTempPath(), "leaderboard-pg-" + Guid.NewGuid().ToString("N")[..12]);
        _data = Path.Combine(_folder, "data");
        Directory.CreateDirectory(_folder);
        // Must come before initdb, which runs as "postgres" and has to create the data directory
        // inside a folder that root made. Changing the owner itself needs root.
        if (AsRoot) Run("chown", ["postgres:postgres", _folder], asPostgres: false);
        Port = FreePort();
        // With "trust" the server asks for no password, which is why ConnectionString has none.
        Run(Path.Combine(bin, "initdb"), ["-D", _data, "-U", "postgres", "-A", "trust", "-E", "UTF8", "--no-sync", "--no-instructions"]);
        // With -w, pg_ctl returns only once the server is up, or fails after 60 seconds, which is
        // inside the 90 that Run allows. Turning fsync off is acceptable because the data is
        // thrown away.
        Run(Path.Combine(bin, "pg_ctl"), ["-D", _data, "-l", Path.Combine(_folder, "server.log"), "-w", "-t", "60",
            "-o", $"-p {Port} -k {_folder} -c listen_addresses=127.0.0.1 -c fsync=off -c max_connections=200", "start"]);
    }

    public int Port { get; }

    /// <summary>The folder holding initdb and pg_ctl, or null when this machine has no PostgreSQL.</summary>
    public static string? BinFolder
    {
        // Looks first in the versioned folders, taking the highest path in ordinal order that has
        // both programs, so 16 comes before 15. Then it tries each folder on PATH. The search is
        // repeated at every read.
        get
        {
            var root = "/usr/lib/postgresql";
            if (Directory.Exists(root))
            {
                var found = Directory.GetDirectories(root)
                    .Select(d => Path.Combine(d, "bin"))
                    .Where(b => File.Exists(Path.Combine(b, "initdb")) && File.Exists(Path.Combine(b, "pg_ctl")))
                    .OrderByDescending(b => b, StringComparer.Ordinal)
                    .FirstOrDefault();
                if (found != null) return found;
            }
            foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
                if (dir.Length > 0 && File.Exists(Path.Combine(dir, "initdb")) && File.Exists(Path.Combine(dir, "pg_ctl")))
                    return dir;
            return null;
        }
    }

    public const string MissingMessage =
        "PostgreSQL's initdb and pg_ctl were not found (install the postgresql package); the PostgreSQL store is not tested";

    private static bool AsRoot => Environment.UserName == "root";

    /// <summary>A new empty database of the cluster, as a connection string.</summary>
    public string NewDatabase()
    {
        // CREATE DATABASE takes no parameters, so the name is put into the text. It consists only
        // of a fixed prefix and the counter: the first is leaderboard_1.
        var name = $"leaderboard_{Interlocked.Increment(ref _databases)}";
        using (var c = new NpgsqlConnection(ConnectionString("postgres")))
        {
            c.Open();
            using var cmd = new NpgsqlCommand($"CREATE DATABASE {name}", c);
            cmd.ExecuteNonQuery();
        }
        return ConnectionString(name);
    }

    /// <summary>
    /// Each database gets a connection pool of its own in each process. Three full pools of 60 make
    /// 180 connections, still under the server's limit of 200.
    /// </summary>
    private string ConnectionString(string database) =>
        $"Host=127.0.0.1;Port={Port};Username=postgres;Database={database};Maximum Pool Size=60";

    /// <summary>
    /// Binding to port 0 lets the system choose an unused port. The probe has to let go of it again
    /// before the server can bind it.
    /// </summary>
    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>
    /// Runs a program to its end, through runuser when this process is root and asPostgres is set.
    /// It throws TimeoutException after 90 seconds and InvalidOperationException with both outputs
    /// on a non-zero exit code. Dispose relies on these two types.
    /// </summary>
    private static void Run(string program, IReadOnlyList<string> args, bool asPostgres = true)
    {
        var info = new ProcessStartInfo(asPostgres && AsRoot ? "runuser" : program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (asPostgres && AsRoot)
        {
            // The "--" ends runuser's own options, so that arguments such as -D reach the program
            // instead.
            foreach (var a in new[] { "-u", "postgres", "--", program }) info.ArgumentList.Add(a);
        }
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        // Both pipes are drained while waiting. A program that filled an unread pipe would block
        // and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(90_000)) { p.Kill(); throw new TimeoutException($"{program} did not finish"); }
        if (p.ExitCode != 0)
            throw new InvalidOperationException($"{Path.GetFileName(program)} failed ({p.ExitCode}): {stdout.Result} {stderr.Result}");
    }

    public void Dispose()
    {
        try
        {
            // Idle pooled connections are closed before their server goes away. The "immediate"
            // mode then stops it without waiting for clients or a final checkpoint.
            NpgsqlConnection.ClearAllPools();
            Run(Path.Combine(BinFolder!, "pg_ctl"), ["-D", _data, "-m", "immediate", "-w", "stop"]);
        }
        catch (Exception e) when (e is InvalidOperationException or TimeoutException) { }
        // Tried even when stopping failed. A folder that cannot be deleted is left behind rather
        // than failing the tests.
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}

/// <summary>The one cluster all PostgreSQL tests share; each test takes a database of its own.</summary>
[CollectionDefinition(Name)]
public sealed class PostgresCollection : ICollectionFixture<PostgresCluster>
{
    public const string Name = "PostgreSQL";
}

/// <summary>A test of the PostgreSQL store, skipped with the reason when the machine has no PostgreSQL.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        // xUnit skips a test whose Skip is set and reports the text as the reason.
        if (PostgresCluster.BinFolder == null) Skip = PostgresCluster.MissingMessage;
    }
}
