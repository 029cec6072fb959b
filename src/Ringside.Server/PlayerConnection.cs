using System.Buffers;
using System.Collections.Concurrent;
using Ringside.Protocol;

namespace Ringside.Server;

/// <summary>
/// One client's TCP connection and the player it is bound to once its greeting was accepted. What is sent to it
/// waits in a queue of bounded size: a reader too slow to keep it under the bound is disconnected, so it can
/// neither grow the server's memory nor hold up whoever sends to it.
/// </summary>
public sealed class PlayerConnection
{
    // Big enough to carry a burst of battle frames in one write.
    const int MaxBatchBytes = 64 * 1024;

    readonly Stream _stream;
    readonly Action _abort;
    readonly int _maxQueuedBytes;
    // Each frame in a pooled buffer, given back once written.
    readonly ConcurrentQueue<RentedFrame> _queued = new();
    long _queuedBytes;
    // 0 idle, 1 a writer is running; the writer that sees the queue empty stops and a later post starts another.
    int _writing;
    volatile bool _closed;
    // 1 once the connection is to close after what is queued went out; see EndWith.
    int _ending;
    int _ended;
    volatile bool _retired;
    long _lastHeard = Environment.TickCount64;
    // The connections posted to on this thread while a hold is open; null when none is.
    [ThreadStatic] static List<PlayerConnection>? t_held;
    // The list a released hold leaves for the thread's next one, so a hold makes no garbage.
    [ThreadStatic] static List<PlayerConnection>? t_spare;

    /// <param name="stream">The connection's stream, written by this object only.</param>
    /// <param name="peer">The remote address, for the log.</param>
    /// <param name="abort">Breaks the connection at once; its read loop then ends the session.</param>
    /// <param name="maxQueuedBytes">How much may wait to be written; a message that does not fit disconnects.</param>
    public PlayerConnection(Stream stream, string peer, System.Net.IPAddress address, Action abort, int maxQueuedBytes, RateLimit rate, ConnectionLog log)
    {
        _stream = stream;
        Peer = peer;
        Address = address;
        _abort = abort;
        _maxQueuedBytes = maxQueuedBytes;
        Rate = rate;
        Log = log;
    }

    /// <summary>The remote address, for the log.</summary>
    public string Peer { get; }

    /// <summary>Closes the connection once what was written went out (a graceful shutdown); the abort when unset.</summary>
    public Action? ShutDown { get; init; }

    /// <summary>True once another connection took over its player: nothing it sends is served any more.</summary>
    public bool Retired => _retired;

    internal void Retire() => _retired = true;

    /// <summary>The remote address, for the limits per address.</summary>
    public System.Net.IPAddress Address { get; }

    /// <summary>The connection's number in its process, by which a cluster's members name it.</summary>
    public long Number { get; init; }

    /// <summary>The player this connection speaks for; null until the greeting is accepted.</summary>
    public string? PlayerId { get; internal set; }

    /// <summary>Who the log names: the player when known, else the address.</summary>
    public string Who => PlayerId ?? Peer;

    /// <summary>The connection's own log, which summarises what it repeats.</summary>
    public ConnectionLog Log { get; }

    internal RateLimit Rate { get; }

    internal long ThrottledFrames { get; set; }

    /// <summary>The battle deck last read for the player from the account's texts, with those texts. Used from its read loop only.</summary>
    internal ReadDeck? LastDeck { get; set; }

    /// <summary>
    /// The message each frame of this connection is read into, one after the other: its read loop handles one frame at
    /// a time and no handler keeps its request. Made with the first frame. Used from its read loop only.
    /// </summary>
    internal WireMessage Incoming => _incoming ??= new WireMessage();

    WireMessage? _incoming;

    /// <summary>The chat lines this connection may still send; made with its first line. Used from its read loop only.</summary>
    internal RateLimit? ChatRate { get; set; }

    /// <summary>The emotes this connection may still send; made with its first emote. Used from its read loop only.</summary>
    internal RateLimit? EmoteRate { get; set; }

    /// <summary>When the last whole frame arrived (<see cref="Environment.TickCount64"/>).</summary>
    internal long LastHeard => Interlocked.Read(ref _lastHeard);

    /// <summary>
    /// Whether bytes wait in the socket that the read loop has not taken yet: a server too busy to read is no
    /// reason to call its peer silent.
    /// </summary>
    internal Func<bool> HasUnread { get; init; } = () => false;

    internal void Heard() => Interlocked.Exchange(ref _lastHeard, Environment.TickCount64);

    /// <summary>
    /// Queues one message without waiting. Messages go out in the order they were posted, so a caller that posts
    /// under its own lock gives every connection the same order of events as that lock. A message that would take
    /// the queue past its bound disconnects this connection instead; one message alone always fits.
    /// </summary>
    public void Post(WireMessage message)
    {
        if (_closed)
            return;
        Enqueue(FrameWriter.RentArrayFrame(message));
    }

    /// <summary>Queues frames already written (by the cluster member that keeps the player's room), as <see cref="Post"/> does.</summary>
    public void PostFrames(ReadOnlySpan<byte> frames)
    {
        if (_closed)
            return;
        byte[] buffer = ArrayPool<byte>.Shared.Rent(frames.Length);
        frames.CopyTo(buffer);
        Enqueue(new RentedFrame(buffer, frames.Length));
    }

