using System.Diagnostics;

namespace Ringside.Server;

/// <summary>A token bucket: up to <c>burst</c> frames at once, refilled at <c>perSecond</c>. One per connection, not thread-safe.</summary>
public sealed class RateLimit(int burst, double perSecond)
{
    double _tokens = burst;
    long _last = Stopwatch.GetTimestamp();

    /// <summary>True when one more frame may be handled now.</summary>
    public bool TryTake()
    {
        long now = Stopwatch.GetTimestamp();
        _tokens = Math.Min(burst, _tokens + Stopwatch.GetElapsedTime(_last, now).TotalSeconds * perSecond);
        _last = now;
        if (_tokens < 1)
            return false;
        _tokens--;
        return true;
    }
}
