/*
 * Runs the game's account code in a headless game against a real test server and compares the two
 * accounts after each change. A change goes from User to the pending list and over Client to the
 * server; the answer comes back through the handlers on QueueHelper.account, which update User and
 * then record it in _answers. User, Client, QueueHelper and PreferenceStore are static, so
 * InitializeAsync has to set them up before a test calls Connect.
 */
using Ringside.Game.Account;
using Ringside.Game.Foundation;
using Ringside.Game.Net;
using Ringside.Game.Platform;
using Ringside.Protocol;
using Ringside.Testing;

namespace Ringside.Server.Tests;

/// <summary>The game's change requests against the real server: kept until answered, sent again on each connection, applied once.</summary>
public sealed class GameChangeTests : IAsyncLifetime
{
    /// <summary>
    /// Answers in order of arrival. The handlers add one only after User has taken it in, so a
    /// grown count means the device's account is already up to date.
    /// </summary>
    readonly List<WireMessage> _answers = new();
    TestServer _server = null!;
    // Made here, not in InitializeAsync: a world entered inside an async method stays there, and the tests run in this one.
    readonly HeadlessGame _game = new(boot: false);

    public async Task InitializeAsync()
    {
        _server = await TestServer.StartAsync();
        StaticGeneralManager.EnsureCatalogue();
        QueueHelper.Create();
        QueueHelper.account = new AccountMessageTarget
        {
            LoadDataFromServerResponse = m =>
            {
                User.AdoptServerAccount(m);
                _answers.Add(m);
            },
            AccountChangeAnswered = m =>
            {
                User.AccountChangeAnswered(m);
                _answers.Add(m);
            },
            RedeemResultHandler = _ => { },
        };
        GlobalVar.Set("userid", "Player_game");
        // This hook sends the waiting changes whenever a connection comes up; without it a request
        // made offline would stay on the device.
        Client.Connected = User.ResendPendingChanges;
    }

    public async Task DisposeAsync()
    {
        _game.Dispose();
        await _server.DisposeAsync();
    }

    /// <summary>
    /// Called by each test rather than during setup, so that a test can act first while still
    /// offline. The port comes from the running server.
    /// </summary>
    void Connect()
    {
        Client.Configure(new ClientSettings { TcpPort = _server.TcpPort, LocalUdpPort = 0 });
        Client.Init();
    }

    void PumpUntil(Func<bool> condition, string what) => _game.PumpUntil(condition, what, TestServer.Patience);

    [Fact]
    public async Task ARequestMadeOfflineIsSettledOnTheNextConnectionAndOnceWhenItsAnswerWasLost()
    {
        // Asked before any connection: it waits on the device.
        User.RequestChange("buycoins", ("offer", "0"));
        // Kept for later: putting this same request back is what lets the server recognise it as
        // one it has already applied.
        var waiting = Assert.Single(User.PendingChanges);

        Connect();
        PumpUntil(() => _answers.Count == 1, "the answer to the waiting purchase");

        // The account's 1000 coins become 2000, and "repeated" is 0 because the server sees the
        // request for the first time.
        Assert.Equal(("done", "0", "2000", "0"), (_answers[0]["outcome"], _answers[0]["repeated"], _answers[0]["coins"], _answers[0]["crystals"]));
        Assert.Equal((2000, 0), (User.coins, User.diamonds));
        Assert.Empty(User.PendingChanges);

        // The answer was lost with the connection: the request still waits, goes out again, and is not applied twice.
        PreferenceStore.SetString("pendingchanges", StoredJson.Write(new List<PendingChange> { waiting }));
        // Nothing calls Connect again: the client reconnects on its own, and the Connected hook
        // then sends the restored request.
        Client.socketConnection?.Close();
        PumpUntil(() => _answers.Count == 2, "the answer to the request sent again");

        // The answer is marked as repeated and the balance stays at 2000; applying the purchase
        // twice would have given 3000.
        Assert.Equal(("done", "1", "2000"), (_answers[1]["outcome"], _answers[1]["repeated"], _answers[1]["coins"]));
        Assert.Empty(User.PendingChanges);
        // A separate connection with the game's own token reads the account from the server,
        // independent of what the device believes.
        using var raw = await _server.ReconnectAsync("Player_game", PreferenceStore.GetString(Client.SessionTokenPreference), "Gamer");
        var stored = await raw.GetDataAsync();
        Assert.Equal(("2000", "0"), (stored["coins"], stored["crystals"]));
    }

