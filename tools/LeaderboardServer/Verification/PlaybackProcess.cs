using System.Diagnostics;
using System.Text.Json;
using Game.App.Replay;

namespace LeaderboardServer.Verification;

/// <summary>
/// One child process of this server in the playback role, kept for many replays. A playback that runs over
/// its time or its memory loses the process (a new one starts for the next replay) and its score is kept apart.
/// </summary>
public sealed class PlaybackProcess(ServerOptions options) : IDisposable
{
    private Process? _process;
    private volatile string _lastError = "";

    public async Task<ReplayVerdict> Play(byte[] replay, CancellationToken cancel)
    {
        var process = _process is { HasExited: false } ? _process : Start();
        try
        {
            await process.StandardInput.WriteLineAsync(Convert.ToBase64String(replay).AsMemory(), cancel);
            await process.StandardInput.FlushAsync(cancel);
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel);
            // The child stops itself at its time; this is for a child that cannot.
            timeout.CancelAfter(options.PlaybackTime + TimeSpan.FromSeconds(15));
            string? line;
            // Anything else the game prints on its way is not a verdict.
            while ((line = await process.StandardOutput.ReadLineAsync(timeout.Token)) != null)
                if (line.StartsWith(PlaybackRole.VerdictPrefix, StringComparison.Ordinal) &&
                    JsonSerializer.Deserialize<ReplayVerdict>(line[PlaybackRole.VerdictPrefix.Length..]) is { } verdict) return verdict;
            await process.WaitForExitAsync(CancellationToken.None).WaitAsync(TimeSpan.FromSeconds(5), CancellationToken.None);
            var code = process.ExitCode;
            Stop();
            return ReplayVerdict.Refused(_lastError.Contains("memory", StringComparison.OrdinalIgnoreCase) || code == 137
                ? "the playback ran out of memory"
                : $"the playback stopped (exit {code}): {_lastError}");
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            Stop();
            return ReplayVerdict.Refused("the playback ran over its time");
        }
        catch (Exception e) when (e is IOException or TimeoutException or InvalidOperationException or JsonException)
        {
            Stop();
            return ReplayVerdict.Refused("the playback failed: " + e.Message);
        }
    }

    private Process Start()
    {
        Stop();
        // This program again: its own executable when it has one, else the dotnet host with its assembly.
        var self = Environment.ProcessPath;
        var own = self != null && Path.GetFileNameWithoutExtension(self) == Path.GetFileNameWithoutExtension(typeof(PlaybackProcess).Assembly.Location);
        var info = new ProcessStartInfo(own ? self! : Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (!own) info.ArgumentList.Add(typeof(PlaybackProcess).Assembly.Location);
        foreach (var a in new[] { "--role", "playback" }) info.ArgumentList.Add(a);
        if (options.ContentDirectory != null) { info.ArgumentList.Add("--content"); info.ArgumentList.Add(options.ContentDirectory); }
        info.Environment["DOTNET_GCHeapHardLimit"] = "0x" + options.PlaybackMemoryBytes.ToString("X");
        info.Environment[PlaybackRole.TimeVariable] = ((int)options.PlaybackTime.TotalSeconds).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var process = Process.Start(info) ?? throw new InvalidOperationException("the playback process did not start");
        _lastError = "";
        process.ErrorDataReceived += (_, e) => { if (!string.IsNullOrWhiteSpace(e.Data)) _lastError = e.Data.Length > 200 ? e.Data[..200] : e.Data; };
        process.BeginErrorReadLine();
        _process = process;
        return process;
    }

    private void Stop()
    {
        if (_process == null) return;
        try { if (!_process.HasExited) _process.Kill(true); }
        catch (InvalidOperationException) { }
        _process.Dispose();
        _process = null;
    }

    public void Dispose() => Stop();
}
