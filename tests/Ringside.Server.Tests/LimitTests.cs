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

    // Each write is sent once every answer to the one before it came. A frame kept waiting for its turn while the
    // socket was watched must not leave that watch behind for the next write's frames to trip over.
    [Theory]
    [InlineData("getownrank", "ownrank", 1)]
    [InlineData("getleaderboard", "leaderboard", 1)]
    [InlineData("getownrank", "ownrank", 4)]
    [InlineData("getleaderboard", "leaderboard", 4)]
    public async Task FramesPastTheBurstSentInOneWriteAreEachAnsweredInTheirTurnWithNothingMoreSent(string request, string answer, int writes)
    {
        await using var server = await TestServer.StartAsync(limits: TestServer.Roomy with { BurstFrames = 10, FramesPerSecond = 60 });
        using var client = await server.JoinAsync("Player_A");

        for (int write = 0; write < writes; write++)
        {
            // Unreadable frames between them take their turns too; the last frame of a write is answered, so the
            // next write comes once the server has nothing left waiting.
            await client.SendRawAsync(string.Concat(Enumerable.Repeat("{ \"type\": [1, 2$eof${ \"type\": \"" + request + "\" }$eof$", 31)));

            for (int i = 0; i < 31; i++)
                Assert.Equal(answer, (await client.ReceiveAsync()).Type);
        }
    }

    [Theory]
    // Split in the terminator of the greeting, and not at all.
    [InlineData(3)]
    [InlineData(0)]
    public async Task AGreetingAndARequestOverTheGreetingLimitInOneReadAreBothServed(int cutInTerminator)
    {
        await using var server = await TestServer.StartAsync();
        using var client = await server.ConnectRawAsync();
        string hello = "{ \"type\": \"hello\", \"id\": \"Player_A\", \"token\": \"\" }$eof$";
        string request = "{ \"type\": \"getdata\", \"id\": \"Player_A\", \"name\": \"" + new string('n', 6000) + "\" }$eof$";

        await client.SendRawAsync(hello[..^cutInTerminator]);
        await client.SendRawAsync(hello[^cutInTerminator..] + request);

        Assert.Equal("sessiontoken", (await client.ReceiveAsync()).Type);
        Assert.Equal("getdata", (await client.ReceiveAsync()).Type);
    }

    [Fact]
    public async Task AfterARefusedGreetingAFrameOverTheGreetingLimitClosesTheConnection()
    {
        await using var server = await TestServer.StartAsync();
        using var client = await server.ConnectRawAsync();

        await client.SendRawAsync("{ \"type\": \"hello\", \"id\": \"Bad#id\", \"token\": \"\" }$eof$" +
            "{ \"type\": \"iamalive\", \"pad\": \"" + new string('x', 6000) + "\" }$eof$");

        Assert.Equal("sessionrefused", (await client.ReceiveAsync()).Type);
        Assert.True(await client.ClosedByServerAsync());
        Assert.True(server.Logged("A frame is longer than the limit of 4096 bytes."));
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
