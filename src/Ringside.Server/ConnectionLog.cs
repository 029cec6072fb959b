namespace Ringside.Server;

/// <summary>
/// The log lines one connection's own input causes (refused requests, unreadable frames, floods). A connection
/// that repeats itself gets a few lines and then one every so often (a rate limit without debt); what was left out is counted in the next
/// line that goes through and when the connection ends. Used from the connection's own read loop.
/// </summary>
public sealed class ConnectionLog(ServerLog log, int burst = 20, double linesPerSecond = 0.2)
{
    readonly RateLimit _budget = new(burst, linesPerSecond);
    readonly object _gate = new();
    long _leftOut;

    public void Info(string text) => Write(text, log.Info);

    public void Warning(string text) => Write(text, log.Warning);

    /// <summary>Logs how many lines were left out since the last one; the connection ends.</summary>
    public void Summarise(string who)
    {
        lock (_gate)
        {
            if (_leftOut > 0)
                log.Warning($"{who}: {_leftOut} more log line(s) about this connection were left out");
            _leftOut = 0;
        }
    }

    void Write(string text, Action<string> write)
    {
        lock (_gate)
        {
            if (!_budget.TryTake())
            {
                _leftOut++;
                return;
            }
            write(_leftOut > 0 ? $"{text} ({_leftOut} similar line(s) before this one left out)" : text);
            _leftOut = 0;
        }
    }
}
