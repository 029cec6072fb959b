/*
 * Taps through the store with no server to answer, so it checks what the client decides alone:
 * prices, refusals, and which actions may wait for a connection. Purchases are applied to User at
 * once and recorded in User.PendingChanges, while opening a pack or gift is turned down and leaves
 * nothing pending. The constructor leaves the store open, SetWallet fixes the balance, and most
 * tests then read the newest dialog together with the account.
 */
using System.Text.Json.Nodes;
using Ringside.Game.Account;
using Ringside.Game.Foundation;
using Ringside.Game.Menu;
using Ringside.Game.Net;
using Ringside.Game.Platform;
using Ringside.Game.Services;
using Ringside.Game.Tests.Net;
using Ringside.Testing;

namespace Ringside.Game.Tests.Menu;

/// <summary>The store, its inbox and the pack overlay, tapped as a player taps them.</summary>
public sealed class StoreTests : IDisposable
{
    readonly MenuHarness _menu = new(prepare: MenuStart.Settled);

    public StoreTests()
    {
        _menu.Game.RunSeconds(0.3f);
        _menu.TapAndSettle("StoreButton");
    }

    public void Dispose() => _menu.Dispose();

    HeadlessGame Game => _menu.Game;

    /// <summary>
    /// Offers share the button name, so the search has to start at the offer's own node.
    /// </summary>
    void TapBuy(string offer) => Game.Tap(Game.Find(offer).FindDescendant("BuyButton")!);

    /// <summary>
    /// The wallet is changed through deposits, so the difference is deposited and may be negative:
    /// going from 100 to 40 deposits -60.
    /// </summary>
    static void SetWallet(int coins, int diamonds)
    {
        User.DepositCoins(coins - User.coins);
        User.DepositDiamonds(diamonds - User.diamonds);
    }

    const string Waiting = "YOU SEE IT NOW. IT COUNTS ONCE THE SERVER CONFIRMS IT, AT THE NEXT CONNECTION.";

    /// <summary>
    /// Reads the file from disk instead of asking PreferenceStore, which shows that the values were
    /// really written and not just held in memory.
    /// </summary>
    JsonObject StoredFile() => (JsonObject)JsonNode.Parse(File.ReadAllText(PreferenceStore.FilePath!))!;

    /// <summary>
    /// short_ is how many coins are missing. At 0 the purchase empties the wallet exactly; at 1 it
    /// is refused and coins, packs and objective all stay as they were.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void APackCostsItsPriceExactlyOrNothing(int short_, bool refused)
    {
        int price = _menu.M.packPrices[2];
        SetWallet(price - short_, 0);
        // A single known objective replaces the drawn ones. Its goal of 2 lets one purchase bring
        // it to 1 without completing it.
        StaticGeneralManager.dailyObjectives = [new Objective { objectiveType = 0, maxProgress = 2 }];
        int packs = User.ownedPacks.Count;

        TapBuy("PackOffer2");
        Assert.Equal("ARE YOU SURE YOU WANT TO BUY A MAIN EVENT PACK FOR <color=yellow>" + price + "</color> COINS?", MenuHarness.Newest.Content);
        _menu.Answer("YesButton");

        if (refused)
        {
            Assert.Equal(("NOT ENOUGH COINS", "YOU DON'T HAVE ENOUGH COINS TO BUY THIS PACK."), (MenuHarness.Newest.Title, MenuHarness.Newest.Content));
            Assert.Equal((price - 1, packs, 0), (User.coins, User.ownedPacks.Count, StaticGeneralManager.dailyObjectives[0].progress));
            return;
        }
        // Without a server the purchase shows at once and waits to be settled.
        Assert.Equal(("WAITING FOR THE SERVER", Waiting), (MenuHarness.Newest.Title, MenuHarness.Newest.Content));
        Assert.Equal((0, packs + 1, 1), (User.coins, User.ownedPacks.Count, StaticGeneralManager.dailyObjectives[0].progress));
        // Exactly one request waits, and the menu's indicator and the inbox count must agree with
        // it a frame later.
        Assert.Equal(["buypack"], User.PendingChanges.Select(p => p.Type));
        Game.RunFrames(1);
        Assert.Equal("1 WAITING FOR THE SERVER", Game.TextOf("ConnectingText"));
        Assert.Equal(User.ownedPacks.Count.ToString(System.Globalization.CultureInfo.InvariantCulture), Game.TextOf("InboxButtonCount"));
        Assert.Equal("0", Game.TextOf("CoinsText"));
        // The wallet, the inbox and the waiting request reached the file together.
        var stored = StoredFile();
        Assert.Equal(0, (int)stored["ints"]!["coins"]!);
        Assert.Contains("2", (string)stored["strings"]!["playerpacks"]!);
        Assert.Contains("buypack", (string)stored["strings"]!["pendingchanges"]!, StringComparison.Ordinal);
    }

    [Fact]
    public void ATapOnYesAgainWhileTheDialogFadesBuysOnce()
    {
        SetWallet(10000, 0);
        TapBuy("PackOffer0");
        var dialog = MenuHarness.Newest;
        // The dialog must be fully shown before the first tap, so that the second press falls into
        // its fading out and not its fading in.
        Game.RunUntil(() => dialog.canvasGroup.Alpha >= 1f, 2, "the dialog");
        Game.Tap(dialog.YesButton);
        // The second press is queued as bare pointer events at the button's place on the screen,
        // the way an impatient finger would hit it. If it counted, the price would be taken twice
        // and there would be two packs.
        Input.QueuePointerDown(HeadlessGame.CenterOf(dialog.YesButton));
        Game.RunFrames(1);
        Input.QueuePointerUp(HeadlessGame.CenterOf(dialog.YesButton));
        Game.RunFrames(30);

        Assert.Equal(10000 - _menu.M.packPrices[0], User.coins);
        Assert.Single(User.ownedPacks);
    }

