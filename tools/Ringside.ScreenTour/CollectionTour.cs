/*
 * Plays through the store, a pack opening and the locker room in a headless game, handing a named
 * picture to the caller's shot callback at each stop. Run first makes the tour against its own
 * server, then buys a pack offline in a second game. Tour ends by passing its running game to
 * DeckTour, so the steps there start from the screen and cards Tour left behind. The steps share
 * one game state and depend on their order. Where a step needs the server, the tour waits for a
 * condition before it goes on, since a fixed delay could be too short.
 */
using Ringside.Game;
using Ringside.Game.Account;
using Ringside.Game.Foundation;
using Ringside.Game.Menu;
using Ringside.Game.Net;
using Ringside.Game.Platform;
using Ringside.Testing;

namespace Ringside.ScreenTour;

/// <summary>
/// The store, the pack opening and the locker room, as a new player goes through them against a server of the
/// tour's own, which performs the purchases and draws the packs.
/// </summary>
public static class CollectionTour
{
    public static void Run(Action draw, Action<HeadlessGame, string> shot)
    {
        // The braceless using covers only the Tour call, so the server is disposed before the
        // offline purchase starts.
        using (var server = new TourServer())
            Tour(draw, shot, server.Port);
        OfflinePurchase(draw, shot);
    }

    /// <summary>A pack bought with no server to reach: shown at once, and marked as waiting for the server.</summary>
    static void OfflinePurchase(Action draw, Action<HeadlessGame, string> shot)
    {
        using var game = new HeadlessGame(GameApp.MainScene, seed: 5, beforeFirstFrame: MenuStart.Settled);
        game.DrawFrame = draw;
        game.RunSeconds(0.5f);
        User.DepositCoins(1000);
        game.Tap("StoreButton");
        game.RunSeconds(0.8f);
        // The button is looked up under its offer because the offers each have a BuyButton of
        // their own. The confirmation this opens is then reached as the newest entry in messages.
        game.Tap(game.Find("PackOffer0").FindDescendant("BuyButton")!);
        game.RunSeconds(0.4f);
        game.Tap(StaticGeneralManager.messages[^1].Node.FindDescendant("YesButton")!);
        game.RunSeconds(0.6f);
        shot(game, "store-waiting-for-server.png");
    }

