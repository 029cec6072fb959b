using System.Buffers;
using System.Diagnostics;
using System.Net.Sockets;
using Ringside.Protocol;

namespace Ringside.Server;

/// <summary>
/// One connection's read loop: cuts the stream into frames and hands them on in order, each no sooner than the
/// connection's rate limit allows. While a frame waits its turn the socket is still watched, and frames are read
/// ahead up to a bound, so a peer that sends a backlog and closes is seen closing at once: the close is handled
/// first (<paramref name="closed"/>), then what was read ahead, without waiting.
/// </summary>
sealed class ConnectionReader(
    Socket socket, PlayerConnection connection, ServerLimits limits, Func<PlayerConnection, ReadOnlyMemory<byte>, Task> handle, Action closed)
    : IFrameSink
{
    const int ReadSize = 16 * 1024;

    readonly FrameSplitter _splitter = new(limits.MaxGreetingFrameBytes);
    // Each frame's bytes in a pooled buffer, given back once the frame is handled.
    readonly Queue<RentedFrame> _ahead = new();
    int _read;
    int _aheadBytes;
    // Bytes read but not split yet. Before the greeting a read is split only through the end of one frame, the
    // greeting, and the rest waits here until that was handled: the frames after it are cut with the limit it earns.
    byte[] _unsplit = [];
    int _unsplitLength;
    // When the frame at the head may be handled; null until its turn is taken.
    long? _dueAt;

    public async Task RunAsync(CancellationToken stop)
    {
        Task? watching = null;
        while (true)
        {
            await HandleDueAsync();
            if (_unsplitLength > 0 && (connection.PlayerId != null || _ahead.Count == 0))
            {
                SplitKept();
                continue;
            }
            bool open;
            if (_ahead.Count == 0)
            {
                // Waiting for data holds no buffer, so an idle connection costs little memory. A wait begun while
                // frames were waiting their turn is the one to finish: two at once would leave one behind.
                if (watching != null)
                    await watching;
                else
                    await socket.ReceiveAsync(Memory<byte>.Empty, SocketFlags.None, stop);
                watching = null;
                open = await ReadAsync(stop);
            }
            else
            {
                var turn = Task.Delay(TimeSpan.FromTicks(Math.Max(0, Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), _dueAt!.Value).Ticks)), stop);
                // Nothing more is read while read bytes wait to be split, so they keep their place in the stream.
                if (_aheadBytes >= limits.MaxReadAheadBytes || _unsplitLength > 0)
                {
                    await turn;
                    continue;
                }
                watching ??= socket.ReceiveAsync(Memory<byte>.Empty, SocketFlags.None, stop).AsTask();
                if (await Task.WhenAny(turn, watching) != watching)
                {
                    stop.ThrowIfCancellationRequested();
                    continue;
                }
                await watching;
                watching = null;
                open = await ReadAsync(stop);
            }
            if (!open)
                break;
        }
        closed();
        connection.Log.Info($"{connection.Who}: disconnected");
        while (_ahead.TryDequeue(out var frame))
            await HandleAsync(frame);
    }

    async Task HandleAsync(RentedFrame frame)
    {
        try
        {
            await handle(connection, frame.Bytes);
        }
        finally
        {
            frame.Return();
        }
    }

    void IFrameSink.Take(ReadOnlySpan<byte> frame)
    {
        byte[] buffer = ArrayPool<byte>.Shared.Rent(frame.Length);
        frame.CopyTo(buffer);
        _ahead.Enqueue(new RentedFrame(buffer, frame.Length));
        _aheadBytes += frame.Length;
        _read++;
    }

    // False when the peer closed.
    async Task<bool> ReadAsync(CancellationToken stop)
    {
        byte[] buffer = ArrayPool<byte>.Shared.Rent(ReadSize);
        try
        {
            int read = await socket.ReceiveAsync(buffer.AsMemory(0, ReadSize), SocketFlags.None, stop);
            if (read == 0)
                return false;
            Split(buffer.AsSpan(0, read));
            return true;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    void Split(ReadOnlySpan<byte> data)
    {
        _read = 0;
        try
        {
            while (!data.IsEmpty)
            {
                if (connection.PlayerId == null && _ahead.Count > 0)
                {
                    Keep(data);
                    return;
                }
                int take = connection.PlayerId == null ? _splitter.BytesThroughNextTerminator(data) : -1;
                if (take < 0)
                    take = data.Length;
                _splitter.Feed(data[..take], this);
                data = data[take..];
            }
        }
        finally
        {
            // Frames completed before an oversized one still count.
            if (_read > 0)
                connection.Heard();
        }
    }

    void Keep(ReadOnlySpan<byte> data)
    {
        _unsplit = ArrayPool<byte>.Shared.Rent(data.Length);
        data.CopyTo(_unsplit);
        _unsplitLength = data.Length;
    }

    void SplitKept()
    {
        byte[] kept = _unsplit;
        int length = _unsplitLength;
        _unsplit = [];
        _unsplitLength = 0;
        try
        {
            Split(kept.AsSpan(0, length));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(kept);
        }
    }

    // The frames read together are handled under one write hold, so the messages they cause go out in one write
    // per connection, as a relay forwards what it read at once. A handler that has to wait lets the hold go first:
    // a hold belongs to its thread.
    async Task HandleDueAsync()
    {
        var hold = PlayerConnection.HoldWrites();
        try
        {
            while (_ahead.Count > 0)
            {
                if (_dueAt == null)
                {
                    var wait = connection.Rate.Take();
                    _dueAt = Stopwatch.GetTimestamp() + (long)(wait.TotalSeconds * Stopwatch.Frequency);
                    // One line per hundred frames held back keeps the log small.
                    if (wait > TimeSpan.Zero && connection.ThrottledFrames++ % 100 == 0)
                        connection.Log.Warning($"{connection.Who}: sends faster than {limits.FramesPerSecond} frames a second; {connection.ThrottledFrames} frame(s) held back");
                }
                if (Stopwatch.GetTimestamp() < _dueAt)
                    return;
                _dueAt = null;
                var frame = _ahead.Dequeue();
                _aheadBytes -= frame.Length;
                var handled = HandleAsync(frame);
                if (handled.IsCompleted)
                    await handled;
                else
                {
                    hold.Dispose();
                    hold = default;
                    await handled;
                    hold = PlayerConnection.HoldWrites();
                }
                if (connection.PlayerId != null)
                    _splitter.MaxFrameBytes = limits.MaxFrameBytes;
            }
        }
        finally
        {
            hold.Dispose();
        }
    }
}
