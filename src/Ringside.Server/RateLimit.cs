using System.Diagnostics;

namespace Ringside.Server;

/// <summary>
/// A token bucket: up to <c>burst</c> frames at once, refilled at <c>perSecond</c>. A frame beyond that waits for
/// its turn instead of being lost, because the game's frames are account snapshots whose newest must arrive.
/// One per connection, not thread-safe.
/// </summary>
public sealed class RateLimit(int burst, double perSecond)
{
    double _tokens = burst;
    long _last = Stopwatch.GetTimestamp();

    /// <summary>Takes a turn for one frame and returns how long to wait before handling it (zero when it may go now).</summary>
    public TimeSpan Take()
    {
        long now = Stopwatch.GetTimestamp();
        _tokens = Math.Min(burst, _tokens + Stopwatch.GetElapsedTime(_last, now).TotalSeconds * perSecond) - 1;
        _last = now;
        return _tokens >= 0 ? TimeSpan.Zero : TimeSpan.FromSeconds(-_tokens / perSecond);
    }
}
