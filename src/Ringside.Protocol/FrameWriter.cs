using System.Buffers;
using System.Text;

namespace Ringside.Protocol;

/// <summary>
/// Renders wire messages as terminated frames. The frame is pure 7-bit ASCII: quotes, backslashes, control characters
/// and every character above code 127 are written as JSON escapes, so a name such as "Zoë" reaches the other side whole
/// while the bytes on the wire stay ASCII. A terminator
/// inside a key or value has its '$' written as a JSON escape, so text a player typed can never end a frame early.
/// Frames are written straight to bytes; the text forms are those bytes read back.
/// </summary>
public static class FrameWriter
{
    /// <summary>
    /// The client's frame: <c>{ "k1": "v1" , "k2": "v2" }$eof$</c>, entries in insertion order.
    /// The spacing is part of the format and never varies.
    /// </summary>
    public static string ToObjectFrame(WireMessage message) => Encoding.ASCII.GetString(ToObjectFrameBytes(message));

    /// <summary>The server's frame: a compact JSON array <c>["k1","v1","k2","v2"]$eof$</c>, entries in insertion order.</summary>
    public static string ToArrayFrame(WireMessage message) => Encoding.ASCII.GetString(ToArrayFrameBytes(message));

    /// <summary>The bytes of <see cref="ToObjectFrame"/>.</summary>
    public static byte[] ToObjectFrameBytes(WireMessage message)
    {
        var frame = new FrameBytes(message);
        frame.Put('{');
        bool first = true;
        foreach (var (key, value) in message)
        {
            if (!first)
                frame.Put(',');
            frame.Put(' ');
            frame.PutJsonString(key);
            frame.Put(':');
            frame.Put(' ');
            frame.PutJsonString(value);
            frame.Put(' ');
            first = false;
        }
        frame.Put('}');
        return frame.Finish();
    }

    /// <summary>The bytes of <see cref="ToArrayFrame"/>.</summary>
    public static byte[] ToArrayFrameBytes(WireMessage message) => ArrayFrame(message).Finish();

    /// <summary>
    /// The bytes of <see cref="ToArrayFrame"/> in a buffer from <see cref="ArrayPool{T}.Shared"/>, which the caller
    /// gives back once they are sent: a server writing many frames a second then makes no garbage of them.
    /// </summary>
    public static RentedFrame RentArrayFrame(WireMessage message) => ArrayFrame(message).FinishRented();

    private static FrameBytes ArrayFrame(WireMessage message)
    {
        var frame = new FrameBytes(message);
        frame.Put('[');
        for (int i = 0; i < message.Count; i++)
        {
            var (key, value) = message.EntryAt(i);
            if (i > 0)
                frame.Put(',');
            frame.PutJsonString(key);
            frame.Put(',');
            frame.PutJsonString(value);
        }
        frame.Put(']');
        return frame;
    }

    /// <summary>Encodes <paramref name="text"/> one byte per character; characters above code 127 become '?'.</summary>
    public static byte[] ToAsciiBytes(string text) => Encoding.ASCII.GetBytes(text);

    /// <summary>A frame being written into a pooled buffer that grows as needed.</summary>
    private struct FrameBytes
    {
        private byte[] _buffer;
        private int _length;

        public FrameBytes(WireMessage message)
        {
            int estimate = FrameTerminator.Text.Length + 2;
            for (int i = 0; i < message.Count; i++)
                estimate += message.EntryAt(i).Key.Length + message.EntryAt(i).Value.Length + 8;
            _buffer = ArrayPool<byte>.Shared.Rent(estimate);
            _length = 0;
        }

        public void Put(char c)
        {
            if (_length == _buffer.Length)
                Grow();
            _buffer[_length++] = (byte)c;
        }

        private void Put(string ascii)
        {
            foreach (char c in ascii)
                Put(c);
        }

        public void PutJsonString(string value)
        {
            Put('"');
            for (int i = 0; i < value.Length; i++)
            {
                char c = value[i];
                switch (c)
                {
                    case '$' when value.AsSpan(i).StartsWith(FrameTerminator.Text): Put("\\u0024"); break;
                    case '"': Put("\\\""); break;
                    case '\\': Put("\\\\"); break;
                    case '\b': Put("\\b"); break;
                    case '\f': Put("\\f"); break;
                    case '\n': Put("\\n"); break;
                    case '\r': Put("\\r"); break;
                    case '\t': Put("\\t"); break;
                    case < ' ' or > '\x7f': Put("\\u" + ((int)c).ToString("x4")); break;
                    default: Put(c); break;
                }
            }
            Put('"');
        }

        /// <summary>Ends the frame with its terminator and hands back exactly its bytes; the pooled buffer goes back.</summary>
        public byte[] Finish()
        {
            Put(FrameTerminator.Text);
            byte[] frame = _buffer.AsSpan(0, _length).ToArray();
            ArrayPool<byte>.Shared.Return(_buffer);
            _buffer = [];
            return frame;
        }

        /// <summary>Ends the frame with its terminator and hands over the pooled buffer itself.</summary>
        public RentedFrame FinishRented()
        {
            Put(FrameTerminator.Text);
            var frame = new RentedFrame(_buffer, _length);
            _buffer = [];
            return frame;
        }

        private void Grow()
        {
            byte[] larger = ArrayPool<byte>.Shared.Rent(_buffer.Length * 2);
            _buffer.AsSpan(0, _length).CopyTo(larger);
            ArrayPool<byte>.Shared.Return(_buffer);
            _buffer = larger;
        }
    }
}

/// <summary>A frame's bytes at the start of a buffer rented from <see cref="ArrayPool{T}.Shared"/>.</summary>
public readonly record struct RentedFrame(byte[] Buffer, int Length)
{
    public ReadOnlyMemory<byte> Bytes => Buffer.AsMemory(0, Length);

    /// <summary>Gives the buffer back; the frame is not used after this.</summary>
    public void Return() => ArrayPool<byte>.Shared.Return(Buffer);
}
