using System.Buffers;
using System.Diagnostics.CodeAnalysis;
using System.Text;
using System.Text.Json;

namespace Ringside.Protocol;

/// <summary>
/// Reads frame text (terminator already removed) into wire messages. Values may be JSON strings, numbers or booleans;
/// numbers and booleans are kept as their JSON text. Nulls, nested arrays and objects, repeated keys and
/// malformed JSON are rejected.
/// </summary>
public static class FrameParser
{
    private const int StackLimit = 1024;
    // A frame of many entries (an account snapshot) grows past this as it reads; the presized room stays modest.
    private const int MaxPresized = 32;

    [Flags]
    private enum Shape
    {
        Array = 1,
        Object = 2,
    }

    /// <summary>
    /// Parses the server's form: a JSON array of alternating keys and values.
    /// Throws <see cref="FrameFormatException"/> when the text is not such an array.
    /// </summary>
    public static WireMessage ParseArray(string json) => Parse(json, Shape.Array);

    /// <summary>
    /// Parses a JSON object whose members are the entries, in document order: the client's frames and UDP datagrams.
    /// Throws <see cref="FrameFormatException"/> when the text is not such an object.
    /// </summary>
    public static WireMessage ParseObject(string json) => Parse(json, Shape.Object);

    /// <summary>
    /// Parses either form, whichever the text is. Returns false, with the reason in <paramref name="error"/>,
    /// when it is neither.
    /// </summary>
    public static bool TryParseEither(
        string json, [NotNullWhen(true)] out WireMessage? message, [NotNullWhen(false)] out string? error) =>
        TryParse(json, Shape.Array | Shape.Object, out message, out error);

    /// <summary>
    /// Parses either form from a frame's bytes as a <see cref="FrameSplitter"/> hands them on: a byte above 127 reads
    /// as '?', as in the frame's text. Returns false, with the reason in <paramref name="error"/>, when it is neither.
    /// </summary>
    public static bool TryParseEither(
        ReadOnlySpan<byte> frame, [NotNullWhen(true)] out WireMessage? message, [NotNullWhen(false)] out string? error) =>
        TryParseBytes(frame, null, out message, out error);

    /// <summary>
    /// As <see cref="TryParseEither(ReadOnlySpan{byte}, out WireMessage?, out string?)"/>, into <paramref name="into"/>,
    /// emptied first: a reader that handles one frame at a time reads every frame into one message. After a failure
    /// it holds what was read before the fault.
    /// </summary>
    public static bool TryParseEither(ReadOnlySpan<byte> frame, WireMessage into, [NotNullWhen(false)] out string? error) =>
        TryParseBytes(frame, into, out _, out error);

    private static bool TryParseBytes(
        ReadOnlySpan<byte> frame, WireMessage? into, [NotNullWhen(true)] out WireMessage? message, [NotNullWhen(false)] out string? error)
    {
        byte[]? rented = null;
        if (!System.Text.Ascii.IsValid(frame))
        {
            rented = ArrayPool<byte>.Shared.Rent(frame.Length);
            for (int i = 0; i < frame.Length; i++)
                rented[i] = frame[i] > 127 ? (byte)'?' : frame[i];
            frame = rented.AsSpan(0, frame.Length);
        }
        try
        {
            message = ReadChecked(frame, Shape.Array | Shape.Object, into);
            error = null;
            return true;
        }
        catch (FrameFormatException exception)
        {
            message = null;
            error = exception.Message;
            return false;
        }
        finally
        {
            if (rented != null)
                ArrayPool<byte>.Shared.Return(rented);
        }
    }

    /// <summary>The array form, reporting failure through the result rather than an exception.</summary>
    internal static bool TryParseArray(
        string json, [NotNullWhen(true)] out WireMessage? message, [NotNullWhen(false)] out string? error) =>
        TryParse(json, Shape.Array, out message, out error);

    private static bool TryParse(
        string json, Shape accepted, [NotNullWhen(true)] out WireMessage? message, [NotNullWhen(false)] out string? error)
    {
        try
        {
            message = Parse(json, accepted);
            error = null;
            return true;
        }
        catch (FrameFormatException exception)
        {
            message = null;
            error = exception.Message;
            return false;
        }
    }

