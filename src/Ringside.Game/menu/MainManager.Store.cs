using System.Collections;
using Ringside.Game.Account;
using Ringside.Game.Battle;
using Ringside.Game.Foundation;
using Ringside.Game.Net;
using Ringside.Game.Platform;
using Ringside.Game.Services;
using static Ringside.Game.Services.MessageScript;

namespace Ringside.Game.Menu;

// The store: packs for coins, special cards and coins for diamonds, the inbox and its pack overlay, redeem codes.
public sealed partial class MainManager
{
    /// <summary>
    /// Indexed by pack type, the same number that BuyPack stores in User.ownedPacks and
    /// RefreshPacks uses to pick a template.
    /// </summary>
    public List<int> packPrices = new();
    public List<Button> specials = new();
    /// <summary>
    /// Runs parallel to specials and specialPrices: one index names the button, the card it shows
    /// and its price in diamonds.
    /// </summary>
    public List<int> specialCardIDs = new();
    public List<int> specialPrices = new();
    public List<Button> coinPacks = new();
    public List<int> coinPrices = new();
    public List<int> coinPackValues = new();

    /// <summary>
    /// Runs parallel to storeTabContents, and the inbox tab must stay last because ShowInbox
    /// selects the final entry.
    /// </summary>
    public List<Button> storeTabImages = new();
    public List<Node> storeTabContents = new();
    public Rgba tabSelectedColor;
    public Rgba tabNotSelectedColor;
    public Button coinsTab = null!;

    /// <summary>The inbox entry templates by pack type; type 4 serves gifts.</summary>
    public List<Node> packs = new();
    public Node packsContent = null!;
    public FadingGroup OpenPackOverlay = null!;
    public Node packTemplate = null!;
    public Button PackContinueButton = null!;
    public TextNode tapToOpenText = null!;
    public bool transitioningPackOverlay;
    /// <summary>
    /// Turns true only when the fade-in has ended and false only after the fade-out. A back press
    /// during the fade-out therefore still ends in HidePackOverlay, which ignores it, instead of
    /// leaving the stage.
    /// </summary>
    public bool packOverlayShown;

    public InputField redeemField = null!;
    public Button redeemButton = null!;

    /// <summary>The pack object of the latest opening, or null.</summary>
    public PackScript? OpenedPack => OpenPackOverlay.Children.Skip(2).LastOrDefault(c => !c.IsDestroyed)?.GetBehaviour<PackScript>();

    public void SelectStoreTab(Button storeTab)
    {
        // A button that is not in storeTabImages gives -1, and the lookup in storeTabContents
        // below then throws.
        int i = storeTabImages.IndexOf(storeTab);
        foreach (var content in storeTabContents)
            content.ActiveSelf = false;
        storeTabContents[i].ActiveSelf = true;
        foreach (var tab in storeTabImages)
            tab.Color = tabNotSelectedColor;
        storeTab.Color = tabSelectedColor;
    }

    /// <summary>The store's INBOX tab, from anywhere in the menu (the top bar's INBOX button).</summary>
    public void ShowInbox()
    {
        SelectStoreTab(storeTabImages[^1]);
        // Entering the store rebuilds the inbox list through EnterStage; when the store is already
        // active, switching the tab is enough.
        if (activeStage != StoreStage)
            GoToStage(StoreStage);
    }

    public void InitSpecials()
    {
        for (int i = 0; i < specials.Count; i++)
            specials[i].GetBehaviour<CardUIHandler>()!.Init(specialCardIDs[i]);
    }

    // Each question names what is bought and what it costs: the player answers knowing both.
    public void ConfirmBuyPack(int packID) =>
        Confirm(LocalizedText.Text("store.buypack.ask", LocalizedText.Term(layout.Packs[packID].Name), packPrices[packID]), () => BuyPack(packID));

    public void ConfirmBuySpecial(int cardID) =>
        Confirm(LocalizedText.Text("store.buyspecial.ask", new Card(specialCardIDs[cardID])._cardName, specialPrices[cardID]), () => BuySpecial(cardID));

