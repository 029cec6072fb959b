using System.Text;

namespace Ringside.Protocol;

/// <summary>
/// Renders wire messages as terminated frame text. The text is pure 7-bit ASCII: quotes, backslashes and control
/// characters are escaped and every character above code 127 becomes '?', exactly as it would on the wire. A terminator
/// inside a key or value has its '$' written as a JSON escape, so text a player typed can never end a frame early.
/// </summary>
public static class FrameWriter
{
    /// <summary>
    /// The client's frame: <c>{ "k1": "v1" , "k2": "v2" }$eof$</c>, entries in insertion order.
    /// The spacing is part of the format and never varies.
    /// </summary>
    public static string ToObjectFrame(WireMessage message)
    {
        var text = new StringBuilder("{");
        bool first = true;
        foreach (var (key, value) in message)
        {
            if (!first)
                text.Append(',');
            text.Append(' ');
            AppendJsonString(text, key);
            text.Append(": ");
            AppendJsonString(text, value);
            text.Append(' ');
            first = false;
        }
        return text.Append('}').Append(FrameTerminator.Text).ToString();
    }

    /// <summary>The server's frame: a compact JSON array <c>["k1","v1","k2","v2"]$eof$</c>, entries in insertion order.</summary>
    public static string ToArrayFrame(WireMessage message)
    {
        var text = new StringBuilder("[");
        bool first = true;
        foreach (var (key, value) in message)
        {
            if (!first)
                text.Append(',');
            AppendJsonString(text, key);
            text.Append(',');
            AppendJsonString(text, value);
            first = false;
        }
        return text.Append(']').Append(FrameTerminator.Text).ToString();
    }

    /// <summary>Encodes <paramref name="text"/> one byte per character; characters above code 127 become '?'.</summary>
    public static byte[] ToAsciiBytes(string text) => Encoding.ASCII.GetBytes(text);

    private static void AppendJsonString(StringBuilder text, string value)
    {
        text.Append('"');
        for (int i = 0; i < value.Length; i++)
        {
            char c = value[i];
            switch (c)
            {
                case '$' when value.AsSpan(i).StartsWith(FrameTerminator.Text): text.Append("\\u0024"); break;
                case '"': text.Append("\\\""); break;
                case '\\': text.Append("\\\\"); break;
                case '\b': text.Append("\\b"); break;
                case '\f': text.Append("\\f"); break;
                case '\n': text.Append("\\n"); break;
                case '\r': text.Append("\\r"); break;
                case '\t': text.Append("\\t"); break;
                case < ' ': text.Append("\\u").Append(((int)c).ToString("x4")); break;
                case > '\x7f': text.Append('?'); break;
                default: text.Append(c); break;
            }
        }
        text.Append('"');
    }
}
