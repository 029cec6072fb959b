/*
 * Checks the exact text FrameWriter produces for object and array frames, and that awkward keys
 * and values survive in both. Those values are read back with JsonDocument instead of FrameParser,
 * so a mistake shared by writer and parser can't hide. ToAsciiBytes is tested separately for
 * characters that ASCII can't hold.
 */
using System.Text.Json;

namespace Ringside.Protocol.Tests;

public class FrameWriterTests
{
    /// <summary>
    /// Each value serves as key and as value, so both need escaping. The last one contains the
    /// terminator, which would end the frame early if written as it is.
    /// </summary>
    public static TheoryData<string> AwkwardValues => new()
    {
        "say \"hi\"",
        @"C:\cards\deck",
        "line\nbreak\r\ttab\b\f",
        "nul\0 bell\a esc\u001b unit\u001f",
        "caf\u00e9",
        "grin \U0001F600",
        "\u0632\u0648\u064a 7",
        "$eof$ inside, $eof$eof$ twice",
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public void Object_frame_has_the_fixed_layout(WireMessage message, string expected) =>
        Assert.Equal(expected, FrameWriter.ToObjectFrame(message));

    /// <summary>
    /// An empty message has no inner spaces, while entries are separated by a comma with a space on
    /// both sides.
    /// </summary>
    public static TheoryData<WireMessage, string> Messages => new()
    {
        { new WireMessage(), "{}$eof$" },
        { new WireMessage { { "type", "cancelmatchmaking" } }, "{ \"type\": \"cancelmatchmaking\" }$eof$" },
        { new WireMessage { { "type", "x" }, { "k", "v" } }, "{ \"type\": \"x\" , \"k\": \"v\" }$eof$" },
        {
            new WireMessage { { "type", "x" }, { "a", "1" }, { "b", "" } },
            "{ \"type\": \"x\" , \"a\": \"1\" , \"b\": \"\" }$eof$"
        },
    };

    [Fact]
    public void Array_frame_is_a_compact_array_of_keys_and_values_in_order()
    {
        var message = new WireMessage { { "type", "x" }, { "k", "v" }, { "a", "" } };

        Assert.Equal("[\"type\",\"x\",\"k\",\"v\",\"a\",\"\"]$eof$", FrameWriter.ToArrayFrame(message));
    }

    [Theory]
    [MemberData(nameof(AwkwardValues))]
    public void Object_frame_is_ascii_json_that_reads_back_the_text(string text)
    {
        var message = new WireMessage { { "type", "chat" }, { text, text } };

        string frame = FrameWriter.ToObjectFrame(message);

        Assert.True(frame.All(char.IsAscii));
        using var document = JsonDocument.Parse(WithoutTerminator(frame));
        Assert.Equal(
            [("type", "chat"), (text, text)],
            document.RootElement.EnumerateObject().Select(m => (m.Name, m.Value.GetString()!)));
    }

    [Theory]
    [MemberData(nameof(AwkwardValues))]
    public void Array_frame_is_ascii_json_that_reads_back_the_text(string text)
    {
        var message = new WireMessage { { "type", "chat" }, { text, text } };

        string frame = FrameWriter.ToArrayFrame(message);

        Assert.True(frame.All(char.IsAscii));
        using var document = JsonDocument.Parse(WithoutTerminator(frame));
        Assert.Equal(
            ["type", "chat", text, text],
            document.RootElement.EnumerateArray().Select(e => e.GetString()!));
    }

    [Fact]
    public void Ascii_bytes_replace_each_character_above_127_with_one_question_mark()
    {
        Assert.Equal("a?b??c"u8.ToArray(), FrameWriter.ToAsciiBytes("a\u00e9b\U0001F600c"));
    }

    private static string WithoutTerminator(string frame)
    {
        // The first terminator must be the one at the very end. An unescaped one inside a value is
        // found earlier and a missing one gives -1, so both fail here.
        Assert.Equal(frame.Length - "$eof$".Length, frame.IndexOf("$eof$", StringComparison.Ordinal));
        return frame[..^"$eof$".Length];
    }
}