    static void Tour(Action draw, Action<HeadlessGame, string> shot, int port)
    {
        using var game = new HeadlessGame(GameApp.MainScene, seed: 5,
            configure: o => o with { Server = new ClientSettings { TcpPort = port, LocalUdpPort = 0 } }, beforeFirstFrame: MenuStart.Settled);
        game.DrawFrame = draw;
        // The account has to be in place before the steps below change the user's gifts and buy
        // from the store.
        TourServer.WaitFor(game, () => GlobalVar.Get("canplayonline", false), "the server's account");
        User.ownedGifts.Add("g200$RIVAL$Player_1");
        var m = MainManager.Current!;
        // The default of 0.8 seconds applies only to direct calls here. DeckTour receives this as
        // an Action<float>, which carries no default, so each call there names its time.
        void Settle(float seconds = 0.8f) => game.RunSeconds(seconds);
        game.Tap("StoreButton");
        Settle();
        shot(game, "store-packs.png");
        game.Tap(game.Find("PackOffer1").FindDescendant("BuyButton")!);
        Settle(0.4f);
        shot(game, "store-confirm-pack.png");
        game.Tap(StaticGeneralManager.messages[^1].Node.FindDescendant("YesButton")!);
        // Both conditions are needed: no request may be pending, and a message must exist, because
        // the next steps picture it and tap its OkButton.
        TourServer.WaitFor(game, () => User.WaitingForServerCount == 0 && StaticGeneralManager.messages.Count > 0, "the purchase's answer");
        Settle(0.4f);
        shot(game, "store-purchased.png");
        game.Tap(StaticGeneralManager.messages[^1].Node.FindDescendant("OkButton")!);
        Settle(0.3f);
        m.SelectStoreTab(m.storeTabImages[1]);
        Settle(0.3f);
        shot(game, "store-specials.png");
        m.SelectStoreTab(m.storeTabImages[2]);
        Settle(0.3f);
        shot(game, "store-coins.png");
        game.Tap("StoreTabInbox");
        Settle(0.3f);
        shot(game, "store-inbox.png");
        game.Tap("InboxPack0");
        Settle(0.5f);
        shot(game, "pack-before.png");
        game.Tap("PackButton");
        // The timings of the next pictures count from the moment the cards exist, so the server's
        // speed does not shift them: the opening at 0.35 seconds, the settled stack 1.2 seconds
        // later.
        TourServer.WaitFor(game, () => m.OpenedPack!.CardViews.Count > 0, "the opened pack's cards");
        game.RunSeconds(0.35f);
        shot(game, "pack-opening.png");
        game.RunSeconds(1.2f);
        shot(game, "pack-stack.png");
        for (int i = 0; i < 4; i++)
        {
            // The last view is looked up again for each tap, so the tap follows changes in the
            // list. Four taps here and a fifth after the picture make five in all.
            game.Tap(m.OpenedPack!.CardViews[^1]);
            game.RunSeconds(0.7f);
        }
        shot(game, "pack-swapped.png");
        game.Tap(m.OpenedPack!.CardViews[^1]);
        game.RunSeconds(1f);
        shot(game, "pack-after.png");
        game.Tap("PackContinueButton");
        Settle();
        shot(game, "store-inbox-after.png");
        // The tutorial is marked as done before the stage is entered, as the steps that follow
        // expect the plain locker room.
        PreferenceStore.SetInt("deckeditortutorialdone", 1);
        m.GoToStage(m.DeckStage);
        Settle();
        shot(game, "locker-room.png");
        // The leftmost card is picked by position, so the order of the widget list does not
        // matter.
        var card = m.inventoryRow.Widgets.OrderBy(w => w.Position.X).First();
        var from = HeadlessGame.CenterOf(card);
        // The drag is played as real input: press, hold for 0.35 seconds, move, release. The
        // picture is taken before the release, while the card is still held.
        Input.QueuePointerDown(from);
        game.RunSeconds(0.35f);
        for (int i = 1; i <= 8; i++)
        {
            // The pointer moves an eighth of the way each frame: i = 4 is halfway and i = 8 lands
            // on the point where it is released.
            Input.QueuePointerMove(System.Numerics.Vector2.Lerp(from, new System.Numerics.Vector2(420, 330), i / 8f));
            game.RunFrames(1);
        }
        shot(game, "locker-drag.png");
        Input.QueuePointerUp(new System.Numerics.Vector2(420, 330));
        // Time runs before the wait because a count of zero also holds before the drop has sent
        // anything, and the wait could then end at once.
        game.RunSeconds(0.3f);
        TourServer.WaitFor(game, () => User.WaitingForServerCount == 0, "the deck's answer");
        game.RunSeconds(0.3f);
        shot(game, "locker-dropped.png");
        // The drop scrolled the deck row to the dropped card: the first card wholly on screen is tapped.
        game.Tap(m.deckRow.Widgets.Where(w => HeadlessGame.CenterOf(w).X > 120).OrderBy(w => HeadlessGame.CenterOf(w).X).First());
        // The short time catches the editor partway through opening; the next picture shows it
        // settled.
        game.RunSeconds(0.06f);
        shot(game, "locker-editor-opening.png");
        Settle(0.6f);
        shot(game, "locker-editor.png");
        game.Tap("SellButton");
        Settle(0.4f);
        shot(game, "locker-sell-confirm.png");
        // The sale is only pictured and then declined, as is the quick sale further down.
        game.Tap(StaticGeneralManager.messages[^1].Node.FindDescendant("NoButton")!);
        Settle(0.3f);
        game.Tap("CardEditorCloseButton");
        Settle(0.4f);
        // Button2DeckEditor changes what Button1DeckEditor does. After one tap and two chosen
        // cards, Button1DeckEditor asks to confirm a quick sale; after a second tap it opens the
        // filters.
        game.Tap("Button2DeckEditor");
        game.RunFrames(2);
        // ToList settles which two cards are meant before the first tap, which could otherwise
        // alter the row while it is being read.
        foreach (var w in m.inventoryRow.Widgets.OrderBy(w => w.Position.X).Take(2).ToList())
            game.Tap(w);
        game.Tap("Button1DeckEditor");
        Settle(0.4f);
        shot(game, "locker-quicksell-confirm.png");
        game.Tap(StaticGeneralManager.messages[^1].Node.FindDescendant("NoButton")!);
        Settle(0.3f);
        game.Tap("Button2DeckEditor");
        game.Tap("Button1DeckEditor");
        Settle(0.4f);
        shot(game, "locker-filter.png");
        game.Tap("FilterViewCloseButton");
        Settle(0.4f);
        var red = StaticGeneralManager.redCards[0].cardID;
        // The animation is played directly with two made-up states of one card, so no fusion is
        // requested and the player's own cards are not involved.
        var before = new Card(red) { cardLevel = 5 };
        var fused = new Card(red) { cardLevel = 1, cardSubLevel = 2 };
        m.PlayFuseAnimation(before, fused);
        game.RunSeconds(0.5f);
        shot(game, "locker-fusing.png");
        game.RunSeconds(1f);
        shot(game, "locker-fused.png");
        // The long run gives the animation time to clear before DeckTour starts tapping.
        game.RunSeconds(4f);
        DeckTour(game, m, shot, Settle);
    }

