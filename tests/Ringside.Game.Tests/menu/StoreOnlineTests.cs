/*
 * Plays both sides of the store's traffic: the test taps as the player, picks up the client's
 * request from the fake connection and answers it as the server. The inherited fixture connects
 * the client first, then the constructor opens the store. A test changes User directly, opens or
 * buys something, waits for the request with NextOfType and, where the outcome matters, replies
 * through Answer. Because the client handles a reply in its own time, tests pump frames until the
 * effect shows before they assert.
 */
using Ringside.Game.Account;
using Ringside.Game.Foundation;
using Ringside.Game.Menu;
using Ringside.Game.Net;
using Ringside.Game.Services;
using Ringside.Game.Tests.Net;
using Ringside.Testing;
using Ringside.Protocol;

namespace Ringside.Game.Tests.Menu;

/// <summary>The inbox against a stand-in server: what an opening sends, and a gift's coins.</summary>
public sealed class StoreOnlineTests : StandInServerMenu
{

    /// <summary>
    /// The base constructor has already connected and greeted the client, so the menu is online
    /// before the store opens.
    /// </summary>
    public StoreOnlineTests()
    {
        Menu.Game.RunSeconds(0.3f);
        Menu.TapAndSettle("StoreButton");
    }

    /// <summary>The client's requests of a kind, in order, until one satisfies <paramref name="last"/>.</summary>
    WireMessage NextOfType(string type, Func<WireMessage, bool>? last = null) =>
        Menu.Game.NextRequest(Connection, request => request.Type == type && (last == null || last(request)), "a " + type + " request");

    /// <summary>
    /// Tests put packs and gifts straight into User, so the store has to be refreshed before the
    /// entry exists to be tapped. The half second lets the overlay come up; only the tap on the
    /// pack itself starts the opening.
    /// </summary>
    void OpenFromInbox(string entry)
    {
        Menu.M.RefreshPacks();
        Menu.Game.Tap("StoreTabInbox");
        Menu.Game.Tap(entry);
        Menu.Game.RunSeconds(0.5f);
        Menu.Game.Tap(Menu.M.OpenedPack!.packButton);
        Menu.Game.RunFrames(3);
    }

    /// <summary>The server's answer to a change request: the outcome, the result keys, then the account.</summary>
    void Answer(WireMessage request, string outcome, string cards, string inbox, params (string Key, string Value)[] result) =>
        Answer(request, outcome, outcome == "done" ? "" : "no", cards, inbox, result);

    /// <summary>
    /// The reply repeats the request's type and id, which tie it to the waiting request. It also
    /// carries a whole account, always with 50 coins and 5 crystals, so after an accepted reply the
    /// wallet shows these numbers and not the ones from before.
    /// </summary>
    void Answer(WireMessage request, string outcome, string reason, string cards, string inbox, params (string Key, string Value)[] result)
    {
        var answer = new WireMessage
        {
            { "type", "accountchange" }, { "request", request.Type! }, { "requestid", request["requestid"] },
            { "outcome", outcome }, { "reason", reason }, { "repeated", "0" },
        };
        foreach (var (key, value) in result)
            answer.Add(key, value);
        foreach (var (key, value) in new[] { ("coins", "50"), ("crystals", "5"), ("level", "1"), ("xp", "0"), ("rtcprogress", "0"),
            ("event2progress", "0_0_0_0_0_0"), ("inbox", inbox), ("cards", cards), ("deckcards", "") })
            answer.Add(key, value);
        Connection.Send(FrameWriter.ToArrayFrame(answer));
    }

    [Fact]
    public void APackIsOpenedByTheServerAndItsCardsRiseOutOfIt()
    {
        User.AddPackToUserOwnedPacks(PackScript.ChampionsPack, true);
        User.AddPackToUserOwnedPacks(PackScript.MainEventPack, true);
        string owned = User.GetCardsString();
        OpenFromInbox("InboxPack0");
        var m = Menu.M;
        var pack = m.OpenedPack!;

        var request = NextOfType("openpack");
        // The Champions pack was added first and so is the first inbox entry, ahead of the other
        // one.
        Assert.Equal("3", request["pack"]);
        // Nothing is drawn on this side: the pack waits for the server's cards.
        Assert.Empty(pack.CardViews);
        // Until the reply arrives the opened pack still counts as owned.
        Assert.Equal([3, 2], User.ownedPacks);
        // One champion and four green cards, each written as the card's id, two ones and its own
        // number from 900 to 904, joined by $. Cards are joined by an underscore.
        var drawn = StaticGeneralManager.championCards.Take(1).Concat(StaticGeneralManager.greenCards.Take(4))
            .Select((c, i) => c.cardID + "$1$1$" + (900 + i)).ToList();
        string won = string.Join("_", drawn);
        // The account lists the full collection with the new cards at the end, while woncards
        // holds just the new ones. The check for an empty collection avoids a leading underscore.
        Answer(request, "done", owned.Length == 0 ? won : owned + "_" + won, "2", ("woncards", won));
        Menu.Game.PumpUntil(() => pack.CardViews.Count == 5, "the cards of the opened pack");

        // The cards must keep the server's order and numbers, with the champion first.
        Assert.Equal(Enumerable.Range(900, 5), pack.wonCards.Select(c => c.cardUserID));
        Assert.Equal(CardType.Champion, pack.wonCards[0]._cardType);
        Assert.Equal([2], User.ownedPacks);
        Assert.Empty(User.PendingChanges);
        Assert.Equal("TAP TO SWAP CARDS", m.tapToOpenText.PlainText);

        // The instruction stays readable while the cards fly out and while they are swapped.
        void RunClearOfTheInstruction(float seconds)
        {
            // The overlap is tested after every frame at 60 frames a second, so 1.5 seconds means
            // 90 checks. Looking only at the end would miss a card that crosses the text in
            // flight.
            for (int frame = 0; frame < seconds * 60; frame++)
            {
                Menu.Game.RunFrames(1);
                Assert.All(pack.CardViews, v => Assert.False(HeadlessGame.Overlap(v, m.tapToOpenText), v.Name + " covers the instruction"));
            }
        }
        RunClearOfTheInstruction(1.5f);
        // Five cards need five taps on the last view. The first four only swap cards and keep the
        // continue button hidden; the fifth, below, lays them all out face up.
        for (int tap = 0; tap < 4; tap++)
        {
            Assert.False(m.PackContinueButton.ActiveSelf);
            Menu.Game.Tap(pack.CardViews[^1]);
            RunClearOfTheInstruction(0.6f);
        }
        Menu.Game.Tap(pack.CardViews[^1]);
        Menu.Game.RunSeconds(0.5f);
        Assert.True(pack.cardsShownSideBySide);
        Assert.All(pack.CardViews, v => Assert.False(CardBack.IsCovered(v)));
        Assert.False(m.tapToOpenText.ActiveSelf);
        Assert.True(m.PackContinueButton.ActiveSelf);
    }