    private static WireMessage Parse(string json, Shape accepted)
    {
        // Frames are ASCII text, so the UTF-8 form has one byte per character; most fit on the stack.
        int most = Encoding.UTF8.GetMaxByteCount(json.Length);
        byte[]? rented = most > StackLimit ? ArrayPool<byte>.Shared.Rent(most) : null;
        Span<byte> utf8 = rented ?? stackalloc byte[StackLimit];
        try
        {
            int length = Encoding.UTF8.GetBytes(json, utf8);
            return ReadChecked(utf8[..length], accepted);
        }
        finally
        {
            if (rented != null)
                ArrayPool<byte>.Shared.Return(rented);
        }
    }

    private static WireMessage ReadChecked(ReadOnlySpan<byte> utf8, Shape accepted, WireMessage? into = null)
    {
        try
        {
            return Read(utf8, accepted, into);
        }
        catch (JsonException exception)
        {
            throw new FrameFormatException($"Frame is not valid JSON: {exception.Message}");
        }
        catch (InvalidOperationException exception)
        {
            // Raised for string escapes that do not form valid UTF-16, such as a lone surrogate.
            throw new FrameFormatException($"Frame holds an unreadable string: {exception.Message}");
        }
    }

    // One forward pass of the reader: no document is built and each value becomes its string once.
    private static WireMessage Read(ReadOnlySpan<byte> utf8, Shape accepted, WireMessage? into)
    {
        into?.Clear();
        var reader = new Utf8JsonReader(utf8);
        if (!reader.Read())
            throw new JsonException("The frame is empty.");
        // Every entry but the last is followed by a comma (keys and values alike in an array frame), so the commas
        // size the message at once rather than growing it entry by entry; a comma inside a text only adds room.
        var message = into ?? new WireMessage(Math.Min(MaxPresized, reader.TokenType == JsonTokenType.StartArray
            ? utf8.Count((byte)',') / 2 + 1 : utf8.Count((byte)',') + 1));
        switch (reader.TokenType)
        {
            case JsonTokenType.StartArray when accepted.HasFlag(Shape.Array):
                int index = 0;
                while (Next(ref reader) != JsonTokenType.EndArray)
                {
                    string key = Text(ref reader, index);
                    if (Next(ref reader) == JsonTokenType.EndArray)
                        throw new FrameFormatException($"Array frame has {index + 1} elements; keys and values must come in pairs.");
                    AddEntry(message, key, Text(ref reader, index + 1));
                    index += 2;
                }
                break;
            case JsonTokenType.StartObject when accepted.HasFlag(Shape.Object):
                while (Next(ref reader) != JsonTokenType.EndObject)
                {
                    string name = reader.ValueIsEscaped ? reader.GetString()! : TextPool.Get(reader.ValueSpan);
                    Next(ref reader);
                    AddEntry(message, name, Text(ref reader, 0, name));
                }
                break;
            default:
                throw new FrameFormatException($"Expected a JSON {Describe(accepted)} but found {Kind(reader.TokenType)}.");
        }
        // Anything after the frame's array or object makes it invalid JSON.
        if (reader.Read())
            throw new JsonException("The frame goes on after its end.");
        return message;
    }

    private static JsonTokenType Next(ref Utf8JsonReader reader) =>
        reader.Read() ? reader.TokenType : throw new JsonException("The frame ends early.");

    private static void AddEntry(WireMessage message, string key, string value)
    {
        if (message.ContainsKey(key))
            throw new FrameFormatException($"Key \"{key}\" appears more than once.");
        message.Add(key, value);
    }

    // The array element or object member is named only when its value is not text, so a frame read builds no error text.
    private static string Text(ref Utf8JsonReader reader, int element, string? member = null) => reader.TokenType switch
    {
        JsonTokenType.String => reader.ValueIsEscaped ? reader.GetString()! : TextPool.Get(reader.ValueSpan),
        JsonTokenType.Number or JsonTokenType.True or JsonTokenType.False => TextPool.Get(reader.ValueSpan),
        _ => throw new FrameFormatException(
            $"{(member == null ? $"Element {element}" : $"Member \"{member}\"")} is {Kind(reader.TokenType)}, not a text value; expected a string, number or boolean."),
    };

    // The value kinds by the names the format's errors have always used.
    private static string Kind(JsonTokenType token) => token switch
    {
        JsonTokenType.StartArray => "Array",
        JsonTokenType.StartObject => "Object",
        JsonTokenType.String => "String",
        JsonTokenType.Number => "Number",
        JsonTokenType.True => "True",
        JsonTokenType.False => "False",
        _ => "Null",
    };

    private static string Describe(Shape accepted) => accepted switch
    {
        Shape.Array => "array frame",
        Shape.Object => "object frame",
        _ => "array or object frame",
    };
}
