/*
 * Runs one leaderboard process from start to exit code: the command line becomes a ServerOptions,
 * and the role in it picks the path. A playback child leaves at once. The other roles check the
 * content folder and nickname rules as far as they need them, then open and prepare the store,
 * which this code owns until the process ends. A verifier then runs a VerifierPool until it is
 * told to stop, while an answering server builds and starts the web application and waits for its
 * shutdown. A handled startup failure prints one line to standard error and returns 1.
 */
using Cli;
using LeaderboardServer;
using LeaderboardServer.Verification;

var line = new ServerOptions.Line();
// A value from Settle is the exit code and ends the process here; null means the run goes on with
// parsed filled in.
if (CliRunner.Settle(line.Root, args, out var parsed) is { } answered) return answered;
var options = line.Read(parsed);
// Playback leaves before the content check and the store, so a child process never opens the
// database.
if (options.Role == ServerRole.Playback) return PlaybackRole.Run(options);
if (options.Verifies || options.Answers)
{
    // Without the game's content every replay would be refused and no profile checked: say so now, not one request at a time.
    var content = options.ContentDirectory ?? Engine.Content.ContentPaths.FindContentDirectory();
    if (!File.Exists(Path.Combine(content, "settings.json")))
    {
        Console.Error.WriteLine($"The game's content was not found at {content}: the server needs it to check profiles and play replays back; give --content DIR");
        return 1;
    }
    // The record is copied with the folder that was found, as a full path, so later code neither
    // searches again nor depends on the working directory.
    options = options with { ContentDirectory = Path.GetFullPath(content) };
}

if (options.Answers && NickNames.RulesProblem() is { } rules)
{
    Console.Error.WriteLine($"The nickname rules cannot run here: {rules}");
    return 1;
}

ILeaderboardStore? store = null;
try
{
    // Creation sits inside the try as well, because turning a malformed path or connection string
    // into a store can throw before Prepare is reached.
    store = options.CreateStore();
    await store.Prepare(CancellationToken.None);
}
catch (Exception e) when (e is System.Data.Common.DbException or IOException or UnauthorizedAccessException or ArgumentException)
{
    Console.Error.WriteLine($"The leaderboard's store ({options.StoreDescription}) could not be opened: {e.Message}");
    // The store is still null when CreateStore itself threw; when Prepare threw, it exists and
    // must be disposed here, since ownedStore is not declared yet.
    if (store != null) await store.DisposeAsync();
    return 1;
}
await using var ownedStore = store;
var log = Console.Out;

if (!options.Answers)
{
    // --role verifier: no listener, only the verifiers, until the process is told to stop.
    await using (var pool = new VerifierPool(store, options, log))
    {
        var stop = new TaskCompletionSource();
        // Cancelling the default action keeps the process alive after Ctrl+C, so the await below
        // ends and the pool is disposed before the store. TrySetResult tolerates a second signal.
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.TrySetResult(); };
        using var term = System.Runtime.InteropServices.PosixSignalRegistration.Create(
            System.Runtime.InteropServices.PosixSignal.SIGTERM, c => { c.Cancel = true; stop.TrySetResult(); });
        log.WriteLine($"Leaderboard verifier running {options.Verifiers} playbacks at once ({options.StoreDescription})");
        log.Flush();
        await stop.Task;
    }
    return 0;
}

WebApplication app;
try
{
    app = LeaderboardApp.Build(options, store, log);
}
catch (InvalidOperationException e)
{
    Console.Error.WriteLine($"The server's settings cannot be used: {e.Message}");
    return 1;
}
catch (Exception e) when (e is System.Security.Cryptography.CryptographicException or IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"The certificate (--cert {options.CertificateFile} --key {options.KeyFile}) could not be read: {e.Message}");
    return 1;
}
try
{
    // StartAsync returns once the server listens, so a port already in use shows up here and the
    // address printed below is the bound one, even with --port 0.
    await app.StartAsync();
}
catch (IOException e)
{
    Console.Error.WriteLine($"Cannot listen on {options.Host}:{options.Port}: {e.Message}");
    return 1;
}
var role = options.Verifies ? $", {options.Verifiers} verifiers" : options.AcceptUnverified ? ", scores accepted unverified" : ", no verifiers";
log.WriteLine($"Leaderboard server listening on {LeaderboardApp.ConnectionUrl(app)} ({options.StoreDescription}{role})");
log.Flush();
await app.WaitForShutdownAsync();
return 0;
