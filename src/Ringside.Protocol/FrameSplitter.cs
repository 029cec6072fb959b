using System.Buffers;
using System.Text;

namespace Ringside.Protocol;

/// <summary>
/// Cuts a TCP byte stream into frame texts at each <c>$eof$</c> terminator, however the stream is chunked.
/// Bytes are read as ASCII; a byte above 127 becomes '?'. Empty frames are skipped. Not thread-safe: one per connection.
/// Text is kept in a pooled buffer only while a frame is incomplete, so a quiet connection holds none.
/// </summary>
public sealed class FrameSplitter
{
    /// <summary>The default <see cref="MaxFrameBytes"/>: 1 MiB.</summary>
    public const int DefaultMaxFrameBytes = 1024 * 1024;

    private const int InitialCapacity = 4096;
    private static readonly int TerminatorTail = FrameTerminator.Text.Length - 1;

    private char[] _buffer = [];
    private int _frameStart;
    private int _end;
    private int _searchFrom;

    /// <summary>Creates a splitter that rejects frames longer than <paramref name="maxFrameBytes"/> (terminator excluded).</summary>
    public FrameSplitter(int maxFrameBytes = DefaultMaxFrameBytes)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxFrameBytes, 1);
        MaxFrameBytes = maxFrameBytes;
    }

    /// <summary>The longest frame accepted, in bytes (one byte per character), terminator excluded.</summary>
    public int MaxFrameBytes { get; }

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
    public void Feed(ReadOnlySpan<byte> bytes, ICollection<string> frames)
    {
        Append(bytes);

        int found;
        while ((found = _buffer.AsSpan(_searchFrom, _end - _searchFrom).IndexOf(FrameTerminator.Text)) >= 0)
        {
            int frameEnd = _searchFrom + found;
            int length = frameEnd - _frameStart;
            if (length > MaxFrameBytes)
                throw DiscardOversized();
            if (length > 0)
                frames.Add(new string(_buffer, _frameStart, length));
            _frameStart = _searchFrom = frameEnd + FrameTerminator.Text.Length;
        }

        // Even if the last characters turn out to start a terminator, the frame before them is already too long.
        if (_end - _frameStart - TerminatorTail > MaxFrameBytes)
            throw DiscardOversized();

        if (_frameStart == _end)
        {
            Release();
            return;
        }
        // The next search resumes where a terminator split across chunks could begin.
        _searchFrom = Math.Max(_frameStart, _end - TerminatorTail);
    }

    private void Append(ReadOnlySpan<byte> bytes)
    {
        if (_buffer.Length - _end < bytes.Length)
            MakeRoom(bytes.Length);
        // ASCII's default decoder fallback turns each byte above 127 into '?'.
        _end += Encoding.ASCII.GetChars(bytes, _buffer.AsSpan(_end));
    }

    private void MakeRoom(int needed)
    {
        int pending = _end - _frameStart;
        char[] target = _buffer.Length - pending >= needed
            ? _buffer
            : ArrayPool<char>.Shared.Rent(Math.Max(InitialCapacity, Math.Max(_buffer.Length * 2, pending + needed)));
        Array.Copy(_buffer, _frameStart, target, 0, pending);
        if (target != _buffer && _buffer.Length > 0)
            ArrayPool<char>.Shared.Return(_buffer);
        _buffer = target;
        _searchFrom -= _frameStart;
        _end = pending;
        _frameStart = 0;
    }

    private void Release()
    {
        if (_buffer.Length > 0)
            ArrayPool<char>.Shared.Return(_buffer);
        _buffer = [];
        _frameStart = _end = _searchFrom = 0;
    }

    private FrameTooLargeException DiscardOversized()
    {
        Release();
        return new FrameTooLargeException(MaxFrameBytes);
    }
}
