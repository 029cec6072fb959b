namespace Ringside.Server.Tests;

public sealed class RateLimitTests
{
    sealed class ManualClock : TimeProvider
    {
        public long Now { get; set; }
        public override long TimestampFrequency => TimeSpan.TicksPerSecond;
        public override long GetTimestamp() => Now;
        public void Advance(TimeSpan by) => Now += by.Ticks;
    }

    // A sender that keeps every frame it may (it sends the next one as soon as the limit lets it through).
    static int PassedAtOnce(RateLimit limit, ManualClock clock, int frames)
    {
        int passed = 0;
        for (int i = 0; i < frames; i++)
        {
            var wait = limit.Take();
            if (wait > TimeSpan.Zero)
            {
                clock.Advance(wait);
                continue;
            }
            passed++;
        }
        return passed;
    }

    [Theory]
    // burst, per second, idle seconds, frames sent after the idle spell
    [InlineData(8, 1.0, 8, 20)]
    [InlineData(8, 1.0, 3600, 20)]
    [InlineData(60, 30.0, 10, 200)]
    [InlineData(1, 0.01, 100_000, 5)]
    public void AfterAnIdleSpellNoMoreThanTheBurstGoesAtOnce(int burst, double perSecond, int idleSeconds, int frames)
    {
        var clock = new ManualClock();
        var limit = new RateLimit(burst, perSecond, clock);
        // Drain, then stay idle for the spell.
        PassedAtOnce(limit, clock, burst * 3);
        clock.Advance(TimeSpan.FromSeconds(idleSeconds));

        int passed = 0;
        while (passed < frames && limit.Take() == TimeSpan.Zero)
            passed++;

        Assert.Equal(Math.Min(burst, frames), passed);
    }
}
