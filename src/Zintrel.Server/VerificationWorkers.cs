/*
 * Runs the configured number of worker loops, each taking queued runs from the store, passing them
 * to the verifier and writing back the outcome. While a run is being verified, a heartbeat task
 * renews its lease, and a shared cancellation source links the two: losing the lease stops the
 * verifier, and the verifier's end stops the heartbeat. Idle loops sleep until Wake or the next
 * poll.
 */
namespace ZT.Server;

/// <summary>
/// This process's share of the verification queue: each worker takes one run at a time under a lease it keeps renewing.
/// A worker that dies stops renewing, the lease runs out, and the run goes to whichever worker asks next.
/// </summary>
public sealed class VerificationWorkers : BackgroundService
{
    private readonly Store _store;
    private readonly Verifier _verifier;
    private readonly ServerSettings _s;
    private readonly ILogger<VerificationWorkers> _log;
    private readonly SemaphoreSlim _wake = new(0);
    /// <summary>
    /// The random part keeps owner names distinct even when a restarted process gets the same id on
    /// the same machine; otherwise it could pass for the holder of its predecessor's leases.
    /// </summary>
    private readonly string _process = $"{Environment.MachineName}:{Environment.ProcessId}:{Guid.NewGuid().ToString("N")[..8]}";

    public VerificationWorkers(Store store, Verifier verifier, ServerSettings s, ILogger<VerificationWorkers> log)
    {
        _store = store;
        _verifier = verifier;
        _s = s;
        _log = log;
    }

    /// <summary>A run was queued here: a waiting worker looks at once instead of at its next poll.</summary>
    public void Wake()
    {
        // The cap stops a burst of submissions from piling up permits that would later cause
        // needless looks at an empty queue.
        if (_wake.CurrentCount < _s.Workers) _wake.Release();
    }

    protected override Task ExecuteAsync(CancellationToken stop) =>
        Task.WhenAll(Enumerable.Range(0, _s.Workers).Select(i => Task.Run(() => Work($"{_process}:{i}", stop), CancellationToken.None)));

    private async Task Work(string owner, CancellationToken stop)
    {
        while (!stop.IsCancellationRequested)
        {
            Store.Claim claim = null;
            try
            {
                claim = await _store.TakeNext(owner, _s.LeaseSeconds, stop);
                if (claim == null)
                {
                    // A timeout and a wake both lead to another look. The poll is still needed for
                    // runs queued by other processes and for leases that have expired.
                    await _wake.WaitAsync(_s.PollMilliseconds, stop);
                    continue;
                }
                await Verify(claim, owner, stop);
            }
            catch (OperationCanceledException) when (stop.IsCancellationRequested)
            {
                // shutting down: the run goes straight back rather than waiting out its lease
                if (claim != null) await _store.Release(claim.Id, owner);
            }
            catch (Exception e)
            {
                // A claim held at this point is not released: its heartbeat has ended, so it
                // becomes available when the lease runs out. The pause keeps a failing database
                // from being hit in a tight loop.
                _log.LogWarning(e, "verification worker {Owner}: {Message}", owner, e.Message);
                try { await Task.Delay(_s.PollMilliseconds, stop); } catch (OperationCanceledException) { }
            }
        }
    }

    private async Task Verify(Store.Claim claim, string owner, CancellationToken stop)
    {
        if (!_s.Builds.Contains(claim.Build))
        {
            await _store.FinishRefused(claim.Id, owner, $"build {claim.Build} is not accepted");
            return;
        }
        // Cancelled by shutdown or by Heartbeat; the catch below tells them apart by looking at
        // stop.
        using var lost = CancellationTokenSource.CreateLinkedTokenSource(stop);
        var heartbeat = Heartbeat(claim.Id, owner, lost);
        Verdict v;
        try { v = await _verifier.Verify(claim.RunId, claim.Build, claim.Replay, lost.Token); }
        catch (OperationCanceledException) when (!stop.IsCancellationRequested)
        {
            _log.LogWarning("run {RunId}: lease lost, left to the worker that took it", claim.RunId);
            return;
        }
        finally
        {
            // The heartbeat uses this source and renews the same row, so it must have ended before
            // the source is disposed and the outcome is written.
            lost.Cancel();
            await heartbeat;
        }
        if (v.Verified == true)
        {
            double survived = v.Seconds ?? await RecordedSeconds(claim);
            if (await _store.FinishVerified(claim.Id, owner, v.Score, v.Meals, survived))
                _log.LogInformation("run {RunId} verified: score {Score}", claim.RunId, v.Score);
        }
        else if (v.Verified == false || claim.Attempts >= _s.MaxAttempts)
        {
            // Also reached by an undecided verdict on the last try: with MaxAttempts 3, the claim
            // whose Attempts is 3 is refused, not requeued.
            await _store.FinishRefused(claim.Id, owner, v.Reason);
            _log.LogInformation("run {RunId} refused: {Reason}", claim.RunId, v.Reason);
        }
        else
        {
            _log.LogWarning("run {RunId}: {Reason}; back to the queue (try {Attempt} of {Max})", claim.RunId, v.Reason, claim.Attempts, _s.MaxAttempts);
            await _store.Release(claim.Id, owner);
        }
    }

    private static Task<double> RecordedSeconds(Store.Claim claim) =>
        Task.FromResult(ReplayHeader.Read(claim.Replay, out _)?.Seconds ?? 0);

    private async Task Heartbeat(long id, string owner, CancellationTokenSource lost)
    {
        // Three beats per lease: 30 seconds gives one each 10000 ms, so a single failed renewal
        // does not cost the run. The floor of 200 ms applies to very short leases.
        int every = Math.Max(200, _s.LeaseSeconds * 1000 / 3);
        while (!lost.IsCancellationRequested)
        {
            try { await Task.Delay(every, lost.Token); }
            catch (OperationCanceledException) { return; }
            try
            {
                if (!await _store.Renew(id, owner, _s.LeaseSeconds)) { lost.Cancel(); return; }
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                // An error does not show that the lease is lost, so verification goes on and the
                // next beat tries again.
                _log.LogWarning("lease renewal failed: {Message}", e.Message);
            }
        }
    }
}