    public void ConfirmBuyCoins(int coinsID) =>
        Confirm(LocalizedText.Text("store.buycoins.ask", coinPackValues[coinsID], coinPrices[coinsID]), () => BuyCoins(coinsID));

    public void BuyConfirm() => Confirm(LocalizedText.Text("store.buyitem.ask"), null);

    static void Confirm(string content, YesCallback? yes) =>
        StaticGeneralManager.SetupMessage(LocalizedText.Text("battle.confirm.title"), content, yes, null, null).ShowMessage(FadeSpeed);

    /// <summary>Shows the pack in the inbox at once; the server takes the coins and adds the pack itself.</summary>
    public void BuyPack(int packID)
    {
        if (!User.BuyPack(packID, packPrices[packID]))
        {
            StaticGeneralManager.ShowInfo(LocalizedText.Text("store.nocoins.title"), LocalizedText.Text("store.nocoins.pack"));
            return;
        }
        RefreshPacks();
        if (!Client.IsConnected)
            User.ShowWaitingForServer();
    }

    /// <summary>Shows the card at once; the server takes the diamonds and adds the card itself.</summary>
    public void BuySpecial(int cardID)
    {
        if (!User.BuySpecial(cardID, specialCardIDs[cardID], specialPrices[cardID]))
        {
            StaticGeneralManager.ShowInfo(LocalizedText.Text("refill.nodiamonds.title"), LocalizedText.Text("store.nodiamonds.card"));
            return;
        }
        RefreshDeckAndInventory();
        if (!Client.IsConnected)
            User.ShowWaitingForServer();
    }

    /// <summary>Shows the coins at once; the server takes the diamonds and gives the coins itself.</summary>
    public void BuyCoins(int coinsID)
    {
        if (!User.BuyCoins(coinsID, coinPrices[coinsID], coinPackValues[coinsID]))
        {
            StaticGeneralManager.ShowInfo(LocalizedText.Text("refill.nodiamonds.title"), LocalizedText.Text("store.nodiamonds.coins"));
            return;
        }
        if (!Client.IsConnected)
            User.ShowWaitingForServer();
    }

    void RegisterStoreAnswers()
    {
        // An opening answered after its overlay closed (or after a restart) has its cards in the collection already.
        User.ChangeAnswered["openpack"] = answer =>
        {
            if (OpenedPack is { } pack && pack.openingRequest == answer.Message["requestid"])
                pack.OpeningAnswered(answer);
        };
        User.ChangeAnswered["buypack"] = answer => PurchaseAnswered(answer, "store.bought.pack", "not enough coins",
            "store.nocoins.title", "store.nocoins.pack");
        User.ChangeAnswered["buyspecial"] = answer => PurchaseAnswered(answer, "store.bought.card", "not enough crystals",
            "refill.nodiamonds.title", "store.nodiamonds.card");
        User.ChangeAnswered["refillenergy"] = answer =>
        {
            if (!answer.Done)
                User.ShowRefusal(answer, "not enough crystals", LocalizedText.Text("refill.nodiamonds.title"), LocalizedText.Text("refill.nodiamonds"));
        };
        User.ChangeAnswered["buycoins"] = answer => PurchaseAnswered(answer, "store.bought.coins", "not enough crystals",
            "refill.nodiamonds.title", "store.nodiamonds.coins");
    }

    /// <summary>A purchase the player is looking at says it succeeded; a refused one, whenever it settles, says why.</summary>
    static void PurchaseAnswered(ChangeAnswer answer, string bought, string shortOf, string shortTitle, string shortText)
    {
        if (!answer.Done)
            User.ShowRefusal(answer, shortOf, LocalizedText.Text(shortTitle), LocalizedText.Text(shortText));
        else if (answer.Live)
            User.TryShowInfo(LocalizedText.Text("store.bought.title"), LocalizedText.Text(bought));
    }

