namespace Ringside.Bench.OnlineRelay;

/// <summary>
/// Lets a run's pairs play only while the run is open. Each pair passes it between turns (bare relay) or between
/// battles (no room is left waiting), so the runs can take turns on the machine in short rounds, and whatever
/// else loads a shared machine falls on all of them alike.
/// </summary>
sealed class Turnstile(int pairs)
{
    volatile TaskCompletionSource _open = new(TaskCreationOptions.RunContinuationsAsynchronously);
    int _waiting;

    /// <summary>Returns at once while open; otherwise waits until the run is opened again.</summary>
    public async Task PassAsync(CancellationToken stop)
    {
        var open = _open;
        if (open.Task.IsCompleted)
            return;
        Interlocked.Increment(ref _waiting);
        try
        {
            await open.Task.WaitAsync(stop);
        }
        finally
        {
            Interlocked.Decrement(ref _waiting);
        }
    }

    public void Open() => _open.TrySetResult();

    /// <summary>Closes the run and waits until every pair has stopped at the turnstile.</summary>
    public async Task CloseAsync()
    {
        if (_open.Task.IsCompleted)
            _open = new(TaskCreationOptions.RunContinuationsAsynchronously);
        var patience = System.Diagnostics.Stopwatch.StartNew();
        while (Volatile.Read(ref _waiting) < pairs)
        {
            if (patience.Elapsed > TimeSpan.FromSeconds(60))
                throw new TimeoutException($"{pairs - _waiting} of {pairs} pairs did not stop within a minute");
            await Task.Delay(1);
        }
    }
}
