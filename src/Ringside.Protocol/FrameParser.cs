using System.Diagnostics.CodeAnalysis;
using System.Text.Json;

namespace Ringside.Protocol;

/// <summary>
/// Reads frame text (terminator already removed) into wire messages. Values may be JSON strings, numbers or booleans;
/// numbers and booleans are kept as their JSON text. Nulls, nested arrays and objects, repeated keys and
/// malformed JSON are rejected.
/// </summary>
public static class FrameParser
{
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
        try
        {
            using var document = JsonDocument.Parse(json);
            var root = document.RootElement;
            return root.ValueKind switch
            {
                JsonValueKind.Array when accepted.HasFlag(Shape.Array) => ReadArray(root),
                JsonValueKind.Object when accepted.HasFlag(Shape.Object) => ReadObject(root),
                _ => throw new FrameFormatException($"Expected a JSON {Describe(accepted)} but found {root.ValueKind}."),
            };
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

    private static WireMessage ReadArray(JsonElement array)
    {
        int length = array.GetArrayLength();
        if (length % 2 != 0)
            throw new FrameFormatException($"Array frame has {length} elements; keys and values must come in pairs.");

        var message = new WireMessage();
        for (int i = 0; i < length; i += 2)
            AddEntry(message, Text(array[i], $"Element {i}"), array[i + 1], $"Element {i + 1}");
        return message;
    }

    private static WireMessage ReadObject(JsonElement obj)
    {
        var message = new WireMessage();
        foreach (var member in obj.EnumerateObject())
            AddEntry(message, member.Name, member.Value, $"Member \"{member.Name}\"");
        return message;
    }

    private static void AddEntry(WireMessage message, string key, JsonElement value, string valueLocation)
    {
        string text = Text(value, valueLocation);
        if (message.ContainsKey(key))
            throw new FrameFormatException($"Key \"{key}\" appears more than once.");
        message.Add(key, text);
    }

    private static string Text(JsonElement element, string location) => element.ValueKind switch
    {
        JsonValueKind.String => element.GetString()!,
        JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => element.GetRawText(),
        _ => throw new FrameFormatException(
            $"{location} is {element.ValueKind}, not a text value; expected a string, number or boolean."),
    };

    private static string Describe(Shape accepted) => accepted switch
    {
        Shape.Array => "array frame",
        Shape.Object => "object frame",
        _ => "array or object frame",
    };
}
