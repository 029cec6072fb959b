using Ringside.Game.Account;
using Ringside.Game.Foundation;
using Ringside.Game.Net;
using Ringside.Game.Services;
using Ringside.Game.Tests.Net;
using Ringside.Testing;
using Ringside.Protocol;

namespace Ringside.Game.Tests.Menu;

/// <summary>The inbox against a stand-in server: what an opening sends, and a gift's coins.</summary>
public sealed class StoreOnlineTests : IDisposable
{
    readonly FakeGameServer _server = new();
    readonly MenuHarness _menu;
    readonly FakeConnection _connection;

    public StoreOnlineTests()
    {
        _menu = new MenuHarness(server: new ClientSettings { TcpPort = _server.Port, LocalUdpPort = 0 }, prepare: MenuStart.Settled);
        _connection = _menu.Game.Await(_server.AcceptAsync(), "the client to connect");
        _menu.Game.RunSeconds(0.3f);
        _menu.TapAndSettle("StoreButton");
    }

    public void Dispose()
    {
        _menu.Dispose();
        _connection.Dispose();
        _server.Dispose();
    }

    /// <summary>The client's requests of a kind, in order, until one satisfies <paramref name="last"/>.</summary>
    WireMessage NextOfType(string type, Func<WireMessage, bool>? last = null)
    {
        while (true)
        {
            var request = _menu.Game.Await(_connection.ReadAsync(), "a " + type + " request");
            if (request.Type == type && (last == null || last(request)))
                return request;
        }
    }

    void OpenFromInbox(string entry)
    {
        _menu.M.RefreshPacks();
        _menu.Game.Tap("StoreTabInbox");
        _menu.Game.Tap(entry);
        _menu.Game.RunSeconds(0.5f);
        _menu.Game.Tap(_menu.M.OpenedPack!.packButton);
        _menu.Game.RunFrames(3);
    }

    [Fact]
    public void AnOpenedPackReachesTheServerAsCardsAndAnInboxWithoutIt()
    {
        User.AddPackToUserOwnedPacks(1, true);
        User.AddPackToUserOwnedPacks(2, true);
        OpenFromInbox("InboxPack0");

        var won = _menu.M.OpenedPack!.wonCards.Select(c => c.cardID + "$" + c.cardLevel + "$" + c.cardSubLevel + "$" + c.cardUserID).ToList();
        var cards = NextOfType("updatecardsonserver", r => won.All(e => ("_" + r["cards"] + "_").Contains("_" + e + "_", StringComparison.Ordinal)));
        Assert.Equal(User.GetCardsString(), cards["cards"]);
        // The inbox goes out after the cards, without the opened pack.
        Assert.Equal("2", NextOfType("updateinboxonserver")["inbox"]);
        Assert.Equal([2], User.ownedPacks);
    }

    [Fact]
    public void AGiftOpensToItsCoinsAndLeavesTheInbox()
    {
        User.ownedGifts.Add("g200$RIVAL$Player_9");
        int coins = User.coins;
        OpenFromInbox("InboxGift0");

        Assert.Equal(("GIFT", "YOU GOT A GIFT OF <color=yellow>200</color> COINS FROM RIVAL"), (MenuHarness.Newest.Title, MenuHarness.Newest.Content));
        Assert.Equal(coins + 200, User.coins);
        Assert.Empty(User.ownedGifts);
        // The server credits the gift: the game asks it to, rather than sending an inbox without the gift.
        Assert.Equal("g200$RIVAL$Player_9", NextOfType(User.CollectGiftRequest)["gift"]);
        _menu.Game.RunSeconds(1);
        Assert.False(_menu.M.packOverlayShown);
        Assert.False(_menu.Game.Find("InboxButtonBadge").ActiveSelf);
    }
}