    [Theory]
    // The question names the item ({0}) and its price ({1}).
    [InlineData("SpecialOffer0", "ARE YOU SURE YOU WANT TO BUY <color=red>{0}</color> FOR <color=red>{1}</color> DIAMONDS?", "YOU DON'T HAVE ENOUGH DIAMONDS TO BUY THIS CARD.", "buyspecial")]
    [InlineData("CoinOffer1", "ARE YOU SURE YOU WANT TO BUY <color=yellow>{0}</color> COINS FOR <color=red>{1}</color> DIAMONDS?", "YOU DON'T HAVE ENOUGH DIAMONDS TO BUY THIS AMOUNT OF COINS.", "buycoins")]
    public void DiamondOffersAskFirstAndRefuseWhatCannotBePaid(string offer, string question, string refusal, string request)
    {
        var m = _menu.M;
        // One test body covers both kinds of offer; the name's beginning decides which prices,
        // which tab and which gain are checked.
        bool special = offer.StartsWith("Special", StringComparison.Ordinal);
        int price = special ? m.specialPrices[0] : m.coinPrices[1];
        // Tab 1 holds the special cards and tab 2 the coin offers. The offer must be on the
        // selected tab before it can be tapped.
        m.SelectStoreTab(m.storeTabImages[special ? 1 : 2]);
        Game.RunFrames(1);
        // One diamond short: the question still appears, and the refusal comes only after Yes.
        SetWallet(100, price - 1);
        int owned = User.ownedCards.Count;

        TapBuy(offer);
        string item = special ? new Card(m.specialCardIDs[0])._cardName : m.coinPackValues[1].ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, question, item, price), MenuHarness.Newest.Content);
        _menu.Answer("YesButton");
        Assert.Equal(("NOT ENOUGH DIAMONDS", refusal), (MenuHarness.Newest.Title, MenuHarness.Newest.Content));
        Assert.Equal((100, price - 1, owned), (User.coins, User.diamonds, User.ownedCards.Count));
        _menu.Answer("OkButton");

        // The same offer with the exact price must go through, which shows that the refusal above
        // was about the single missing diamond.
        SetWallet(100, price);
        TapBuy(offer);
        _menu.Answer("YesButton");
        Assert.Equal(Waiting, MenuHarness.Newest.Content);
        Assert.Equal([request], User.PendingChanges.Select(p => p.Type));
        Assert.Equal(0, User.diamonds);
        // A bought card is added at the end of the collection; bought coins come on top of the 100
        // already there.
        if (special)
            Assert.Equal(m.specialCardIDs[0], User.ownedCards[^1].cardID);
        else
            Assert.Equal(100 + m.coinPackValues[1], User.coins);
        // The coin label needs a moment to catch up with the wallet.
        Game.RunSeconds(0.15f);
        Assert.Equal(User.coins.ToString(System.Globalization.CultureInfo.InvariantCulture), Game.TextOf("CoinsText"));
    }

    [Theory]
    [InlineData("InboxPack0", PackScript.ChampionsPack, "OPENING A PACK NEEDS THE SERVER \n PLEASE CHECK YOUR INTERNET CONNECTION")]
    [InlineData("InboxGift0", PackScript.GiftPack, "COULDN'T OPEN GIFT \n PLEASE CHECK YOUR INTERNET CONNECTION")]
    public void APackOrAGiftStaysInTheInboxWhileThereIsNoServer(string entry, int packType, string told)
    {
        // One pack and one gift are owned in both cases, so the count of 2 shows that the badge
        // adds the two kinds together.
        User.AddPackToUserOwnedPacks(PackScript.ChampionsPack, true);
        User.ownedGifts.Add("g200$RIVAL$Player_9");
        var m = _menu.M;
        m.RefreshPacks();
        Game.RunFrames(1);
        Assert.Equal("2", Game.TextOf("InboxButtonCount"));
        Game.Tap("StoreTabInbox");
        // A second opening while the overlay fades in makes no second pack.
        Game.Tap(entry);
        m.OpenPack(packType, "");
        Game.RunSeconds(0.5f);
        // The overlay's first two children are its own; what follows them is the opened pack, and
        // there must be only one.
        Assert.Single(m.OpenPackOverlay.Children.Skip(2));
        Assert.Equal(packType, m.OpenedPack!.packType);
        int coins = User.coins, owned = User.ownedCards.Count;

        Game.Tap(m.OpenedPack.packButton);
        Game.RunSeconds(0.5f);

        Assert.Equal(("CONNECTION ERROR", told), (MenuHarness.Newest.Title, MenuHarness.Newest.Content));
        Assert.Equal((coins, owned, 1, 1), (User.coins, User.ownedCards.Count, User.ownedPacks.Count, User.ownedGifts.Count));
        // Unlike a purchase, an opening is not kept for the next connection: the player has to try
        // again, and the overlay closes.
        Assert.Empty(User.PendingChanges);
        Assert.False(m.packOverlayShown);
    }

    [Fact]
    public void AnEmptyCodeIsRefusedAndSendsNothing()
    {
        Game.Tap("RedeemButton");
        Assert.Equal(("ERROR", "YOU MUST ENTER A CODE TO REDEEM"), (MenuHarness.Newest.Title, MenuHarness.Newest.Content));
        // The button stays usable after the refusal, since no request was sent whose answer could
        // release it.
        Assert.True(_menu.M.redeemButton.Interactable);
    }
}