    /// <summary>The server's account was adopted: the wallet, the inbox and the locker room show it.</summary>
    void AccountAdopted()
    {
        RefreshUserMoney();
        RefreshPacks();
        ShowAdoptedCards();
    }

    /// <summary>Rebuilds the inbox list: the packs in order, then the gifts in order.</summary>
    public void RefreshPacks()
    {
        packsContent.DestroyChildren();
        for (int i = 0; i < User.ownedPacks.Count; i++)
        {
            int type = User.ownedPacks[i];
            AddInboxEntry(packs[type], "InboxPack" + i, () => OpenPack(type, ""));
        }
        for (int i = 0; i < User.ownedGifts.Count; i++)
        {
            string gift = User.ownedGifts[i];
            var entry = AddInboxEntry(packs[PackScript.GiftPack], "InboxGift" + i, () => OpenPack(PackScript.GiftPack, gift));
            var parts = gift.Split('$');
            if (entry.FindDescendant("EntryDetail") is TextNode detail && parts.Length > 1)
                detail.Localized("store.inbox.giftfrom", parts[0].TrimStart('g'), parts[1]);
        }
        inboxEmptyText.ActiveSelf = User.ownedPacks.Count + User.ownedGifts.Count == 0;
    }

    public TextNode inboxEmptyText = null!;

    Button AddInboxEntry(Node template, string name, Action open)
    {
        var entry = template.Instantiate<Button>(packsContent);
        entry.Name = name;
        entry.ActiveSelf = true;
        // Listeners are cleared first so that a click runs exactly the two added here, the sound
        // and then the opening.
        entry.OnClick.RemoveAllListeners();
        entry.OnClick.AddListener(Click);
        entry.OnClick.AddListener(open);
        return entry;
    }

    /// <summary>Shows the overlay with a fresh pack of that type; ignored while the overlay fades.</summary>
    public void OpenPack(int packType, string giftValue)
    {
        if (transitioningPackOverlay)
            return;
        StartTask(OpenPackIE(packType, giftValue));
    }

    IEnumerator OpenPackIE(int packType, string giftValue)
    {
        tapToOpenText.Localized("pack.taptoopen");
        tapToOpenText.ActiveSelf = true;
        PackContinueButton.ActiveSelf = false;
        transitioningPackOverlay = true;
        OpenPackOverlay.ActiveSelf = true;
        OpenPackOverlay.Interactable = false;
        foreach (var old in OpenPackOverlay.Children.Skip(2).ToList())
            old.Destroy();
        var pack = packTemplate.Instantiate(OpenPackOverlay);
        pack.ActiveSelf = true;
        var script = pack.GetBehaviour<PackScript>()!;
        script.InitType(packType);
        if (giftValue.Length > 0)
            script.giftValue = giftValue;
        yield return OpenPackOverlay.Fade(FadeSpeed, fadeIn: true, destroyAtEnd: false);
        transitioningPackOverlay = false;
        packOverlayShown = true;
    }

    public void HidePackOverlay()
    {
        if (transitioningPackOverlay)
            return;
        StartTask(HidePackOverlayIE());
    }

    IEnumerator HidePackOverlayIE()
    {
        transitioningPackOverlay = true;
        yield return OpenPackOverlay.Fade(FadeSpeed, fadeIn: false, destroyAtEnd: false);
        OpenPackOverlay.ActiveSelf = false;
        transitioningPackOverlay = false;
        packOverlayShown = false;
    }

    public void RedeemCode(InputField field)
    {
        if (field.Text.Length == 0)
        {
            StaticGeneralManager.ShowInfo(LocalizedText.Text("online.offline.title"), LocalizedText.Text("store.redeem.empty"));
            return;
        }
        // The request waits in the client's outbox until the connection is up; the answer re-enables the button.
        Client.SendMessageTCP(Client.R_REDEEMCODE(field.Text));
        redeemButton.Interactable = false;
    }

    /// <summary>
    /// Start hands this to QueueHelper.menu as its EnableRedeemButton callback.
    /// </summary>
    void EnableRedeemButton() => redeemButton.Interactable = true;
}
