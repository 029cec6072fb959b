using System.Buffers;
using System.Text;

namespace Ringside.Protocol;

/// <summary>
/// Cuts a TCP byte stream into frame texts at each <c>$eof$</c> terminator, however the stream is chunked.
/// Bytes are read as ASCII; a byte above 127 becomes '?'. Empty frames are skipped. Not thread-safe: one per connection.
/// An unfinished frame is kept as the bytes that arrived, in a buffer released as soon as no frame is pending,
/// so a quiet connection holds none and a pending frame never holds much more than its own length.
/// </summary>
public sealed class FrameSplitter
{
    /// <summary>The default <see cref="MaxFrameBytes"/>: 1 MiB.</summary>
    public const int DefaultMaxFrameBytes = 1024 * 1024;

    private const int InitialCapacity = 4096;
    // Above this a buffer is sized to what it must hold; the shared pool would round it up to a power of two.
    private const int LargestPooled = 64 * 1024;
    private const int GrowthStep = 16 * 1024;
    private static ReadOnlySpan<byte> Terminator => "$eof$"u8;
    private static readonly int TerminatorTail = FrameTerminator.Text.Length - 1;

    private byte[] _buffer = [];
    private int _frameStart;
    private int _end;
    private int _searchFrom;
    private int _maxFrameBytes;

    /// <summary>Creates a splitter that rejects frames longer than <paramref name="maxFrameBytes"/> (terminator excluded).</summary>
    public FrameSplitter(int maxFrameBytes = DefaultMaxFrameBytes) => MaxFrameBytes = maxFrameBytes;

