/*
 * Builds a command line of four subcommands, each of which passes its parsed values to Submit,
 * Reads or Idle, where the load itself is made. The option objects are declared once and shared
 * between subcommands, so a name, range and help text are the same wherever the option appears.
 * Defaults are not part of the options: each action fills in its own.
 */
using System.CommandLine;
using Cli;
using LeaderboardLoad;

// Load against a running leaderboard server: the figures in docs/leaderboard.md come from here.
var root = CliRunner.Root("LeaderboardLoad", "Loads a running leaderboard server and prints what it measured.");
var url = new Option<string>("--url") { Description = "the server's /connection/ address", Required = true };
// Read as null when not given, so each command can choose its own default: 100 submits, 500 seeded
// players or 10,000 idle connections.
var count = CliValues.Whole("--count", "N", "how many (submits, connections)", 1, 1_000_000, "a whole number from 1 to 1000000");
var concurrency = CliValues.Whole("--concurrency", "N", "requests at once", 1, 10_000, "a whole number from 1 to 10000");
var seconds = CliValues.Whole("--seconds", "S", "how long", 1, 3600, "a whole number from 1 to 3600");
var replay = CliValues.Text("--replay", "FILE", "a recording of this build of the game");
var postgres = CliValues.Text("--postgres", "CONN", "the server's PostgreSQL database, to read the queue's waits");
var sqlite = CliValues.Text("--sqlite", "FILE", "the server's SQLite file, to read the queue's waits");
var flood = CliValues.Flag("--flood", "with submit: one more player sends submits as fast as the server takes them meanwhile");
var pad = CliValues.Whole("--pad", "BYTES", "padding added to each seeded profile", 0, 1_000_000, "a whole number of bytes");

// An option must be in this list to be accepted after the subcommand; reading it in the action is
// not enough.
var submit = new Command("submit", "submits --count ranked runs (--replay: a DAILY run of today on this server, each sent with a ticket of its own), waits until all are verified")
    { url, count, concurrency, replay, postgres, sqlite, flood };
// The two database options may stay null, and Submit.Run receives them that way.
submit.SetAction(r => Submit.Run(r.GetValue(url)!, r.GetValue(count) ?? 100, r.GetValue(concurrency) ?? 20, r.GetValue(replay)!, r.GetValue(postgres), r.GetValue(sqlite),
    r.GetValue(flood)));
var seed = new Command("seed", "adds --count players with padded profiles (a server with --accept-unverified)") { url, count, pad };
// With both defaults the padding alone comes to 500 × 50,000 bytes, about 25 MB.
seed.SetAction(r => Reads.Seed(r.GetValue(url)!, r.GetValue(count) ?? 500, r.GetValue(pad) ?? 50_000));
var read = new Command("read", "reads the 500-row table from --concurrency readers for --seconds") { url, concurrency, seconds };
read.SetAction(r => Reads.Run(r.GetValue(url)!, r.GetValue(concurrency) ?? 20, r.GetValue(seconds) ?? 10));
var idle = new Command("idle", "opens --count idle connections, holds them --seconds, and checks the server still answers") { url, count, seconds };
idle.SetAction(r => Idle.Run(r.GetValue(url)!, r.GetValue(count) ?? 10_000, r.GetValue(seconds) ?? 20));
root.Subcommands.Add(submit);
root.Subcommands.Add(seed);
root.Subcommands.Add(read);
root.Subcommands.Add(idle);
// Settle's answer becomes the exit code. When it has none there is nothing further to run here, so
// the program ends with 2.
return CliRunner.Settle(root, args, out _) ?? 2;
