using System.Collections.Concurrent;
using System.Diagnostics.Tracing;
using System.Globalization;

namespace Ringside.Bench.OnlineRelay;

/// <summary>
/// The runtime's allocation samples (one about every 100 KB allocated) by type, while a run is counted: where the
/// serving process's garbage per move comes from.
/// </summary>
sealed class AllocationSampler : EventListener
{
    const int AllocationTick = 10;
    readonly ConcurrentDictionary<string, long> _bytes = new(StringComparer.Ordinal);
    volatile bool _counting;

    public void Start() => _counting = true;

    public void Stop() => _counting = false;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!_counting || e.EventId != AllocationTick || e.Payload == null)
            return;
        int name = e.PayloadNames!.IndexOf("TypeName");
        int amount = e.PayloadNames.IndexOf("AllocationAmount64");
        if (name < 0 || amount < 0)
            return;
        _bytes.AddOrUpdate((string)e.Payload[name]!, Convert.ToInt64(e.Payload[amount], CultureInfo.InvariantCulture), (_, b) => b + Convert.ToInt64(e.Payload[amount], CultureInfo.InvariantCulture));
    }

    /// <summary>The types that took most, with their share of all sampled bytes and their bytes per move.</summary>
    public void Report(long moves, int top = 25)
    {
        long total = _bytes.Values.Sum();
        Console.WriteLine($"allocation samples: {total / 1048576.0:F0} MB sampled");
        foreach (var (type, bytes) in _bytes.OrderByDescending(kv => kv.Value).Take(top))
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {100.0 * bytes / total,5:F1} %  {bytes / (double)Math.Max(1, moves),7:F0} B/move  {type}"));
    }
}
