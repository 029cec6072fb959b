/*
 * Pins down how FrameParser turns the text or bytes of one frame, its terminator already removed,
 * into a WireMessage of ordered name and value strings. ParseArray and ParseObject each accept one
 * JSON shape and throw FrameFormatException with a reason, while TryParseEither accepts both and
 * hands the reason back instead. The byte overloads are checked against the text overload rather
 * than against fixed results. The last tests send messages through FrameWriter and back, with Body
 * cutting off the terminator in between.
 */
namespace Ringside.Protocol.Tests;

public class FrameParserTests
{
    /// <summary>
    /// Elements are taken two at a time, so ten give five entries. A number keeps its spelling:
    /// -1.50e3 must not become -1500, and a bare 7 in the name position becomes the name "7".
    /// </summary>
    [Fact]
    public void Array_frame_reads_pairs_in_order_with_numbers_and_booleans_as_their_text()
    {
        var message = FrameParser.ParseArray("""[ "type", "result", "hp", 42, "ratio", -1.50e3, 7, "seven", "won", true ]""");

        Assert.Equal(
            [new("type", "result"), new("hp", "42"), new("ratio", "-1.50e3"), new("7", "seven"), new("won", "true")],
            message.ToList<KeyValuePair<string, string>>());
    }

    [Fact]
    public void Array_frame_decodes_json_escapes()
    {
        var message = FrameParser.ParseArray("""["type","chat","text","a\"b\\c\nd\u0024eof$"]""");

        Assert.Equal("a\"b\\c\nd$eof$", message["text"]);
    }

    /// <summary>
    /// Zero elements is an even count, so it passes, and the parser does not insist on a "type"
    /// entry.
    /// </summary>
    [Fact]
    public void Empty_array_is_a_message_without_entries()
    {
        Assert.Equal(0, FrameParser.ParseArray("[]").Count);
    }