    // Refused by the rules, or failed by the server's database: either way nothing changed and the request is settled.
    [Theory]
    [InlineData(false, "NOT ACCEPTED", "THE SERVER DID NOT ACCEPT THIS, SO NOTHING CHANGED.")]
    [InlineData(true, "SERVER ERROR", "THE SERVER COULDN'T DO THAT JUST NOW. PLEASE TRY AGAIN IN A MOMENT.")]
    public void ARefusedOrFailedOpeningClosesTheOverlayAndSaysSo(bool failed, string title, string content)
    {
        User.AddPackToUserOwnedPacks(PackScript.BasicPack, true);
        OpenFromInbox("InboxPack0");

        var request = NextOfType("openpack");
        // A refusal comes as an ordinary reply with an account, whereas a failure is a different
        // message that carries no account. The client has to settle the request after both.
        if (failed)
            Connection.Send(FrameWriter.ToArrayFrame(new WireMessage
            {
                { "type", "requestfailed" }, { "request", "openpack" }, { "requestid", request["requestid"] }, { "reason", "the database failed" },
            }));
        else
            Answer(request, "refused", User.GetCardsString(), "1");
        Menu.Game.PumpUntil(() => StaticGeneralManager.messages.Count > 0 && MenuHarness.Newest.Title == title, "the answer's dialog");
        Menu.Game.RunSeconds(1);

        Assert.Equal(content, MenuHarness.Newest.Content);
        Assert.False(Menu.M.packOverlayShown);
        // The pack is still in the inbox and no request is left waiting, so the player can try
        // again.
        Assert.Equal([1], User.ownedPacks);
        Assert.Empty(User.PendingChanges);
    }

    [Fact]
    public void APackTheServerRefusesForAFullInboxSaysSoAndIsTakenBack()
    {
        // Depositing the difference brings the wallet to exactly the price, whatever it held
        // before.
        User.DepositCoins(Menu.M.packPrices[0] - User.coins);
        Menu.Game.Tap(Menu.Game.Find("PackOffer0").FindDescendant("BuyButton")!);
        Menu.Answer("YesButton");

        // The reason text matters here: a full inbox gets its own dialog instead of the general
        // refusal. The empty inbox in the reply is what removes the pack shown early.
        Answer(NextOfType("buypack"), "refused", "the inbox is full", User.GetCardsString(), "");
        Menu.Game.PumpUntil(() => StaticGeneralManager.messages.Count > 0 && MenuHarness.Newest.Title == "INBOX FULL", "the refusal");

        Assert.Equal("YOUR INBOX IS FULL: OPEN SOME PACKS OR GIFTS FIRST. NOTHING WAS TAKEN.", MenuHarness.Newest.Content);
        // The 50 coins come from the account in the reply, which replaces the client's own sum.
        Assert.Equal((50, 0), (User.coins, User.ownedPacks.Count));
    }

    [Fact]
    public void AGiftOpensToItsCoinsAndLeavesTheInbox()
    {
        // The entry holds the amount after the g, then the sender's name, then the sender's id.
        User.ownedGifts.Add("g200$RIVAL$Player_9");
        int coins = User.coins;
        OpenFromInbox("InboxGift0");

        Assert.Equal(("GIFT", "YOU GOT A GIFT OF <color=yellow>200</color> COINS FROM RIVAL"), (MenuHarness.Newest.Title, MenuHarness.Newest.Content));
        // The coins are there before the server has answered; no reply is sent in this test.
        Assert.Equal(coins + 200, User.coins);
        Assert.Empty(User.ownedGifts);
        // The server credits the gift: the game asks it to, rather than sending an inbox without the gift.
        Assert.Equal("g200$RIVAL$Player_9", NextOfType(User.CollectGiftRequest)["gift"]);
        Menu.Game.RunSeconds(1);
        Assert.False(Menu.M.packOverlayShown);
        Assert.False(Menu.Game.Find("InboxButtonBadge").ActiveSelf);
    }
}