    /// <summary>The deck tabs, the card search, and a deck code exported and imported, each answered by the server.</summary>
    static void DeckTour(HeadlessGame game, MainManager m, Action<HeadlessGame, string> shot, Action<float> settle)
    {
        // Tapping the field first gives it the focus. Nothing is cleared here, so callers that
        // reuse a filled field empty its Text beforehand.
        void Type(string field, string text)
        {
            game.Tap(field);
            game.TypeText(text);
        }
        game.Tap("DeckOptionsButton");
        settle(0.5f);
        Type("DeckNameField", "Starter");
        game.Tap("RenameDeckButton");
        game.Tap("CopyDeckButton");
        game.Find<InputField>("DeckNameField").Text = "";
        Type("DeckNameField", "Tag Team");
        game.Tap("RenameDeckButton");
        game.Tap("DeckOptionsCloseButton");
        settle(0.5f);
        game.Tap("NewDeckTab");
        // One wait covers the renames, the copy and the new deck, since it ends only when no
        // request is left pending.
        TourServer.WaitFor(game, () => User.WaitingForServerCount == 0, "the decks' answers");
        settle(0.5f);
        shot(game, "locker-deck-tabs.png");
        game.Tap("DeckTab1");
        // The search text comes from a card in the row, so there is one for it to find: a name
        // starting "Iron" would give "iro". The row must hold a card, and its name at least three
        // characters.
        Type("CardSearchField", m.inventoryRow.Cards[0]._cardName[..3].ToLowerInvariant());
        settle(0.3f);
        shot(game, "locker-search.png");
        game.Tap("ClearSearchButton");
        game.Tap("Button1DeckEditor");
        settle(0.5f);
        // The button names are built from the enum's member names, so renaming a CardType member
        // changes what is looked up here.
        game.Tap("Filter" + CardType.Move);
        game.Tap("Filter" + CardType.Manager);
        Type("AttackFromField", "40");
        Type("LevelToField", "2");
        settle(0.3f);
        shot(game, "locker-search-filter.png");
        game.Tap("ApplyFiltersButton");
        settle(0.5f);
        game.Tap("DeckOptionsButton");
        settle(0.5f);
        game.Tap("ExportDeckButton");
        settle(0.2f);
        shot(game, "locker-deck-code-exported.png");
        var owned = User.deckCards.Take(6).Select(c => c.cardID);
        // These are cards the player owns no copy of, with managers left out.
        var lacking = StaticGeneralManager.cardsList.Where(c => User.ownedCards.TrueForAll(o => o.cardID != c.cardID) && c.cardType != CardType.Manager)
            .Take(3).Select(c => c.cardID);
        // The code mixes cards the player has and lacks and repeats one: up to 6 + 3 + 1 = 10 ids.
        // The queries are lazy and run here, so they see the deck and collection as they stand
        // now.
        Clipboard.SetText(DeckCode.Write(owned.Concat(lacking).Concat(lacking.Take(1))));
        game.Tap("PasteDeckCodeButton");
        game.Tap("ImportDeckButton");
        TourServer.WaitFor(game, () => User.WaitingForServerCount == 0, "the imported deck's answer");
        settle(0.5f);
        shot(game, "locker-deck-imported.png");
        // The field still holds the imported code, so it is emptied before the damaged one is
        // typed.
        game.Find<InputField>("DeckCodeField").Text = "";
        Type("DeckCodeField", "RSD1-AAEBAQIBAwEEAQ");
        game.Tap("ImportDeckButton");
        // No server wait follows this import, unlike the one above; a short run is enough before
        // the picture.
        settle(0.2f);
        shot(game, "locker-deck-code-damaged.png");
        game.Tap("DeckOptionsCloseButton");
        settle(0.5f);
        shot(game, "locker-imported-deck.png");
    }
}
