using Game.App.Replay;

namespace LeaderboardServer.Verification;

/// <summary>
/// This process's verifiers: each takes the oldest waiting job from the store under a lease, plays its replay
/// in its own playback process, and records the result only while it still holds the job. Jobs come from any
/// server sharing the store; a job whose verifier died is taken again once its lease runs out.
/// </summary>
public sealed class VerifierPool : IAsyncDisposable
{
    private static readonly TimeSpan Idle = TimeSpan.FromMilliseconds(250);
    private readonly ILeaderboardStore _store;
    private readonly ServerOptions _options;
    private readonly TextWriter _log;
    private readonly CancellationTokenSource _stop = new();
    private readonly SemaphoreSlim _wake = new(0);
    private readonly List<Task> _workers = new();

    public VerifierPool(ILeaderboardStore store, ServerOptions options, TextWriter log)
    {
        _store = store;
        _options = options;
        _log = log;
        var prefix = $"{Environment.MachineName}:{Environment.ProcessId}:";
        for (var i = 0; i < options.Verifiers; i++)
        {
            var name = prefix + i;
            _workers.Add(Task.Run(() => Work(name)));
        }
    }

    /// <summary>A job was queued by this process: an idle verifier looks at once instead of at its next round.</summary>
    public void Wake()
    {
        if (_wake.CurrentCount < _options.Verifiers) _wake.Release();
    }

    private void Log(string line)
    {
        lock (_log) _log.WriteLine($"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} verifier {line}");
    }

    private async Task Work(string worker)
    {
        var cancel = _stop.Token;
        using var playback = new PlaybackProcess(_options);
        while (!cancel.IsCancellationRequested)
        {
            VerifyJob? job;
            try { job = await _store.ClaimJob(worker, _options.Lease, cancel); }
            catch (OperationCanceledException) { return; }
            catch (Exception e) when (e is System.Data.Common.DbException or TimeoutException or InvalidOperationException)
            {
                Log($"{worker} cannot reach the store: {e.Message}");
                job = null;
            }
            if (job == null)
            {
                try { await _wake.WaitAsync(Idle, cancel); } catch (OperationCanceledException) { return; }
                continue;
            }
            try { await Verify(worker, job, playback, cancel); }
            catch (OperationCanceledException) { return; }
            catch (Exception e) when (e is System.Data.Common.DbException or TimeoutException or InvalidOperationException)
            {
                // The lease runs out and another verifier takes the job.
                Log($"{worker} job {job.Id} left unfinished: {e.Message}");
            }
        }
    }

    private async Task Verify(string worker, VerifyJob job, PlaybackProcess playback, CancellationToken cancel)
    {
        using var renewing = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        var renew = Task.Run(async () =>
        {
            try
            {
                while (true)
                {
                    await Task.Delay(_options.Lease / 3, renewing.Token);
                    if (!await _store.RenewLease(job.Id, worker, _options.Lease, renewing.Token)) return;
                }
            }
            catch (Exception e) when (e is OperationCanceledException or System.Data.Common.DbException or TimeoutException) { }
        });
        ReplayVerdict verdict;
        try { verdict = await playback.Play(job.Replay, cancel); }
        finally
        {
            await renewing.CancelAsync();
            await renew;
        }
        var result = Judge(job, verdict);
        var finished = await _store.FinishJob(job, worker, result, cancel);
        Log($"{worker} job {job.Id} '{job.NickName}' claimed {job.Claimed}: " +
            (finished ? result.Verified ? $"verified, {result.Score}" : "kept apart: " + result.Reason : "taken by another verifier meanwhile"));
    }

    /// <summary>The playback's score counts only when the playback matched the recording and ended at the claimed score.</summary>
    public static JobResult Judge(VerifyJob job, ReplayVerdict verdict)
    {
        if (!verdict.Played) return new JobResult(false, 0, verdict.Reason);
        if (verdict.Score != job.Claimed)
            return new JobResult(false, verdict.Score, $"the replay's best score is {verdict.Score}, not the claimed {job.Claimed}");
        return new JobResult(true, verdict.Score, "verified");
    }

    public async ValueTask DisposeAsync()
    {
        await _stop.CancelAsync();
        try { await Task.WhenAll(_workers); } catch (OperationCanceledException) { }
        _stop.Dispose();
    }
}
