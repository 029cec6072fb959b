namespace Ringside.Server;

/// <summary>
/// A token bucket: up to <c>burst</c> frames at once, refilled at <c>perSecond</c>. A frame beyond that waits for
/// its turn instead of being lost, because the game's frames are account snapshots whose newest must arrive.
/// One per connection, not thread-safe.
/// </summary>
public sealed class RateLimit(int burst, double perSecond, TimeProvider? time = null)
{
    readonly TimeProvider _time = time ?? TimeProvider.System;
    double _tokens = burst;
    long _last = (time ?? TimeProvider.System).GetTimestamp();

    /// <summary>Takes a turn for one frame and returns how long to wait before handling it (zero when it may go now).</summary>
    public TimeSpan Take()
    {
        Refill();
        _tokens--;
        return _tokens >= 0 ? TimeSpan.Zero : TimeSpan.FromSeconds(-_tokens / perSecond);
    }

    /// <summary>Takes a turn when one is free now; otherwise takes nothing and returns false.</summary>
    public bool TryTake()
    {
        Refill();
        if (_tokens < 1)
            return false;
        _tokens--;
        return true;
    }

    /// <summary>True when the whole burst is free again: the limit then holds nothing a new one would not.</summary>
    public bool IsRested()
    {
        Refill();
        return _tokens >= burst;
    }

    void Refill()
    {
        long now = _time.GetTimestamp();
        _tokens = Math.Min(burst, _tokens + _time.GetElapsedTime(_last, now).TotalSeconds * perSecond);
        _last = now;
    }
}
