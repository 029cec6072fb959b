using System.Text;
using System.Threading.Channels;

namespace Ringside.Server;

/// <summary>
/// The server's log lines on standard output, written behind the threads that log them: a burst of lines (thousands
/// of connections closing together) then costs a thread serving players a queue entry per line, not a console write
/// under the console's lock. Lines go out in batches, in order; while <see cref="MaxWaiting"/> wait, more are left
/// out and counted in the next batch. Disposing writes what waits.
/// </summary>
public sealed class ConsoleLog : IAsyncDisposable
{
    const int MaxWaiting = 100_000;

    readonly Channel<string> _lines = Channel.CreateBounded<string>(new BoundedChannelOptions(MaxWaiting) { SingleReader = true });
    readonly Task _writer;
    long _leftOut;

    public ConsoleLog() => _writer = Task.Run(WriteAsync);

    /// <summary>Queues the line, stamped with the time now.</summary>
    public void Write(string line)
    {
        if (!_lines.Writer.TryWrite($"{DateTime.UtcNow:yyyy-MM-dd HH:mm:ss.fff} {line}"))
            Interlocked.Increment(ref _leftOut);
    }

    async Task WriteAsync()
    {
        var batch = new StringBuilder();
        while (await _lines.Reader.WaitToReadAsync())
        {
            batch.Clear();
            while (batch.Length < 64 * 1024 && _lines.Reader.TryRead(out var line))
                batch.Append(line).Append('\n');
            long leftOut = Interlocked.Exchange(ref _leftOut, 0);
            if (leftOut > 0)
                batch.Append($"{DateTime.UtcNow:yyyy-MM-dd HH:mm:ss.fff} WARNING {leftOut} log line(s) left out: more were waiting than the log holds\n");
            Console.Out.Write(batch);
            Console.Out.Flush();
        }
    }

    public async ValueTask DisposeAsync()
    {
        _lines.Writer.TryComplete();
        await _writer;
    }
}