    void Enqueue(RentedFrame frame)
    {
        long queued = Interlocked.Add(ref _queuedBytes, frame.Length);
        if (queued > _maxQueuedBytes && queued != frame.Length)
        {
            Interlocked.Add(ref _queuedBytes, -frame.Length);
            frame.Return();
            Overflowed();
            return;
        }
        _queued.Enqueue(frame);
        if (t_held is { } held)
        {
            if (!held.Contains(this))
                held.Add(this);
            return;
        }
        StartWriter();
    }

    /// <summary>
    /// Until the returned hold is disposed, what this thread posts waits in its connections' queues; then each
    /// connection writes all it got at once. One event of a room often tells each player two or three things (the
    /// phase and the timer), and one write each costs the server and both peers a third of the system calls. A
    /// hold taken while one is open on the thread does nothing of its own.
    /// </summary>
    public static WriteHold HoldWrites()
    {
        if (t_held != null)
            return default;
        t_held = t_spare ?? [];
        t_spare = null;
        return new WriteHold(t_held);
    }

    /// <summary>Starts the writers of the connections posted to under a hold; see <see cref="HoldWrites"/>.</summary>
    public readonly struct WriteHold : IDisposable
    {
        readonly List<PlayerConnection>? _held;

        internal WriteHold(List<PlayerConnection> held) => _held = held;

        public void Dispose()
        {
            if (_held == null)
                return;
            t_held = null;
            foreach (var connection in _held)
                connection.StartWriter();
            _held.Clear();
            t_spare = _held;
        }
    }

    // The poster starts the writer itself: a socket write that completes at once needs no other thread.
    void StartWriter()
    {
        if (Interlocked.CompareExchange(ref _writing, 1, 0) == 0)
            _ = WriteQueuedAsync();
    }

    /// <summary>Later posts are dropped; what is queued is still written while the connection lasts.</summary>
    public void Close() => _closed = true;

    /// <summary>Breaks the connection now, with the reason logged.</summary>
    public void Abort(string reason)
    {
        if (_closed)
            return;
        _closed = true;
        Log.Warning($"{Who}: {reason}; the connection is closed");
        _abort();
    }

    /// <summary>
    /// Sends <paramref name="message"/> as the last thing, then closes the connection once everything queued went
    /// out, with the reason logged; nothing posted later is sent.
    /// </summary>
    public void EndWith(WireMessage message, string reason)
    {
        if (_closed)
            return;
        Post(message);
        _closed = true;
        Log.Info($"{Who}: {reason}; the connection is closed");
        // A full fence on both sides: either this sees the writer stopped, or the writer sees the end asked for.
        Interlocked.Exchange(ref _ending, 1);
        if (Volatile.Read(ref _writing) == 0 && _queued.IsEmpty)
            EndNow();
    }

    void EndNow()
    {
        if (Interlocked.Exchange(ref _ended, 1) == 0)
            (ShutDown ?? _abort)();
    }

    void Overflowed() =>
        Abort($"reads too slowly: more than {_maxQueuedBytes} bytes wait to be sent to it");

    async Task WriteQueuedAsync()
    {
        // A frame taken from the queue that did not fit the last gathered write; it goes first in the next.
        RentedFrame? carried = null;
        try
        {
            while (true)
            {
                RentedFrame first;
                if (carried is { } frameLeft)
                {
                    first = frameLeft;
                    carried = null;
                }
                else if (_queued.TryDequeue(out first))
                {
                    Interlocked.Add(ref _queuedBytes, -first.Length);
                }
                else
                {
                    // A full fence: the check below must not be read before the release is seen by a post.
                    Interlocked.Exchange(ref _writing, 0);
                    // A post between the empty check and the release above found a writer running; take it over.
                    if (_queued.IsEmpty || Interlocked.CompareExchange(ref _writing, 1, 0) != 0)
                    {
                        if (Volatile.Read(ref _ending) == 1 && _queued.IsEmpty)
                            EndNow();
                        return;
                    }
                    continue;
                }
                // A lone frame, the usual answer, goes out as it is; only a backlog is gathered into one write.
                if (_queued.IsEmpty || first.Length >= MaxBatchBytes)
                {
                    try
                    {
                        await _stream.WriteAsync(first.Bytes);
                    }
                    finally
                    {
                        first.Return();
                    }
                    continue;
                }
                // The gathering buffer is pooled and sized to what waits: with writes held for a room's events,
                // nearly every write is one, of a few hundred bytes. The queue is never peeked, which would make it
                // keep its segments instead of reusing them.
                byte[] batch = ArrayPool<byte>.Shared.Rent((int)Math.Min(MaxBatchBytes, first.Length + Interlocked.Read(ref _queuedBytes)));
                try
                {
                    first.Bytes.CopyTo(batch);
                    first.Return();
                    int length = first.Length;
                    while (_queued.TryDequeue(out var frame))
                    {
                        Interlocked.Add(ref _queuedBytes, -frame.Length);
                        if (length + frame.Length > batch.Length)
                        {
                            carried = frame;
                            break;
                        }
                        frame.Bytes.CopyTo(batch.AsMemory(length));
                        frame.Return();
                        length += frame.Length;
                    }
                    await _stream.WriteAsync(batch.AsMemory(0, length));
                }
                finally
                {
                    ArrayPool<byte>.Shared.Return(batch);
                }
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or System.Net.Sockets.SocketException)
        {
            // The connection is gone; its read loop ends the session.
            _queued.Clear();
        }
    }
}

/// <summary>A battle deck and the account texts (the cards and the deck's IDs) it was read from.</summary>
sealed record ReadDeck(string Cards, string DeckCards, Ringside.Rules.CardState[] Deck);
