using System.Diagnostics;

namespace LeaderboardServer.Tests;

/// <summary>The server as its own process, started the way its README says, on a free port.</summary>
public sealed class ServerProcess : IDisposable
{
    private const string Ready = "Leaderboard server listening on ";
    private readonly Process _process;

    private ServerProcess(Process process, string url)
    {
        _process = process;
        Url = url;
    }

    public string Url { get; }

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
        var url = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        var errors = new System.Text.StringBuilder();
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data?.StartsWith(Ready, StringComparison.Ordinal) == true) url.TrySetResult(e.Data[Ready.Length..].Split(' ')[0]);
        };
        process.ErrorDataReceived += (_, e) => { lock (errors) errors.AppendLine(e.Data); };
        process.Exited += (_, _) => url.TrySetException(new InvalidOperationException($"the server stopped: {errors}"));
        process.EnableRaisingEvents = true;
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!url.Task.Wait(TimeSpan.FromSeconds(60)))
        {
            process.Kill(true);
            throw new TimeoutException($"the server did not start: {errors}");
        }
        return new ServerProcess(process, url.Task.Result);
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(true);
            _process.WaitForExit(10_000);
        }
        _process.Dispose();
    }
}