    /// <summary>
    /// The longest frame accepted, in bytes, terminator excluded. May change between feeds (a server accepts
    /// larger frames once it knows who is speaking).
    /// </summary>
    public int MaxFrameBytes
    {
        get => _maxFrameBytes;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            _maxFrameBytes = value;
        }
    }

    /// <summary>The bytes of buffer held for an unfinished frame; 0 when none is pending.</summary>
    public int HeldBytes => _buffer.Length;

    /// <summary>
    /// How many bytes of <paramref name="next"/>, the stream's next chunk, run through the end of the next terminator
    /// (the one of the frame pending, when one is), terminator included; -1 when the chunk holds none. Feeding that
    /// many completes one frame and no more, so a caller can change <see cref="MaxFrameBytes"/> before the next.
    /// </summary>
    public int BytesThroughNextTerminator(ReadOnlySpan<byte> next)
    {
        // A terminator may have begun in the held bytes not yet searched.
        var held = _buffer.AsSpan(_searchFrom, _end - _searchFrom);
        for (int begun = Math.Min(TerminatorTail, held.Length); begun > 0; begun--)
        {
            if (held[^begun..].SequenceEqual(Terminator[..begun]) && next.StartsWith(Terminator[begun..]))
                return Terminator.Length - begun;
        }
        int found = next.IndexOf(Terminator);
        return found < 0 ? -1 : found + Terminator.Length;
    }

    /// <summary>Feeds the next chunk of the stream and returns the frames it completed, in order.</summary>
    /// <exception cref="FrameTooLargeException">
    /// A frame is, or can only become, longer than <see cref="MaxFrameBytes"/>. All pending text is discarded, and so are
    /// frames this chunk completed before the oversized one; the overload with an output collection keeps those.
    /// </exception>
    public IReadOnlyList<string> Feed(ReadOnlySpan<byte> bytes)
    {
        var frames = new List<string>();
        Feed(bytes, frames);
        return frames;
    }

    /// <summary>Feeds the next chunk of the stream and adds the frames it completed to <paramref name="frames"/>, in order.</summary>
    /// <exception cref="FrameTooLargeException">
    /// A frame is, or can only become, longer than <see cref="MaxFrameBytes"/>. All pending text is discarded;
    /// frames completed before the oversized one are already in <paramref name="frames"/>.
    /// </exception>
    public void Feed(ReadOnlySpan<byte> bytes, ICollection<string> frames) => Feed(bytes, new TextSink(frames));

    /// <summary>
    /// Feeds the next chunk of the stream and hands each frame it completed to <paramref name="sink"/> as its bytes,
    /// in order; the bytes are valid only during the call. A reader that parses the bytes itself builds no text.
    /// </summary>
    /// <exception cref="FrameTooLargeException">As for the overload with a collection; earlier frames were handed on.</exception>
    public void Feed<TSink>(ReadOnlySpan<byte> bytes, TSink sink)
        where TSink : IFrameSink
    {
        // Nothing pending: whole frames are read straight from the chunk, and only its unfinished tail is kept.
        if (_end == 0)
        {
            int consumed = TakeFrames(bytes, 0, sink);
            Keep(bytes[consumed..]);
            return;
        }
        Append(bytes);
        int start = TakeFrames(_buffer.AsSpan(0, _end), _searchFrom - _frameStart, sink, _frameStart);
        _frameStart = start;
        if (_frameStart == _end)
        {
            Release();
            return;
        }
        CheckPending(_end - _frameStart);
        if (_buffer.Length > 2 * Math.Max(InitialCapacity, _end - _frameStart))
            MoveTo(Allocate(_end - _frameStart));
        // The next search resumes where a terminator split across chunks could begin.
        _searchFrom = Math.Max(_frameStart, _end - TerminatorTail);
    }

    // Hands on the frames that end in text[start..] and returns where the unfinished rest begins.
    private int TakeFrames<TSink>(ReadOnlySpan<byte> text, int searchOffset, TSink sink, int start = 0)
        where TSink : IFrameSink
    {
        int searchFrom = start + searchOffset;
        int found;
        while ((found = text[searchFrom..].IndexOf(Terminator)) >= 0)
        {
            int frameEnd = searchFrom + found;
            int length = frameEnd - start;
            if (length > MaxFrameBytes)
                throw DiscardOversized();
            if (length > 0)
                sink.Take(text.Slice(start, length));
            start = searchFrom = frameEnd + Terminator.Length;
        }
        return start;
    }

    private void Keep(ReadOnlySpan<byte> rest)
    {
        if (rest.IsEmpty)
            return;
        CheckPending(rest.Length);
        _buffer = Allocate(rest.Length);
        rest.CopyTo(_buffer);
        _end = rest.Length;
        _frameStart = 0;
        _searchFrom = Math.Max(0, _end - TerminatorTail);
    }

    // Even if the last bytes turn out to start a terminator, the frame before them is already too long.
    private void CheckPending(int pending)
    {
        if (pending - TerminatorTail > MaxFrameBytes)
            throw DiscardOversized();
    }

    private void Append(ReadOnlySpan<byte> bytes)
    {
        if (_buffer.Length - _end < bytes.Length)
            MakeRoom(bytes.Length);
        bytes.CopyTo(_buffer.AsSpan(_end));
        _end += bytes.Length;
    }

    private void MakeRoom(int needed)
    {
        int pending = _end - _frameStart;
        MoveTo(_buffer.Length - pending >= needed ? _buffer : Allocate(pending + needed, Grown(_buffer.Length)));
    }

    // Moves the pending bytes to the start of the target, which becomes the buffer.
    private void MoveTo(byte[] target)
    {
        int pending = _end - _frameStart;
        Array.Copy(_buffer, _frameStart, target, 0, pending);
        if (target != _buffer)
            Return(_buffer);
        _buffer = target;
        _searchFrom -= _frameStart;
        _end = pending;
        _frameStart = 0;
    }

    // Doubling while pooled keeps small frames cheap; past that, steps of one read keep the slack small.
    private static int Grown(int length) => length < LargestPooled ? length * 2 : length + GrowthStep;

    // Never more than what a frame may hold, or than the bytes that must fit now.
    private byte[] Allocate(int needed, int wanted = 0)
    {
        int ceiling = MaxFrameBytes + Terminator.Length;
        int size = Math.Max(needed, Math.Min(Math.Max(wanted, InitialCapacity), ceiling));
        return size <= LargestPooled ? ArrayPool<byte>.Shared.Rent(size) : GC.AllocateUninitializedArray<byte>(size);
    }

    private static void Return(byte[] buffer)
    {
        if (buffer.Length is > 0 and <= LargestPooled)
            ArrayPool<byte>.Shared.Return(buffer);
    }

    private void Release()
    {
        Return(_buffer);
        _buffer = [];
        _frameStart = _end = _searchFrom = 0;
    }

    private readonly struct TextSink(ICollection<string> frames) : IFrameSink
    {
        public void Take(ReadOnlySpan<byte> frame) => frames.Add(Encoding.ASCII.GetString(frame));
    }

    private FrameTooLargeException DiscardOversized()
    {
        Release();
        return new FrameTooLargeException(MaxFrameBytes);
    }
}

/// <summary>Takes the frames a <see cref="FrameSplitter"/> completes, as bytes (terminator removed, never empty).</summary>
public interface IFrameSink
{
    void Take(ReadOnlySpan<byte> frame);
}
