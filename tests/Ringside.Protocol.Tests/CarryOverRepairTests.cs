/*
 * Feeds CarryOverRepair the text of successive reads and checks which messages each read releases,
 * what entries they hold and what gets logged. An instance keeps unfinished text from one Handle
 * call to the next, so each test builds its own and the order of the calls is part of the case.
 * Handle takes raw text with its $eof$ terminators and returns the messages completed by that
 * read; the callback given to the constructor receives the log lines.
 */
namespace Ringside.Protocol.Tests;

public class CarryOverRepairTests
{
    /// <summary>
    /// The two prefixes that end in "Exception: " are followed by a parser error, so
    /// AssertLogWithError matches only their start. The other two texts are compared whole.
    /// </summary>
    private const string Unparsed = "Message parsing problem. Trying to complete it from previous buffer. \n Exception: ";
    private const string Trying = "Trying to parse one buffer msg";
    private const string Fixed = "One Buffer msg fixed!";
    private const string StillBroken = "Couldn't parse one buffer message. \n Exception: ";

    /// <summary>
    /// Each case: the text of successive reads, written with ' for " to stay readable,
    /// and the types emitted after each read, space-separated ("" for none).
    /// </summary>
    public static TheoryData<string, string[], string[]> Reads => new()
    {
        { "whole frames", ["['type','a']$eof$['type','b']$eof$"], ["a b"] },
        { "split inside the JSON: emitted once, after the second read", ["['type','a','k',", "'v']$eof$"], ["", "a"] },
        {
            "terminator split: emitted with the frame that follows",
            ["['type','a']$e", "of$['type','b']$eof$"],
            ["", "a b"]
        },
        { "terminator split with nothing after it", ["['type','a']$e", "of$"], ["", "a"] },
        {
            "split tail of one repair carried into the next read",
            ["['type','a']$eof$['type','b'", "]$eof$['type','c'", "]$eof$"],
            ["a", "b", "c"]
        },
        {
            "second half without ']' keeps waiting for the terminator",
            ["['type','a','k'", ",'v']$e", "of$"],
            ["", "", "a"]
        },
        {
            "a complete frame overtakes the one being repaired",
            ["['type','a'", "['type','b']$eof$", "]$eof$"],
            ["", "b", "a"]
        },
        {
            "terminator split, then the next frame split too: the repaired frame is not emitted again",
            ["['type','a']$e", "of$['type','b'", "]$eof$"],
            ["", "a", "b"]
        },
        {
            "an unrepairable piece at a terminator is dropped, so later repairs start clean",
            ["['type','a", "oops]$eof$['type','b']$eof$", "['type','c'", "]$eof$"],
            ["", "b", "", "c"]
        },
        {
            "an unrepairable piece before a repaired one is dropped, so later repairs start clean",
            ["['type','a'$e", "of$['type','b']$eof$", "['type','c'", "]$eof$"],
            ["", "b", "", "c"]
        },
        {
            "frames without a type are dropped, parsed directly or repaired",
            ["['k','v']$eof$['type','a']$eof$['k',", "'v']$eof$"],
            ["a", ""]
        },
    };

    /// <summary>
    /// Both arrays of a case need the same length, one entry per read, because SequenceEqual also
    /// fails on a difference in count.
    /// </summary>
    [Theory]
    [MemberData(nameof(Reads))]
    public void Reads_emit_typed_messages_in_order(string name, string[] reads, string[] expectedTypes)
    {
        var repair = new CarryOverRepair((_, _) => { });

        // Handle is stateful, so ToArray runs the query exactly once and in read order. A read
        // that releases nothing joins to "", and one that releases two messages joins to "a b".
        var emitted = reads
            .Select(read => string.Join(' ', repair.Handle(read.Replace('\'', '"')).Select(m => m.Type)))
            .ToArray();

        // SequenceEqual inside Assert.True lets the failure text carry the case's name along with
        // the types received.
        Assert.True(expectedTypes.SequenceEqual(emitted), $"{name}: got [{string.Join(" | ", emitted)}]");
    }

    [Fact]
    public void Repaired_message_keeps_all_its_entries()
    {
        var repair = new CarryOverRepair((_, _) => { });
        // The cut falls inside a string, just after the space in "Iron Claw", so the halves must
        // be joined without trimming. The unquoted 3 in the second half comes back as the text
        // "3".
        repair.Handle("""["type","deal","card","Iron """);

        var message = Assert.Single(repair.Handle("""Claw","slot",3]$eof$"""));

        Assert.Equal(
            [new("type", "deal"), new("card", "Iron Claw"), new("slot", "3")],
            message.ToList<KeyValuePair<string, string>>());
    }

    [Fact]
    public void Each_repair_step_is_logged()
    {
        var log = new List<(ProtocolLogLevel Level, string Text)>();
        var repair = new CarryOverRepair((level, text) => log.Add((level, text)));

        // The first frame is whole and the second stops after a comma. The six expected entries
        // form two attempts of three: one ending in StillBroken, the next in Fixed.
        repair.Handle("""["type","a"]$eof$["type","b","k",""");
        // An ordinary literal is used because the text starts with a quote, which would merge with
        // the opening quotes of a raw string.
        repair.Handle("\"v\"]$eof$");

        Assert.Collection(log,
            e => AssertLogWithError(e, ProtocolLogLevel.Warning, Unparsed),
            e => Assert.Equal((ProtocolLogLevel.Info, Trying), e),
            e => AssertLogWithError(e, ProtocolLogLevel.Error, StillBroken),
            e => AssertLogWithError(e, ProtocolLogLevel.Warning, Unparsed),
            e => Assert.Equal((ProtocolLogLevel.Info, Trying), e),
            e => Assert.Equal((ProtocolLogLevel.Warning, Fixed), e));
    }

    [Fact]
    public void Clean_reads_log_nothing()
    {
        var log = new List<string>();
        var repair = new CarryOverRepair((_, text) => log.Add(text));

        // The leading and doubled terminators enclose empty pieces, and the last frame is valid
        // JSON without a type. Neither counts as a parsing problem worth logging.
        repair.Handle("""$eof$["type","a"]$eof$$eof$["k","v"]$eof$""");

        Assert.Empty(log);
    }

    /// <summary>
    /// Requires some text after the prefix but not its wording, so the tests don't depend on the
    /// parser's messages.
    /// </summary>
    private static void AssertLogWithError(
        (ProtocolLogLevel Level, string Text) entry, ProtocolLogLevel level, string prefix)
    {
        Assert.Equal(level, entry.Level);
        Assert.StartsWith(prefix, entry.Text);
        Assert.True(entry.Text.Length > prefix.Length, $"no parse error after the prefix in \"{entry.Text}\"");
    }
}
