using Cli;
using LeaderboardServer;

var line = new ServerOptions.Line();
if (CliRunner.Settle(line.Root, args, out var parsed) is { } answered) return answered;
var options = line.Read(parsed);

ILeaderboardStore? store = null;
try
{
    store = options.CreateStore();
    await store.Prepare(CancellationToken.None);
}
catch (Exception e) when (e is System.Data.Common.DbException or IOException or UnauthorizedAccessException or ArgumentException)
{
    Console.Error.WriteLine($"The leaderboard's store ({options.StoreDescription}) could not be opened: {e.Message}");
    if (store != null) await store.DisposeAsync();
    return 1;
}
await using var _ = store;

var log = Console.Out;
var app = LeaderboardApp.Build(options, store, log);
try
{
    await app.StartAsync();
}
catch (IOException e)
{
    Console.Error.WriteLine($"Cannot listen on {options.Host}:{options.Port}: {e.Message}");
    return 1;
}
log.WriteLine($"Leaderboard server listening on {LeaderboardApp.ConnectionUrl(app)} ({options.StoreDescription})");
log.Flush();
await app.WaitForShutdownAsync();
return 0;
