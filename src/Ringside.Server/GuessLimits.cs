using System.Collections.Concurrent;

namespace Ringside.Server;

/// <summary>
/// How often an account or an address may guess a code (a redeem code, a recovery code). A few wrong guesses are
/// free; after them each guess must wait, twice as long after each wrong one, so guessing through the codes takes
/// longer than anyone tries. A right guess clears the count. Keys that stopped guessing are forgotten, so the
/// table holds only those guessing lately.
/// </summary>
public sealed class GuessLimits(ServerLimits limits, TimeProvider? time = null) : IGuessBudget
{
    sealed class Guesses
    {
        public int Wrong;
        public long NextAt;
        public long LastAt;
    }

    // Past this many keys the old ones are swept at the next wrong guess.
    const int SweepAbove = 10_000;

    readonly TimeProvider _time = time ?? TimeProvider.System;
    readonly ConcurrentDictionary<string, Guesses> _byKey = new(StringComparer.Ordinal);

    /// <summary>How long every key still has to wait before its next guess; zero when all may guess now.</summary>
    public TimeSpan WaitBefore(params string[] keys)
    {
        long now = _time.GetTimestamp(), latest = now;
        foreach (string key in keys)
            if (_byKey.TryGetValue(key, out var guesses))
                lock (guesses)
                    latest = Math.Max(latest, guesses.NextAt);
        return _time.GetElapsedTime(now, latest);
    }

    /// <summary>Counts a wrong guess against every key.</summary>
    public void Wrong(params string[] keys)
    {
        long now = _time.GetTimestamp();
        if (_byKey.Count > SweepAbove)
            Sweep(now);
        foreach (string key in keys)
        {
            var guesses = _byKey.GetOrAdd(key, _ => new Guesses());
            lock (guesses)
            {
                guesses.Wrong++;
                guesses.LastAt = now;
                int over = guesses.Wrong - limits.FreeCodeGuesses;
                if (over <= 0)
                    continue;
                double seconds = Math.Min(limits.MaxCodeGuessDelay.TotalSeconds, limits.CodeGuessDelay.TotalSeconds * Math.Pow(2, Math.Min(over - 1, 30)));
                guesses.NextAt = now + (long)(seconds * _time.TimestampFrequency);
            }
        }
    }

    public void Right(params string[] keys)
    {
        foreach (string key in keys)
            _byKey.TryRemove(key, out _);
    }

    public ValueTask<TimeSpan> WaitBeforeAsync(params string[] keys) => ValueTask.FromResult(WaitBefore(keys));

    public Task WrongAsync(params string[] keys)
    {
        Wrong(keys);
        return Task.CompletedTask;
    }

    public Task RightAsync(params string[] keys)
    {
        Right(keys);
        return Task.CompletedTask;
    }

    // A key quiet for the longest wait starts afresh anyway.
    void Sweep(long now)
    {
        foreach (var (key, guesses) in _byKey)
        {
            bool quiet;
            lock (guesses)
                quiet = _time.GetElapsedTime(guesses.LastAt, now) > limits.MaxCodeGuessDelay && now >= guesses.NextAt;
            if (quiet)
                _byKey.TryRemove(key, out _);
        }
    }
}