    [Theory]
    [InlineData("""["type","x","lonely"]""", "3 elements")]
    [InlineData("""["type","x","type","y"]""", "\"type\" appears more than once")]
    [InlineData("""["type","x","k",["nested"]]""", "Element 3 is Array")]
    [InlineData("""["type","x","k",{"a":"b"}]""", "Element 3 is Object")]
    [InlineData("""["type","x",{"a":"b"},"v"]""", "Element 2 is Object")]
    [InlineData("""["type",null]""", "Element 1 is Null")]
    [InlineData("""{"type":"x"}""", "array frame but found Object")]
    [InlineData("\"type\"", "array frame but found String")]
    [InlineData("12", "array frame but found Number")]
    [InlineData("""["type","x"]]""", "not valid JSON")]
    [InlineData("""["type","x"]$e""", "not valid JSON")]
    [InlineData("""["type","x\""", "not valid JSON")]
    [InlineData("", "not valid JSON")]
    [InlineData("""["type","\ud800"]""", "unreadable string")]
    public void Malformed_array_frame_is_rejected_with_the_reason(string json, string reason)
    {
        // Assert.Throws wants exactly this type, so a failure inside the JSON reader must also
        // surface as FrameFormatException and not as the reader's own exception.
        var failure = Assert.Throws<FrameFormatException>(() => FrameParser.ParseArray(json));

        Assert.Contains(reason, failure.Message, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void Object_frame_reads_members_in_document_order_with_numbers_as_their_text()
    {
        var message = FrameParser.ParseObject("""{ "type": "login" , "user": "ace" , "build": 1047 }""");

        Assert.Equal(
            [new("type", "login"), new("user", "ace"), new("build", "1047")],
            message.ToList<KeyValuePair<string, string>>());
    }

    /// <summary>
    /// The rules match those for arrays, but the reason names the offending member instead of its
    /// position. A trailing comma is refused as invalid JSON.
    /// </summary>
    [Theory]
    [InlineData("""{"type":"x","type":"y"}""", "\"type\" appears more than once")]
    [InlineData("""{"type":"x","deck":[1,2]}""", "Member \"deck\" is Array")]
    [InlineData("""{"type":"x","deck":{}}""", "Member \"deck\" is Object")]
    [InlineData("""{"type":null}""", "Member \"type\" is Null")]
    [InlineData("""["type","x"]""", "object frame but found Array")]
    [InlineData("""{"type":"x",}""", "not valid JSON")]
    public void Malformed_object_frame_is_rejected_with_the_reason(string json, string reason)
    {
        var failure = Assert.Throws<FrameFormatException>(() => FrameParser.ParseObject(json));

        Assert.Contains(reason, failure.Message, StringComparison.OrdinalIgnoreCase);
    }

    [Theory]
    [InlineData("""["type","x","k","v"]""")]
    [InlineData("""{ "type": "x" , "k": "v" }""")]
    public void Either_form_reads_both_shapes_alike(string json)
    {
        Assert.True(FrameParser.TryParseEither(json, out var message, out var error));
        Assert.Null(error);
        Assert.Equal([new("type", "x"), new("k", "v")], message.ToList<KeyValuePair<string, string>>());
    }

    /// <summary>
    /// Failure is a false return with a null message and a filled error, not an exception. A
    /// one-element array gets as far as the pairing check and is reported by its count.
    /// </summary>
    [Theory]
    [InlineData("\"type\"", "array or object frame but found String")]
    [InlineData("""["type"]""", "1 elements")]
    [InlineData("""{"type":[]}""", "Member \"type\" is Array")]
    [InlineData("{", "not valid JSON")]
    public void Either_form_reports_why_text_is_neither(string json, string reason)
    {
        Assert.False(FrameParser.TryParseEither(json, out var message, out var error));
        Assert.Null(message);
        Assert.Contains(reason, error, StringComparison.OrdinalIgnoreCase);
    }

    // The server reads a frame's bytes as they arrived; the result must be what the frame's text gives, whether it
    // parses or not, with a byte above 127 read as '?' as the text has it.
    [Theory]
    [InlineData(new byte[] { 0x5b, 0x22, 0x74, 0x79, 0x70, 0x65, 0x22, 0x2c, 0x22, 0x5a, 0x6f, 0xc3, 0xab, 0x22, 0x5d })]
    [InlineData(new byte[] { 0x7b, 0x22, 0xff, 0x22, 0x3a, 0x22, 0x78, 0x22, 0x7d })]
    [InlineData(new byte[] { 0x5b, 0x22, 0x74, 0x22, 0x2c, 0x34, 0x32, 0x2c, 0x22, 0x65, 0x22, 0x2c, 0x22, 0x5c, 0x6e, 0x22, 0x5d })]
    [InlineData(new byte[] { 0x7b, 0x22, 0x74, 0x22, 0x3a, 0x5b, 0x5d, 0x7d })]
    [InlineData(new byte[] { 0x5b, 0x22, 0x74, 0x22, 0x2c, 0x22, 0x74, 0x22, 0x2c, 0x22, 0x74, 0x22, 0x2c, 0x22, 0x75, 0x22, 0x5d })]
    public void Bytes_read_as_their_text_reads(byte[] frame)
    {
        // ASCII decoding turns each byte above 127 into one '?', so a character sent as two such
        // bytes becomes two question marks. This result is the yardstick for both byte overloads
        // below.
        bool parsed = FrameParser.TryParseEither(System.Text.Encoding.ASCII.GetString(frame), out var expected, out var expectedError);

        Assert.Equal(parsed, FrameParser.TryParseEither(frame, out var message, out var error));
        // For a frame that does not parse both sides are null, so this also checks that no partial
        // message comes back.
        Assert.Equal(expected?.ToList(), message?.ToList());
        Assert.Equal(expectedError, error);
        // Read into a message that held a longer frame before, the same: nothing of that frame stays.
        var reused = FrameParser.ParseArray("""["type","placecard","carduserid","7","slot","2","extra","x"]""");
        Assert.Equal(parsed, FrameParser.TryParseEither(frame, reused, out var reusedError));
        // After a failure only the return value and the error are compared; what the reused
        // message then holds is left open.
        if (parsed)
            Assert.Equal(expected!.ToList(), reused.ToList());
        Assert.Equal(expectedError, reusedError);
    }

    /// <summary>
    /// Assert.Same compares references, so two separate parses must hand out one string object for
    /// "attackcard". The differing slots guard the other side: sharing must not return "1" where
    /// "2" was read.
    /// </summary>
    [Fact]
    public void A_text_read_again_is_the_same_string_and_texts_that_differ_stay_apart()
    {
        var first = FrameParser.ParseArray("""["type","attackcard","slot","1"]""");
        var second = FrameParser.ParseArray("""["type","attackcard","slot","2"]""");

        Assert.Same(first["type"], second["type"]);
        Assert.Equal(("1", "2"), (first["slot"], second["slot"]));
    }

    /// <summary>
    /// Each message goes through both frame shapes, and entry order counts as part of being the
    /// same.
    /// </summary>
    [Theory]
    [MemberData(nameof(RoundTripMessages))]
    public void Written_frames_read_back_as_the_same_message(WireMessage message)
    {
        var expected = message.ToList<KeyValuePair<string, string>>();

        Assert.Equal(expected, FrameParser.ParseObject(Body(FrameWriter.ToObjectFrame(message))).ToList());
        Assert.Equal(expected, FrameParser.ParseArray(Body(FrameWriter.ToArrayFrame(message))).ToList());
    }

    /// <summary>
    /// The cases cover a lone entry, an empty value, quotes, backslashes, control characters and
    /// the terminator inside a value, and a message whose "type" comes last, which must not be
    /// moved to the front.
    /// </summary>
    public static TheoryData<WireMessage> RoundTripMessages => new()
    {
        new WireMessage { { "type", "cancelmatchmaking" } },
        new WireMessage { { "type", "chat" }, { "to", "" }, { "text", "\"quoted\" \\ $eof$ \n\t\u0001" } },
        new WireMessage { { "z", "1" }, { "a", "2" }, { "type", "order" } },
    };

    /// <summary>
    /// Cuts the last five characters without checking that they are the terminator, so it is only
    /// for complete frames from FrameWriter. A "$eof$" earlier in the text is left alone.
    /// </summary>
    private static string Body(string frame) => frame[..^"$eof$".Length];
}
