/*
 * Checks when posted messages reach a connection's stream while PlayerConnection.HoldWrites is in
 * force. Each connection writes into its own WriteLog, which stores one string per write, so the
 * test can tell one gathered write from several small ones. Expected text is built with the same
 * FrameWriter.ToArrayFrame call for each message type.
 */
using System.Net;
using System.Text;
using Ringside.Protocol;

namespace Ringside.Server.Tests;

public class WriteHoldTests
{
    /// <summary>Keeps every write apart, to see how posts were gathered.</summary>
    sealed class WriteLog : MemoryStream
    {
        public List<string> Writes { get; } = [];

        public override void Write(ReadOnlySpan<byte> buffer) => Writes.Add(Encoding.ASCII.GetString(buffer));

        public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
        {
            // Async writes go through the override above, so both paths land in one list in call
            // order and complete at once.
            Write(buffer.Span);
            return ValueTask.CompletedTask;
        }
    }

    static (PlayerConnection, WriteLog) Connection()
    {
        var stream = new WriteLog();
        return (new PlayerConnection(stream, "peer", IPAddress.Loopback, () => { }, 1 << 20, new RateLimit(10, 10), new ConnectionLog(new ServerLog(_ => { }))), stream);
    }

    static WireMessage Message(string type) => new() { { "type", type } };

    static string Frames(params string[] types) => string.Concat(types.Select(t => FrameWriter.ToArrayFrame(Message(t))));

    [Fact]
    public void PostsUnderAHoldGoOutInOrderInOneWritePerConnectionWhenItEnds()
    {
        var (a, writesA) = Connection();
        var (b, writesB) = Connection();
        using (PlayerConnection.HoldWrites())
        {
            a.Post(Message("phaseandturn"));
            b.Post(Message("phaseandturn"));
            // A hold inside a hold must not let the messages out early.
            using (PlayerConnection.HoldWrites())
                a.Post(Message("timer"));
            b.Post(Message("timer"));
            // The inner hold has ended by now, so empty lists show that only the end of the
            // outermost hold lets messages out.
            Assert.Empty(writesA.Writes);
            Assert.Empty(writesB.Writes);
        }
        Assert.Equal([Frames("phaseandturn", "timer")], writesA.Writes);
        Assert.Equal([Frames("phaseandturn", "timer")], writesB.Writes);

        // Without a hold each post is written at once.
        a.Post(Message("drawcard"));
        a.Post(Message("placecard"));
        // The log is cumulative: the gathered write stays first, followed by one entry per unheld
        // post, three in all.
        Assert.Equal([Frames("phaseandturn", "timer"), Frames("drawcard"), Frames("placecard")], writesA.Writes);
    }
}
