using Ringside.Game.Net;
using Ringside.Protocol;

namespace Ringside.Server.Tests;

/// <summary>Both ends take their message types from one list each way; each type one end sends is one the other end handles.</summary>
public sealed class MessageAgreementTests
{
    [Fact]
    public void EveryMessageTheServerSendsHasAHandlerInTheGame() =>
        Assert.Empty(ToGame.All.Except(ToGame.NeverSent).Select(t => t.Name).Except(QueueHelper.HandledTypes));

    [Fact]
    public async Task EveryRequestTheGameSendsIsServedAndTheServerServesNoOther()
    {
        await using var server = await TestServer.StartAsync();
        var sent = ToServer.All.Except(ToServer.NeverSent).Select(t => t.Name).ToHashSet();
        Assert.Empty(sent.Except(server.RequestTypes));
        Assert.Empty(server.RequestTypes.Except(sent));
        Assert.Empty(ToServer.NeverSent.Select(t => t.Name).Intersect(server.RequestTypes));
    }

    [Fact]
    public void NoTypeIsListedTwice()
    {
        Assert.Equal(ToGame.All.Count, ToGame.All.Select(t => t.Name).Distinct().Count());
        Assert.Equal(ToServer.All.Count, ToServer.All.Select(t => t.Name).Distinct().Count());
    }
}
