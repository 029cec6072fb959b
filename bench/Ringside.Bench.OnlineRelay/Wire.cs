using System.Buffers;
using System.Diagnostics;
using System.Net.Sockets;
using Ringside.Protocol;

namespace Ringside.Bench.OnlineRelay;

/// <summary>One simulated player's socket: writes object frames, hands every received frame to a callback on its own reader task.</summary>
sealed class Wire(TcpClient tcp) : IDisposable
{
    readonly NetworkStream _stream = tcp.GetStream();
    readonly SemaphoreSlim _writing = new(1, 1);

    public static readonly Stopwatch Clock = Stopwatch.StartNew();

    public Task SendAsync(WireMessage message) => SendRawAsync(FrameWriter.ToObjectFrameBytes(message));

    public async Task SendRawAsync(byte[] frame)
    {
        await _writing.WaitAsync();
        try
        {
            await _stream.WriteAsync(frame);
        }
        finally
        {
            _writing.Release();
        }
    }

    /// <summary>
    /// Reads until the connection closes, parsing each frame straight from its bytes into one message, which
    /// <paramref name="received"/> must copy to keep.
    /// </summary>
    public async Task ReadAsync(Action<WireMessage> received, CancellationToken stop)
    {
        var splitter = new FrameSplitter();
        var sink = new Parsed(received);
        try
        {
            while (true)
            {
                // Waiting holds no buffer: the players' process measures the server, so its ten thousand sockets
                // would otherwise hold 160 MB for the collector to walk, and pause the players' clocks for it.
                await tcp.Client.ReceiveAsync(Memory<byte>.Empty, SocketFlags.None, stop);
                byte[] buffer = ArrayPool<byte>.Shared.Rent(16 * 1024);
                try
                {
                    int read = await _stream.ReadAsync(buffer, stop);
                    if (read == 0)
                        break;
                    splitter.Feed(buffer.AsSpan(0, read), sink);
                }
                finally
                {
                    ArrayPool<byte>.Shared.Return(buffer);
                }
            }
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or ObjectDisposedException)
        {
        }
    }

    sealed class Parsed(Action<WireMessage> received) : IFrameSink
    {
        readonly WireMessage _message = new();

        public void Take(ReadOnlySpan<byte> frame)
        {
            if (FrameParser.TryParseEither(frame, _message, out _))
                received(_message);
        }
    }

    /// <summary>A frame padded to <paramref name="bytes"/> bytes carrying its send time, as the battle's and the bare relay's measured frames.</summary>
    public static WireMessage Timed(string type, int bytes, params (string Key, string Value)[] entries)
    {
        var message = new WireMessage { { "type", type } };
        foreach (var (key, value) in entries)
            message.Add(key, value);
        message.Add("sent", Clock.ElapsedTicks.ToString(System.Globalization.CultureInfo.InvariantCulture));
        message.Add("pad", "");
        int length = FrameWriter.ToObjectFrame(message).Length;
        message["pad"] = new string('x', Math.Max(0, bytes - length));
        return message;
    }

    public static double AgeMs(WireMessage message) => AgeMs(long.Parse(message["sent"], System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>Milliseconds since <paramref name="sentTicks"/> of <see cref="Clock"/>.</summary>
    public static double AgeMs(long sentTicks) => (Clock.ElapsedTicks - sentTicks) * 1000.0 / Stopwatch.Frequency;

    public void Dispose() => tcp.Dispose();
}

/// <summary>Frames relayed and their latencies, from every receiver's thread.</summary>
sealed class Tally
{
    readonly List<double> _latencies = new();
    long _frames;
    long _moves;
    public volatile bool Counting;

    /// <summary>When the newest frame relayed so far was sent (<see cref="Wire.Clock"/> ticks), counted or not.</summary>
    public long NewestSentAt => Interlocked.Read(ref _newestSentAt);

    long _newestSentAt;

    /// <summary>When the server last sent the battle's table (<see cref="Wire.Clock"/> ticks): its room was rebuilt elsewhere.</summary>
    public long TableAt => Interlocked.Read(ref _tableAt);

    long _tableAt;

    public void Table() => Interlocked.Exchange(ref _tableAt, Wire.Clock.ElapsedTicks);

    public void Relayed(double latencyMs)
    {
        long sent = Wire.Clock.ElapsedTicks - (long)(latencyMs * System.Diagnostics.Stopwatch.Frequency / 1000);
        if (sent > Interlocked.Read(ref _newestSentAt))
            Interlocked.Exchange(ref _newestSentAt, sent);
        if (!Counting)
            return;
        Interlocked.Increment(ref _frames);
        lock (_latencies)
            _latencies.Add(latencyMs);
    }

    /// <summary>
    /// Adds no latency, so Frames can exceed the number of samples behind P99.
    /// </summary>
    public void CountOnly()
    {
        if (Counting)
            Interlocked.Increment(ref _frames);
    }

    /// <summary>A move sent, counted while counting.</summary>
    public void Moved()
    {
        if (Counting)
            Interlocked.Increment(ref _moves);
    }

    public long Moves => Interlocked.Read(ref _moves);

    public long Frames => Interlocked.Read(ref _frames);

    public double P99() => Percentile(0.99);

    public double Percentile(double share)
    {
        lock (_latencies)
        {
            if (_latencies.Count == 0)
                return double.NaN;
            var sorted = _latencies.Order().ToList();
            return sorted[(int)Math.Min(sorted.Count - 1, Math.Ceiling(sorted.Count * share) - 1)];
        }
    }
}
