/*
 * Runs the leaderboard server's assembly as a child dotnet process and turns its console output
 * into a ready signal, a base URL and a line log that tests can search. Start hooks up the output
 * handlers, blocks until one of two ready lines appears, and only then builds the instance.
 * Disposal goes through Kill, which takes the whole process tree down.
 */
using System.Collections.Concurrent;
using System.Diagnostics;

namespace LeaderboardServer.Tests;

/// <summary>The server as its own process, started the way its README says, on a free port.</summary>
public sealed class ServerProcess : IDisposable
{
    private const string Ready = "Leaderboard server listening on ";
    private const string VerifierReady = "Leaderboard verifier running ";
    private readonly Process _process;

    private ServerProcess(Process process, string url, LineLog log)
    {
        _process = process;
        Url = url;
        Log = log;
    }

    /// <summary>Where it answers; empty for a verifier, which does not listen.</summary>
    public string Url { get; }
    /// <summary>What it wrote to its standard output.</summary>
    public LineLog Log { get; }
    public ConcurrentQueue<string> Lines => Log.Lines;

    public static ServerProcess Start(params string[] args)
    {
        var dll = typeof(LeaderboardApp).Assembly.Location;
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(dll)!,
        };
        info.ArgumentList.Add(dll);
        foreach (var a in args) info.ArgumentList.Add(a);
        var process = Process.Start(info)!;
        // Several callbacks race to complete this, so they use the TrySet forms: the first outcome
        // wins and later ones are ignored.
        var url = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        var errors = new System.Text.StringBuilder();
        var log = new LineLog();
        var lines = log.Lines;
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lines.Enqueue(e.Data);
            // With "--port 0" the real port is known only from this line. The URL is the text
            // between the prefix and the next space.
            if (e.Data.StartsWith(Ready, StringComparison.Ordinal)) url.TrySetResult(e.Data[Ready.Length..].Split(' ')[0]);
            if (e.Data.StartsWith(VerifierReady, StringComparison.Ordinal)) url.TrySetResult("");
        };
        process.ErrorDataReceived += (_, e) => { lock (errors) errors.AppendLine(e.Data); };
        // An exit before the ready line ends the wait early, with the collected error output in
        // the message; after it, this changes nothing.
        process.Exited += (_, _) => url.TrySetException(new InvalidOperationException($"the server stopped: {errors}"));
        process.EnableRaisingEvents = true;
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!url.Task.Wait(TimeSpan.FromSeconds(60)))
        {
            process.Kill(true);
            throw new TimeoutException($"the server did not start: {errors}");
        }
        return new ServerProcess(process, url.Task.Result, log);
    }

    /// <summary>Ends the process and its playbacks at once, as a crash or a pulled plug would.</summary>
    public void Kill()
    {
        // Makes a second call harmless, as when Dispose follows Kill.
        if (_process.HasExited) return;
        _process.Kill(true);
        _process.WaitForExit(10_000);
    }

    public void Dispose()
    {
        Kill();
        _process.Dispose();
    }
}
