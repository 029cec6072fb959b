/*
 * Checks that FrameSplitter cuts a byte stream into text frames at each "$eof$", no matter how the
 * bytes are divided between calls. The splitter keeps an unfinished frame from one Feed to the
 * next, so each test makes its own and feeds it in stream order. One Feed overload returns the
 * completed frames, the other appends them to the caller's list. Further tests cover the size
 * limit, the memory held for a pending frame, and BytesThroughNextTerminator, which looks ahead in
 * a chunk before it is fed.
 */
using System.Text;

namespace Ringside.Protocol.Tests;

public class FrameSplitterTests
{
    // Frames chosen to sit awkwardly against the terminator: '$' and partial terminators at the edges.
    private static readonly string[] StreamFrames =
    [
        """["type","a"]""", "$", """["type","b","k","$eo"]""", "x$eo", "$e", "eof", """{ "type": "c" }""", "z$$",
    ];

    /// <summary>
    /// The leading terminator and the doubled one each enclose an empty frame, and neither may
    /// appear in the result. The entry "eof" directly after a terminator shows that a closing '$'
    /// must not be used again as the start of the next terminator.
    /// </summary>
    private static readonly byte[] Stream = Encoding.ASCII.GetBytes(
        "$eof$" + string.Join("$eof$", StreamFrames) + "$eof$$eof$" + StreamFrames[0] + "$eof$");

    private static readonly string[] StreamExpected = [.. StreamFrames, StreamFrames[0]];

    [Fact]
    public void Whole_stream_in_one_feed_yields_every_frame_in_order_skipping_empty_ones()
    {
        Assert.Equal(StreamExpected, new FrameSplitter().Feed(Stream));
    }

    /// <summary>
    /// With one byte per call every terminator is broken at every possible place, so matching has
    /// to rest on what the splitter remembers.
    /// </summary>
    [Fact]
    public void Byte_by_byte_feed_yields_the_same_frames()
    {
        var splitter = new FrameSplitter();

        var frames = Stream.SelectMany(b => splitter.Feed([b])).ToList();

        Assert.Equal(StreamExpected, frames);
    }

    [Theory]
    [InlineData(1, 3)]
    [InlineData(2, 6)]
    [InlineData(3, 9)]
    [InlineData(4, 20)]
    [InlineData(5, 64)]
    public void Random_chunking_yields_the_same_frames(int seed, int maxChunk)
    {
        // A fixed seed makes the chunk sizes repeat from run to run, so a failing case can be
        // replayed.
        var random = new Random(seed);
        var splitter = new FrameSplitter();
        var frames = new List<string>();

        for (int offset = 0; offset < Stream.Length;)
        {
            // The upper bound of Next is exclusive, hence the plus one: sizes run from 1 to
            // maxChunk. Min trims the last chunk to what remains of the stream.
            int size = Math.Min(random.Next(1, maxChunk + 1), Stream.Length - offset);
            splitter.Feed(Stream.AsSpan(offset, size), frames);
            offset += size;
        }

        Assert.Equal(StreamExpected, frames);
    }

    /// <summary>
    /// The first chunk must yield nothing even when it ends in most of a terminator. In the second
    /// row "[1]$e" waits until "of$" arrives, and the "[2]" behind it stays pending for the third
    /// chunk.
    /// </summary>
    [Theory]
    [InlineData("[1]$", "eof$", "[2]$eof$")]
    [InlineData("[1]$e", "of$[2]", "$eof$")]
    [InlineData("[1]$eo", "f$[2]$", "eof$")]
    [InlineData("[1]$eof", "$[2]$eo", "f$")]
    [InlineData("[1]", "$eof$[2]", "$eof$")]
    public void Terminator_split_across_chunks_is_found_once(string first, string second, string third)
    {
        var splitter = new FrameSplitter();

        Assert.Empty(splitter.Feed(Ascii(first)));
        Assert.Equal(["[1]"], splitter.Feed(Ascii(second)));
        Assert.Equal(["[2]"], splitter.Feed(Ascii(third)));
    }

    [Fact]
    public void Bytes_above_127_are_read_as_question_marks()
    {
        Assert.Equal(["a?b??"], new FrameSplitter().Feed([(byte)'a', 0x80, (byte)'b', 0xC3, 0xFF, .. "$eof$"u8]));
    }

    /// <summary>
    /// The limit covers the frame without its terminator: eight characters pass although thirteen
    /// bytes arrive. It applies per frame, so "[2]" behind it is not added to the count.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(100)]
    public void Frame_at_the_limit_is_accepted_however_it_is_chunked(int chunk)
    {
        var splitter = new FrameSplitter(maxFrameBytes: 8);

        Assert.Equal(["12345678", "[2]"], FeedInChunks(splitter, "12345678$eof$[2]$eof$", chunk));
    }

    /// <summary>
    /// Nine characters must fail even with a chunk of 100, where the whole frame and its terminator
    /// arrive in one call.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(100)]
    public void Frame_over_the_limit_fails_however_it_is_chunked(int chunk)
    {
        var splitter = new FrameSplitter(maxFrameBytes: 8);

        var failure = Assert.Throws<FrameTooLargeException>(() => FeedInChunks(splitter, "123456789$eof$", chunk));

        Assert.Equal(8, failure.MaxFrameBytes);
        Assert.Contains("8 bytes", failure.Message);
    }

    [Fact]
    public void Unterminated_text_fails_as_soon_as_it_cannot_fit_within_the_limit()
    {
        var splitter = new FrameSplitter(maxFrameBytes: 8);

        // Eight characters plus a possible "$eof" start still fit; one more cannot.
        Assert.Empty(splitter.Feed(Ascii("12345678$eof")));
        Assert.Throws<FrameTooLargeException>(() => splitter.Feed(Ascii("x")));
    }

