/*
 * Checks the limits on frame size and rate, and the handling of broken frames. The first two tests
 * start from TestServer.Roomy and tighten just the limit they are about, with a second player to
 * show that the trouble stays with one connection. Frames are sent as raw text ending in "$eof$",
 * which allows broken ones and many in a single write.
 */
namespace Ringside.Server.Tests;

public sealed class LimitTests
{
    [Fact]
    public async Task AnOversizedFrameClosesOnlyItsOwnConnection()
    {
        await using var server = await TestServer.StartAsync(limits: TestServer.Roomy with { MaxFrameBytes = 4096 });
        using var sender = await server.JoinAsync("Player_A");
        using var bystander = await server.JoinAsync("Player_B");

        // The padding alone is 5000 characters, over the limit of 4096 bytes.
        await sender.SendRawAsync("{ \"type\": \"iamalive\" , \"pad\": \"" + new string('x', 5000) + "\" }$eof$");

        Assert.True(await sender.ClosedByServerAsync());
        Assert.True(server.Logged("Player_A: A frame is longer than the limit of 4096 bytes."));
        Assert.Equal("getdata", (await bystander.GetDataAsync()).Type);
    }

    [Fact]
    public async Task AFloodIsHeldBackToTheRateLimitWhileOthersAreServed()
    {
        // At 0.01 frames a second a new frame is allowed every 100 seconds, so within the test
        // only the burst of 8 counts.
        await using var server = await TestServer.StartAsync(limits: TestServer.Roomy with { BurstFrames = 8, FramesPerSecond = 0.01 });
        using var flooder = await server.JoinAsync("Player_A");
        using var bystander = await server.JoinAsync("Player_B");

        // The greeting and the first account request took two of the eight.
        await flooder.SendRawAsync(string.Concat(Enumerable.Repeat("{ \"type\": \"getleaderboard\" }$eof$", 20)));

        for (int i = 0; i < 6; i++)
            Assert.Equal("leaderboard", (await flooder.ReceiveAsync()).Type);
        await server.WaitForLogAsync("Player_A: sends faster than 0.01 frames a second; 1 frame(s) held back");
        // The flooder's seventh frame waits about 100 seconds; another player is served meanwhile.
        Assert.Equal("getdata", (await bystander.GetDataAsync()).Type);
    }

    [Fact]
    public async Task AnUnreadableFrameIsIgnoredAndTheConnectionGoesOn()
    {
        await using var server = await TestServer.StartAsync();
        using var client = await server.JoinAsync("Player_A");

        // Sends two bad frames: JSON cut off after the type's colon, and valid JSON that is an
        // array instead of an object.
        await client.SendRawAsync("{ \"type\": $eof$[1,2,3]$eof$");

        Assert.Equal("getdata", (await client.GetDataAsync()).Type);
        Assert.True(server.Logged("Player_A: unreadable frame ignored"));
    }
}
