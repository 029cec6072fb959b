/*
 * Checks what client input does to the server's log: control characters are escaped, long types
 * cut and repeated complaints limited. Each test waits with SyncAsync or for a log line before it
 * reads server.Log.
 */
namespace Ringside.Server.Tests;

public sealed class LogTests
{
    /// <summary>
    /// Pairs a type with text its log line must contain. A line break becomes a backslash and an n,
    /// so no second line appears, and for 200,000 letters the line states the length.
    /// </summary>
    public static TheoryData<string, string> HostileTypes => new()
    {
        { "x\nWARNING Player_Admin: signed in", "x\\nWARNING Player_Admin: signed in" },
        { "tab\there\u0007bell", "tab\\there\\u0007bell" },
        { new string('t', 200_000), "(200000 characters)" },
    };

    [Theory]
    [MemberData(nameof(HostileTypes))]
    public async Task ARequestTypeIsLoggedOnOneLineEscapedAndCut(string type, string logged)
    {
        await using var server = await TestServer.StartAsync();
        using var client = await server.JoinAsync("Player_A");

        await client.SendAsync("type", type);
        await client.SyncAsync();

        string line = Assert.Single(server.Log, l => l.Contains("is not served"));
        Assert.Contains(logged, line);
        Assert.DoesNotContain(server.Log, l => l.Any(char.IsControl));
        Assert.InRange(line.Length, 1, ServerLog.MaxLineChars + 100);
    }

    [Fact]
    public async Task AConnectionRepeatingItselfGetsAFewLinesAndASummary()
    {
        await using var server = await TestServer.StartAsync(limits: TestServer.Roomy with { FramesPerSecond = 1e6, BurstFrames = 1_000_000 });
        var client = await server.JoinAsync("Player_A");
        int before = server.Log.Count;

        await client.SendRawAsync(string.Concat(Enumerable.Repeat("{ \"type\": $eof$", 9080)));
        await client.SyncAsync();
        // The connection is closed by hand, before the wait, because the summary of left-out lines
        // is expected once it ends.
        client.Dispose();
        await server.WaitForLogAsync("log line(s) about this connection were left out");

        var lines = server.Log.Skip(before).ToList();
        Assert.InRange(lines.Count(l => l.Contains("unreadable frame ignored")), 1, 40);
        Assert.InRange(lines.Count, 1, 50);
    }
}