    /// <summary>Waits for the next answer and checks the device now holds exactly the server's account.</summary>
    WireMessage Answered(string type)
    {
        // Counted on entry, so call this straight after the request, with no pumping between; an
        // answer already taken in would be counted as seen and the wait would fail.
        int seen = _answers.Count;
        PumpUntil(() => _answers.Count > seen, "the answer to " + type);
        var answer = _answers[^1];
        // An account load carries no "outcome", so its type is tested first and the key is read
        // only for change answers.
        Assert.True(answer.Type == "getdata" || answer["outcome"] == "done", type + " was refused: " + (answer.TryGetValue("reason", out var r) ? r : ""));
        var server = (answer["coins"], answer["cards"], answer["deckcards"], answer["inbox"]);
        Assert.Equal(server, DeviceAccount());
        // A game killed now starts from its store: it must hold the answer whole, not only what is shown.
        User.LoadPlayerCoinsAndDiamonds();
        User.LoadPlayerOwnedCards();
        User.LoadPlayerOwnedPacks();
        Assert.Equal(server, DeviceAccount());
        return answer;
    }

    /// <summary>
    /// The fields stand in the same order as the server's tuple in Answered, as the two are
    /// compared whole.
    /// </summary>
    static (string Coins, string Cards, string Deck, string Inbox) DeviceAccount() =>
        (User.coins.ToString(System.Globalization.CultureInfo.InvariantCulture), User.GetCardsString(), User.GetDeckString(), User.GetInboxString());

    [Fact]
    public void TheGamesOwnPurchasesUpgradesSalesAndDeckLeaveTheDeviceHoldingTheServersAccount()
    {
        Connect();
        PumpUntil(() => Client.IsConnected, "the connection");
        Client.SendMessageTCP(Client.R_GETDATA("Player_game", "Gamer"));
        Answered("getdata");

        User.RequestChange("buypack", ("pack", "1"));
        Assert.Equal([1], Answered("buypack")["inbox"].Split('_').Select(int.Parse));
        User.RequestChange("openpack", ("pack", "1"));
        Assert.Equal(5, Answered("openpack")["woncards"].Split('_').Length);
        var wrestler = User.ownedCards.First(c => CardType.IsWrestler(c._cardType) && c.cardLevel == 1);
        User.LevelUpCard(wrestler.Clone());
        // Nothing has been pumped since the request, so the device shows the new level before the
        // server answers.
        Assert.Equal(2, User.FindOwnedCard(wrestler.cardUserID)!.cardLevel);
        Answered("levelupcard");
        var sold = User.ownedCards.Take(2).ToList();
        // Priced before the sale, from a copied list that does not change when the cards leave the
        // owned ones.
        int price = sold.Sum(User.GetCardSellPrice);
        User.SellCards(sold);
        // The pack and the upgrade cost 750 of the 1000 coins together, and the sale adds the
        // price the game itself worked out.
        Assert.Equal(1000 - 500 - 250 + price, int.Parse(Answered("sellcards")["coins"], System.Globalization.CultureInfo.InvariantCulture));
        User.deckCards = User.ownedCards.Where(c => c._cardType != CardType.Manager).Take(3).ToList();
        User.SendDeckToServer();
        var last = Answered("setdeck");

        Assert.Equal(3, last["deckcards"].Split('$').Length);
        Assert.Empty(User.PendingChanges);
    }
}