    /// <summary>
    /// The exception also drops the pending bytes. Otherwise "[ok]" would come out joined to the
    /// rejected text, or fail as too large itself.
    /// </summary>
    [Fact]
    public void After_an_oversized_frame_the_splitter_starts_clean()
    {
        var splitter = new FrameSplitter(maxFrameBytes: 8);
        Assert.Throws<FrameTooLargeException>(() => splitter.Feed(Ascii("0123456789abc")));

        Assert.Equal(["[ok]"], splitter.Feed(Ascii("[ok]$eof$")));
    }

    /// <summary>
    /// A call that throws returns nothing, so the caller's list is the way the two finished frames
    /// survive.
    /// </summary>
    [Fact]
    public void Frames_completed_before_an_oversized_one_in_the_same_chunk_are_kept()
    {
        var splitter = new FrameSplitter(maxFrameBytes: 8);
        var frames = new List<string>();

        Assert.Throws<FrameTooLargeException>(() => splitter.Feed(Ascii("[1]$eof$[2]$eof$0123456789abc"), frames));

        Assert.Equal(["[1]", "[2]"], frames);
    }

    /// <summary>
    /// The short first frame makes the long one start inside a chunk: eight of the first 37 bytes
    /// belong to "[1]$eof$". The cycling letters let lost or misplaced pieces show in the
    /// comparison, and Skip drops "[1]" from it.
    /// </summary>
    [Fact]
    public void Large_frame_in_small_chunks_survives_buffer_growth()
    {
        string frame = string.Concat(Enumerable.Range(0, 20_000).Select(i => (char)('a' + i % 26)));
        var splitter = new FrameSplitter();

        Assert.Equal([frame, "[2]"], FeedInChunks(splitter, "[1]$eof$" + frame + "$eof$[2]$eof$", 37).Skip(1));
    }

    /// <summary>
    /// For 100,000 pending bytes HeldBytes may reach 116,384, for 5,000 it may reach 21,384. Once
    /// the terminator arrives it must be zero, so an idle splitter keeps no buffer from a large
    /// frame.
    /// </summary>
    [Theory]
    [InlineData(100_000, 16 * 1024)]
    [InlineData(100_000, 1000)]
    [InlineData(5_000, 7)]
    public void An_unfinished_frame_holds_about_its_own_bytes_and_nothing_once_it_ends(int length, int chunk)
    {
        var splitter = new FrameSplitter(maxFrameBytes: 256 * 1024);
        string frame = new('x', length);

        FeedInChunks(splitter, frame, chunk);

        // One read's worth of slack at most: not a doubled, two-byte-per-character copy.
        Assert.InRange(splitter.HeldBytes, length, length + Math.Max(chunk, 16 * 1024));
        Assert.Equal([frame], FeedInChunks(splitter, "$eof$", 5));
        Assert.Equal(0, splitter.HeldBytes);
    }

    /// <summary>
    /// The six bytes held and the nine that follow make a frame of fifteen, over the old limit of 8
    /// but within 32. The limit must therefore be read when bytes arrive, not fixed when the frame
    /// begins.
    /// </summary>
    [Fact]
    public void A_raised_limit_applies_to_the_frame_already_pending()
    {
        var splitter = new FrameSplitter(maxFrameBytes: 8);
        Assert.Empty(splitter.Feed(Ascii("123456")));

        splitter.MaxFrameBytes = 32;

        Assert.Equal(["123456789abcdef"], splitter.Feed(Ascii("789abcdef$eof$")));
    }

    /// <summary>
    /// The count covers the next chunk only. With "ab$e" held, the "of$" of the new chunk completes
    /// the terminator and gives 3. A held '$' followed by "x" starts nothing, so the search goes on
    /// to 6. Without a terminator the answer is -1.
    /// </summary>
    [Theory]
    // held before, next chunk, bytes of it through the next terminator
    [InlineData("", "ab$eof$cd$eof$", 7)]
    [InlineData("ab", "c$eof$d", 6)]
    [InlineData("ab$e", "of$cd$eof$", 3)]
    [InlineData("ab$eo", "f$cd", 2)]
    [InlineData("ab$", "x$eof$", 6)]
    [InlineData("ab", "cd", -1)]
    public void The_bytes_through_the_next_terminator_see_one_begun_in_the_held_bytes(string held, string next, int expected)
    {
        var splitter = new FrameSplitter();
        splitter.Feed(Ascii(held));

        int through = splitter.BytesThroughNextTerminator(Ascii(next));

        Assert.Equal(expected, through);
        // Feeding exactly that many bytes must complete one frame, which also shows that asking
        // beforehand did not disturb the held bytes.
        if (through > 0)
            Assert.Single(splitter.Feed(Ascii(next)[..through]));
    }

    /// <summary>
    /// Collects the frames of all the calls in one list. The splitter comes from the caller, so
    /// bytes left pending here carry over into its next use.
    /// </summary>
    private static List<string> FeedInChunks(FrameSplitter splitter, string text, int chunk)
    {
        byte[] bytes = Ascii(text);
        var frames = new List<string>();
        for (int offset = 0; offset < bytes.Length; offset += chunk)
            splitter.Feed(bytes.AsSpan(offset, Math.Min(chunk, bytes.Length - offset)), frames);
        return frames;
    }

    /// <summary>
    /// One byte per character, so string lengths in the tests can be read as byte counts.
    /// </summary>
    private static byte[] Ascii(string text) => Encoding.ASCII.GetBytes(text);
}
